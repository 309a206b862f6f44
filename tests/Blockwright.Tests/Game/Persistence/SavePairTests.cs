using System.Text;
using Blockwright.Persistence;
using Blockwright.Tests.Support;

namespace Blockwright.Tests.Game.Persistence;

/// <summary>
/// The save pair's commit, stopped at every step it takes: by a kill (the folder as it stood at that
/// moment, then the next start's recovery) and by a failing file operation (a full disk). Either
/// way the folder ends with exactly the old pair or exactly the new one, and nothing temporary.
/// </summary>
public class SavePairTests
{
    private const string Pose = "10 20 30 0 0 0 1 0 0 0 1";
    private static readonly string[] OldWorld = { "1111 0 0 0", Pose, "1 2 3 0 0 5 0" };
    private static readonly string[] OldObjects = { "1 0 21 0 0 0 0" };
    private static readonly string[] NewWorld = { "2222 1 5 16", Pose, "1 2 3 0 0 6 0", "4 5 6 16 0 7 1", "7 8 9 -16 0 9 0" };
    private static readonly string[] NewObjects = { "3 1 21 1 0 90 0", "4 2 22 2 0 0 0" };

    private static byte[] Bytes(string[] lines) => Encoding.UTF8.GetBytes(string.Concat(lines.Select(l => l + Environment.NewLine)));

    private static readonly (byte[], byte[]) OldPair = (Bytes(OldWorld), Bytes(OldObjects));
    private static readonly (byte[], byte[]) NewPair = (Bytes(NewWorld), Bytes(NewObjects));

