/*
 * Starts the game as a chosen launch number and checks when the rating request takes the place of
 * the title, and what its controls leave in the preferences. Launch seeds the stored count before
 * the game boots, so the decision under test is made during start-up. The tests then call Rating
 * directly or click through simulated pointer input, and read back the current panel, the recorded
 * addresses and the "rated" key.
 */
using Blockwright.Core;
using Blockwright.Platform;
using Blockwright.Tests.Support;
using Blockwright.Services;

namespace Blockwright.Tests.Game.Services;

public class RatingTests
{
    /// <summary>The game started as launch number n, with "rated" stored when given.</summary>
    private static GameSceneFixture Launch(int n, int? rated = null) => new(e =>
    {
        // The stored number counts launches already made: launch 4 stores 3 and the game adds
        // itself. Launch 1 leaves the key absent, as on a first start.
        if (n > 1) e.Prefs.SetInt("launches", n - 1);
        if (rated.HasValue) e.Prefs.SetInt("rated", rated.Value);
    });

    [Theory]
    [InlineData(1, null, false)]
    [InlineData(2, null, true)]
    [InlineData(3, null, false)]
    [InlineData(4, null, true)]
    [InlineData(5, null, false)]
    [InlineData(2, 1, false)]
    [InlineData(4, 1, false)]
    [InlineData(4, 0, true)]
    public void TheRequestComesOnTheSecondAndFourthLaunchUnlessRated(int launch, int? rated, bool asked)
    {
        using var game = Launch(launch, rated);
        Assert.Equal(asked ? "pnl_rate" : "pnl_title", game.Panels.curr_pnl);
        Assert.Equal(asked, game.Object("pnl_rate").activeSelf);
        Assert.Contains("launches: " + launch, game.Engine.Log.Lines);
    }

    [Fact]
    public void RatingOpensTheStorePageAndThenClosingSavesAgain()
    {
        using var game = Launch(2);
        var opened = new List<string>();
        // Addresses go into the list instead of being opened, so the exact request can be
        // compared.
        game.Engine.OpenAddress = opened.Add;
        var rating = game.Engine.Scene.FindObjectOfType<Rating>()!;
        // Counted from here so that saves made while booting do not matter; Rate and CloseDialog
        // together must add exactly two.
        int saves = game.Engine.Prefs.SaveCount;
        rating.Rate();
        Assert.Equal(new[] { "market://details?id=" + game.Engine.PackageId }, opened);
        Assert.Equal("pnl_rate", game.Panels.curr_pnl); // stays up until closed
        rating.CloseDialog();
        Assert.Equal(1, game.Engine.Prefs.GetInt("rated"));
        Assert.Equal(saves + 2, game.Engine.Prefs.SaveCount);
    }

    [Theory]
    [InlineData("btn_privacy_policy", "https://privacy.example/")]
    [InlineData("btn_more_games", "https://games.example/")]
    public void TheLinksUnderTheRequestOpenTheirAddressesAndSetNothing(string control, string address)
    {
        using var game = Launch(2);
        var opened = new List<string>();
        game.Engine.OpenAddress = opened.Add;
        var rating = game.Engine.Scene.FindObjectOfType<Rating>()!;
        rating.privacy_policy_url = "https://privacy.example/";
        rating.more_games_url = "https://games.example/";
        GameInterface_Click(game, control);
        Assert.Equal(new[] { address }, opened);
        Assert.Equal("pnl_rate", game.Panels.curr_pnl);
        // The key must be absent, which is stricter than reading as 0.
        Assert.False(game.Engine.Prefs.HasKey("rated"));
    }

    [Fact]
    public void NotNowAndEscapeSetNothingSoTheFourthLaunchAsksAgain()
    {
        using var game = Launch(2);
        game.Engine.Input.Press(Key.Escape);
        game.Host.Frames(1);
        Assert.Equal("pnl_title", game.Panels.curr_pnl);
        // Escape has already closed the request, so it is put back by hand to try the second way
        // out in the same launch.
        game.Panels.SetPanel("pnl_rate");
        GameInterface_Click(game, "btn_rate_later");
        Assert.Equal("pnl_title", game.Panels.curr_pnl);
        Assert.False(game.Engine.Prefs.HasKey("rated"));
    }

    [Fact]
    public void NeverGoesToTheRunningGameWhenAWorldRunsAndBackToTheTitleBeforeOne()
    {
        using (var game = Launch(2))
        {
            GameInterface_Click(game, "btn_rate_never");
            // No world yet: an empty running screen would leave the player without a start control.
            Assert.Equal("pnl_title", game.Panels.curr_pnl);
            Assert.Equal(1, game.Engine.Prefs.GetInt("rated"));
        }
        using (var game = Launch(4))
        {
            game.StartEmpty();
            // Starting the world left the request behind, so it is raised again over a running
            // game.
            game.Engine.Scene.FindObjectOfType<Rating>()!.ShowDialog();
            GameInterface_Click(game, "btn_rate_never");
            Assert.Equal("pnl_running", game.Panels.curr_pnl);
            Assert.Equal(GlobalVars.GAME_RUNNING, GlobalVars.gamestate);
        }
    }

    private static void GameInterface_Click(GameSceneFixture game, string control)
    {
        // This frame lets a panel change settle before the control is measured. Press and release
        // then get a frame each, since setting both before one frame would leave only the release
        // to be seen.
        game.Host.Frames(1);
        var at = game.ScreenCentre(control);
        game.Engine.Input.SetPointer(6, at, true);
        game.Host.Frames(1);
        game.Engine.Input.SetPointer(6, at, false);
        game.Host.Frames(1);
    }
}
