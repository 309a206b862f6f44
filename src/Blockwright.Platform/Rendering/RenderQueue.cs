// The three passes the renderer draws geometry in.
namespace Blockwright.Platform;

/// <summary>Order in which geometry is drawn: opaque, then cut-out (alpha-tested), then blended.</summary>
public enum RenderQueue
{
    Opaque,
    Cutout,
    Transparent,
}
