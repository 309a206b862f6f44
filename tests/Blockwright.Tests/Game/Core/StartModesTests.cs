/*
 * Runs the real game scene through the title's starts, the save-and-quit button and two keyboard
 * shortcuts, then checks the global state, the visible panel, the log and the files on disk. Each
 * test builds its own GameSceneFixture, and WithSave puts a save file in place through the
 * callback that receives the engine. Starts go through GameBoot.Autostart or the fixture, buttons
 * through Click, and keys through Tap. The running state is read from the static GlobalVars, so it
 * must be read after the start under test.
 */
using Blockwright.Core;
using Blockwright.Platform;
using Blockwright.Platform.UI;
using Blockwright.Scenes;
using Blockwright.Tests.Support;

namespace Blockwright.Tests.Game.Core;

/// <summary>The title's three starts, the save controls and the development keys, pressed as a player would.</summary>
public class StartModesTests
{
    /// <summary>
    /// The save's first number is the seed: the "save" case below expects 4242 in the log.
    /// </summary>
    private static GameSceneFixture WithSave(bool isEditor = false) => new(e =>
        File.WriteAllText(Path.Combine(e.Paths.PersistentDataPath, "obdata.txt"), "4242 0 20 2\n1 30 2 0 0 0 1 0 0 0 1\n"), isEditor: isEditor);

    /// <summary>
    /// Calls the button's handlers directly, without pointer or ray cast, so it proves the wiring
    /// but not that a player can reach the button.
    /// </summary>
    private static void Click(GameSceneFixture g, string control) => g.Object(control).GetComponent<Button>()!.onClick.Invoke();

    [Theory]
    [InlineData("empty", "start")]
    [InlineData("save", "seed: 4242")]
    [InlineData("structures", null)]
    public void EachTitleStartRunsAWorldAndShowsTheRunningPanel(string mode, string? logLine)
    {
        using var g = WithSave();
        Assert.True(GameBoot.Autostart(g.Engine, mode));
        Assert.Equal(GlobalVars.GAME_RUNNING, GlobalVars.gamestate);
        Assert.Equal("pnl_running", g.Panels.curr_pnl);
        Assert.True(g.Core.WorldStarted);
        var log = g.Engine.Log.Lines;
        if (logLine != null) Assert.Contains(logLine, log);
        // Checked in all three modes, so these two lines also prove absence: "structures" may log
        // neither "start" nor a seed line.
        Assert.Equal(mode == "empty", log.Contains("start"));
        Assert.Equal(mode == "save", log.Any(l => l.StartsWith("seed: ")));
    }

    [Fact]
    public void WithoutASaveContinueDoesNothing()
    {
        using var g = new GameSceneFixture();
        // The result is true although no world starts, so only the state and the panel below tell
        // that Continue did nothing.
        Assert.True(GameBoot.Autostart(g.Engine, "save"));
        Assert.Equal(GlobalVars.GAME_READY, GlobalVars.gamestate);
        Assert.Equal("pnl_title", g.Panels.curr_pnl);
    }

    [Fact]
    public void SaveAndQuitSavesTheRunningWorldAndQuitsButNotWhenTheSaveFailed()
    {
        using var g = new GameSceneFixture();
        g.StartEmpty();
        string world = Path.Combine(g.Host.DataDir, "obdata.txt");
        // A folder standing at the temporary name makes the save fail, because no file can be
        // written there.
        Directory.CreateDirectory(world + ".tmp");
        Click(g, "btn_exit_save");
        Assert.False(g.Engine.QuitRequested);
        Assert.False(File.Exists(world));

        Directory.Delete(world + ".tmp");
        Click(g, "btn_exit_save");
        Assert.True(g.Engine.QuitRequested);
        Assert.StartsWith(g.Core.seed + " 0 ", File.ReadAllText(world));
    }

    [Fact]
    public void SaveAndQuitFromTheTitleLeavesTheLastSaveAlone()
    {
        using var g = WithSave();
        string world = Path.Combine(g.Host.DataDir, "obdata.txt");
        string saved = File.ReadAllText(world);
        Click(g, "btn_exit_save");
        Assert.True(g.Engine.QuitRequested);
        Assert.Equal(saved, File.ReadAllText(world));
    }

    /// <summary>P pauses and I saves into ./Assets, only in the development editor.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheEditorKeysWorkOnlyInTheDevelopmentEditor(bool isEditor)
    {
        string cwd = Directory.GetCurrentDirectory();
        string scratch = Path.Combine(Path.GetTempPath(), "blockwright-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(scratch);
        try
        {
            Directory.SetCurrentDirectory(scratch);
            using var g = WithSave(isEditor);
            g.StartEmpty();
            g.Tap(Key.P);
            Assert.Equal(isEditor, g.Core.paused);
            Assert.Equal(isEditor ? 0f : 1f, g.Engine.Time.timeScale);
            g.Tap(Key.I);
            Assert.Equal(isEditor, File.Exists(Path.Combine(scratch, "Assets", "obdata.txt")));
            Assert.Equal(isEditor, File.Exists(Path.Combine(scratch, "Assets", "npcdata.txt")));
            // The second P undoes the pause in the editor and is ignored elsewhere, so both cases
            // must end unpaused at normal speed.
            g.Tap(Key.P);
            Assert.False(g.Core.paused);
            Assert.Equal(1f, g.Engine.Time.timeScale);
        }
        finally
        {
            // Go back first: some systems refuse to delete the directory a process is working in.
            Directory.SetCurrentDirectory(cwd);
            Directory.Delete(scratch, recursive: true);
        }
    }
}
