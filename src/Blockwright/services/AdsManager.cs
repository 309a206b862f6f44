using Blockwright.Core;
using Blockwright.Platform;
using Blockwright.Platform.Ads;

namespace Blockwright.Services;

/// <summary>
/// Glue to the advert service: a banner shortly after start, and one full-screen advert always
/// loading or loaded, shown when a world starts. Lives across scene loads.
/// </summary>
public sealed class AdsManager : Behaviour
{
    public static AdsManager? instance => Singleton<AdsManager>.Current;

    // Unit identifiers of the advert service; the sample units stand in when test adverts are asked for.
    public const string SampleBannerUnit = "house-sample-banner";
    public const string SampleInterstitialUnit = "house-sample-interstitial";
    public const string SimulatorDevice = "SIMULATOR";

    public BannerView? bannerView;
    public InterstitialAd? interstitialAD;
    public string bannerID = "house-banner";
    public string interstitialID = "house-interstitial";
    /// <summary>
    /// Read each time an advert is built, so a change affects the next banner or full-screen advert
    /// and leaves existing ones as they are.
    /// </summary>
    public bool ShowTestAds;
    /// <summary>The one extra device whose requests are marked as tests.</summary>
    public string testDeviceID = "blockwright-dev-device";

    /// <summary>What the house adverts tell the player.</summary>
    public List<string> tips = new()
    {
        "Tip: the fly button lifts you over the hills; R and F rise and sink.",
        "Tip: in builder mode the keys 1 to 6 place your six quick blocks.",
        "Tip: keypad 0 marks two corners; the next block chosen fills the box between them.",
        "Tip: there is no autosave. Save your world before you leave it.",
        "Tip: Backspace removes the aimed block in builder mode, right Shift turns it.",
        "Tip: Page Up, Page Down and the keypad arrows nudge a corner marker.",
    };

    public override void Awake()
    {
        gameObject.SurvivesSceneLoad = true;
        if (Singleton<AdsManager>.ClaimIfFree(this))
        {
            Engine.Ads.Tips.Clear();
            Engine.Ads.Tips.AddRange(tips);
            // A world starting is the moment for the full-screen advert; only the one manager shows it.
            WorldEvents.Started.Register(this, _ => showInterstitial());
        }
    }

    public override void Start()
    {
        loadInterstitial();
        Invoke(nameof(bannerDelay), 2.0f);
    }

    public override void OnDestroy()
    {
        Singleton<AdsManager>.Release(this);
        bannerView?.Destroy();
        if (interstitialAD != null)
        {
            // Unsubscribing comes before Destroy, so the old advert cannot start a new load
            // through this object while it is being torn down.
            interstitialAD.OnAdClosed -= loadInterstitial;
            interstitialAD.Destroy();
        }
    }

    private void bannerDelay() => showBanner();

    private AdRequest BuildRequest()
    {
        var request = new AdRequest();
        if (ShowTestAds) request.AddTestDevice(SimulatorDevice).AddTestDevice(testDeviceID);
        return request;
    }

    public void showBanner()
    {
        var request = BuildRequest();
        bannerView?.Destroy();
        bannerView = new BannerView(Engine.Ads, ShowTestAds ? SampleBannerUnit : bannerID, AdSize.Banner, AdPosition.Bottom);
        bannerView.LoadAd(request);
        bannerView.Show();
    }

    public void loadInterstitial()
    {
        var request = BuildRequest();
        if (interstitialAD != null)
        {
            // The handler is this very method; detaching it first keeps the discarded advert from
            // triggering another load.
            interstitialAD.OnAdClosed -= loadInterstitial;
            interstitialAD.Destroy();
        }
        interstitialAD = new InterstitialAd(Engine.Ads, ShowTestAds ? SampleInterstitialUnit : interstitialID);
        interstitialAD.LoadAd(request);
        interstitialAD.OnAdClosed += loadInterstitial;
    }

    public void showInterstitial()
    {
        // Without a loaded advert this call shows nothing and only requests a new one, which a
        // later call can show.
        if (interstitialAD != null && interstitialAD.IsLoaded()) interstitialAD.Show();
        else loadInterstitial();
    }

    public void hideBanner() => bannerView?.Hide();
}
