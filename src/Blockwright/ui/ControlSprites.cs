/*
 * Draws all the control images in code: Paint sizes one texture as a grid of square cells, paints
 * into it, then wraps the cells in sprites that Get looks up. A button is a RoundRect face with
 * the polygons of IconShapes blended over it by FillPolygon, so the face has to come first. Shape
 * coordinates are pixels within a cell, y growing downwards, and ox and oy move them to the cell's
 * place in the texture. Nothing clips a shape to its cell, so one reaching outside would spill
 * into its neighbour.
 */
using System.Numerics;
using Blockwright.Platform;

namespace Blockwright.UI;

/// <summary>
/// Paints the sprites of the on-screen controls into one texture: a rounded button face in a
/// released and a pressed state for each icon, a panel background, and the crosshair. Icons are
/// filled polygons, supersampled so their edges stay smooth at any size the canvas scales them to.
/// </summary>
public sealed class ControlSprites
{
    /// <summary>
    /// Side of a cell in pixels. Icon offsets and crosshair coordinates are pixel counts made for
    /// 64; only the icons' centre follows this value, so a larger cell would not enlarge them.
    /// </summary>
    public const int Cell = 64;
    private const int Columns = 8;

    /// <summary>
    /// Each name takes two cells, released then pressed, in this order. A new icon needs a name
    /// here and a case in IconShapes; without the case its faces stay bare, as those of "plain" do.
    /// </summary>
    public static readonly string[] Icons =
    {
        "left", "right", "forward", "backward", "jump", "up", "down", "run", "fly", "sides", "build", "plain",
        "save", "push", "talk", "car_in", "car_out", "sound", "music", "settings", "shadows",
    };

    private readonly Dictionary<(string icon, bool pressed), Sprite> sprites = new();

    public Texture Texture { get; }
    public Sprite Panel { get; }
    public Sprite Crosshair { get; }
    public Sprite White { get; }

    private ControlSprites(Texture texture, Sprite panel, Sprite crosshair, Sprite white)
    {
        Texture = texture;
        Panel = panel;
        Crosshair = crosshair;
        White = white;
    }

    /// <summary>
    /// Knows only the names in Icons; any other throws KeyNotFoundException instead of returning
    /// null.
    /// </summary>
    public Sprite Get(string icon, bool pressed) => sprites[(icon, pressed)];

    public static ControlSprites Paint()
    {
        // Two faces per icon, then the panel, the crosshair and the white cell: as many rows as they fill.
        int rows = (Icons.Length * 2 + 3 + Columns - 1) / Columns;
        // The 21 names need 42 faces, and with the 3 extra cells (45 + 7) / 8 gives 6 rows: a
        // texture of 512 by 384.
        var tex = new Texture("controls", Columns * Cell, rows * Cell) { pointFilter = false };
        int cell = 0;
        var placed = new List<(string, bool, int)>();
        foreach (var icon in Icons)
        foreach (var pressed in new[] { false, true })
        {
            // Cells run left to right, then down: cell 42, the panel's, lies at 42 % 8 * 64 = 128
            // across and 42 / 8 * 64 = 320 down.
            int cx = cell % Columns * Cell, cy = cell / Columns * Cell;
            PaintButton(tex, cx, cy, icon, pressed);
            // The object that holds the sprites is built only after painting, so the cell number
            // is kept until then.
            placed.Add((icon, pressed, cell));
            cell++;
        }
        int panelCell = cell++;
        PaintPanel(tex, panelCell % Columns * Cell, panelCell / Columns * Cell);
        int crossCell = cell++;
        PaintCrosshair(tex, crossCell % Columns * Cell, crossCell / Columns * Cell);
        int whiteCell = cell++;
        // Fills 8 by 8 pixels, of which the sprite takes the middle 4 by 4, so smooth filtering at
        // its edge mixes white only with white.
        Fill(tex, whiteCell % Columns * Cell, whiteCell / Columns * Cell, 8, 8, 255, 255, 255, 255);
        tex.MarkChanged();

        var result = new ControlSprites(tex,
            new Sprite(tex, panelCell % Columns * Cell, panelCell / Columns * Cell, Cell, Cell, border: 20),
            new Sprite(tex, crossCell % Columns * Cell, crossCell / Columns * Cell, Cell, Cell),
            new Sprite(tex, whiteCell % Columns * Cell + 2, whiteCell / Columns * Cell + 2, 4, 4));
        // The border must hold the whole rounded corner: with radius 16 and the one-pixel inset
        // the curve ends 17 pixels in, within 18. The panel's radius of 18 needs 19, within its
        // 20. Raise the border along with the radius.
        foreach (var (icon, pressed, c) in placed)
            result.sprites[(icon, pressed)] = new Sprite(tex, c % Columns * Cell, c / Columns * Cell, Cell, Cell, border: 18);
        return result;
    }

