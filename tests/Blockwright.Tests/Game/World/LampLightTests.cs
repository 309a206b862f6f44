using System.Numerics;
using Blockwright.Core;
using Blockwright.Platform;
using Blockwright.World;

namespace Blockwright.Tests.Game.World;

public class LampLightTests
{
    private const int Edge = 16, Height = 8;

    private static readonly Func<string, byte> Id = CatalogueIds();

    private static Func<string, byte> CatalogueIds()
    {
        var (names, _) = AtlasTable.Parse(TextAssets.Load("atlas.txt")!.text, null);
        return n => (byte)Math.Max(0, names.IndexOf(n));
    }

    private static BlockClassTable Classes()
    {
        var light = new List<byte>();
        var (_, rows) = AtlasTable.Parse(TextAssets.Load("atlas.txt")!.text, null, light);
        var t = new BlockClassTable();
        t.FillFromCatalogue(Id, Id("water"), Id("leaves"), Id("window"), new List<byte>(), rows, light.ToArray());
        return t;
    }

    // A stone floor at y 0 under open air.
    private static BlockGrid Floor()
    {
        var g = new BlockGrid(Edge, Height, Edge);
        for (int x = 0; x < Edge; x++)
        for (int z = 0; z < Edge; z++) g.SetBlocks(x, 0, z, Id("stone"));
        return g;
    }

    private static (ChunkSurface surface, Mesh mesh) Mesh(BlockGrid g, LampNeighbours? around = null)
    {
        var b = new ChunkMeshBuffers();
        ChunkMesher.Build(g, Classes(), 1f / 16f, null, b, around);
        return (b.surface.ToSurface()!, ChunkMeshes.ToMesh(b.solid, "test", shaded: true));
    }

    // The brightest corner of the face k of a cell; -1 when the chunk shows no such face.
    private static int Brightest(ChunkSurface s, int x, int y, int z, int k = CubeFaces.Top)
    {
        foreach (var f in s.Faces)
            if (f.x == x && f.y == y && f.z == z && f.k == k) return Enumerable.Range(0, 4).Max(f.Lamp);
        return -1;
    }

    [Theory]
    // The lamp stands two cells before the side, in the chunk to the west: on the floor of the
    // chunk to the east the brightest corner of a top at x is 14 - x (its corner toward the lamp);
    // the last three levels are not shown.
    [InlineData(null, 0, 14)]
    [InlineData(null, 5, 9)]
    [InlineData(null, 10, 4)]
    [InlineData(null, 11, 0)]
    [InlineData("window", 5, 9)]
    [InlineData("leaves", 5, 9)]
    [InlineData("stone", 2, 12)]
    [InlineData("stone", 5, 0)]
    [InlineData("brick", 7, 0)]
    public void LightCrossesIntoTheNextChunkOneLevelLessACellAndNotThroughOpaqueWalls(string? wall, int x, int expected)
    {
        var west = Floor();
        west.SetBlocks(Edge - 2, 1, 8, Id("lamp"));
        var (westSurface, _) = Mesh(west);

        var east = Floor();
        if (wall != null)
            for (int y = 1; y < Height; y++)
            for (int z = 0; z < Edge; z++) east.SetBlocks(3, y, z, Id(wall));
        var around = new LampNeighbours();
        around.grids[LampNeighbours.Index(-1, 0)] = west;
        around.surfaces[LampNeighbours.Index(-1, 0)] = westSurface;
        var (eastSurface, _) = Mesh(east, around);

        Assert.Equal(expected, Brightest(eastSurface, x, 0, 8));
        // The lamp's own chunk is lit the same way: four cells off, 15 - 4 in front, 12 at the near corner.
        Assert.Equal(12, Brightest(westSurface, Edge - 6, 0, 8));
        Assert.Equal(0, Brightest(westSurface, 0, 0, 0));
    }

