using System.Numerics;
using Blockwright.Desktop.Drawing;
using Blockwright.World;
using static Blockwright.Tests.Desktop.Drawing.DrawingFixture;

namespace Blockwright.Tests.Desktop.Drawing;

public class FarFormTests
{
    [Theory]
    // The form a chunk has, how far its nearest point lies, the form it should have.
    [InlineData(false, FarForm.GoFar - 0.5f, false)]
    [InlineData(false, FarForm.GoFar, true)]
    [InlineData(true, FarForm.GoFar - 0.5f, true)]
    [InlineData(true, FarForm.NearAgain, true)]
    [InlineData(true, FarForm.NearAgain - 0.5f, false)]
    public void AChunkChangesFormOnlyBeyondTheFadeAndNotBackAndForth(bool far, float nearest, bool wanted)
    {
        Assert.True(FarForm.NearAgain >= FarForm.ShadeFadeEnd, "a chunk must never be flat-lit where its shading still shows");
        Assert.Equal(wanted, FarForm.Wants(far, nearest));
    }

    [Theory]
    // In the fogged form or not, how far the nearest point lies, where the fog starts, the form wanted.
    [InlineData(false, 149.5f, 150f, false)]
    [InlineData(false, 150f, 150f, true)]
    [InlineData(true, 150f - FarForm.FoggedMargin, 150f, true)]
    [InlineData(true, 149.5f - FarForm.FoggedMargin, 150f, false)]
    // A 256-block view with a 1024-block horizon: the loaded land's own fog starts at 148.8, far
    // short of the far land's fog at 409.6, so the outer ring of the disc takes the fogged form.
    [InlineData(false, 148.5f, 148.8f, false)]
    [InlineData(false, 150f, 148.8f, true)]
    // A fog that starts near still leaves everything short of the far form alone.
    [InlineData(false, FarForm.GoFar - 0.5f, 40f, false)]
    [InlineData(false, FarForm.GoFar, 40f, true)]
    public void AChunkTakesItsFoggedFormOnlyBeyondTheFogStartAndTheFarForm(bool fogged, float nearest, float fogStart, bool wanted) =>
        Assert.Equal(wanted, FarForm.WantsFogged(fogged, nearest, fogStart));

    [Fact]
    public void TheFoggedFormDrawsACrownOfLeavesAsItsSolidOuterShell()
    {
        // A 3 × 2 × 3 crown resting on a stone floor, with a shaped block beside it.
        var g = new BlockGrid(16, 16, 16);
        for (int x = 0; x < 16; x++)
        for (int z = 0; z < 16; z++) g.SetBlocks(x, 0, z, Stone);
        for (int x = 5; x < 8; x++)
        for (int y = 1; y < 3; y++)
        for (int z = 5; z < 8; z++) g.SetBlocks(x, y, z, Leaves);
        g.SetBlocks(2, 1, 2, Chair);
        var classes = Classes();
        byte[] seeThrough = { 0, Water, Leaves };
        var rows = Enumerable.Range(0, 256).Select(b => b is > 0 and < 8 ? Enumerable.Range(0, 12).Select(i => i % 2 == 0 ? b : 1).ToArray() : null).ToArray();
        classes.Fill(seeThrough, seeThrough.Concat(new[] { Plant, Chair }).ToArray(), new[] { Chair, Books }, new[] { Plant }, Water, rows!, new[] { Leaves });
        var (mesh, surface) = Chunk(g, classes);
        var mesher = new ChunkDrawMesher();
        var buffers = new DrawBuffers();

        mesher.Build(surface, mesh, default, buffers, far: true);
        var far = mesher.Quads.ToList();
        mesher.Build(surface, mesh, default, buffers, far: true, fogged: true);
        var fogged = mesher.Quads.ToList();

        bool IsLeaf(int x, int y, int z) => x is >= 5 and < 8 && y is >= 1 and < 3 && z is >= 5 and < 8;
        var shell = new HashSet<(int, int, int, int)>();
        for (int x = 5; x < 8; x++)
        for (int y = 1; y < 3; y++)
        for (int z = 5; z < 8; z++)
        for (int k = 0; k < 6; k++)
        {
            var (dx, dy, dz) = CubeFaces.Neighbour[k];
            if (!IsLeaf(x + dx, y + dy, z + dz) && y + dy > 0) shell.Add((k, x, y, z));
        }
        var leafCells = fogged.Where(q => q.c == Leaves).SelectMany(CoveredCells).ToHashSet();
        Assert.Equal(shell, leafCells);
        Assert.All(fogged, q => Assert.Equal(q.c == Leaves, q.solid));
        // Under the crown the floor's tops are gone; elsewhere they stay.
        var tops = fogged.Where(q => q.c == Stone && q.k == CubeFaces.Top).SelectMany(CoveredCells).ToHashSet();
        Assert.Equal(16 * 16 - 9, tops.Count);
        Assert.DoesNotContain((CubeFaces.Top, 6, 0, 6), tops);
        // The near forms keep every leaf face, see-through; neither draws the shaped block's clear box.
        Assert.Equal(18 * 6, far.Where(q => q.c == Leaves).SelectMany(CoveredCells).Count());
        Assert.All(far, q => Assert.False(q.solid));
        Assert.DoesNotContain(far.Concat(fogged), q => q.c == 0 && q.r == 0);
    }