    private static void PaintButton(Texture tex, int ox, int oy, string icon, bool pressed)
    {
        // Face: dark glass when released, bright when held, so a held control reads at a glance.
        var face = pressed ? (r: 250, g: 200, b: 80, a: 235) : (r: 30, g: 36, b: 48, a: 150);
        var rim = pressed ? (r: 255, g: 245, b: 210, a: 255) : (r: 220, g: 230, b: 240, a: 200);
        RoundRect(tex, ox, oy, Cell, Cell, 16, 3, face, rim);
        var glyph = pressed ? (r: 40, g: 30, b: 10, a: 255) : (r: 240, g: 244, b: 250, a: 235);
        foreach (var poly in IconShapes(icon))
            FillPolygon(tex, ox, oy, poly, glyph);
    }

    private static void PaintPanel(Texture tex, int ox, int oy) =>
        RoundRect(tex, ox, oy, Cell, Cell, 18, 2, (20, 26, 38, 215), (120, 150, 190, 230));

    private static void PaintCrosshair(Texture tex, int ox, int oy)
    {
        // A thin white cross with a dark outline, readable over sky and snow alike.
        var bars = new[]
        {
            Rect(30, 14, 4, 14), Rect(30, 36, 4, 14), Rect(14, 30, 14, 4), Rect(36, 30, 14, 4),
        };
        // Outlines go first because later fills blend over earlier ones. The bars stop at 28 and
        // resume at 36, leaving the aimed point open.
        foreach (var b in bars) FillPolygon(tex, ox, oy, Grow(b, 1.5f), (0, 0, 0, 160));
        foreach (var b in bars) FillPolygon(tex, ox, oy, b, (255, 255, 255, 240));
    }