    /// <summary>Every file in the folder by name, with its bytes.</summary>
    private static Dictionary<string, byte[]> Take(string dir) =>
        Directory.GetFiles(dir).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);

    private static void Put(string dir, Dictionary<string, byte[]> files)
    {
        foreach (var (name, bytes) in files) File.WriteAllBytes(Path.Combine(dir, name), bytes);
    }

    private static bool Is(Dictionary<string, byte[]> files, string suffix, (byte[] world, byte[] objects)? pair)
    {
        var w = files.GetValueOrDefault("obdata.txt" + suffix);
        var o = files.GetValueOrDefault("npcdata.txt" + suffix);
        if (pair == null) return w == null && o == null;
        return w != null && o != null && w.AsSpan().SequenceEqual(pair.Value.world) && o.AsSpan().SequenceEqual(pair.Value.objects);
    }

    private static void AssertNothingTemporary(Dictionary<string, byte[]> files, string when) =>
        Assert.True(!files.Keys.Any(k => k.EndsWith(".tmp") || k == SavePair.RecordName), $"{when}: {string.Join(", ", files.Keys)}");

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void AKillAtAnyStepOfASaveLeavesExactlyTheOldOrTheNewPair(bool hadPair, bool damaged)
    {
        using var scratch = new ScratchFolder();
        if (hadPair) SavePair.Commit(scratch.Path, OldWorld, OldObjects);
        var stops = new List<(string step, Dictionary<string, byte[]> files)>();
        SavePair.Commit(scratch.Path, NewWorld, NewObjects, damaged, step: s => stops.Add((s, Take(scratch.Path))));
        stops.Add(("after the save", Take(scratch.Path)));
        Assert.Contains(stops, s => s.step.EndsWith("half written"));

        var outcomes = new List<string>();
        foreach (var (step, files) in stops)
        {
            using var next = new ScratchFolder();
            Put(next.Path, files);
            SavePair.Recover(next.Path);
            var left = Take(next.Path);
            AssertNothingTemporary(left, step);
            bool isNew = Is(left, "", NewPair);
            Assert.True(isNew || Is(left, "", hadPair ? OldPair : null), $"killed before {step}: a mixed or missing pair");
            // The pair it replaced went aside whole, by its name: a backup, or kept as damaged.
            if (isNew && hadPair) Assert.True(Is(left, damaged ? ".damaged" : ".bak", OldPair), step);
            outcomes.Add(isNew ? "new" : "old");
        }
        // Kills before the commit record keep the old pair, those after it bring the new one.
        Assert.Equal(outcomes.OrderByDescending(o => o == "old"), outcomes);
        Assert.Contains("old", outcomes);
        Assert.Equal("new", outcomes[^1]);
    }

    [Fact]
    public void AFailureAtAnyStepRemovesWhatTheSaveWroteAndLeavesOneWholePair()
    {
        var steps = new List<string>();
        using (var dry = new ScratchFolder()) SavePair.Commit(dry.Path, NewWorld, NewObjects, step: steps.Add);

        foreach (var failing in steps)
        {
            using var scratch = new ScratchFolder();
            SavePair.Commit(scratch.Path, OldWorld, OldObjects);
            bool failed = false;
            try
            {
                SavePair.Commit(scratch.Path, NewWorld, NewObjects,
                    step: s => { if (s == failing) throw new IOException("No space left on device"); });
            }
            catch (IOException) { failed = true; }

            var left = Take(scratch.Path);
            AssertNothingTemporary(left, failing);
            // A save that reports failure left the old pair; one that got past its commit record finished.
            Assert.True(Is(left, "", failed ? OldPair : NewPair), $"failing at {failing}");
        }
    }

    /// <summary>A commit record whose new files are not whole (damaged after the record was written) is rolled back, whatever had moved.</summary>
    [Theory]
    [InlineData("set aside obdata.txt", "obdata.txt.tmp")]
    [InlineData("set aside obdata.txt", "npcdata.txt.tmp")]
    [InlineData("move obdata.txt", "npcdata.txt.tmp")]
    [InlineData("set aside npcdata.txt", "npcdata.txt.tmp")]
    [InlineData("move npcdata.txt", "npcdata.txt.tmp")]
    [InlineData("move npcdata.txt", "obdata.txt")]
    public void ACommitWhoseNewFileIsIncompleteRollsBackToTheOldPair(string killedBefore, string cut)
    {
        using var scratch = new ScratchFolder();
        SavePair.Commit(scratch.Path, OldWorld, OldObjects);
        Dictionary<string, byte[]>? files = null;
        SavePair.Commit(scratch.Path, NewWorld, NewObjects, step: s => { if (s == killedBefore) files = Take(scratch.Path); });
        Assert.NotNull(files);
        files[cut] = files[cut][..(files[cut].Length / 2)];

        using var next = new ScratchFolder();
        Put(next.Path, files);
        var log = new List<string>();
        Assert.Equal(Settled.Back, SavePair.Recover(next.Path, log.Add));
        var left = Take(next.Path);
        AssertNothingTemporary(left, killedBefore);
        Assert.True(Is(left, "", OldPair));
        Assert.Contains("an unfinished save was undone: the previous save stays", log);
    }

    /// <summary>A roll-back cut off after it put the old world file back is finished by the next look, which leaves that file be.</summary>
    [Fact]
    public void ARollBackCutOffHalfWayIsFinishedByTheNextLook()
    {
        using var scratch = new ScratchFolder();
        SavePair.Commit(scratch.Path, OldWorld, OldObjects);
        Dictionary<string, byte[]>? files = null;
        SavePair.Commit(scratch.Path, NewWorld, NewObjects, step: s => { if (s == "move npcdata.txt") files = Take(scratch.Path); });
        files!["npcdata.txt.tmp"] = files["npcdata.txt.tmp"][..3];
        // The roll-back's first move, then the kill.
        files["obdata.txt"] = files["obdata.txt.bak"];
        files.Remove("obdata.txt.bak");

        using var next = new ScratchFolder();
        Put(next.Path, files);
        Assert.Equal(Settled.Back, SavePair.Recover(next.Path));
        var left = Take(next.Path);
        AssertNothingTemporary(left, "after the second look");
        Assert.True(Is(left, "", OldPair));
    }

    /// <summary>
    /// The first save of a player, killed once its commit record stood: the next launch completes it
    /// before the title looks for a save, so Continue is usable and brings the new world.
    /// </summary>
    [Fact]
    public void TheNextLaunchCompletesACommittedSaveBeforeContinueLooksAtIt()
    {
        using var first = new ScratchFolder();
        Dictionary<string, byte[]>? files = null;
        SavePair.Commit(first.Path, NewWorld, NewObjects, step: s => { if (s == "set aside obdata.txt") files = Take(first.Path); });
        Assert.False(files!.ContainsKey("obdata.txt"));

        string dir = Path.Combine(Path.GetTempPath(), "blockwright-tests", Guid.NewGuid().ToString("N"));
        using var g = new GameSceneFixture(e => Put(e.Paths.PersistentDataPath, files), dataDir: dir);
        Assert.True(g.Object("btn_continue").GetComponent<Blockwright.Platform.UI.Button>()!.interactable);
        Assert.Contains("an unfinished save was completed", g.Engine.Log.Lines);
        g.Core.StartGameFromSave();
        Assert.Equal(2222, g.Core.seed);
        Assert.Equal(new byte[] { 6, 7, 9 }, g.Editor.changes.Select(c => c.block));
        Assert.Equal(2, g.Engine.Scene.FindObjectsOfType<Blockwright.Entities.StandaloneObject>().Count);
    }
}
