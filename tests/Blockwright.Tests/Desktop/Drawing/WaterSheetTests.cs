using System.Numerics;
using Blockwright.Desktop.Drawing;
using Blockwright.World;
using static Blockwright.Tests.Desktop.Drawing.DrawingFixture;
using GameMesh = Blockwright.Platform.Mesh;

namespace Blockwright.Tests.Desktop.Drawing;

public class WaterSheetTests
{
    private static GameMesh WaterMesh(BlockGrid g)
    {
        var into = new ChunkMeshBuffers();
        ChunkMesher.Build(g, Classes(), Tile, null, into);
        return new GameMesh("water") { vertices = into.water.verts.ToArray(), uv = into.water.uvs.ToArray(), triangles = into.water.tris.ToArray() };
    }

    [Fact]
    public void APoolMergesIntoAFewSheetsCoveringTheSameCellsFromAboveAndBelow()
    {
        // An L-shaped pool, one layer deep, with a second layer in one corner: only the upper one shows.
        var g = new BlockGrid(16, 16, 16);
        for (int x = 2; x < 10; x++)
        for (int z = 2; z < 6; z++) g.SetBlocks(x, 4, z, Water);
        for (int x = 2; x < 5; x++)
        for (int z = 6; z < 12; z++) g.SetBlocks(x, 4, z, Water);
        g.SetBlocks(2, 3, 2, Water);
        var water = WaterMesh(g);
        var buffers = new DrawBuffers();
        var sheet = new WaterSheet();

        Assert.True(sheet.Build(water, Tile, buffers));

        var cells = new HashSet<(int, int, int, int)>();
        for (int i = 0; i < water.vertices.Length; i += 4)
        {
            var a = water.vertices[i];
            bool top = water.vertices[i + 1].X > a.X;
            cells.Add((top ? CubeFaces.Top : CubeFaces.Bottom, (int)a.X, (int)MathF.Floor(a.Y), (int)a.Z));
        }
        Assert.Equal(cells, sheet.Quads.SelectMany(CoveredCells).ToHashSet());
        Assert.Equal(cells.Count, sheet.Quads.SelectMany(CoveredCells).Count());
        Assert.True(buffers.Triangles <= 8, $"{buffers.Triangles} triangles for {water.triangles.Length / 3}");
        Assert.All(buffers.groups[CubeFaces.Top].positions.Span.ToArray(), p => Assert.Equal(4 + WaterSheet.Level, p.Y, 5));
    }

    [Fact]
    public void ASingleCellSamplesItsTileAtEveryCornerAsTheMeshDoes()
    {
        var water = WaterMesh(Grid(8, (3, 2, 5, Water)));
        var buffers = new DrawBuffers();
        Assert.True(new WaterSheet().Build(water, Tile, buffers));

        float span = Tile - 2f * QuadWriter.UvInset;
        foreach (int k in new[] { CubeFaces.Top, CubeFaces.Bottom })
        {
            var g = buffers.groups[k];
            for (int i = 0; i < g.positions.Count; i++)
            {
                // The mesh vertex at this corner on the same side: top quads come first in each cell.
                int m = k == CubeFaces.Top ? Array.IndexOf(water.vertices, g.positions[i]) : Array.LastIndexOf(water.vertices, g.positions[i]);
                var tile = g.tile[i];
                var uv = new Vector2(tile.X, tile.Y) + g.repeat[i] * span;
                Assert.Equal(water.uv[m].X, uv.X, 5);
                Assert.Equal(water.uv[m].Y, uv.Y, 5);
            }
        }
    }

    [Fact]
    public void AMeshThatIsNotWaterCellsIsLeftAsItIs()
    {
        var water = WaterMesh(Grid(8, (3, 2, 5, Water)));
        water.vertices = water.vertices.Select(v => v + new Vector3(0.25f, 0, 0)).ToArray();
        Assert.False(new WaterSheet().Build(water, Tile, new DrawBuffers()));
    }
}