    /// <summary>
    /// Polygons are painted in the order yielded. Parts of one icon may overlap to hide a seam,
    /// since FillPolygon keeps the larger alpha instead of adding them up; the bar of "sides", for
    /// one, runs 2 pixels into each arrowhead.
    /// </summary>
    private static IEnumerable<Vector2[]> IconShapes(string icon)
    {
        const float c = Cell / 2f;
        switch (icon)
        {
            case "left": yield return Tri(c + 10, c - 14, c + 10, c + 14, c - 14, c); break;
            case "right": yield return Tri(c - 10, c - 14, c + 14, c, c - 10, c + 14); break;
            case "forward": yield return Tri(c - 14, c + 10, c, c - 14, c + 14, c + 10); break;
            case "backward": yield return Tri(c - 14, c - 10, c + 14, c - 10, c, c + 14); break;
            case "jump":
                yield return Tri(c - 14, c + 4, c, c - 16, c + 14, c + 4);
                yield return Rect(c - 14, c + 10, 28, 5);
                break;
            case "up":
                yield return Tri(c - 14, c - 2, c, c - 16, c + 14, c - 2);
                // Its tip touches the base of the first arrowhead at c - 2, making a double arrow
                // distinct from the single one of "forward".
                yield return Tri(c - 14, c + 12, c, c - 2, c + 14, c + 12);
                break;
            case "down":
                yield return Tri(c - 14, c + 2, c, c + 16, c + 14, c + 2);
                yield return Tri(c - 14, c - 12, c, c + 2, c + 14, c - 12);
                break;
            case "run":
                yield return Tri(c - 16, c - 12, c - 2, c, c - 16, c + 12);
                yield return Tri(c, c - 12, c + 14, c, c, c + 12);
                break;
            case "fly":
                // A paper plane seen from above.
                yield return new[] { new Vector2(c - 18, c + 6), new Vector2(c + 18, c - 14), new Vector2(c - 2, c + 16), new Vector2(c - 4, c + 6) };
                break;
            case "sides":
                yield return Tri(c - 18, c, c - 6, c - 10, c - 6, c + 10);
                yield return Tri(c + 18, c, c + 6, c + 10, c + 6, c - 10);
                yield return Rect(c - 8, c - 3, 16, 6);
                break;
            case "build":
                // A small cube: top, left and right faces.
                yield return new[] { new Vector2(c, c - 16), new Vector2(c + 14, c - 8), new Vector2(c, c), new Vector2(c - 14, c - 8) };
                // The side faces stop 1.5 pixels either side of the centre line; all three faces
                // share one colour, so only such gaps show the cube's edges.
                yield return new[] { new Vector2(c - 14, c - 5), new Vector2(c - 1.5f, c + 2), new Vector2(c - 1.5f, c + 17), new Vector2(c - 14, c + 9) };
                yield return new[] { new Vector2(c + 1.5f, c + 2), new Vector2(c + 14, c - 5), new Vector2(c + 14, c + 9), new Vector2(c + 1.5f, c + 17) };
                break;
            case "sound":
                // A speaker and two waves.
                yield return new[] { new Vector2(c - 18, c - 6), new Vector2(c - 10, c - 6), new Vector2(c, c - 15), new Vector2(c, c + 15), new Vector2(c - 10, c + 6), new Vector2(c - 18, c + 6) };
                yield return Rect(c + 5, c - 5, 3, 10);
                yield return Rect(c + 12, c - 10, 3, 20);
                break;
            case "music":
                // Two notes on a beam.
                yield return new[] { new Vector2(c - 9, c - 14), new Vector2(c + 15, c - 19), new Vector2(c + 15, c - 13), new Vector2(c - 9, c - 8) };
                yield return Rect(c - 9, c - 12, 3.5f, 22);
                yield return Rect(c + 11.5f, c - 17, 3.5f, 22);
                yield return Rect(c - 17, c + 6, 10, 8);
                yield return Rect(c + 3.5f, c + 1, 10, 8);
                break;
            case "settings":
                // Three sliders.
                for (int k = 0; k < 3; k++)
                {
                    yield return Rect(c - 16, c - 12 + k * 11, 32, 3);
                    // Knobs step sideways by k * 9 % 20, that is 0, 9 and 18, and stand 3 pixels
                    // above and below their 3-pixel bars.
                    yield return Rect(c - 10 + (k * 9 % 20), c - 15 + k * 11, 6, 9);
                }
                break;
            case "shadows":
                // A sun: a round disc and eight short rays around it.
                yield return Circle(c, c, 8f, 16);
                for (int k = 0; k < 8; k++)
                {
                    // Rays start at 12, leaving 4 pixels clear around the disc of radius 8; half
                    // is half the base's angle in radians.
                    float a = k * MathF.PI / 4f, inner = 12f, outer = 19f, half = 0.2f;
                    yield return new[]
                    {
                        new Vector2(c + MathF.Cos(a - half) * inner, c + MathF.Sin(a - half) * inner),
                        new Vector2(c + MathF.Cos(a) * outer, c + MathF.Sin(a) * outer),
                        new Vector2(c + MathF.Cos(a + half) * inner, c + MathF.Sin(a + half) * inner),
                    };
                }
                break;
            case "push":
                // An arrow driving into a crate.
                yield return Rect(c + 2, c - 11, 17, 22);
                yield return Rect(c - 19, c - 3, 12, 6);
                yield return Tri(c - 8, c - 10, c - 1, c, c - 8, c + 10);
                break;
            case "talk":
                // A speech bubble with its tail at the lower left.
                yield return new[]
                {
                    new Vector2(c - 12, c - 16), new Vector2(c + 12, c - 16), new Vector2(c + 19, c - 9), new Vector2(c + 19, c + 1),
                    new Vector2(c + 12, c + 8), new Vector2(c - 12, c + 8), new Vector2(c - 19, c + 1), new Vector2(c - 19, c - 9),
                };
                yield return Tri(c - 10, c + 6, c - 14, c + 18, c + 1, c + 6);
                break;
            case "car_in":
            case "car_out":
                // Both icons share the car and differ in the arrow's direction; either arrow ends
                // at c - 10, 3 pixels above the roof.
                foreach (var part in Car(c)) yield return part;
                // An arrow into the cab, or out of it.
                if (icon == "car_in") yield return Tri(c - 7, c - 20, c + 7, c - 20, c, c - 10);
                else yield return Tri(c - 7, c - 10, c + 7, c - 10, c, c - 20);
                break;
            case "save":
                // An arrow down into a tray: the world goes onto the disk.
                yield return Rect(c - 4, c - 17, 8, 13);
                yield return Tri(c - 12, c - 5, c + 12, c - 5, c, c + 8);
                yield return Rect(c - 16, c + 11, 32, 5);
                break;
        }
    }

