/*
 * Checks the geometry ChunkMesher.Build writes into its solid, water and plants buffers. Most
 * tests place a few named blocks through Grid, mesh them through Build with a fresh buffer set,
 * and then count vertices or look for a face by its position. A quad is four consecutive vertices
 * and six indices, so the expected counts are multiples of those. Block ids and atlas tiles come
 * from one Catalogue shared by the tests; a few tests call QuadWriter, TurnShapeVertex or
 * ShapeMeshes directly.
 */
using System.Numerics;
using Blockwright.Core;
using Blockwright.Platform;
using Blockwright.World;

namespace Blockwright.Tests.Game.World;

public class MeshTests
{
    /// <summary>
    /// Edge of one tile in texture coordinates. Dividing a coordinate by it and truncating gives
    /// the tile's column or row.
    /// </summary>
    private const float T = 1f / 16f;

    /// <summary>Block classes from the game's real catalogue, as a rebuild makes them.</summary>
    private sealed class Catalogue
    {
        public readonly List<string> names;
        public readonly int[][] rows;
        public Catalogue()
        {
            (names, rows) = AtlasTable.Parse(TextAssets.Load("atlas.txt")!.text, null);
        }

        /// <summary>
        /// IndexOf gives -1 for an unknown name, which becomes 0, the id of an empty cell, so a
        /// misspelt name places nothing instead of throwing.
        /// </summary>
        public byte Id(string n) => (byte)Math.Max(0, names.IndexOf(n));

        /// <summary>
        /// Passing uvtables replaces only the tile rows; the ids of water, leaves and window still
        /// come from the catalogue.
        /// </summary>
        public BlockClassTable Classes(int[][]? uvtables = null)
        {
            var table = new BlockClassTable();
            table.FillFromCatalogue(Id, Id("water"), Id("leaves"), Id("window"), new List<byte>(), uvtables ?? rows);
            return table;
        }
    }

    private static readonly Catalogue Cat = new();

    private static ChunkMeshBuffers Build(BlockGrid g, BlockClassTable? classes = null, IReadOnlyList<Mesh?>? shapes = null)
    {
        // New buffers on each call keep the counts and vertex indices of one grid apart from those
        // of another.
        var b = new ChunkMeshBuffers();
        ChunkMesher.Build(g, classes ?? Cat.Classes(), T, shapes, b);
        return b;
    }

    /// <summary>
    /// Cells not listed stay 0, so each test sees only the blocks it names. Coordinates run from 0
    /// to 5.
    /// </summary>
    private static BlockGrid Grid(params (int x, int y, int z, string name)[] cells)
    {
        var g = new BlockGrid(6, 6, 6);
        foreach (var (x, y, z, n) in cells) g.SetBlocks(x, y, z, Cat.Id(n));
        return g;
    }

