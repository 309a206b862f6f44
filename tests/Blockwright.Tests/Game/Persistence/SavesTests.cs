/*
 * Saves and continues whole worlds in the game scene, then checks the files, the log, the texts on
 * screen and the restored state. A test plants its files through WithFiles or makes them with
 * StartEmpty and SaveToPersistent, and StartGameFromSave reads them back. obdata.txt holds the
 * header, the pose and the edits, npcdata.txt the placed objects. On reading, each file succeeds
 * or fails by itself; on writing, the two are replaced as a pair. Tests that switch the current
 * culture put it back in a finally block.
 */
using System.Globalization;
using System.Numerics;
using Blockwright.Entities;
using Blockwright.Persistence;
using Blockwright.Platform.UI;
using Blockwright.Tests.Support;

namespace Blockwright.Tests.Game.Persistence;

/// <summary>Saving and continuing in the real game scene, on its own data folder.</summary>
public class SavesTests
{
    /// <summary>
    /// Seed 4242, flat centre on, its height 18 and its size 3, as ASaveWithAnyLineEndLoadsWhole
    /// reads them back.
    /// </summary>
    private const string Header = "4242 1 18 3";
    /// <summary>
    /// The first three numbers are the player's position. Continuing puts the player 2 higher, so y
    /// 20 comes back as 22.
    /// </summary>
    private const string Pose = "10 20 30 0 0 0 1 0 0 0 1";

    private static string WorldPath(GameSceneFixture g) => Path.Combine(g.Host.DataDir, "obdata.txt");
    private static string ObjectsPath(GameSceneFixture g) => Path.Combine(g.Host.DataDir, "npcdata.txt");

    /// <summary>Every text shown on screen now, on-screen messages included.</summary>
    public static List<string> Shown(GameSceneFixture g) => g.Engine.Scene.FindObjectsOfType<Text>().Select(t => t.text).ToList();

    /// <summary>
    /// Null leaves a file out, while "" creates an empty one, and the two load differently: a
    /// missing file is a load error, an empty one is not. The files are written in the fixture's
    /// setup callback, early enough for the title's Continue button to see them.
    /// </summary>
    private static GameSceneFixture WithFiles(string? world, string? objects)
    {
        return new GameSceneFixture(e =>
        {
            string dir = e.Paths.PersistentDataPath;
            if (world != null) File.WriteAllText(Path.Combine(dir, "obdata.txt"), world);
            if (objects != null) File.WriteAllText(Path.Combine(dir, "npcdata.txt"), objects);
        });
    }

    private static List<StandaloneObject> Placed(GameSceneFixture g) => g.Engine.Scene.FindObjectsOfType<StandaloneObject>();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheContinueControlIsUsableFromTheStartExactlyWhenAWorldFileExistsAndAfterASave(bool saved)
    {
        // A header with no pose or records is enough here, because the button depends on the world
        // file being there and not on what it holds.
        using var g = WithFiles(saved ? Header + "\n" : null, null);
        var button = g.Object("btn_continue");
        Assert.Equal(saved, button.GetComponent<Button>()!.interactable);
        Assert.Equal(saved ? 1f : Saves.DisabledAlpha, button.GetComponent<CanvasGroup>()!.alpha);

        // In the unsaved case this first save has to enable the button in the running scene,
        // without a new start.
        g.StartEmpty();
        g.Core.SaveToPersistent();
        Assert.True(button.GetComponent<Button>()!.interactable);
        Assert.Equal(1f, button.GetComponent<CanvasGroup>()!.alpha);
        Assert.Contains("world data saved", Shown(g));
    }

