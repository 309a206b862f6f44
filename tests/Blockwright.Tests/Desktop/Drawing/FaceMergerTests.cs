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
        var faces = Faces(ChunkMesh(Hills(), Classes()));
        var quads = new List<DrawQuad>();
        new FaceMerger().Merge(faces, 12, 12, 12, quads);

        // Each cell under a quad gets the quad's corner shades, which is what it had: quads only
        // grow along edges whose shade does not change.
        var expected = faces.Select(f => (f.k, f.x, f.y, f.z, f.c, f.r, f.c0, f.c1, f.c2, f.c3)).OrderBy(c => c.ToString(), StringComparer.Ordinal).ToList();
        var covered = quads.SelectMany(Cells).OrderBy(c => c.ToString(), StringComparer.Ordinal).ToList();
        Assert.Equal(expected, covered);
        Assert.True(quads.Count * 2 < faces.Count, $"{faces.Count} faces became {quads.Count} quads");
        Assert.Contains(quads, q => q.w > 1 && q.h > 1);
    }

    [Fact]
    public void QuadsGrowOnlyAlongEdgesWhoseShadeStaysTheSame()
    {
        var faces = Faces(ChunkMesh(Hills(), Classes()));
        var quads = new List<DrawQuad>();
        new FaceMerger().Merge(faces, 12, 12, 12, quads);

        Assert.Contains(quads, q => q.w > 1 && q.c0 != q.c3);
        foreach (var q in quads)
        {
            if (q.w > 1) Assert.True(q.c0 == q.c1 && q.c3 == q.c2, $"face {q.k} at {q.x} {q.y} {q.z} grew along a shaded edge");
            if (q.h > 1) Assert.True(q.c0 == q.c3 && q.c1 == q.c2, $"face {q.k} at {q.x} {q.y} {q.z} grew across a shaded edge");
        }
        // Faces shaded both ways keep their own cut along the darker diagonal.
        var twisted = faces.Where(f => !f.ShadedAcrossFirstEdge && !f.ShadedAlongFirstEdge).ToList();
        Assert.NotEmpty(twisted);
        foreach (var f in twisted)
        {
            var q = Assert.Single(quads, q => q.k == f.k && q.x == f.x && q.y == f.y && q.z == f.z);
            Assert.Equal((1, 1, f.flipped), (q.w, q.h, q.flipped));
        }
    }

    [Fact]
    public void FacesReadBackAreTheQuadsTheMesherWrote()
    {
        // Leaves show all six faces, and the stone beside them all six too, since leaves let a face show.
        var grid = Grid(4, (1, 1, 1, Stone), (2, 1, 1, Leaves));
        var mesh = ChunkMesh(grid, Classes());
        var faces = Faces(mesh);
        Assert.Equal(mesh.triangles.Length / 6, faces.Count);
        Assert.Equal(6, faces.Count(f => (f.x, f.y, f.z) == (1, 1, 1) && f.c == Stone));
        Assert.Equal(6, faces.Count(f => (f.x, f.y, f.z) == (2, 1, 1) && f.c == Leaves));
        Assert.Equal(Enumerable.Range(0, 6), faces.Where(f => f.c == Stone).Select(f => f.k).Order());
    }
}
