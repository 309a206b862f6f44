using Blockwright.Platform;

namespace Blockwright.Services;

/// <summary>Advert glue: shows interstitial adverts between worlds.</summary>
public class AdsManager : Behaviour
{
    public static AdsManager? instance;

    public override void Awake() => instance = this;

    public void showInterstitial() { }
}
