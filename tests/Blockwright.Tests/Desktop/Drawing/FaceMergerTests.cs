using System.Numerics;
using Blockwright.Desktop.Drawing;
using Blockwright.World;
using static Blockwright.Tests.Desktop.Drawing.DrawingFixture;

namespace Blockwright.Tests.Desktop.Drawing;

public class FaceMergerTests
{
    // Rolling ground of two kinds of block with a few steps and a leaf block, so faces share tiles
    // and light over wide areas but not everywhere.
    private static BlockGrid Hills()
    {
        const int size = 12;
        var g = new BlockGrid(size, size, size);
        for (int x = 0; x < size; x++)
        for (int z = 0; z < size; z++)
        {
            int h = 3 + (x / 4 + z / 5) % 3;
            for (int y = 0; y < h; y++) g.SetBlocks(x, y, z, (x + z) % 7 == 0 ? Dirt : Stone);
        }
        g.SetBlocks(5, 8, 5, Leaves);
        g.SetBlocks(6, 8, 5, Leaves);
        return g;
    }

    private static IEnumerable<(int k, int x, int y, int z, int c, int r, Vector4, Vector4, Vector4, Vector4)> Cells(DrawQuad q) =>
        CoveredCells(q).Select(f => (f.k, f.x, f.y, f.z, q.c, q.r, q.c0, q.c1, q.c2, q.c3));

    [Fact]
    public void MergedQuadsCoverTheSameCellsWithTheSameTilesAndCornerShades()
    {
        var faces = Faces(Hills(), Classes());
        var quads = new List<DrawQuad>();
        new FaceMerger().Merge(faces, 12, 12, 12, quads);

        // Each cell under a quad gets the quad's corner shades, which is what it had: quads only
        // grow along edges whose shade does not change.
        var expected = faces.Select(f => ((int)f.k, (int)f.x, (int)f.y, (int)f.z, (int)f.c, (int)f.r, Colour(f, 0), Colour(f, 1), Colour(f, 2), Colour(f, 3)))
            .OrderBy(c => c.ToString(), StringComparer.Ordinal).ToList();
        var covered = quads.SelectMany(Cells).OrderBy(c => c.ToString(), StringComparer.Ordinal).ToList();
        Assert.Equal(expected, covered);
        Assert.True(quads.Count * 2 < faces.Count, $"{faces.Count} faces became {quads.Count} quads");
        Assert.Contains(quads, q => q.w > 1 && q.h > 1);
    }

    [Fact]
    public void QuadsGrowOnlyAlongEdgesWhoseShadeStaysTheSame()
    {
        var faces = Faces(Hills(), Classes());
        var quads = new List<DrawQuad>();
        new FaceMerger().Merge(faces, 12, 12, 12, quads);

        Assert.Contains(quads, q => q.w > 1 && q.c0 != q.c3);
        foreach (var q in quads)
        {
            if (q.w > 1) Assert.True(q.c0 == q.c1 && q.c3 == q.c2, $"face {q.k} at {q.x} {q.y} {q.z} grew along a shaded edge");
            if (q.h > 1) Assert.True(q.c0 == q.c3 && q.c1 == q.c2, $"face {q.k} at {q.x} {q.y} {q.z} grew across a shaded edge");
        }
        // Faces shaded both ways keep their own cut along the darker diagonal.
        var twisted = faces.Where(f => !FaceMerger.ShadedAcrossFirstEdge(f) && !FaceMerger.ShadedAlongFirstEdge(f)).ToList();
        Assert.NotEmpty(twisted);
        foreach (var f in twisted)
        {
            var q = Assert.Single(quads, q => q.k == f.k && q.x == f.x && q.y == f.y && q.z == f.z);
            Assert.Equal((1, 1, f.IsFlipped), (q.w, q.h, q.flipped));
        }
    }
}
