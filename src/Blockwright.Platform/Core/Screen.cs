namespace Blockwright.Platform;

/// <summary>Size of the drawing surface in pixels; the host keeps it current.</summary>
public sealed class Screen
{
    public int width { get; set; } = 1280;
    public int height { get; set; } = 720;
}
