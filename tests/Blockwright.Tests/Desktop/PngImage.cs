// A decoded picture for the window test: RGBA bytes, row 0 at the top.
namespace Blockwright.Tests.Desktop;

/// <summary>A decoded picture: RGBA bytes, row 0 at the top.</summary>
public sealed record PngImage(int Width, int Height, byte[] Rgba)
{
    public (byte r, byte g, byte b, byte a) this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
        }
    }
}
