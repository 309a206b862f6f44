// Checks the painted block atlas against what meshes and the atlas table rely on: layout, alpha, orientation.
using Blockwright.Core;
using Blockwright.World;

namespace Blockwright.Tests.Desktop;

public class AtlasPainterTests
{
    private enum Kind { Empty, Opaque, CutOut, Translucent }

    private static readonly Blockwright.Platform.Texture Atlas = AtlasPainter.Paint();

    private static readonly string[] CutOutBlocks =
    {
        "leaves", "leaves_2", "leaves_3", "window", "window_2", "plant_1", "plant_2", "plant_3", "plant_4",
        "chair", "table", "fence", // their interface pictures
    };

    /// <summary>What each tile must be, by the block whose painter paints it; tiles no painter claims stay transparent.</summary>
    private static Kind Expected(int col, int row)
    {
        var painted = AtlasPainter.Placements().FirstOrDefault(p => p.c == col && p.r == row);
        if (painted.block == null) return Kind.Empty;
        return painted.block == "water" ? Kind.Translucent : CutOutBlocks.Contains(painted.block) ? Kind.CutOut : Kind.Opaque;
    }

    [Fact]
    public void EveryTileOfTheAtlasTableHasExactlyOnePainter()
    {
        var (names, rows) = AtlasTable.Parse(TextAssets.Load("atlas.txt")!.text, null);
        var painters = AtlasPainter.Placements().ToLookup(p => (p.c, p.r), p => $"{p.block} face {p.face}");
        var shared = painters.Where(g => g.Count() > 1).Select(g => $"{g.Key}: {string.Join(", ", g)}");
        Assert.Empty(shared);
        var unpainted = new List<string>();
        for (int i = 0; i < names.Count; i++)
        for (int k = 0; k < 6; k++)
        {
            var tile = (rows[i][2 * k], rows[i][2 * k + 1]);
            if (names[i] != "empty" && !painters.Contains(tile)) unpainted.Add($"{names[i]} face {k} at {tile}");
        }
        Assert.Empty(unpainted);
        Assert.DoesNotContain((0, 0), painters.Select(g => g.Key)); // the invisible box of shaped blocks shows it
    }

    [Fact]
    public void TilesAreFoundByBlockNameAndFace()
    {
        Assert.NotEqual(AtlasTiles.Of("grass", CubeFaces.Top), AtlasTiles.Of("grass"));
        Assert.Equal(AtlasTiles.Of("dirt"), AtlasTiles.Of("grass", CubeFaces.Bottom));
        Assert.NotEqual(AtlasTiles.Of("crate"), AtlasTiles.Of("planks"));
        Assert.Throws<KeyNotFoundException>(() => AtlasTiles.Of("no such block"));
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
    [InlineData("grass")]
    [InlineData("snow")]
    public void SideTilesCarryTheirCapAtTheTopOfTheFace(string cap)
    {
        int s = AtlasPainter.TileSize;
        var (col, row) = AtlasTiles.Of(cap);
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
