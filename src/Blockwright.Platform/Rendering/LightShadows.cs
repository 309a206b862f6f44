// How a light casts shadows.
namespace Blockwright.Platform;

/// <summary>Shadow modes of a light.</summary>
public enum LightShadows
{
    None,
    Hard,
    Soft,
}
