/*
 * Checks which panel of the game scene is up after a panel change, an Escape press, a reset or a
 * restart of the flow, and how the short on-screen messages fade. Each test builds its own
 * GameSceneFixture and works through its panels, input and core. What happens in an update shows
 * only after Host.Frames has run, so each press or release of a key is followed by a frame.
 * Results are read from curr_pnl and prev_pnl or from the objects themselves.
 */
using System.Numerics;
using Blockwright.Platform;
using Blockwright.Platform.UI;
using Blockwright.Tests.Support;
using Blockwright.UI;

namespace Blockwright.Tests.Game.UI;

public class PanelsTests
{
    /// <summary>
    /// Reads the active flags of the panel objects instead of curr_pnl, so two panels left on
    /// together, or none at all, show up in the result.
    /// </summary>
    private static string[] Shown(GameSceneFixture game) =>
        game.Panels.panels.Where(p => p.activeSelf).Select(p => p.name).ToArray();

    [Fact]
    public void TitleShowsAtFirstLoadAndTheStartControlRunsTheGame()
    {
        using var game = new GameSceneFixture();
        Assert.Equal(new[] { "pnl_title" }, Shown(game));
        game.StartEmpty();
        Assert.Equal(new[] { "pnl_running" }, Shown(game));
        Assert.Equal("pnl_title", game.Panels.prev_pnl);
        Assert.Equal(1, Blockwright.Core.GlobalVars.gamestate);
    }

    [Fact]
    public void BackStepsAndUnknownNames()
    {
        using var game = new GameSceneFixture();
        var ui = game.Panels;
        ui.SetPanel("pnl_running");
        ui.SetPanel("pnl_exit");
        ui.SetPrevPanel();
        Assert.Equal(("pnl_running", "pnl_exit"), (ui.curr_pnl, ui.prev_pnl));
        ui.SetPrevPanel();
        Assert.Equal("pnl_exit", ui.curr_pnl); // two back steps return to where they began

        // A name that no panel has still counts as a change: every panel goes off and pnl_exit
        // moves into prev_pnl, so one back step brings it up again.
        ui.SetPanel("pnl_nowhere");
        Assert.Empty(Shown(game));
        Assert.Equal("pnl_exit", ui.prev_pnl);
        ui.SetPrevPanel();
        Assert.Equal(new[] { "pnl_exit" }, Shown(game));

        ui.SetMessage("hello");
        // The second message arrives while pnl_message is already current, so that name moves into
        // prev_pnl too and both names are equal.
        ui.SetMessage("again");
        Assert.Equal(("pnl_message", "pnl_message"), (ui.curr_pnl, ui.prev_pnl));
        Assert.Equal("again", ui.message!.text);
        Assert.Equal(ui.v_off, game.Object("pnl_title").GetRectTransform().anchoredPosition);
    }

    [Theory]
    [InlineData("pnl_title", "pnl_exit")]
    [InlineData("pnl_running", "pnl_exit")]
    public void EscapeOpensTheExitQuestionAndEscapeAgainGoesBack(string from, string to)
    {
        using var game = new GameSceneFixture();
        var ui = game.Panels;
        ui.SetPanel(from);
        game.Engine.Input.Press(Key.Escape);
        game.Host.Frames(1);
        Assert.Equal(to, ui.curr_pnl);
        // The key goes up for a frame so that the second Press is a new press and not the same one
        // still held.
        game.Engine.Input.Release(Key.Escape);
        game.Host.Frames(1);
        game.Engine.Input.Press(Key.Escape);
        game.Host.Frames(1);
        Assert.Equal(from, ui.curr_pnl);
    }

