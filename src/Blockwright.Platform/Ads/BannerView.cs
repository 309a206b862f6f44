// A stand-in banner advert: it loads, shows a house tip, hides.
namespace Blockwright.Platform.Ads;

/// <summary>A banner strip: loads a request, then shows a tip while it is shown.</summary>
public sealed class BannerView
{
    private readonly AdService service;
    /// <summary>
    /// At MaxValue no load is due: Tick's clock test fails and the banner stays unloaded.
    /// </summary>
    private double loadedAt = double.MaxValue;
    /// <summary>
    /// Kept apart from IsLoaded, so a Show made before the load completes takes effect once it
    /// does.
    /// </summary>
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
        // Reloading takes a showing banner down until Tick completes the new load; wantShown
        // survives, so no second Show is needed.
        IsLoaded = false;
        loadedAt = service.Enabled ? service.Now + AdService.LoadDelaySeconds : double.MaxValue;
    }

    public void Show() => wantShown = true;
    public void Hide() => wantShown = false;
    public void Destroy() => IsDestroyed = true;

    internal void Tick(AdService s)
    {
        // loadedAt stays in the past after a load, so the IsLoaded test is what limits each LoadAd
        // to one tip.
        if (!IsLoaded && s.Now >= loadedAt)
        {
            IsLoaded = true;
            Tip = s.NextTip();
        }
    }
}
