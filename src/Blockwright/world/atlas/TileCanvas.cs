using Blockwright.Platform;

namespace Blockwright.World;

/// <summary>Draws into one tile at a time in picture coordinates (y = 0 at the tile's top).</summary>
internal sealed class TileCanvas(Texture tex)
{
    private const int S = AtlasPainter.TileSize;

    private int col, row, seed;

    public void At(int column, int tileRow)
    {
        col = column;
        row = tileRow;
        seed = column * 131 + tileRow * 7919 + 17;
    }

    public void Set(int x, int y, Rgb c, byte alpha = 255)
    {
        if ((uint)x >= S || (uint)y >= S) return;
        var (ox, oy) = AtlasPainter.TileOrigin(col, row);
        tex.SetPixel(ox + x, oy + y, c.R, c.G, c.B, alpha);
    }

    public void Clear(int x, int y)
    {
        if ((uint)x >= S || (uint)y >= S) return;
        var (ox, oy) = AtlasPainter.TileOrigin(col, row);
        tex.SetPixel(ox + x, oy + y, 0, 0, 0, 0);
    }

    public bool IsSet(int x, int y) =>
        (uint)x < S && (uint)y < S && tex.GetPixel(AtlasPainter.TileOrigin(col, row).x + x, AtlasPainter.TileOrigin(col, row).y + y).a != 0;

    /// <summary>A hash of integer coordinates, 0..1, different for every tile and salt.</summary>
    public float H(int x, int y, int salt)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + (seed + salt * 1013) * 1274126177);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777216f;
        }
    }

    /// <summary>Per-pixel brightness factor around 1, ± amount.</summary>
    public float Jitter(int x, int y, float amount, int salt) => 1f + amount * (H(x, y, salt + 500) * 2f - 1f);

    /// <summary>Smooth value noise over the tile with cx × cy lattice cells, repeating at the tile's edges.</summary>
    public float Smooth(float x, float y, int cx, int cy, int salt)
    {
        float fx = (x + 0.5f) / S * cx, fy = (y + 0.5f) / S * cy;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        tx = tx * tx * (3f - 2f * tx);
        ty = ty * ty * (3f - 2f * ty);
        int ax = Mod(x0, cx), bx = Mod(x0 + 1, cx), ay = Mod(y0, cy), by = Mod(y0 + 1, cy);
        float v00 = H(ax, ay, salt), v10 = H(bx, ay, salt), v01 = H(ax, by, salt), v11 = H(bx, by, salt);
        float top = v00 + (v10 - v00) * tx, bottom = v01 + (v11 - v01) * tx;
        return top + (bottom - top) * ty;
    }

    /// <summary>Octaves of <see cref="Smooth"/>, 0..1, still repeating over the tile.</summary>
    public float Fbm(int x, int y, int cells, int octaves, int salt)
    {
        float sum = 0, amp = 1, total = 0;
        for (int o = 0; o < octaves; o++)
        {
            sum += Smooth(x, y, cells << o, cells << o, salt + o * 7) * amp;
            total += amp;
            amp *= 0.5f;
        }
        return sum / total;
    }

    /// <summary>Smooth noise along x only (fringes), repeating over the tile.</summary>
    public float Noise1(int x, int cells, int salt) => Smooth(x, 0, cells, 1, salt);

    /// <summary>
    /// Cellular noise: n × n jittered points repeating over the tile. Gives the distance to the
    /// nearest and second-nearest point, the nearest point's cell number and the offset from it.
    /// </summary>
    public void Cells(int x, int y, int n, int salt, out float d1, out float d2, out int cell, out float ox, out float oy)
    {
        d1 = d2 = float.MaxValue;
        cell = 0;
        ox = oy = 0;
        float size = (float)S / n;
        int gx = (int)(x / size), gy = (int)(y / size);
        for (int j = -1; j <= 1; j++)
        for (int i = -1; i <= 1; i++)
        {
            int cxl = gx + i, cyl = gy + j;
            int wx = Mod(cxl, n), wy = Mod(cyl, n);
            float px = (cxl + 0.15f + 0.7f * H(wx, wy, salt)) * size;
            float py = (cyl + 0.15f + 0.7f * H(wx, wy, salt + 1)) * size;
            float dx = x + 0.5f - px, dy = y + 0.5f - py;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            if (d < d1)
            {
                d2 = d1;
                d1 = d;
                cell = wy * n + wx;
                ox = dx;
                oy = dy;
            }
            else if (d < d2) d2 = d;
        }
    }

    private static int Mod(int a, int m) => ((a % m) + m) % m;
}
