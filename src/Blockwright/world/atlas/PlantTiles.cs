/*
 * Draws four plants as solid strokes and discs, leaving the rest of the tile transparent.
 * GrassTuft and Flower build on Blade, Flower adds Disc, and Fern plots its own pixels. Later
 * strokes overwrite earlier ones, so drawing order decides what lies in front. Shapes may run past
 * the tile, because TileCanvas.Set drops pixels outside it.
 */
namespace Blockwright.World;

/// <summary>The crossed-quad plants: a grass tuft, two flowers and a fern (cut-out).</summary>
internal static class PlantTiles
{
    private const int S = AtlasPainter.TileSize;

    public static readonly TilePainter[] Painters =
    {
        new("plant_1", GrassTuft),
        new("plant_2", c => Flower(c, new Rgb(210, 38, 42), new Rgb(250, 215, 70), 5)),
        new("plant_3", c => Flower(c, new Rgb(246, 206, 40), new Rgb(140, 84, 30), 8)),
        new("plant_4", Fern),
    };

    private static void GrassTuft(TileCanvas c)
    {
        var dark = new Rgb(52, 110, 38);
        var light = new Rgb(118, 184, 70);
        for (int i = 0; i < 11; i++)
        {
            // H depends only on the tile and its arguments, so the tuft comes out the same on each
            // run; separate salts keep height, lean and colour unrelated to the foot's position.
            float x0 = S * (0.12f + 0.76f * c.H(i, 0, 141));
            float h = S * (0.45f + 0.5f * c.H(i, 1, 142));
            float lean = S * (c.H(i, 2, 143) - 0.5f) * 0.5f;
            var col = dark.Lerp(light, c.H(i, 3, 144));
            Blade(c, x0, S - 1, x0 + lean, S - 1 - h, S / 14f, col);
        }
    }

    /// <summary>A tapering, slightly bending blade from its foot to its tip, darker near the ground.</summary>
    private static void Blade(TileCanvas c, float x0, float y0, float x1, float y1, float width, Rgb col)
    {
        // Two samples per pixel of height, so no row is skipped; the extra 2 keeps the divisor
        // below above zero.
        int steps = (int)(MathF.Abs(y1 - y0) * 2) + 2;
        for (int s = 0; s <= steps; s++)
        {
            float t = (float)s / steps;
            // The sideways shift grows with t squared: halfway up, the blade has moved only a
            // quarter of the way to x1.
            float bend = t * t;
            float x = x0 + (x1 - x0) * bend;
            float y = y0 + (y1 - y0) * t;
            float w = width * (1f - 0.75f * t);
            var shade = col * (0.72f + 0.38f * t);
            for (int dx = (int)MathF.Floor(x - w); dx <= (int)MathF.Ceiling(x + w); dx++)
                if (MathF.Abs(dx + 0.5f - x) <= w) c.Set(dx, (int)y, shade);
        }
    }

    private static void Flower(TileCanvas c, Rgb petal, Rgb centre, int petals)
    {
        var stem = new Rgb(60, 128, 44);
        float cx = S * 0.5f, head = S * 0.3f;
        Blade(c, cx, S - 1, cx + S * 0.02f, head, S / 24f + 0.6f, stem);
        Blade(c, cx, S * 0.86f, cx - S * 0.28f, S * 0.62f, S / 16f, stem * 1.1f);
        Blade(c, cx, S * 0.8f, cx + S * 0.26f, S * 0.58f, S / 16f, stem * 0.95f);
        // Petals reach inward to 0.13 - 0.11 = 0.02 of S from the head, so the centre disc of
        // radius 0.075 S must be drawn after them to cover where they meet.
        float pr = S * 0.11f, dist = S * 0.13f;
        for (int k = 0; k < petals; k++)
        {
            float a = MathF.Tau * k / petals + 0.3f;
            float px = cx + dist * MathF.Cos(a), py = head + dist * MathF.Sin(a);
            Disc(c, px, py, pr, petal * (0.86f + 0.2f * c.H(k, 0, 151)));
        }
        Disc(c, cx, head, S * 0.075f, centre);
        c.Set((int)(cx - 1), (int)(head - 1), centre * 1.2f);
    }

    private static void Fern(TileCanvas c)
    {
        var col = new Rgb(58, 124, 50);
        float bx = S * 0.5f, by = S - 1;
        float[] angles = [-1.15f, -0.6f, -0.1f, 0.4f, 0.95f];
        for (int f = 0; f < angles.Length; f++)
        {
            // y grows downward, so subtracting a quarter turn makes an angle of 0 point straight
            // up.
            float a = angles[f] - MathF.PI / 2;
            // Upright fronds are longest: -0.1 gives 0.872 S, -1.15 gives 0.578 S.
            float len = S * (0.62f + 0.28f * (1f - MathF.Abs(angles[f])));
            int steps = (int)(len * 1.5f);
            for (int s = 0; s < steps; s++)
            {
                float t = (float)s / steps;
                // The frond arches outward as it grows.
                float ang = a + (angles[f] >= 0 ? 1 : -1) * 0.9f * t * t;
                // The arch bends the outer fronds past horizontal near their tips; whatever falls
                // below the tile is dropped by Set.
                float x = bx + MathF.Cos(ang) * len * t, y = by + MathF.Sin(ang) * len * t;
                var shade = col * (0.75f + 0.4f * t);
                c.Set((int)x, (int)y, shade);
                // Leaflets on both sides, shorter toward the tip.
                if (s % 2 == 0 && t > 0.15f)
                {
                    // The added 1 keeps leaflets at least a pixel long right up to the tip.
                    float leaf = S * 0.13f * (1f - t) + 1f;
                    for (int side = -1; side <= 1; side += 2)
                    {
                        float la = ang + side * 1.1f;
                        for (float l = 1; l <= leaf; l += 0.7f)
                            c.Set((int)(x + MathF.Cos(la) * l), (int)(y + MathF.Sin(la) * l), shade * 1.08f);
                    }
                }
            }
        }
    }

    private static void Disc(TileCanvas c, float cx, float cy, float r, Rgb col)
    {
        for (int y = (int)(cy - r - 1); y <= (int)(cy + r + 1); y++)
        for (int x = (int)(cx - r - 1); x <= (int)(cx + r + 1); x++)
        {
            float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            if (d > r) continue;
            // Lit from the top left, a touch darker at the rim.
            float shade = 1.06f - 0.22f * (d / r) - 0.08f * (dx + dy) / r;
            // The factor is 1.06 in the middle, about 0.95 at the upper left rim and 0.73 at the
            // lower right. r divides, so it must be above zero.
            c.Set(x, y, col * shade);
        }
    }
}
