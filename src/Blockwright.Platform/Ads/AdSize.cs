// The size of a banner.
namespace Blockwright.Platform.Ads;

/// <summary>Standard banner size in interface pixels.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    public static readonly AdSize Banner = new(320, 50);
}