    [Fact]
    public void TheMeshVerticesCarryTheLightTheirFacesListInTheColourAlpha()
    {
        // A chair beside the lamp puts shape vertices among the faces' in the mesh.
        var g = Floor();
        g.SetBlocks(8, 1, 8, Id("lamp"));
        g.SetBlocks(6, 1, 8, Id("chair"));
        g.SetBlocks(8, 1, 11, Id("window"));
        g.SetBlocks(9, 1, 9, Id("plant_1"));
        g.SetBlocks(0, 1, 15, Id("plant_2"));
        var b = new ChunkMeshBuffers();
        var chair = new Mesh("chair");
        chair.SetData(new[] { new Vector3(-0.2f, -0.2f, 0.1f), new Vector3(0.2f, -0.2f, 0.1f), new Vector3(0, 0.2f, 0.8f) },
            new Vector2[3], new[] { 0, 1, 2 });
        var shapes = new Mesh?[] { chair, chair, chair, chair };
        ChunkMesher.Build(g, Classes(), 1f / 16f, shapes, b);
        var surface = b.surface.ToSurface()!;
        var mesh = ChunkMeshes.ToMesh(b.solid, "test", shaded: true);

        // Every face's corners, found in the mesh by position and normal, carry its light.
        var alphaAt = new Dictionary<(Vector3, Vector3), float>();
        for (int v = 0; v < mesh.vertexCount; v++) alphaAt[(mesh.vertices[v], b.solid.normals[v])] = mesh.ColourAt(v).W;
        int lit = 0;
        foreach (var f in surface.Faces)
            for (int c = 0; c < 4; c++)
            {
                var at = new Vector3(f.x, f.y, f.z) + CubeFaces.Corners[f.k][c];
                Assert.True(Math.Abs(f.Lamp(c) / 15f - alphaAt[(at, CubeFaces.Normals[f.k])]) < 1e-3f, $"face {f.x} {f.y} {f.z} k{f.k} corner {c} lamp {f.Lamp(c)} tile {f.c},{f.r}");
                if (f.Lamp(c) > 0) lit++;
            }
        Assert.True(lit > 100, $"{lit} lit corners");
        // The chair's own triangle takes the light of its cell, two cells from the lamp.
        var shape = surface.ShapeTriangles;
        Assert.Equal(13f / 15f, mesh.ColourAt(mesh.triangles[shape[0]]).W, 3);
        // Faces far from the lamp keep their shade and get no light.
        Assert.Equal(0, Brightest(surface, 0, 0, 15));
        // The plant two cells off is lit through its 16 vertices, the far one (meshed first) not.
        var plants = ChunkMeshes.ToMesh(b.plants, "plants", shaded: b.plantsLit);
        Assert.Equal(32, plants.colourCount);
        Assert.All(Enumerable.Range(0, 16), v => Assert.Equal(0f, plants.ColourAt(v).W));
        Assert.All(Enumerable.Range(16, 16), v => Assert.Equal(13f / 15f, plants.ColourAt(v).W, 3));
    }

    [Fact]
    public void ALampSetNearASideLightsTheNeighbourAtTheEndOfTheFrameAndTakenAwayLeavesItDark()
    {
        using var w = new WorldFixture(Edge, configure: c =>
        {
            c.flat_center = true;
            c.flat_center_size = 100;
        });
        var west = w.MakeChunk(new Vector3(0, 0, 0));
        var east = w.MakeChunk(new Vector3(Edge, 0, 0));
        int top = 0;
        while (west.GetBlocks(Edge - 2, top + 1, 8) != 0 && !west.plant_blocks.Contains(west.GetBlocks(Edge - 2, top + 1, 8))) top++;
        Assert.All(east.Surface!.Faces.ToArray(), f => Assert.Equal(0, f.lamp));

        var lamp = new Vector3(Edge - 2, top + 1, 8);
        w.Editor.DoChange(lamp, Vector2.Zero, w.Id("lamp"), 0);
        west.RebuildMesh();
        Assert.True(east.WaitsForLight);
        w.Host.Frames(1);
        Assert.False(east.WaitsForLight);
        // (cell on the east chunk's ground, brightest corner of its top)
        foreach (var (x, z, level) in new[] { (0, 8, 14), (3, 8, 11), (0, 10, 13), (6, 5, 6), (13, 8, 0) })
        {
            int found = Brightest(east.Surface!, x, top, z);
            // A plant on the ground hides nothing and lets light by; only where no top is shown is there nothing to read.
            if (found >= 0) Assert.Equal(level, found);
        }
        Assert.True(Brightest(east.Surface!, 0, top, 8) > 0);

        w.Editor.DoChange(lamp, Vector2.Zero, 0, 0);
        west.RebuildMesh();
        w.Host.Frames(1);
        Assert.All(east.Surface!.Faces.ToArray(), f => Assert.Equal(0, f.lamp));
        Assert.All(west.Surface!.Faces.ToArray(), f => Assert.Equal(0, f.lamp));
        Assert.Empty(west.Surface!.Lamps.ToArray());
    }

