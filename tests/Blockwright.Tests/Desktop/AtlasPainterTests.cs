// Checks the painted block atlas against what meshes and the atlas table rely on: layout, alpha, orientation.
using Blockwright.World;

namespace Blockwright.Tests.Desktop;

public class AtlasPainterTests
{
    private enum Kind { Empty, Opaque, CutOut, Translucent }

    private static readonly Blockwright.Platform.Texture Atlas = AtlasPainter.Paint();

    /// <summary>What each tile must be; everything not listed is free space and stays transparent.</summary>
    private static Kind Expected(int col, int row)
    {
        if (row > 2 || (col == 0 && row == 0)) return Kind.Empty;
        return (col, row) switch
        {
            (11, 0) => Kind.Translucent,                                     // water
            (10, 0) or (12, 0) or (13, 0) or (14, 0) or (15, 0) => Kind.CutOut, // leaves and windows
            (_, 1) when col <= 3 => Kind.CutOut,                             // plants
            (8, 2) or (9, 2) or (10, 2) => Kind.CutOut,                      // chair, table, fence icons
            _ => Kind.Opaque,
        };
    }

    [Fact]
    public void EveryTileHasTheAlphaItsKindNeeds()
    {
        int s = AtlasPainter.TileSize;
        Assert.Equal(AtlasPainter.TilesPerSide * s, Atlas.width);
        Assert.Equal(Atlas.width, Atlas.height);
        var wrong = new List<string>();
        for (int row = 0; row < AtlasPainter.TilesPerSide; row++)
        for (int col = 0; col < AtlasPainter.TilesPerSide; col++)
        {
            int clear = 0, solid = 0, between = 0, translucent = 0;
            for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
            {
                var (ox, oy) = AtlasPainter.TileOrigin(col, row);
                byte a = Atlas.GetPixel(ox + x, oy + y).a;
                if (a == 0) clear++;
                else if (a == 255) solid++;
                else between++;
                if (a is >= 150 and <= 200) translucent++;
            }
            int all = s * s;
            bool ok = Expected(col, row) switch
            {
                Kind.Empty => clear == all,
                Kind.Opaque => solid == all,
                // Cut-out tiles are tested at 0.5 by the renderer: only fully clear or fully solid pixels, some of each.
                Kind.CutOut => between == 0 && clear > 0 && solid > 0,
                Kind.Translucent => translucent == all,
                _ => false,
            };
            if (!ok) wrong.Add($"({col}, {row}) should be {Expected(col, row)}: clear {clear}, solid {solid}, between {between}");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    /// <summary>
    /// Meshes give a face's lower corners the tile's smaller v, which counts from the bottom of the
    /// picture: the cap of a side tile must lie along the tile's top rows to sit on top of the block.
    /// </summary>
    [Theory]
    [InlineData(2, 0, "grass")]
    [InlineData(7, 0, "snow")]
    public void SideTilesCarryTheirCapAtTheTopOfTheFace(int col, int row, string cap)
    {
        int s = AtlasPainter.TileSize;
        var (ox, oy) = AtlasPainter.TileOrigin(col, row);
        int faceTop = oy, faceBottom = oy + s - 1;
        int capPixels = 0, dirtAtBottom = 0;
        for (int x = 0; x < s; x++)
        {
            if (IsCap(Atlas.GetPixel(ox + x, faceTop), cap)) capPixels++;
            var (r, g, b, _) = Atlas.GetPixel(ox + x, faceBottom);
            if (r > g && g > b) dirtAtBottom++;
        }
        Assert.True(capPixels == s, $"{capPixels} of {s} pixels of {cap} along the top edge of the face");
        Assert.True(dirtAtBottom == s, $"{dirtAtBottom} of {s} dirt pixels along the bottom edge of the face");
    }

    private static bool IsCap((byte r, byte g, byte b, byte a) p, string cap) =>
        cap == "grass" ? p.g > p.r + 20 && p.g > p.b + 20 : p.r > 180 && p.g > 180 && p.b > 190;

    [Fact]
    public void PaintingIsTheSameEveryTime()
    {
        Assert.Equal(Atlas.pixels, AtlasPainter.Paint().pixels);
    }
}