    /// <summary>A small car seen from the side: body, cab and two wheels, in the lower half of the face.</summary>
    private static IEnumerable<Vector2[]> Car(float c)
    {
        yield return Rect(c - 18, c + 1, 36, 9);
        yield return new[] { new Vector2(c - 11, c + 1), new Vector2(c - 6, c - 7), new Vector2(c + 8, c - 7), new Vector2(c + 13, c + 1) };
        yield return Rect(c - 14, c + 10, 8, 7);
        yield return Rect(c + 6, c + 10, 8, 7);
    }

    /// <summary>
    /// Corners lie on the circle, so the sides cut slightly inside it: about 0.15 pixel for radius
    /// 8 and 16 sides.
    /// </summary>
    private static Vector2[] Circle(float x, float y, float radius, int sides)
    {
        var points = new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = i * 2f * MathF.PI / sides;
            points[i] = new Vector2(x + MathF.Cos(a) * radius, y + MathF.Sin(a) * radius);
        }
        return points;
    }

    private static Vector2[] Tri(float x0, float y0, float x1, float y1, float x2, float y2) =>
        new[] { new Vector2(x0, y0), new Vector2(x1, y1), new Vector2(x2, y2) };

    /// <summary>
    /// Corners run top left, top right, bottom right, bottom left; Grow reads the size back from
    /// the first three and depends on that order.
    /// </summary>
    internal static Vector2[] Rect(float x, float y, float w, float h) =>
        new[] { new Vector2(x, y), new Vector2(x + w, y), new Vector2(x + w, y + h), new Vector2(x, y + h) };

    /// <summary>
    /// Moves every side out by the same amount: Rect(30, 14, 4, 14) grown by 1.5 becomes Rect(28.5,
    /// 12.5, 7, 17).
    /// </summary>
    private static Vector2[] Grow(Vector2[] rect, float by) =>
        Rect(rect[0].X - by, rect[0].Y - by, rect[1].X - rect[0].X + 2 * by, rect[2].Y - rect[1].Y + 2 * by);

    private static void Fill(Texture tex, int ox, int oy, int w, int h, byte r, byte g, byte b, byte a)
    {
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
            tex.SetPixel(ox + x, oy + y, r, g, b, a);
    }

    /// <summary>
    /// Overwrites the pixels it covers instead of blending, and leaves those outside the shape as
    /// they were.
    /// </summary>
    internal static void RoundRect(Texture tex, int ox, int oy, int w, int h, float radius, float rimWidth,
        (int r, int g, int b, int a) face, (int r, int g, int b, int a) rim)
    {
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            // Signed distance to the rounded rectangle inset by one pixel, for a soft edge.
            float px = x + 0.5f, py = y + 0.5f;
            // Halfway down a 64-pixel face of radius 16, column 0 gives qx = 31.5 - 15 = 16.5, so
            // outside is 0.5 and cover 0; column 1 gives -0.5 and full cover.
            float qx = MathF.Abs(px - w / 2f) - (w / 2f - 1 - radius);
            float qy = MathF.Abs(py - h / 2f) - (h / 2f - 1 - radius);
            float outside = new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length() + MathF.Min(MathF.Max(qx, qy), 0) - radius;
            float cover = Math.Clamp(0.5f - outside, 0, 1);
            if (cover <= 0) continue;
            // Depth below the edge picks the colour: with a rim of 3, columns 1 to 3 lie 0.5 to
            // 2.5 deep and are rim, while column 4, at 3.5, is face.
            var c = -outside < rimWidth ? rim : face;
            // A faint vertical sheen keeps flat faces from looking dead.
            float sheen = 1f + 0.12f * (1f - (float)y / h) - 0.06f;
            // Sheen falls from 1.06 at the top to about 0.94 at the bottom. Cover scales alpha
            // alone, so soft edges keep their full colour.
            tex.SetPixel(ox + x, oy + y, Channel(c.r * sheen), Channel(c.g * sheen), Channel(c.b * sheen), Channel(c.a * cover));
        }
    }

    /// <summary>
    /// Takes corners in either winding, but at least one, as Min throws on an empty array.
    /// </summary>
    internal static void FillPolygon(Texture tex, int ox, int oy, Vector2[] poly, (int r, int g, int b, int a) color)
    {
        const int ss = 4;
        float minX = poly.Min(p => p.X), maxX = poly.Max(p => p.X), minY = poly.Min(p => p.Y), maxY = poly.Max(p => p.Y);
        // Rounds outwards so partly covered pixels are visited: a span from 28.5 to 35.5 gives
        // pixels 28 to 35.
        for (int y = (int)MathF.Floor(minY); y < (int)MathF.Ceiling(maxY); y++)
        for (int x = (int)MathF.Floor(minX); x < (int)MathF.Ceiling(maxX); x++)
        {
            int inside = 0;
            for (int sy = 0; sy < ss; sy++)
            for (int sx = 0; sx < ss; sx++)
                if (Inside(poly, x + (sx + 0.5f) / ss, y + (sy + 0.5f) / ss)) inside++;
            if (inside == 0) continue;
            float cover = inside / (float)(ss * ss);
            var (br, bg, bb, ba) = tex.GetPixel(ox + x, oy + y);
            // Colour moves towards the new one by alpha times coverage, while alpha takes the
            // larger value: a glyph of 235 half covering a face of 150 offers 117.5, so 150 stays.
            float a = color.a / 255f * cover;
            tex.SetPixel(ox + x, oy + y,
                Channel(br + (color.r - br) * a), Channel(bg + (color.g - bg) * a), Channel(bb + (color.b - bb) * a),
                Channel(Math.Max(ba, color.a * cover)));
        }
    }

    private static bool Inside(Vector2[] poly, float x, float y)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            // Even-odd test: each edge crossed to the right of the point flips the answer.
            // Comparing both ends with the same > counts a shared corner once and skips level
            // edges, which would otherwise divide by zero.
            if ((poly[i].Y > y) != (poly[j].Y > y) &&
                x < (poly[j].X - poly[i].X) * (y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        }
        return inside;
    }

    /// <summary>
    /// Clamps before the cast, which would otherwise wrap: 250 * 1.06 = 265 becomes 255, not 9.
    /// </summary>
    private static byte Channel(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);
}
