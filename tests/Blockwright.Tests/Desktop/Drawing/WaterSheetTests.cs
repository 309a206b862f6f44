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
    public void WaterInLampLightKeepsItsCellsLightAndSheetsOfOtherLightStayApart()
    {
        // A long pool on a floor with a light-giving block standing at one end of it.
        var classes = Classes();
        classes.glow[Dirt] = 15;
        var g = new BlockGrid(24, 8, 8);
        for (int x = 0; x < 24; x++)
        for (int z = 0; z < 8; z++) g.SetBlocks(x, 0, z, Stone);
        for (int x = 2; x < 22; x++)
        for (int z = 2; z < 5; z++) g.SetBlocks(x, 1, z, Water);
        g.SetBlocks(1, 1, 3, Dirt);
        var into = new ChunkMeshBuffers();
        ChunkMesher.Build(g, classes, Tile, null, into);
        Assert.True(into.waterLit);
        var water = ChunkMeshes.ToMesh(into.water, "water", shaded: true);
        var buffers = new DrawBuffers();
        var sheet = new WaterSheet();
        Assert.True(sheet.Build(water, Tile, buffers));

        // Each cell's light as its own quads in the mesh carry it.
        var light = new Dictionary<(int, int, int, int), float>();
        for (int i = 0; i < water.vertices.Length; i += 4)
        {
            var a = water.vertices[i];
            bool top = water.vertices[i + 1].X > a.X;
            light[(top ? CubeFaces.Top : CubeFaces.Bottom, (int)a.X, (int)MathF.Floor(a.Y), (int)a.Z)] = water.ColourAt(i).W;
        }
        Assert.Equal(14f / 15f, light[(CubeFaces.Top, 2, 1, 3)], 3);
        Assert.Equal(0f, light[(CubeFaces.Top, 21, 1, 3)]);
        foreach (var q in sheet.Quads)
            Assert.All(CoveredCells(q), cell => Assert.Equal(light[cell], q.c0.W, 3));
        // The lit end breaks into sheets of one light each; the dark rest still merges into a few
        // (its edge with the light runs diagonally over the three rows).
        Assert.True(sheet.Quads.Count(q => q.k == CubeFaces.Top) > 5);
        Assert.InRange(sheet.Quads.Count(q => q.k == CubeFaces.Top && q.c0.W == 0f), 1, 3);
        // The sheets' vertices carry their light in alpha, as the chunk's faces do.
        var colours = buffers.groups[CubeFaces.Top].colors.Span.ToArray();
        Assert.Contains(colours, c => c == DrawBuffers.PackColour(new Vector4(1, 1, 1, 14f / 15f)));
        Assert.Contains(colours, c => c == DrawBuffers.PackColour(new Vector4(1, 1, 1, 0f)));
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