    /// <summary>
    /// The two lines are the header and the pose. "Data read" counts the lines after the header, so
    /// this world logs 1.
    /// </summary>
    [Fact]
    public void AnEmptyLogAndNoObjectsSaveTwoLinesAndAnEmptyObjectsFile()
    {
        using var g = new GameSceneFixture();
        g.StartEmpty();
        g.Core.SaveToPersistent();
        Assert.Equal(2, File.ReadAllLines(WorldPath(g)).Length);
        Assert.Equal("", File.ReadAllText(ObjectsPath(g)));

        g.Core.StartGameFromSave();
        Assert.Contains("Data read: 1", g.Engine.Log.Lines);
        Assert.Contains("Objects read: 0", g.Engine.Log.Lines);
        Assert.DoesNotContain("load error", g.Engine.Log.Lines);
    }

    /// <summary>
    /// With no header to take off, the count of lines less one comes out as -1. An empty file is no
    /// load error: the seed the scene already had stays and is logged as usual.
    /// </summary>
    [Fact]
    public void EmptyFilesLogTheirCountsAndChangeNothing()
    {
        using var g = WithFiles("", "");
        int seed = g.Core.seed;
        g.Core.StartGameFromSave();
        Assert.Contains("Data read: -1", g.Engine.Log.Lines);
        Assert.Contains("Objects read: 0", g.Engine.Log.Lines);
        Assert.Equal(seed, g.Core.seed);
        Assert.Empty(g.Editor.changes);
        Assert.DoesNotContain("load error", g.Engine.Log.Lines);
        Assert.Contains($"seed: {seed}", g.Engine.Log.Lines);
    }

    [Theory]
    [InlineData("\n")]
    [InlineData("\r\n")]
    [InlineData("\r")]
    public void ASaveWithAnyLineEndLoadsWhole(string end)
    {
        // Four lines, so "Data read" is 3: the pose and two records. In a record the first three
        // numbers are the position, the next two the chunk, and the sixth is the block, here 5 and
        // 7.
        string world = string.Join(end, Header, Pose, "1 2 3 -16 0 5 1", "4 5 6 0 16 7 0") + end;
        string objects = string.Join(end, "1 2.5 21 3.5 270 90 0", "3 -4 22 5 0 0 0") + end;
        using var g = WithFiles(world, objects);
        g.Core.StartGameFromSave();

        Assert.Equal(4242, g.Core.seed);
        // Continuing clears the flat centre first; the header then brings its own values.
        Assert.True(g.Core.flat_center);
        Assert.Equal(18, g.Core.flat_center_height);
        Assert.Equal(3, g.Core.flat_center_size);
        Assert.Equal(new Vector3(10, 22, 30), g.Core.player!.transform.position);
        Assert.Equal(new byte[] { 5, 7 }, g.Editor.changes.Select(c => c.block));
        Assert.Contains("Data read: 3", g.Engine.Log.Lines);
        Assert.Contains("Objects read: 2", g.Engine.Log.Lines);
        var placed = Placed(g);
        Assert.Equal(new[] { 1, 3 }, placed.Select(o => o.block_index));
        // An object line is its index, its position and its three angles. The angles become a
        // quaternion on loading, and the next check wants 270, 90 and 0 back from it exactly.
        Assert.True(Vector3.Distance(new Vector3(2.5f, 21, 3.5f), placed[0].transform.position) < 1e-4f);
        Assert.Equal(new Vector3(270, 90, 0), Blockwright.Platform.Euler.ToEuler(placed[0].transform.rotation));
    }

    [Fact]
    public void ASeedOnlyHeaderLeavesTheFlatCentreOff()
    {
        using var g = WithFiles("777\n" + Pose + "\n", "");
        // Switched on beforehand, so that the final check proves continuing turned it off and does
        // not just see a default.
        g.Core.flat_center = true;
        g.Core.StartGameFromSave();
        Assert.Equal(777, g.Core.seed);
        Assert.False(g.Core.flat_center);
    }

