/*
 * Plays the game scene in quarter-second frames and checks when Autosave writes the open world,
 * what it tells the player, and that the shutdown saves too. Each test builds its own
 * GameSceneFixture, opens a world with StartEmpty where it needs one, lets time pass with Play,
 * and then reads the files on disk and the lines in the engine's log. Worlds and Saved go through
 * the static WorldList.instance, so they follow the world that is open at that moment.
 */
using Blockwright.Persistence;
using Blockwright.Platform.UI;
using Blockwright.Tests.Support;

namespace Blockwright.Tests.Game.Persistence;

/// <summary>The save on a timer of play and the save on the way out, and that neither ever runs without a world.</summary>
public class AutosaveTests
{
    private const float Step = 0.25f;
    private static WorldList Worlds => WorldList.instance!;
    /// <summary>
    /// Worked out anew at each use from the world now open. It needs one, since Path.Combine throws
    /// on a null folder.
    /// </summary>
    private static string Saved => Path.Combine(Worlds.Current!, SaveFiles.WorldFileName);
    private static int Count(GameSceneFixture g, string line) => g.Engine.Log.Lines.Count(l => l == line);
    /// <summary>
    /// Lists the messages present in the scene now, so one that has faded away is no longer found,
    /// whereas a log line stays.
    /// </summary>
    private static List<string> Messages(GameSceneFixture g) =>
        g.Engine.Scene.FindObjectsOfType<Blockwright.UI.FadeTextAlpha>().Select(m => m.GetComponent<Text>()!.text).ToList();
    /// <summary>
    /// Seconds become whole frames by rounding: 119 gives 476, and 300.1 gives 1,200, which is
    /// exactly 300 seconds of play.
    /// </summary>
    private static void Play(GameSceneFixture g, float seconds) => g.Host.Frames((int)MathF.Round(seconds / Step), Step);

    [Fact]
    public void SavesEveryTwoMinutesOfPlayAndAFailureIsSaidOnceAndTriedAgainOnlyAtTheNextInterval()
    {
        using var g = new GameSceneFixture();
        g.StartEmpty();
        var note = g.Core.GetComponent<Autosave>()!.note!;
        Play(g, 119);
        Assert.False(File.Exists(Saved));
        // Play now stands at 120.5 seconds, just past the first interval. The later calls land at
        // 240.5, 360.5, 480.5 and 600.5, each half a second after the next save is due.
        Play(g, 1.5f);
        Assert.True(File.Exists(Saved));
        Assert.Equal(1, Count(g, "autosaved"));
        Assert.True(note.gameObject.activeSelf);
        Play(g, 3);
        Assert.False(note.gameObject.activeSelf);
        Assert.DoesNotContain("world data saved", Messages(g)); // the note, not the big message

        // A folder in the way of the temporary file makes every save fail: said at the first failure only.
        Directory.CreateDirectory(Saved + SaveFiles.TempSuffix);
        Play(g, 117);
        Assert.Equal(1, Count(g, "autosave failed"));
        Assert.Single(Messages(g), t => t.StartsWith("autosave failed"));
        Play(g, 120);
        Assert.Equal(2, Count(g, "autosave failed"));
        Assert.DoesNotContain(Messages(g), t => t.StartsWith("autosave failed"));
        Play(g, 120);
        Assert.Equal(3, Count(g, "autosave failed"));
        // Clears the way again; the save at the next interval must succeed without any restart.
        Directory.Delete(Saved + SaveFiles.TempSuffix);
        Play(g, 120);
        Assert.Equal(2, Count(g, "autosaved"));
    }

    [Fact]
    public void ASaveThePlayerAskedForStartsTheIntervalAgain()
    {
        using var g = new GameSceneFixture();
        g.StartEmpty();
        Play(g, 100);
        Assert.True(Worlds.SaveAsked());
        // 210 seconds in all but 110 since the asked save, so a timer that had not restarted would
        // have fired. Eleven more make 121.
        Play(g, 110);
        Assert.Equal(0, Count(g, "autosaved"));
        Play(g, 11);
        Assert.Equal(1, Count(g, "autosaved"));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(30, 10)]
    public void ThePreferenceSetsTheIntervalAndZeroSwitchesItOff(int seconds, int saves)
    {
        using var g = new GameSceneFixture(e => e.Prefs.SetInt(Autosave.PrefKey, seconds));
        g.StartEmpty();
        // Ten intervals of 30 seconds fit in this time; with 0 the same time passes without a
        // save.
        Play(g, 300.1f);
        Assert.Equal(saves, Count(g, "autosaved"));
    }

    [Fact]
    public void NothingIsSavedWhileNoWorldIsOpenNotOnTheTitleNotAfterLeavingToIt()
    {
        using var g = new GameSceneFixture();
        // Far longer than two intervals, so a timer running on the title would have fired.
        Play(g, 300);
        g.Engine.Shutdown();
        Assert.Empty(Worlds.List());
        Assert.False(Directory.Exists(Path.Combine(g.Host.DataDir, WorldFolders.WorldsFolderName)));

        g.StartEmpty();
        Play(g, 10);
        // Ten seconds are too few for an autosave, so the world closes unsaved and neither the
        // title nor the shutdown may write it afterwards.
        Worlds.Close();
        g.Panels.SetPanel("pnl_title");
        Play(g, 300);
        g.Engine.Shutdown();
        Assert.Equal(0, Count(g, "autosaved"));
        Assert.Empty(Worlds.List());
    }

    /// <summary>Closing the window, Quit and the frame budget all end in the host's shutdown: the open world is saved there.</summary>
    [Fact]
    public void TheGameEndingWithAWorldOpenSavesItOnceMore()
    {
        using var g = new GameSceneFixture();
        g.StartEmpty();
        Play(g, 5);
        g.Editor.AddCube(3, 50, 3);
        // Keeps the newest record so that it can be compared with the last line of the file.
        var placed = g.Editor.changes[^1];
        g.Engine.Shutdown();
        Assert.Contains("saved on the way out", g.Engine.Log.Lines);
        var lines = File.ReadAllLines(Saved);
        Assert.StartsWith(g.Core.seed + " ", lines[0]);
        // The expected line is built with the current culture, so it matches the file when the
        // save formats its numbers the same way.
        Assert.Equal(WorldFile.RecordLine(placed, System.Globalization.CultureInfo.CurrentCulture), lines[^1]);
        Assert.True(File.Exists(Path.Combine(Worlds.Current!, SaveFiles.ObjectsFileName)));
    }
}
