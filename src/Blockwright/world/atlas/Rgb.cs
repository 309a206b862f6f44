/*
 * Scales, adds and blends colours as floats that may leave 0..255 on the way, so 250 * 1.2 * 0.5
 * still gives 150; only R, G and B round and clamp.
 */
namespace Blockwright.World;

/// <summary>Colour with float channels 0..255, clamped when written.</summary>
internal readonly struct Rgb(float r, float g, float b)
{
    public readonly float r = r, g = g, b = b;
    public static Rgb operator *(Rgb c, float f) => new(c.r * f, c.g * f, c.b * f);
    public static Rgb operator +(Rgb a, Rgb b) => new(a.r + b.r, a.g + b.g, a.b + b.b);
    public Rgb Lerp(Rgb to, float t)
    {
        // Lets callers overshoot, as SnowAt does with n * 1.3.
        t = Math.Clamp(t, 0f, 1f);
        return new(r + (to.r - r) * t, g + (to.g - g) * t, b + (to.b - b) * t);
    }
    public byte R => Clamp(r);
    public byte G => Clamp(g);
    public byte B => Clamp(b);
    private static byte Clamp(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);
}