    /// <summary>
    /// 256 is the first value a byte cannot hold. Reading the world stops at that line: block 5
    /// before it stays and block 6 after it is never added. The seed from the header still counts,
    /// the objects file is read and the game runs on.
    /// </summary>
    [Fact]
    public void ABlockOf256FailsTheWorldAtItsLineKeepsTheRecordsBeforeAndStillReadsTheObjects()
    {
        using var g = WithFiles(string.Join("\n", Header, Pose, "1 2 3 0 0 5 0", "1 2 4 0 0 256 0", "1 2 5 0 0 6 0"), "2 1 21 1 0 0 0\n");
        g.Core.StartGameFromSave();
        Assert.Equal(new byte[] { 5 }, g.Editor.changes.Select(c => c.block));
        Assert.Contains("load error", g.Engine.Log.Lines);
        Assert.Contains("load error", Shown(g));
        Assert.Single(Placed(g));
        Assert.DoesNotContain("objects load error", g.Engine.Log.Lines);
        Assert.Contains("seed: 4242", g.Engine.Log.Lines);
        Assert.Equal(Blockwright.Core.GlobalVars.GAME_RUNNING, Blockwright.Core.GlobalVars.gamestate);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void AMissingFileIsAReportedLoadErrorAndTheOtherFileIsStillRead(bool world, bool objects)
    {
        using var g = WithFiles(world ? Header + "\n" + Pose + "\n1 2 3 0 0 5 0\n" : null, objects ? "2 1 21 1 0 0 0\n" : null);
        g.Core.StartGameFromSave();
        // Contains compares whole lines, so "objects load error" does not pass for "load error"
        // and the two files' reports are told apart.
        Assert.Equal(!world, g.Engine.Log.Lines.Contains("load error"));
        Assert.Equal(!objects, g.Engine.Log.Lines.Contains("objects load error"));
        Assert.Equal(!objects, Shown(g).Contains("objects load error"));
        Assert.Equal(world ? 1 : 0, g.Editor.changes.Count);
        Assert.Equal(objects ? 1 : 0, Placed(g).Count);
    }

    [Fact]
    public void ObjectsBeyondTheLimitAreRefusedWithOneCountedMessageAndTheRestOfTheFileIsRead()
    {
        // With a limit of 2, objects 1 and 2 are placed and 3 and 4 refused, which gives the ×2.
        // The fifth line holds a bad number, so the error it logs proves that reading went on past
        // the limit.
        using var g = WithFiles(Header + "\n" + Pose + "\n", "1 0 21 0 0 0 0\n2 1 21 0 0 0 0\n3 2 21 0 0 0 0\n4 3 21 0 0 0 0\n5 4 21 bad 0 0 0\n");
        var objects = ObjectManager.instance!;
        objects.objects_limit = 2;
        g.Core.StartGameFromSave();
        Assert.Equal(new[] { 1, 2 }, Placed(g).Select(o => o.block_index));
        Assert.Contains("no more objects allowed ×2", Shown(g));
        // The counted text takes the place of the plain one, so a long file does not fill the
        // screen with repeats.
        Assert.DoesNotContain("no more objects allowed", Shown(g));
        Assert.Equal(2, objects.objects_num);
        Assert.Contains("objects load error", g.Engine.Log.Lines);
    }

    /// <summary>
    /// The first save has seed 1 and no objects, the second seed 2 and one object, so each file
    /// shows which save it came from.
    /// </summary>
    [Fact]
    public void SavingTwiceReplacesBothFilesAndKeepsThePreviousPairAsBackups()
    {
        using var g = new GameSceneFixture();
        g.StartEmpty();
        g.Core.seed = 1;
        g.Core.SaveToPersistent();
        string firstWorld = File.ReadAllText(WorldPath(g));

        g.Core.seed = 2;
        ObjectManager.instance!.Spawn(4, new Vector3(1, 30, 1), Quaternion.Identity, false);
        g.Core.SaveToPersistent();

        Assert.StartsWith("2 ", File.ReadAllText(WorldPath(g)));
        Assert.StartsWith("4 1 30 1 ", File.ReadAllText(ObjectsPath(g)));
        Assert.Equal(firstWorld, File.ReadAllText(WorldPath(g) + ".bak"));
        // The first save had no objects, so its backup is empty. It must still exist, since
        // reading a missing file would throw.
        Assert.Equal("", File.ReadAllText(ObjectsPath(g) + ".bak"));
        Assert.Empty(Directory.GetFiles(g.Host.DataDir, "*.tmp"));
    }

    /// <summary>
    /// Links planted at the names a save writes (its temporary files and backups) are replaced, never
    /// written through: the file they point to keeps its bytes and the save succeeds.
    /// </summary>
    [Theory]
    [InlineData("obdata.txt.tmp")]
    [InlineData("npcdata.txt.tmp")]
    [InlineData("obdata.txt.bak")]
    [InlineData("npcdata.txt.bak")]
    public void ASaveNeverWritesThroughALinkAtItsTemporaryOrBackupName(string planted)
    {
        using var g = new GameSceneFixture();
        g.StartEmpty();
        // This save gives the next one a pair to set aside, so the backup names come into use as
        // well as the temporary ones.
        g.Core.SaveToPersistent();
        // The target lies outside the data folder, under a unique name, so runs side by side do
        // not meet on it.
        string victim = Path.Combine(g.Host.DataDir, "..", "victim-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(victim, "keep me");
        try
        {
            File.CreateSymbolicLink(Path.Combine(g.Host.DataDir, planted), victim);
            g.Core.seed = 77;
            Assert.True(g.Core.SaveToPersistent());

            Assert.Equal("keep me", File.ReadAllText(victim));
            Assert.StartsWith("77 ", File.ReadAllText(WorldPath(g)));
            // LinkTarget is null for a plain file and also for a missing one, so this holds for a
            // backup, which is now a real file, and for a temporary file, which is gone after the
            // save.
            Assert.Null(new FileInfo(Path.Combine(g.Host.DataDir, planted)).LinkTarget);
        }
        finally { File.Delete(victim); }
    }

    /// <summary>
    /// A save that cannot write one of its temporary files (here a folder stands in the way) replaces
    /// nothing: the old pair stays byte for byte and continues as before.
    /// </summary>
    [Theory]
    [InlineData("obdata.txt.tmp")]
    [InlineData("npcdata.txt.tmp")]
    public void AFailedSaveLeavesThePreviousPairWholeAndItStillContinues(string blocked)
    {
        using var g = new GameSceneFixture();
        g.StartEmpty();
        g.Core.seed = 31;
        g.Editor.DoChange(new Vector3(1, 2, 3), new Vector2(16, 0), 9, 0);
        g.Core.SaveToPersistent();
        byte[] world = File.ReadAllBytes(WorldPath(g));
        byte[] objects = File.ReadAllBytes(ObjectsPath(g));

        // A file cannot be created where a folder has the name, so the save fails at that
        // temporary file on any system, without needing a full disk.
        Directory.CreateDirectory(Path.Combine(g.Host.DataDir, blocked));
        // The seed, edit and object from here on belong to the failed save. None of them may reach
        // the disk, which is why continuing below gives seed 31, one edit and no objects.
        g.Core.seed = 32;
        g.Editor.DoChange(new Vector3(4, 5, 6), new Vector2(16, 0), 9, 0);
        ObjectManager.instance!.Spawn(1, new Vector3(1, 30, 1), Quaternion.Identity, false);
        // Cleared so that the lines compared next come from the failing save alone.
        g.Engine.Log.Clear();
        Assert.False(g.Core.SaveToPersistent());

        // Both errors are logged whichever file was blocked, because the pair fails as one.
        Assert.Equal(new[] { "write data error", "write characters error" }, g.Engine.Log.Lines.Where(l => l.StartsWith("write ")));
        Assert.Contains("write data error", Shown(g));
        Assert.Equal(world, File.ReadAllBytes(WorldPath(g)));
        Assert.Equal(objects, File.ReadAllBytes(ObjectsPath(g)));

        g.Core.StartGameFromSave();
        Assert.Equal(31, g.Core.seed);
        Assert.Single(g.Editor.changes);
        Assert.Empty(Placed(g));
    }

    [Fact]
    public void UnderADecimalCommaCultureASaveIsWrittenWithCommasAndContinuesTheSame()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // Set before the scene is built, so that starting, saving and continuing all run under
            // it. The finally block restores it, or later code on this thread would write commas
            // too.
            CultureInfo.CurrentCulture = SaveTextTests.DecimalComma();
            using var g = new GameSceneFixture();
            g.StartEmpty();
            g.Core.player!.transform.position = new Vector3(12.5f, 30.25f, -7.75f);
            ObjectManager.instance!.Spawn(2, new Vector3(0.5f, 25, 0.5f), Quaternion.Identity, false);
            g.Core.SaveToPersistent();
            Assert.StartsWith("12,5 30,25 -7,75 ", File.ReadAllLines(WorldPath(g))[1]);

            g.Core.StartGameFromSave();
            Assert.DoesNotContain("load error", g.Engine.Log.Lines);
            Assert.DoesNotContain("objects load error", g.Engine.Log.Lines);
            // y is 30.25 plus the 2 that continuing adds. The numbers here are exact in binary, so
            // they can be compared without a tolerance.
            Assert.Equal(new Vector3(12.5f, 32.25f, -7.75f), g.Core.player.transform.position);
            Assert.Equal(new Vector3(0.5f, 25, 0.5f), Assert.Single(Placed(g)).transform.position);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }
    /// <summary>
    /// Whatever stands at a save file's name is looked at before it is opened: only a plain file of
    /// at most 256 MB is read. Anything else fails that file's load at once (a FIFO would hang
    /// Continue, a device or a huge file would run the game out of memory), the other file is still
    /// read, and the next save puts the thing aside and writes a good pair.
    /// </summary>
    [Theory]
    [InlineData("obdata.txt", "fifo")]
    [InlineData("obdata.txt", "link to /dev/zero")]
    [InlineData("obdata.txt", "over 256 MB")]
    [InlineData("obdata.txt", "folder")]
    [InlineData("npcdata.txt", "fifo")]
    [InlineData("npcdata.txt", "link to a fifo")]
    [InlineData("npcdata.txt", "over 256 MB")]
    public async Task ASaveFileThatIsNotAPlainFileOfSaneSizeFailsItsLoadAtOnce(string name, string what)
    {
        Assert.SkipWhen(OperatingSystem.IsWindows(), "FIFOs and devices are Unix cases");
        using var g = WithFiles(Header + "\n" + Pose + "\n1 2 3 0 0 5 0\n", "2 1 21 1 0 0 0\n");
        string path = Path.Combine(g.Host.DataDir, name);
        // The good file planted above makes way for the thing under test. The other file stays
        // good, to show that it is still read.
        File.Delete(path);
        switch (what)
        {
            case "fifo": ScratchFolder.MakeFifo(path); break;
            case "link to a fifo":
                ScratchFolder.MakeFifo(path + ".pipe");
                File.CreateSymbolicLink(path, path + ".pipe");
                break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "over 256 MB":
                // 256L << 20 is 268,435,456 bytes, so one more is the smallest size over the
                // limit.
                using (var big = File.Create(path)) big.SetLength((256L << 20) + 1); // sparse: no disk taken
                break;
        }
        bool world = name == "obdata.txt";

        // On another thread, so that a Continue that hangs fails the case instead of the run.
        var cancel = TestContext.Current.CancellationToken;
        // The timeout ends the wait, not the work: a stuck load would keep its thread, but the
        // case fails after 20 seconds.
        await Task.Run(() => g.Core.StartGameFromSave(), cancel).WaitAsync(TimeSpan.FromSeconds(20), cancel);
        Assert.Contains(g.Engine.Log.Lines, l => l.StartsWith(name + ": not read: it is"));
        Assert.Equal(world, g.Engine.Log.Lines.Contains("load error"));
        Assert.Equal(!world, g.Engine.Log.Lines.Contains("objects load error"));
        // The failing file brings in nothing and the other brings its one record or object, so the
        // two counts are opposites.
        Assert.Equal(world ? 0 : 1, g.Editor.changes.Count);
        Assert.Equal(world ? 1 : 0, Placed(g).Count);

        // A folder is never moved: the save fails and leaves it. Anything else goes aside, as it was.
        var kind = ScratchFolder.KindOf(path);
        // The failed load above decides where this save puts the old things: under ".damaged", not
        // ".bak". The kind was noted before the save, because afterwards a new plain file stands
        // at the path.
        Assert.Equal(what != "folder", g.Core.SaveToPersistent());
        if (what == "folder") return;
        Assert.StartsWith("regular", ScratchFolder.KindOf(WorldPath(g)));
        Assert.StartsWith("regular", ScratchFolder.KindOf(ObjectsPath(g)));
        Assert.Equal(kind, ScratchFolder.KindOf(path + ".damaged"));
    }

    /// <summary>A culture with a decimal comma that also writes the typographic minus, as some do.</summary>
    private static CultureInfo CommaAndTypographicMinus()
    {
        // DecimalComma returns a new culture on each call, so changing the sign here does not
        // reach its other users.
        var c = SaveTextTests.DecimalComma();
        c.NumberFormat.NegativeSign = "\u2212";
        return c;
    }

    /// <summary>A world saved under one culture continues whole under another: every record, the pose and the objects.</summary>
    [Theory]
    [InlineData("comma", "invariant")]
    [InlineData("comma and typographic minus", "invariant")]
    [InlineData("invariant", "comma")]
    public void AWorldSavedUnderOneCultureContinuesWholeUnderAnother(string saved, string continued)
    {
        // Attribute arguments must be constants, so the cases carry names and this turns them into
        // cultures. Any name not listed gives the invariant culture.
        CultureInfo Of(string name) => name switch
        {
            "comma" => SaveTextTests.DecimalComma(),
            "comma and typographic minus" => CommaAndTypographicMinus(),
            _ => CultureInfo.InvariantCulture,
        };
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = Of(saved);
            using var g = new GameSceneFixture();
            g.StartEmpty();
            // Negative numbers go into the pose, the chunks and the object, so the typographic
            // minus is written in each kind of record.
            g.Core.player!.transform.position = new Vector3(-12.5f, 30.25f, -7.75f);
            // Each i gives its own cell, so no edit replaces another and exactly 500 records must
            // come back. For i = 499 the position is (3, 21, 15), the chunk (-32, 16) and the
            // block 5.
            for (int i = 0; i < 500; i++) g.Editor.DoChange(new Vector3(i % 16, 20 + i / 256, i / 16 % 16), new Vector2(-16 * (1 + i % 3), 16), (byte)(1 + i % 9), 0);
            ObjectManager.instance!.Spawn(2, new Vector3(-0.5f, 25, 0.25f), Quaternion.Identity, false);
            g.Core.SaveToPersistent();

            // Switched between saving and continuing, so the files hold one culture's numbers and
            // are read under the other's.
            CultureInfo.CurrentCulture = Of(continued);
            g.Core.StartGameFromSave();
            Assert.DoesNotContain("load error", g.Engine.Log.Lines);
            Assert.DoesNotContain("objects load error", g.Engine.Log.Lines);
            Assert.Equal(500, g.Editor.changes.Count);
            Assert.Equal(new Vector3(-12.5f, 32.25f, -7.75f), g.Core.player.transform.position);
            Assert.Equal(new Vector3(-0.5f, 25, 0.25f), Assert.Single(Placed(g)).transform.position);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// After a load that failed, the next save keeps the failed pair aside as ".damaged" and leaves
    /// the backups, which hold the last good pair; later saves never touch the damaged pair.
    /// </summary>
    [Theory]
    [InlineData("obdata.txt", "1 2 3 0 0 256 0\n")]
    [InlineData("npcdata.txt", "2 one 21 1 0 0 0\n")]
    public void AfterAFailedLoadTheNextSavesKeepTheLastGoodPairAndTheFailedOne(string damagedFile, string badLine)
    {
        using var g = new GameSceneFixture();
        g.StartEmpty();
        // The seed marks each save. Seed 1 becomes the backup when seed 2 is saved, and seed 2 is
        // the pair that gets damaged below.
        g.Core.seed = 1;
        g.Core.SaveToPersistent();
        byte[] goodWorld = File.ReadAllBytes(WorldPath(g)), goodObjects = File.ReadAllBytes(ObjectsPath(g));
        g.Core.seed = 2;
        g.Core.SaveToPersistent();
        string path = Path.Combine(g.Host.DataDir, damagedFile);
        // The save ends with a line end, so this becomes a line of its own. It fails on 256, too
        // big for a block, or on "one", which is no number.
        File.AppendAllText(path, badLine);
        byte[] failed = File.ReadAllBytes(path);

        g.Core.StartGameFromSave();
        Assert.Contains(damagedFile == "obdata.txt" ? "load error" : "objects load error", g.Engine.Log.Lines);
        // Saving seed 3 moves the failed pair to ".damaged" and leaves the backups alone. Saving
        // seed 4 is an ordinary save again, so seed 3 becomes the backup and the damaged pair
        // stays as it is.
        g.Core.seed = 3;
        g.Core.SaveToPersistent();
        g.Core.seed = 4;
        g.Core.SaveToPersistent();

        Assert.Equal(failed, File.ReadAllBytes(path + ".damaged"));
        Assert.StartsWith("4 ", File.ReadAllText(WorldPath(g)));
        Assert.StartsWith("3 ", File.ReadAllText(WorldPath(g) + ".bak"));

        // Once more, after a good load: the backups rotate as ever.
        g.Core.StartGameFromSave();
        // The log still holds the error from the failed load, so that first match is skipped
        // before looking for a new one.
        Assert.DoesNotContain("load error", g.Engine.Log.Lines.Where(l => l.EndsWith("load error")).Skip(1));
        g.Core.SaveToPersistent();
        // The pair just continued had seed 4, and since it loaded well it is set aside as the
        // backup and not as damaged.
        Assert.StartsWith("4 ", File.ReadAllText(WorldPath(g) + ".bak"));
        Assert.Equal(failed, File.ReadAllBytes(path + ".damaged"));
        _ = (goodWorld, goodObjects);
    }

    /// <summary>
    /// Records off the whole numbers come in on their cells (one log line counts them), so a later
    /// edit of such a cell replaces its record as it does any other: the log keeps one record a cell.
    /// </summary>
    [Fact]
    public void RecordsOffTheWholeNumbersLoadOnTheirCellsAndLaterEditsReplaceThem()
    {
        // Fractions are dropped, not rounded: 3.5 goes to 3, 12.25 to 12 and 17.5 to 17. The third
        // record is whole already, so the log counts 2.
        using var g = WithFiles(string.Join("\n", Header, Pose, "3.5 17 12.25 -32 64 5 2", "4 17.5 12 -32 64 6 0", "5 17 12 -32 64 7 0") + "\n", "");
        g.Core.StartGameFromSave();
        Assert.Contains("world data: 2 records off the whole numbers put on their cells", g.Engine.Log.Lines);
        Assert.Equal(new[] { new Vector3(3, 17, 12), new Vector3(4, 17, 12), new Vector3(5, 17, 12) }, g.Editor.changes.Select(c => c.pos));

        g.Editor.DoChange(new Vector3(3, 17, 12), new Vector2(-32, 64), 9, 0);
        g.Editor.DoChange(new Vector3(4, 17, 12), new Vector2(-32, 64), 9, 0);
        // An edited cell's old record is removed and the new one goes to the end, so the untouched
        // 7 now comes first and the loaded 5 and 6 are gone.
        Assert.Equal(new byte[] { 7, 9, 9 }, g.Editor.changes.Select(c => c.block));
    }
}
