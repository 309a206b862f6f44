using System.Numerics;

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

    /// <summary>The texts the house adverts show, one per advert in turn.</summary>
    public List<string> Tips { get; } = new() { "Blockwright: build something!" };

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

/// <summary>What an advert request carries; test devices mark requests that must not count.</summary>
public sealed class AdRequest
{
    public List<string> TestDevices { get; } = new();

    public AdRequest AddTestDevice(string id)
    {
        TestDevices.Add(id);
        return this;
    }
}

public enum AdPosition
{
    Bottom,
    Top,
}

/// <summary>Standard banner size in interface pixels.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    public static readonly AdSize Banner = new(320, 50);
}

/// <summary>A banner strip: loads a request, then shows a tip while it is shown.</summary>
public sealed class BannerView
{
    private readonly AdService service;
    private double loadedAt = double.MaxValue;
    private bool wantShown;

    public BannerView(AdService service, string unitId, AdSize size, AdPosition position)
    {
        this.service = service;
        UnitId = unitId;
        Size = size;
        Position = position;
        service.Track(this);
    }

    public string UnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public string Tip { get; private set; } = "";
    public bool IsLoaded { get; private set; }
    public bool IsShowing => IsLoaded && wantShown && !IsDestroyed;
    public bool IsDestroyed { get; private set; }

    public void LoadAd(AdRequest request)
    {
        IsLoaded = false;
        loadedAt = service.Enabled ? service.Now + AdService.LoadDelaySeconds : double.MaxValue;
    }

    public void Show() => wantShown = true;
    public void Hide() => wantShown = false;
    public void Destroy() => IsDestroyed = true;

    internal void Tick(AdService s)
    {
        if (!IsLoaded && s.Now >= loadedAt)
        {
            IsLoaded = true;
            Tip = s.NextTip();
        }
    }
}

/// <summary>A full-screen card: loads a request, shows when asked, reports when it closes.</summary>
public sealed class InterstitialAd
{
    private readonly AdService service;
    private double loadedAt = double.MaxValue;
    private double shownAt;

    public InterstitialAd(AdService service, string unitId)
    {
        this.service = service;
        UnitId = unitId;
        service.Track(this);
    }

    public string UnitId { get; }
    public string Tip { get; private set; } = "";
    public bool IsShowing { get; private set; }
    public bool WasShown { get; private set; }
    public bool IsDestroyed { get; private set; }
    private bool loaded;

    /// <summary>Seconds left before the card closes by itself.</summary>
    public float SecondsLeft => IsShowing ? (float)Math.Max(0, AdService.InterstitialSeconds - (service.Now - shownAt)) : 0;

    /// <summary>The player closed the card (or it closed by itself).</summary>
    public event Action? OnAdClosed;

    public void LoadAd(AdRequest request)
    {
        loaded = false;
        loadedAt = service.Enabled ? service.Now + AdService.LoadDelaySeconds : double.MaxValue;
    }

    public bool IsLoaded() => loaded && !WasShown && !IsDestroyed;

    public void Show()
    {
        if (!IsLoaded()) return;
        IsShowing = true;
        WasShown = true;
        shownAt = service.Now;
    }

    public void Destroy()
    {
        IsDestroyed = true;
        IsShowing = false;
    }

    internal void Close()
    {
        if (!IsShowing) return;
        IsShowing = false;
        OnAdClosed?.Invoke();
    }

    internal void Tick(AdService s)
    {
        if (!loaded && s.Now >= loadedAt)
        {
            loaded = true;
            Tip = s.NextTip();
        }
        if (IsShowing && s.Now - shownAt >= AdService.InterstitialSeconds) Close();
    }
}