    [Fact]
    public void OneCubeMakesSixOutwardFacingQuads()
    {
        // Six faces of four vertices give 24, and two triangles a face give 6 * 2 * 3 = 36
        // indices.
        var m = Build(Grid((2, 2, 2, "stone"))).solid;
        Assert.Equal(24, m.verts.Count);
        Assert.Equal(24, m.uvs.Count);
        Assert.Equal(36, m.tris.Count);
        // Each triangle's front (clockwise, left-handed) faces away from the cube's centre.
        var centre = new Vector3(2.5f);
        for (int i = 0; i < m.tris.Count; i += 3)
        {
            Vector3 a = m.verts[m.tris[i]], b = m.verts[m.tris[i + 1]], c = m.verts[m.tris[i + 2]];
            // The cross product of the two edges points out of the triangle's front. Its dot
            // product with the line from the cube's centre to the triangle's centre is positive
            // only if that front looks outward.
            var normal = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(normal, (a + b + c) / 3 - centre) > 0, $"triangle {i / 3} faces inward");
        }
        // Together with the maximum of 23, this shows that the indices stay within the 24 vertices
        // and reach both ends.
        Assert.Equal(0, m.tris.Min());
        Assert.Equal(23, m.tris.Max());
    }

    [Theory]
    [InlineData("stone", 10)]        // the shared faces are hidden
    [InlineData("leaves", 12)]       // see-through cubes keep every face, and show the cube's face toward them
    [InlineData("window", 12)]
    public void NeighboursHideOnlyBehindOpaqueCubes(string second, int quads)
    {
        // The cubes touch at x = 3. Two stones lose one face each, 12 - 2 = 10 quads or 40
        // vertices; with a see-through second cube all 12 remain, or 48.
        var m = Build(Grid((2, 2, 2, "stone"), (3, 2, 2, second))).solid;
        Assert.Equal(quads * 4, m.verts.Count);
    }

    [Theory]
    [InlineData(CubeFaces.MinusZ)]
    [InlineData(CubeFaces.PlusZ)]
    [InlineData(CubeFaces.Top)]
    [InlineData(CubeFaces.Bottom)]
    [InlineData(CubeFaces.PlusX)]
    [InlineData(CubeFaces.MinusX)]
    public void TheFacesBetweenTwoCubesAreLeftOutInEveryDirection(int face)
    {
        var (dx, dy, dz) = CubeFaces.Neighbour[face];
        var m = Build(Grid((2, 2, 2, "stone"), (2 + dx, 2 + dy, 2 + dz, "stone"))).solid;
        Assert.Equal(10 * 4, m.verts.Count);
        // The plane between the cells, where the first cube's face and its neighbour's opposite face would lie.
        var n = CubeFaces.Normals[face];
        // Signed distance of the shared plane along the normal: for +x it is 3, for -x it is -2.
        // These are exact in a float, so the comparison below can use ==.
        float plane = Vector3.Dot(new Vector3(2.5f) + n / 2, n);
        // A quad lies in the plane only if all four corners do. Side faces of the cubes merely
        // touch it with two corners, so testing single vertices would reject correct meshes.
        for (int q = 0; q < m.verts.Count; q += 4)
            Assert.False(Enumerable.Range(q, 4).All(i => Vector3.Dot(m.verts[i], n) == plane), $"a face is drawn between the cubes at quad {q / 4}");
    }

    [Fact]
    public void TwoLeavesSideBySideDrawAllTwelveFaces()
    {
        // Leaves do not hide each other's faces either: 12 quads of 4 vertices are 48.
        Assert.Equal(48, Build(Grid((2, 2, 2, "leaves"), (3, 2, 2, "leaves"))).solid.verts.Count);
    }

    [Theory]
    [InlineData("books", 5)]
    [InlineData("chair", 6)]
    [InlineData("fence", 6)]
    [InlineData("plant_1", 6)]
    public void BooksHideTheFaceTowardThemOtherShapesDoNot(string neighbour, int cubeQuads)
    {
        // Without shape meshes a shaped cell adds only its 6-quad box, and plants add nothing solid.
        var m = Build(Grid((2, 2, 2, "stone"), (3, 2, 2, neighbour))).solid;
        // Books give (5 + 6) * 4 = 44 vertices, a chair or fence (6 + 6) * 4 = 48, and a plant
        // leaves only the stone's 24.
        int neighbourQuads = neighbour.StartsWith("plant") ? 0 : 6;
        Assert.Equal((cubeQuads + neighbourQuads) * 4, m.verts.Count);
    }

    /// <summary>
    /// Finds the first quad whose four corners all satisfy onFace and reads the tile from its first
    /// corner. Truncating works because coordinates are inset from the tile's edge: 0.063 / T is
    /// 1.008, hence column 1.
    /// </summary>
    private static (int c, int r) TileOfFace(MeshBuffers m, Func<Vector3, bool> onFace)
    {
        for (int q = 0; q < m.verts.Count; q += 4)
            if (Enumerable.Range(q, 4).All(i => onFace(m.verts[i])))
                return ((int)(m.uvs[q].X / T), (int)(m.uvs[q].Y / T));
        throw new InvalidOperationException("face not drawn");
    }

    [Theory]
    // rotation, tile pair shown on -z, +z, top and +x
    [InlineData(0, 0, 1, 2, 4)]
    [InlineData(1, 5, 4, 2, 0)]
    [InlineData(2, 1, 0, 2, 5)]
    [InlineData(3, 4, 5, 2, 1)]
    public void RotationCarriesTheSidePicturesRoundTheBlock(int rot, int minusZ, int plusZ, int top, int plusX)
    {
        // Pair k shows tile (k + 1, k + 1) so every picture can be told apart.
        var rows = new int[256][];
        // Six column and row pairs, pair k at indexes 2k and 2k + 1. Only id 1 has a row, and it
        // is the only block placed.
        rows[1] = new[] { 1, 1, 2, 2, 3, 3, 4, 4, 5, 5, 6, 6 };
        var g = new BlockGrid(3, 3, 3);
        g.SetBlocks(1, 1, 1, 1);
        g.SetBlocksRot(1, 1, 1, rot);
        var m = Build(g, Cat.Classes(rows)).solid;
        // Cell (1, 1, 1) spans 1 to 2 on each axis, so Z == 1 selects the -z face and the 2s
        // select +z, top and +x. With rotation 1 the -z face shows pair 5, tile (6, 6), while the
        // top keeps pair 2.
        Assert.Equal((minusZ + 1, minusZ + 1), TileOfFace(m, v => v.Z == 1));
        Assert.Equal((plusZ + 1, plusZ + 1), TileOfFace(m, v => v.Z == 2));
        Assert.Equal((top + 1, top + 1), TileOfFace(m, v => v.Y == 2));
        Assert.Equal((plusX + 1, plusX + 1), TileOfFace(m, v => v.X == 2));
    }

    [Fact]
    public void QuadTextureCoordinatesStayInsideTheirTile()
    {
        var verts = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        QuadWriter.AddTile(verts, uvs, tris, Vector3.Zero, Vector3.UnitX, Vector3.One, Vector3.UnitY, 1, 2, 1f / 16, 7);
        // Tile (1, 2) spans 0.0625 to 0.125 across and 0.125 to 0.1875 down the other axis; each
        // edge is drawn in by 0.0005.
        var expected = new[] { new Vector2(0.063f, 0.1255f), new Vector2(0.1245f, 0.1255f), new Vector2(0.1245f, 0.187f), new Vector2(0.063f, 0.187f) };
        for (int i = 0; i < 4; i++) Assert.True(Vector2.Distance(expected[i], uvs[i]) < 1e-6f, $"{uvs[i]}");
        // The indices are offsets 0, 2, 1 and 0, 3, 2 added to the start index 7 that was passed
        // in, although the vertex list began empty.
        Assert.Equal(new[] { 7, 9, 8, 7, 10, 9 }, tris);
    }

    [Theory]
    [InlineData(0, 3.75f, 10.5f, 4.4f)]
    [InlineData(1, 3.4f, 10.5f, 4.25f)]
    [InlineData(2, 3.25f, 10.5f, 4.6f)]
    [InlineData(3, 3.6f, 10.5f, 4.75f)]
    public void ShapesAreTurnedAndStoodOnTheCellFloor(int rot, float x, float y, float z)
    {
        var shape = new Mesh("probe");
        // The first vertex is the probe; the other two only complete a triangle. The third
        // coordinate is height, so unturned it lands at (3 + 0.5 + 0.25, 10 + 0.5, 4 + 0.5 - 0.1)
        // = (3.75, 10.5, 4.4).
        shape.SetData(new[] { new Vector3(0.25f, 0.1f, 0.5f), Vector3.Zero, Vector3.UnitX }, new Vector2[3], new[] { 0, 1, 2 });
        var g = new BlockGrid(6, 12, 6);
        g.SetBlocks(3, 10, 4, Cat.Id("chair"));
        g.SetBlocksRot(3, 10, 4, rot);
        var m = Build(g, shapes: new Mesh?[] { shape }).solid;
        Assert.True(Vector3.Distance(new Vector3(x, y, z), m.verts[0]) < 1e-5f, $"{m.verts[0]}");
        Assert.Equal(3 + 24, m.verts.Count); // the shape, then its invisible box
        Assert.Equal(new[] { 0, 1, 2 }, m.tris.Take(3));
        // Vertex 3 is the first one of the box, after the shape's three, and it takes tile (0, 0).
        Assert.Equal((0, 0), ((int)(m.uvs[3].X / T), (int)(m.uvs[3].Y / T)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TheTurnMatchesTheEulerRotation(int d)
    {
        var p = new Vector3(0.3f, -0.2f, 0.7f);
        // The general rotation stands the shape up with -90 degrees about x and then turns it by
        // quarter turns about y; TurnShapeVertex must give the same point.
        var euler = Euler.RotateAroundPivot(p, Vector3.Zero, new Vector3(-90, 90 * d, 0));
        Assert.True(Vector3.Distance(euler, ChunkMesher.TurnShapeVertex(p, d)) < 1e-5f);
    }

    [Fact]
    public void WaterShowsOnlyItsTopSurfaceFromBothSides()
    {
        // Of the three stacked water cells only the uppermost draws a surface. The water under the
        // stone still draws its own, because only water above suppresses it.
        var g = Grid((1, 0, 1, "water"), (1, 1, 1, "water"), (1, 2, 1, "water"), (3, 0, 3, "water"), (3, 1, 3, "stone"));
        var b = Build(g);
        Assert.Equal(16, b.water.verts.Count); // the column's top and the covered cell: two quads each
        // A surface sits 0.1 below the top of its cell: 2.9 for the cell at y = 2, and 0.9 for the
        // one at y = 0.
        Assert.All(b.water.verts.Take(8), v => Assert.Equal(2.9f, v.Y));
        Assert.All(b.water.verts.Skip(8), v => Assert.Equal(0.9f, v.Y));
        // All six stone faces are there, including the bottom one that touches the water.
        Assert.Equal(24, b.solid.verts.Count); // only the stone
        // The first triangle starts at vertex 0, so this is its front direction, which must point
        // up.
        var up = Vector3.Cross(b.water.verts[b.water.tris[1]] - b.water.verts[0], b.water.verts[b.water.tris[2]] - b.water.verts[0]);
        Assert.True(up.Y > 0);
        // Index 4 is the column of pair 2, the top face's tile.
        int waterTile = Cat.rows[Cat.Id("water")][4];
        Assert.Equal(waterTile, (int)(b.water.uvs[0].X / T));
    }

    [Fact]
    public void PlantsAreCrossedQuadsOutsideTheSolidMesh()
    {
        var b = Build(Grid((2, 1, 2, "plant_3")));
        Assert.Empty(b.solid.verts);
        // Four quads. The centre planes of cell (2, 1, 2) are x = 2.5 and z = 2.5, and each vertex
        // must lie on one of them.
        Assert.Equal(16, b.plants.verts.Count);
        Assert.Equal(24, b.plants.tris.Count);
        Assert.All(b.plants.verts, v => Assert.True(v.X == 2.5f || v.Z == 2.5f));
    }

    [Fact]
    public void AnEmptyGridGivesThreeEmptyMeshes()
    {
        var b = Build(new BlockGrid(4, 4, 4));
        Assert.Empty(b.solid.verts);
        Assert.Empty(b.water.verts);
        Assert.Empty(b.plants.verts);
    }

    [Fact]
    public void ShapeMeshesStayInTheirCellAndUseTheirTiles()
    {
        var shapes = ShapeMeshes.BuildAll(16);
        // The order matters: the tile sets and the height checks below pick shapes by index.
        Assert.Equal(new[] { "chair", "table", "fence", "books" }, shapes.Select(s => s.name));
        var (planks, dark) = (AtlasTiles.Of("planks"), AtlasTiles.Of("dark_planks"));
        var tiles = new[] { new[] { planks, dark }, new[] { planks, dark }, new[] { planks }, new[] { AtlasTiles.Of("books") } };
        for (int s = 0; s < 4; s++)
        {
            var mesh = shapes[s];
            Assert.NotEmpty(mesh.triangles);
            // Third coordinate up, origin at the centre of the floor.
            Assert.All(mesh.vertices, v =>
            {
                Assert.InRange(v.X, -0.5f, 0.5f);
                Assert.InRange(v.Y, -0.5f, 0.5f);
                Assert.InRange(v.Z, 0f, 1f);
            });
            Assert.All(mesh.uv, uv => Assert.Contains(((int)(uv.X * 16), (int)(uv.Y * 16)), tiles[s]));
        }
        // The chair's backrest rises well above its seat; the table top is near the top of the cell.
        Assert.InRange(shapes[0].vertices.Max(v => v.Z), 0.95f, 1f);
        Assert.InRange(shapes[1].vertices.Max(v => v.Z), 0.9f, 1f);
    }
}