    // Three by three chunks of scattered blocks and lamps: the middle one, built with its neighbours,
    // must light every face, shape, plant and water surface as a plain flood of the whole area does.
    [Theory]
    [InlineData(1, 0.15, 3, 12)]
    [InlineData(2, 0.35, 2, 12)]
    [InlineData(3, 0.6, 4, 12)]
    [InlineData(4, 0.05, 1, 12)]
    // Tall enough for long open runs up a column, and for lamps whose light ends below the top.
    [InlineData(5, 0.1, 3, 40)]
    [InlineData(6, 0.4, 6, 40)]
    public void TheLightOfEveryFaceEqualsAPlainFloodOfTheChunkAndItsNeighbours(int seed, double density, int lampsEach, int height)
    {
        var rnd = new Random(seed);
        var classes = Classes();
        string[] kinds = { "stone", "brick", "window", "leaves", "water", "plant_1", "chair", "books" };
        var grids = new BlockGrid[3, 3];
        for (int cx = 0; cx < 3; cx++)
        for (int cz = 0; cz < 3; cz++)
        {
            var g = grids[cx, cz] = new BlockGrid(Edge, height, Edge);
            for (int x = 0; x < Edge; x++)
            for (int z = 0; z < Edge; z++)
            {
                g.SetBlocks(x, 0, z, Id("stone"));
                for (int y = 1; y < height; y++)
                    if (rnd.NextDouble() < density * (1 - y / (double)height)) g.SetBlocks(x, y, z, Id(kinds[rnd.Next(kinds.Length)]));
            }
            // Lamps also at the top and bottom rows and on the sides, where the buffer ends.
            for (int n = 0; n < lampsEach; n++)
                g.SetBlocks(n == 0 ? Edge - 1 : rnd.Next(Edge), n == 1 ? height - 1 : rnd.Next(height), n == 2 ? 0 : rnd.Next(Edge), Id("lamp"));
        }
        var chair = new Mesh("chair");
        chair.SetData(new[] { new Vector3(-0.2f, -0.2f, 0.1f), new Vector3(0.2f, -0.2f, 0.1f), new Vector3(0, 0.2f, 0.8f) },
            new Vector2[3], new[] { 0, 1, 2 });
        var shapes = new Mesh?[] { chair, chair, chair, chair };
        var around = new LampNeighbours();
        for (int cx = 0; cx < 3; cx++)
        for (int cz = 0; cz < 3; cz++)
        {
            if (cx == 1 && cz == 1) continue;
            var own = new ChunkMeshBuffers();
            ChunkMesher.Build(grids[cx, cz], classes, 1f / 16f, shapes, own);
            around.grids[LampNeighbours.Index(cx - 1, cz - 1)] = grids[cx, cz];
            around.surfaces[LampNeighbours.Index(cx - 1, cz - 1)] = own.surface.ToSurface();
        }
        var b = new ChunkMeshBuffers();
        ChunkMesher.Build(grids[1, 1], classes, 1f / 16f, shapes, b, around);
        var surface = b.surface.ToSurface()!;

        var light = PlainFlood(grids, classes, height);
        // Shown light: the last three levels stay dark.
        int Shown(int x, int y, int z)
        {
            if (x < -LampLight.Margin || x >= Edge + LampLight.Margin || z < -LampLight.Margin || z >= Edge + LampLight.Margin
                || y < 0 || y >= height) return 0;
            int l = light[x + LampLight.Margin, y, z + LampLight.Margin];
            return l > LampLight.Dim ? l : 0;
        }
        int lit = 0;
        foreach (var f in surface.Faces)
        {
            var (nx, ny, nz) = CubeFaces.Neighbour[f.k];
            for (int c = 0; c < 4; c++)
            {
                // The four cells in front of the face that touch the corner.
                var p = new Vector3(f.x, f.y, f.z) + CubeFaces.Corners[f.k][c];
                int expected = 0;
                for (int da = -1; da <= 0; da++)
                for (int db = -1; db <= 0; db++)
                {
                    int x = nx != 0 ? f.x + nx : (int)p.X + da;
                    int y = ny != 0 ? f.y + ny : (int)p.Y + (nx != 0 ? da : db);
                    int z = nz != 0 ? f.z + nz : (int)p.Z + db;
                    expected = Math.Max(expected, Shown(x, y, z));
                }
                Assert.True(expected == f.Lamp(c), $"face {f.x} {f.y} {f.z} k{f.k} corner {c}: {f.Lamp(c)}, flood {expected}");
                if (expected > 0) lit++;
            }
        }
        Assert.True(lit > 20, $"{lit} lit corners");

        // Shapes and plants take the light of their cell.
        var mesh = ChunkMeshes.ToMesh(b.solid, "test", shaded: true);
        var st = surface.ShapeTriangles;
        for (int s = 0; s < st.Length; s += 2)
            for (int t = st[s]; t < st[s] + st[s + 1]; t++)
            {
                int v = mesh.triangles[t];
                var at = mesh.vertices[v];
                Assert.Equal(Shown((int)MathF.Floor(at.X), (int)MathF.Floor(at.Y), (int)MathF.Floor(at.Z)) / 15f, mesh.ColourAt(v).W, 3);
            }
        // Water surfaces take the light of the cell they lie in.
        var water = ChunkMeshes.ToMesh(b.water, "water", shaded: b.waterLit);
        var surfaces = b.waterCells.Span;
        for (int w = 0; w < surfaces.Length; w++)
        {
            var (x, y, z, _) = LampLight.Unpack(surfaces[w]);
            float expected = Shown(x, y, z) / 15f;
            for (int v = w * LampLight.WaterVertices; v < (w + 1) * LampLight.WaterVertices; v++)
                Assert.Equal(expected, b.waterLit ? water.ColourAt(v).W : 0f, 3);
        }
        var plants = ChunkMeshes.ToMesh(b.plants, "plants", shaded: b.plantsLit);
        var cells = b.plantCells.Span;
        for (int p = 0; p < cells.Length; p++)
        {
            var (x, y, z, _) = LampLight.Unpack(cells[p]);
            float expected = Shown(x, y, z) / 15f;
            for (int v = p * LampLight.PlantVertices; v < (p + 1) * LampLight.PlantVertices; v++)
                Assert.Equal(expected, b.plantsLit ? plants.ColourAt(v).W : 0f, 3);
        }
    }

