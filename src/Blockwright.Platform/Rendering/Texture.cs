using System.Numerics;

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

/// <summary>A rectangle of a texture, in pixels (x, y from the top-left), shown by UI images.</summary>
public sealed class Sprite
{
    public Texture texture;
    public float x, y, width, height;
    /// <summary>Border in pixels kept unscaled when the sprite is stretched (0 = plain stretch).</summary>
    public float border;

    public Sprite(Texture texture, float x, float y, float width, float height, float border = 0)
    {
        this.texture = texture;
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
        this.border = border;
    }

    public static Sprite Whole(Texture t) => new(t, 0, 0, t.width, t.height);
}

/// <summary>Colour with float channels in 0..1.</summary>
public struct Color
{
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static Color White => new(1, 1, 1);
    public static Color Black => new(0, 0, 0);
    public static Color Clear => new(0, 0, 0, 0);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Linear blend, t limited to 0..1.</summary>
    public static Color Lerp(Color from, Color to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(from.r + (to.r - from.r) * t, from.g + (to.g - from.g) * t, from.b + (to.b - from.b) * t, from.a + (to.a - from.a) * t);
    }

    public Vector4 ToVector4() => new(r, g, b, a);
    public override string ToString() => $"({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})";
}
