/*
 * Drives the ad manager through simulated frames and checks what the engine's ad service shows:
 * the delayed banner, the full-screen card and its ways of closing, and the effect of the switch
 * that turns ads off. The first tests use a bare engine with one manager on it. The last runs the
 * real game scene, to see the interface make room for the banner.
 */
using Blockwright.Platform;
using Blockwright.Platform.UI;
using Blockwright.Services;
using Blockwright.Tests.Support;

namespace Blockwright.Tests.Game.Services;

public class AdsTests
{
    /// <summary>
    /// The switch is set before the component is added, so the manager meets it from its first
    /// moment. The caller owns the returned engine and has to dispose it.
    /// </summary>
    private static (TestEngine t, AdsManager ads) Setup(bool enabled = true)
    {
        var t = new TestEngine();
        t.Engine.Ads.Enabled = enabled;
        var ads = t.Engine.CreateObject("Ads").AddComponent<AdsManager>();
        return (t, ads);
    }

    [Fact]
    public void BannerShowsAfterTheDelayAndSurvivesSceneLoads()
    {
        var (t, ads) = Setup();
        using var _ = t;
        t.Frames(60); // 1 s: not yet asked for
        Assert.Null(ads.bannerView);
        // Together with the first 60 this makes 240 frames, four seconds in all, by which time the
        // banner has to be up.
        t.Frames(180);
        Assert.NotNull(t.Engine.Ads.VisibleBanner);
        Assert.StartsWith("Tip:", t.Engine.Ads.VisibleBanner!.Tip);
        t.Engine.LoadScene("none");
        t.Frames(1);
        Assert.Same(ads, AdsManager.instance);
        ads.hideBanner();
        Assert.Null(t.Engine.Ads.VisibleBanner);
    }

    [Fact]
    public void StartsInARowNeverWaitAndAlwaysKeepOneLoading()
    {
        var (t, ads) = Setup();
        using var _ = t;
        t.Frames(1);
        var first = ads.interstitialAD;
        ads.showInterstitial(); // still loading: a fresh load replaces it, nothing shows
        Assert.Null(t.Engine.Ads.VisibleInterstitial);
        Assert.NotSame(first, ads.interstitialAD);
        ads.showInterstitial();
        Assert.Null(t.Engine.Ads.VisibleInterstitial);
        // Two seconds of frames let the pending load finish; the two calls above had none and so
        // could show nothing.
        t.Frames(120);
        ads.showInterstitial();
        Assert.NotNull(t.Engine.Ads.VisibleInterstitial);
    }

    [Theory]
    [InlineData("click")]
    [InlineData("escape")]
    [InlineData("timeout")]
    public void CardClosesAndANewOneLoads(string how)
    {
        var (t, ads) = Setup();
        using var _ = t;
        t.Frames(120);
        ads.showInterstitial();
        var shown = ads.interstitialAD;
        Assert.True(t.Engine.Ads.BlocksInput);
        switch (how)
        {
            case "click":
                t.Engine.Input.SetPointer(Input.MouseId, new(10, 10), true);
                t.Frames(1);
                break;
            case "escape":
                t.Engine.Input.Press(Key.Escape);
                t.Frames(1);
                break;
            default:
                // 302 frames are just over five seconds, so a card that closes itself after five
                // has done so with two frames to spare.
                t.Frames(5 * 60 + 2);
                break;
        }
        Assert.Null(t.Engine.Ads.VisibleInterstitial);
        Assert.NotSame(shown, ads.interstitialAD); // the closed report started a fresh load
    }

    [Fact]
    public void SwitchedOffServesNothing()
    {
        var (t, ads) = Setup(enabled: false);
        using var _ = t;
        t.Frames(600);
        ads.showInterstitial();
        Assert.Null(t.Engine.Ads.VisibleBanner);
        Assert.Null(t.Engine.Ads.VisibleInterstitial);
    }

    [Fact]
    public void TheQuickBarAndItsControlRiseAboveTheBannerWhileItShows()
    {
        using var game = new GameSceneFixture(e => e.Ads.Enabled = true);
        game.StartEmpty();
        // Screen rectangles measure y upwards from the bottom, so a larger value means a control
        // sits higher.
        float Bottom(string name) => game.Object(name).GetRectTransform().GetScreenRect().y;
        var names = new[] { "inventory_bar", "btn_inventory" };
        var low = names.Select(Bottom).ToArray();
        Assert.All(low, y => Assert.True(y < 62f, $"the bar starts low, at {y}")); // where a banner would cover it

        Assert.True(game.Host.RunUntil(() => game.Engine.Ads.VisibleBanner != null, 600));
        // The bar gets one more frame to react, since the wait ends as soon as the banner is
        // visible.
        game.Host.Frames(1);
        // The banner is drawn 62 interface units tall at the bottom of a 1280 × 720 screen.
        Assert.All(names, n => Assert.True(Bottom(n) > 62f, $"{n} at {Bottom(n)}"));

        AdsManager.instance!.hideBanner();
        game.Host.Frames(1);
        // The comparison is exact, so hiding the banner has to restore the old heights without any
        // leftover offset.
        Assert.Equal(low, names.Select(Bottom).ToArray());
    }
}
