namespace Blockwright.Platform;

/// <summary>
/// Two-dimensional gradient (Perlin) noise in 0..1: smooth, and the same for the same arguments
/// on every run and every machine, so a world comes back identical from its seed.
/// </summary>
public static class Perlin
{
    // The lattice hash: a shuffle of 0..255 made once by a fixed-seed generator of our own, doubled so
    // that perm[i + perm[j]] never needs a wrap. It must never change: it is part of every saved world.
    private static readonly byte[] Perm = BuildPermutation();

    // Eight unit gradients at 45-degree steps; unit length keeps the raw value within ±sqrt(1/2).
    private static readonly float[] GradX = { 1f, 0.70710677f, 0f, -0.70710677f, -1f, -0.70710677f, 0f, 0.70710677f };
    private static readonly float[] GradY = { 0f, 0.70710677f, 1f, 0.70710677f, 0f, -0.70710677f, -1f, -0.70710677f };

    /// <summary>Noise at (x, y), in 0..1; 0.5 at every integer lattice point.</summary>
    public static float Noise(float x, float y)
    {
        float fx = MathF.Floor(x), fy = MathF.Floor(y);
        // Coordinates are wrapped to the 256-cell period; large inputs keep working, just repeat.
        int ix = (int)((long)fx & 255), iy = (int)((long)fy & 255);
        float dx = x - fx, dy = y - fy;

        var p = Perm;
        int a = p[ix] + iy, b = p[ix + 1] + iy;
        float n00 = Dot(p[a] & 7, dx, dy);
        float n10 = Dot(p[b] & 7, dx - 1f, dy);
        float n01 = Dot(p[a + 1] & 7, dx, dy - 1f);
        float n11 = Dot(p[b + 1] & 7, dx - 1f, dy - 1f);

        float u = Fade(dx), v = Fade(dy);
        float nx0 = n00 + u * (n10 - n00);
        float nx1 = n01 + u * (n11 - n01);
        float n = nx0 + v * (nx1 - nx0);

        // Raw values lie within ±0.7071; this spreads them over 0..1 without clipping.
        float r = 0.5f + n * 0.7071067f;
        return r < 0f ? 0f : r > 1f ? 1f : r;
    }

    private static float Dot(int g, float dx, float dy) => GradX[g] * dx + GradY[g] * dy;

    // 6t^5 - 15t^4 + 10t^3: zero first and second derivatives at the lattice, so no creases.
    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    private static byte[] BuildPermutation()
    {
        var table = new byte[512];
        for (int i = 0; i < 256; i++) table[i] = (byte)i;
        uint state = 0x9E3779B9u;
        for (int i = 255; i > 0; i--)
        {
            // xorshift32: tiny, fixed, and independent of the runtime's Random implementation.
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            int j = (int)(state % (uint)(i + 1));
            (table[i], table[j]) = (table[j], table[i]);
        }
        for (int i = 0; i < 256; i++) table[256 + i] = table[i];
        return table;
    }
}