    /// <summary>A behaviour with its own use for Escape takes the press in its Update; the panels never see it.</summary>
    [Fact]
    public void AnEscapeConsumedInAnUpdateIsNoBackStep()
    {
        using var game = new GameSceneFixture();
        game.StartEmpty();
        // Made after the panels' back key, so its Update runs later in the frame: the walk must still wait for it.
        game.Engine.CreateObject("corner clearer").AddComponent<EscapeTaker>();
        game.Host.Frames(1);
        game.Engine.Input.Press(Key.Escape);
        game.Host.Frames(1);
        Assert.Equal("pnl_running", game.Panels.curr_pnl);
    }

    private sealed class EscapeTaker : Behaviour
    {
        public override void Update()
        {
            if (Input.GetKeyDown(Key.Escape)) Input.Consume(Key.Escape);
        }
    }

    [Fact]
    public void MessagesFadeAndAreRemovedAfterTheirTime()
    {
        using var game = new GameSceneFixture();
        game.Core.ShowMessage("one");
        game.Core.ShowMessage("two");
        var labels = game.Engine.Scene.FindObjectsOfType<FadeTextAlpha>();
        Assert.Equal(2, labels.Count);
        foreach (var l in labels)
        {
            Assert.Equal("Canvas", l.transform.Parent!.gameObject.name);
            Assert.Equal(new Vector2(0, 85), l.GetRectTransform().anchoredPosition);
            // Set before the first timed frame, so the frames below, a quarter second each, take a
            // quarter of the fade apiece.
            l.fade_time = 1f;
        }
        var text = labels[0].GetComponent<Text>()!;
        // Its face, over the dark shadow that the message's own text is, says the same and fades with it.
        var face = labels[0].transform.Find("face")!.gameObject.GetComponent<Text>()!;
        game.Host.Frames(1, 0.25f);
        Assert.Equal(text.text, face.text);
        // Dividing by the starting alpha leaves the share still visible: 0.25 of 1 second gone
        // gives 0.75, so the text's alpha is about 0.85 × 0.75 = 0.64.
        Assert.Equal(0.75f, text.color.a / 0.85f, 2);
        Assert.Equal(0.75f, face.color.a / Blockwright.Scenes.UiFactory.Accent.a, 2);
        // Three more quarters reach 1 second in all: alpha is 0 but the object still exists, and
        // it takes one frame more to remove it.
        for (int i = 0; i < 3; i++) game.Host.Frames(1, 0.25f);
        Assert.False(labels[0].gameObject.IsDestroyed);
        Assert.Equal(0f, text.color.a, 3);
        Assert.Equal(0f, face.color.a, 3);
        game.Host.Frames(1, 0.25f);
        Assert.True(labels[0].gameObject.IsDestroyed && labels[1].gameObject.IsDestroyed);
    }

    [Fact]
    public void ResetPrefsKeepsWorldAndPanel()
    {
        using var game = new GameSceneFixture();
        game.StartEmpty();
        game.Engine.Prefs.SetInt("side_steering", -1);
        game.Core.ResetPrefs();
        Assert.False(game.Engine.Prefs.HasKey("side_steering"));
        Assert.Equal("pnl_running", game.Panels.curr_pnl);
        Assert.Single(game.Engine.Scene.FindObjectsOfType<FadeTextAlpha>(), l => l.GetComponent<Text>()!.text == "prefs reset");
    }

    [Fact]
    public void ARestartOfTheGameFlowKeepsTheWorldRunningAndShowsTheTitleAlone()
    {
        using var game = new GameSceneFixture();
        game.StartEmpty();
        game.Core.DelPrefs();
        game.Host.Frames(3); // "init" counts the launch and loads "game" again
        Assert.Equal(1, game.Engine.Prefs.GetInt("launches"));
        Assert.Equal(Blockwright.Core.GlobalVars.GAME_RUNNING, Blockwright.Core.GlobalVars.gamestate);
        Assert.Equal(new[] { "pnl_title" }, Shown(game));
        // Loading the scene again must leave a single ManageUI, not a second beside the earlier
        // one.
        Assert.Single(game.Engine.Scene.FindObjectsOfType<ManageUI>());
    }
}
