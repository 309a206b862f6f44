namespace Blockwright.Platform.Ads;

/// <summary>
/// A stand-in advertising service: it serves the game's own house adverts (a tip of the game)
/// instead of fetching anything. Adverts "load" after a short delay of game time, as a real
/// network would make them; the full-screen card closes on a click, on Escape or by itself after
/// a few seconds, and reports closing. While the card shows it takes the pointer and Escape.
/// </summary>
public sealed class AdService
{
    public const float LoadDelaySeconds = 1.5f;
    public const float InterstitialSeconds = 5f;

    private readonly Engine engine;
    private readonly List<BannerView> banners = new();
    private readonly List<InterstitialAd> interstitials = new();
    private bool pointerWasDown;
    private int nextTip;

    public AdService(Engine engine, bool enabled)
    {
        this.engine = engine;
        Enabled = enabled;
    }

    /// <summary>False: adverts never load, so nothing is ever shown (a player setting, and automation).</summary>
    public bool Enabled { get; set; }

    /// <summary>The texts the house adverts show, one per advert in turn; the game fills them.</summary>
    public List<string> Tips { get; } = new();

    /// <summary>The banner on screen, if any.</summary>
    public BannerView? VisibleBanner
    {
        get
        {
            foreach (var b in banners)
                if (b.IsShowing) return b;
            return null;
        }
    }

    /// <summary>The full-screen card on screen, if any.</summary>
    public InterstitialAd? VisibleInterstitial
    {
        get
        {
            foreach (var i in interstitials)
                if (i.IsShowing) return i;
            return null;
        }
    }

    /// <summary>True while a full-screen card covers the game: the interface gets no pointer events.</summary>
    public bool BlocksInput => VisibleInterstitial != null;

    internal double Now => engine.Time.unscaledTime;

    internal string NextTip()
    {
        if (Tips.Count == 0) return "";
        var tip = Tips[nextTip % Tips.Count];
        nextTip++;
        return tip;
    }

    private static readonly Predicate<BannerView> IsGone = b => b.IsDestroyed;
    private static readonly Predicate<InterstitialAd> IsGoneCard = i => i.IsDestroyed || (i.WasShown && !i.IsShowing);

    internal void Track(BannerView b) => banners.Add(b);
    internal void Track(InterstitialAd i) => interstitials.Add(i);

    /// <summary>Advances loading and closing; called by the engine once per frame before the interface.</summary>
    public void Update()
    {
        foreach (var b in banners) b.Tick(this);
        // A card closing here may start a fresh load, which adds to the list: walk it by index.
        for (int n = 0; n < interstitials.Count; n++) interstitials[n].Tick(this);
        banners.RemoveAll(IsGone);
        interstitials.RemoveAll(IsGoneCard);

        var card = VisibleInterstitial;
        bool pointerDown = false;
        foreach (var p in engine.Input.Pointers) pointerDown |= p.pressed;
        bool clicked = pointerDown && !pointerWasDown;
        pointerWasDown = pointerDown;
        if (card == null) return;
        bool escape = engine.Input.GetKeyDown(Key.Escape);
        engine.Input.Consume(Key.Escape);
        if (clicked || escape) card.Close();
    }
}
