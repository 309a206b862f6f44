using System.Numerics;
using Blockwright.Platform;
using Blockwright.Platform.Ads;
using Blockwright.Platform.UI;

namespace Blockwright.UI;

/// <summary>
/// Lifts the controls along the bottom of the game screen (the quick bar, the inventory control)
/// while an advert banner shows there, so the banner never hides them; they sink back once it goes.
/// </summary>
public sealed class ClearOfBanner : Behaviour
{
    /// <summary>The elements to lift, each by the whole of <see cref="lift"/>.</summary>
    public List<RectTransform> lifted = new();
    /// <summary>Interface units to lift by: the banner's height and a little room above it.</summary>
    public float lift = 70f;

    [NotCloned] private bool up;

    public override void LateUpdate()
    {
        bool banner = Engine.Ads.VisibleBanner is { Position: AdPosition.Bottom };
        if (banner == up) return;
        up = banner;
        var by = new Vector2(0, up ? lift : -lift);
        foreach (var rt in lifted)
            if (rt != null) rt.anchoredPosition += by;
    }
}
