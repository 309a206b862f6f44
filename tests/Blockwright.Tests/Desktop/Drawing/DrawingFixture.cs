using System.Numerics;
using Blockwright.Desktop.Drawing;
using Blockwright.World;
using GameMesh = Blockwright.Platform.Mesh;

namespace Blockwright.Tests.Desktop.Drawing;

/// <summary>A small block catalogue with every drawing class, and chunk meshes built by the game's own mesher.</summary>
public static class DrawingFixture
{
    public const byte Stone = 1, Dirt = 2, Leaves = 3, Water = 4, Plant = 5, Chair = 6, Books = 7;
    public const float Tile = 1f / 16;

    public static BlockClassTable Classes()
    {
        var rows = new int[256][];
        // Each block shows its own tile column, so a face's tile says which block it came from.
        for (int b = 1; b < 8; b++) rows[b] = Enumerable.Range(0, 12).Select(i => i % 2 == 0 ? b : 1).ToArray();
        var classes = new BlockClassTable();
        byte[] seeThrough = { 0, Water, Leaves };
        classes.Fill(seeThrough, seeThrough.Concat(new[] { Plant, Chair }).ToArray(), new[] { Chair, Books }, new[] { Plant }, Water, rows);
        return classes;
    }

    public static BlockGrid Grid(int size, params (int x, int y, int z, byte b)[] cells)
    {
        var g = new BlockGrid(size, size, size);
        foreach (var (x, y, z, b) in cells) g.SetBlocks(x, y, z, b);
        return g;
    }

    /// <summary>The chunk mesh exactly as a chunk hands it to its renderer and collider, and the surface it hands over beside it.</summary>
    public static (GameMesh mesh, ChunkSurface surface) Chunk(BlockGrid g, BlockClassTable classes, IReadOnlyList<GameMesh?>? shapes = null)
    {
        var into = new ChunkMeshBuffers();
        ChunkMesher.Build(g, classes, Tile, shapes, into);
        var b = into.solid;
        var mesh = new GameMesh("chunk")
        {
            vertices = b.verts.ToArray(), uv = b.uvs.ToArray(), triangles = b.tris.ToArray(),
            normals = b.normals.ToArray(), colors = b.colors.ToArray(),
        };
        return (mesh, into.surface.ToSurface()!);
    }

    public static ChunkSurface Surface(BlockGrid g, BlockClassTable classes) => Chunk(g, classes).surface;

    public static List<ChunkSurface.Face> Faces(BlockGrid g, BlockClassTable classes) => Surface(g, classes).Faces.ToArray().ToList();

    /// <summary>The colour corner i of a face shows.</summary>
    public static Vector4 Colour(ChunkSurface.Face f, int i) => AmbientOcclusion.Palette[f.Colour(i)];

    /// <summary>Every cell face a merged quad covers: face k of cell (x, y, z).</summary>
    public static IEnumerable<(int k, int x, int y, int z)> CoveredCells(DrawQuad q)
    {
        var (a, b, _) = FaceMerger.Axes[q.k];
        for (int i = 0; i < q.w; i++)
        for (int j = 0; j < q.h; j++)
        {
            var at = new[] { q.x, q.y, q.z };
            at[a] += i;
            at[b] += j;
            yield return (q.k, at[0], at[1], at[2]);
        }
    }
}