    // The light of the middle chunk and as far around it as light reaches, at [x + Margin, y, z + Margin]:
    // a queue from every light-giving cell, each step into a cell that lets light through one level less.
    private static int[,,] PlainFlood(BlockGrid[,] grids, BlockClassTable classes, int height)
    {
        int m = LampLight.Margin, w = Edge + 2 * m;
        var light = new int[w, height, w];
        byte Block(int x, int y, int z)
        {
            int gx = x + Edge, gz = z + Edge;
            return grids[gx / Edge, gz / Edge].GetBlocks(gx % Edge, y, gz % Edge);
        }
        var queue = new Queue<(int, int, int)>();
        for (int level = LampLight.MaxLevel; level > 0; level--)
        {
            for (int x = -m; x < Edge + m; x++)
            for (int y = 0; y < height; y++)
            for (int z = -m; z < Edge + m; z++)
                if (classes.glow[Block(x, y, z)] == level && light[x + m, y, z + m] < level)
                {
                    light[x + m, y, z + m] = level;
                    queue.Enqueue((x, y, z));
                }
            // Cells of this level, sources and lit cells alike, light their open neighbours one less.
            int count = queue.Count;
            for (int q = 0; q < count; q++)
            {
                var (x, y, z) = queue.Dequeue();
                if (light[x + m, y, z + m] != level) continue;
                foreach (var (dx, dy, dz) in CubeFaces.Neighbour)
                {
                    int ax = x + dx, ay = y + dy, az = z + dz;
                    if (ax < -m || ax >= Edge + m || az < -m || az >= Edge + m || ay < 0 || ay >= height) continue;
                    if (!classes.exposing[Block(ax, ay, az)] || light[ax + m, ay, az + m] >= level - 1) continue;
                    light[ax + m, ay, az + m] = level - 1;
                    queue.Enqueue((ax, ay, az));
                }
            }
        }
        return light;
    }

    [Theory]
    [InlineData("4,2;lamp;light=15", 15)]
    [InlineData("4,2;lamp;light=40", 15)]
    [InlineData("4,2;lamp;light=x", 0)]
    [InlineData("4,2;lamp;shiny", 0)]
    [InlineData("4,2;lamp", 0)]
    [InlineData("4,2;lamp;light=7\r", 7)]
    public void TheAtlasTableMarksTheLightABlockGives(string line, int expected)
    {
        var light = new List<byte>();
        var (names, _) = AtlasTable.Parse("0,0;empty\n" + line, null, light);
        Assert.Equal(new byte[] { 0, (byte)expected }, light);
        Assert.Equal("lamp", names[1].TrimEnd('\r'));
    }
}
