// A stand-in full-screen advert: it loads, shows, closes by itself or when the player dismisses it.
namespace Blockwright.Platform.Ads;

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
