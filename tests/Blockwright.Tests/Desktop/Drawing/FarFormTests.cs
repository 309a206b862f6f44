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
