namespace Blockwright.Platform;
/// <summary>An RGBA picture on the CPU (row 0 at the top). The renderer uploads it when Version changes.</summary>
public sealed class Texture
{
    private static int nextId;

    public string name;
    public int width { get; }
    public int height { get; }
    /// <summary>Pixels, 4 bytes each (r, g, b, a), row-major from the top row.</summary>
    public byte[] pixels;
    /// <summary>Nearest-neighbour sampling keeps pixel art crisp; smooth for photos and fonts.</summary>
    public bool pointFilter = true;

    public int Id { get; } = Interlocked.Increment(ref nextId);
    public int Version { get; private set; }

    public Texture(string name, int width, int height)
    {
        this.name = name;
        this.width = width;
        this.height = height;
        pixels = new byte[width * height * 4];
    }

    public void SetPixel(int x, int y, byte r, byte g, byte b, byte a)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        int i = (y * width + x) * 4;
        pixels[i] = r;
        pixels[i + 1] = g;
        pixels[i + 2] = b;
        pixels[i + 3] = a;
    }

    public (byte r, byte g, byte b, byte a) GetPixel(int x, int y)
    {
        int i = (y * width + x) * 4;
        return (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void MarkChanged() => Version++;
}
