/*
 * Plays through the exit panel, which shows one of three boxes: the title's exit question, the
 * pause menu over a running world, or the question before quitting unsaved. Tests open it with
 * Escape and press its controls with Click, then read the outcome from Faces, the current panel,
 * the quit request and the files on disk. StartEmpty has to come before Escape where the pause
 * menu is wanted, since over the title the same key brings up the other box.
 */
using Blockwright.Persistence;
using Blockwright.Platform;
using Blockwright.Platform.UI;
using Blockwright.Tests.Support;
using Blockwright.UI;

namespace Blockwright.Tests.Game.UI;

/// <summary>Escape over a running world: the pause menu in the exit panel and each of its controls; over the title, the exit question.</summary>
public class PausePanelTests
{
    /// <summary>
    /// Invokes the button's handler directly, with no pointer or hit test, so it does not show that
    /// a player can reach the control; the frame after it lets the change take effect.
    /// </summary>
    private static void Click(GameSceneFixture g, string control)
    {
        g.Object(control).GetComponent<Button>()!.onClick.Invoke();
        g.Host.Frames(1);
    }

    /// <summary>
    /// A whole key stroke: the frame after the release leaves the key up, so a second call counts
    /// as a new press.
    /// </summary>
    private static void Escape(GameSceneFixture g)
    {
        g.Engine.Input.Press(Key.Escape);
        g.Host.Frames(1);
        g.Engine.Input.Release(Key.Escape);
        g.Host.Frames(1);
    }

    private static (bool exit, bool pause, bool confirm) Faces(GameSceneFixture g) =>
        (g.Object("exit_box").activeSelf, g.Object("pause_box").activeSelf, g.Object("quit_question_box").activeSelf);

    /// <summary>
    /// Null when no world is open or its folder holds no world file yet, else the file's whole
    /// text.
    /// </summary>
    private static string? Saved(GameSceneFixture g) =>
        WorldList.instance!.Current is { } f && File.Exists(Path.Combine(f, SaveFiles.WorldFileName)) ? File.ReadAllText(Path.Combine(f, SaveFiles.WorldFileName)) : null;

    [Fact]
    public void EscapeWhilePlayingFreesTheMouseAndPausesEscapeOrResumeGoesBackAndTheTitleKeepsItsQuestion()
    {
        using var g = new GameSceneFixture();
        Escape(g);
        Assert.Equal("pnl_exit", g.Panels.curr_pnl);
        Assert.Equal((true, false, false), Faces(g));
        Escape(g);
        Assert.Equal("pnl_title", g.Panels.curr_pnl);

        g.StartEmpty();
        g.Engine.Input.cursorLocked = true;
        Escape(g);
        Assert.False(g.Engine.Input.cursorLocked);
        Assert.Equal("pnl_exit", g.Panels.curr_pnl);
        Assert.Equal((false, true, false), Faces(g));
        Escape(g);
        Assert.Equal("pnl_running", g.Panels.curr_pnl);
        Escape(g);
        Click(g, "btn_pause_resume");
        Assert.Equal("pnl_running", g.Panels.curr_pnl);

        // Settings from the pause and back: Escape then still resumes the game, not the settings.
        Escape(g);
        Click(g, "btn_pause_settings");
        Assert.Equal("pnl_settings", g.Panels.curr_pnl);
        // A plain back step would leave pnl_settings as the previous panel, and the next Escape
        // would go there instead of to pnl_running.
        Click(g, "btn_settings_back");
        Assert.Equal(("pnl_exit", (false, true, false)), (g.Panels.curr_pnl, Faces(g)));
        Escape(g);
        Assert.Equal("pnl_running", g.Panels.curr_pnl);
    }

    [Fact]
    public void SaveWritesTheWorldAndSaveAndGoToTitleLeavesIt()
    {
        using var g = new GameSceneFixture();
        g.StartEmpty();
        Escape(g);
        Click(g, "btn_pause_save");
        Assert.StartsWith(g.Core.seed + " ", Saved(g));
        Assert.True(File.Exists(Path.Combine(g.Host.DataDir, SaveFiles.WorldFileName)));
        Assert.Equal("pnl_exit", g.Panels.curr_pnl);

        g.Editor.AddCube(4, 50, 4);
        // Kept now because Current belongs to the open world, and the title button closes that
        // world before its file is read.
        var folder = WorldList.instance!.Current!;
        Click(g, "btn_pause_title");
        Assert.Equal("pnl_title", g.Panels.curr_pnl);
        Assert.False(WorldList.instance!.IsOpen);
        Assert.Equal(3, File.ReadAllLines(Path.Combine(folder, SaveFiles.WorldFileName)).Length);
        // The title's Escape asks whether to leave; no world is saved on the way out any more.
        Escape(g);
        Assert.Equal((true, false, false), Faces(g));
        g.Engine.Shutdown();
        Assert.DoesNotContain("saved on the way out", g.Engine.Log.Lines);
    }

    [Fact]
    public void SaveAndQuitSavesThenQuitsButAFailedSaveKeepsTheGameOpen()
    {
        using var g = new GameSceneFixture();
        g.StartEmpty();
        Escape(g);
        string world = Path.Combine(g.Host.DataDir, SaveFiles.WorldFileName);
        // A directory where the save's temporary file belongs makes the write fail; once it is
        // deleted the same button saves and quits.
        Directory.CreateDirectory(world + SaveFiles.TempSuffix);
        Click(g, "btn_pause_save_quit");
        Assert.False(g.Engine.QuitRequested);
        Directory.Delete(world + SaveFiles.TempSuffix);
        Click(g, "btn_pause_save_quit");
        Assert.True(g.Engine.QuitRequested);
        Assert.StartsWith(g.Core.seed + " ", File.ReadAllText(world));
    }

    [Fact]
    public void QuitWithoutSavingAsksFirstAndThenSavesNothing()
    {
        using var g = new GameSceneFixture();
        g.StartEmpty();
        Escape(g);
        Click(g, "btn_pause_quit");
        Assert.Equal((false, false, true), Faces(g));
        Assert.False(g.Engine.QuitRequested);
        Click(g, "btn_quit_keep");
        Assert.Equal((false, true, false), Faces(g));
        Click(g, "btn_pause_quit");
        Click(g, "btn_quit_confirm");
        Assert.True(g.Engine.QuitRequested);
        // Shut down before looking at the disk, so a save made during shutdown would be caught
        // too.
        g.Engine.Shutdown();
        Assert.Empty(WorldList.instance!.List());
        Assert.False(File.Exists(Path.Combine(g.Host.DataDir, SaveFiles.WorldFileName)));
    }
}