    [Theory]
    [InlineData(16f, 16f, 0f)]         // over the chunk
    [InlineData(-10f, 5f, 10f)]        // off its -x side
    [InlineData(40f, 50f, 19.69772f)]  // off its +x +z corner: 8 and 18 blocks away
    public void TheNearestPointIsMeasuredAcrossTheGround(float x, float z, float expected) =>
        Assert.Equal(expected, FarForm.NearestDistance(Vector3.Zero, 32, 32, new Vector3(x, 70, z)), 4);

    [Fact]
    public void TheFarFormShowsTheSameCellsAndTilesFullyLitInFewerQuads()
    {
        // Terraces with a tree: corner shading along every step's foot and under the leaves.
        var g = new BlockGrid(16, 16, 16);
        for (int x = 0; x < 16; x++)
        for (int z = 0; z < 16; z++)
        {
            int h = 3 + x / 4;
            for (int y = 0; y < h; y++) g.SetBlocks(x, y, z, y == h - 1 ? Dirt : Stone);
        }
        g.SetBlocks(6, 6, 6, Leaves);
        g.SetBlocks(7, 6, 6, Leaves);
        var classes = Classes();
        var (mesh, surface) = Chunk(g, classes);
        var mesher = new ChunkDrawMesher();
        var near = new DrawBuffers();
        var far = new DrawBuffers();
        mesher.Build(surface, mesh, default, near);
        var nearCells = Cells(mesher.Quads);
        mesher.Build(surface, mesh, default, far, far: true);
        var farCells = Cells(mesher.Quads);

        Assert.Equal(nearCells.Select(c => (c.k, c.x, c.y, c.z, c.c, c.r)), farCells.Select(c => (c.k, c.x, c.y, c.z, c.c, c.r)));
        // Open and white, and no lamp light here: alpha 0.
        var open = AmbientOcclusion.Colours[3];
        Assert.Contains(nearCells, c => c.lit != open);
        Assert.All(farCells, c => Assert.Equal(open, c.lit));
        Assert.True(far.Triangles < near.Triangles, $"{near.Triangles} triangles near, {far.Triangles} far");
    }

    // Every cell face a quad covers, with its tile and its darkest corner light.
    private static List<(int k, int x, int y, int z, int c, int r, Vector4 lit)> Cells(IReadOnlyList<DrawQuad> quads) =>
        quads.SelectMany(q => CoveredCells(q).Select(f => (f.k, f.x, f.y, f.z, q.c, q.r, Vector4.Min(Vector4.Min(q.c0, q.c1), Vector4.Min(q.c2, q.c3)))))
            .OrderBy(c => c.ToString(), StringComparer.Ordinal).ToList();
}
