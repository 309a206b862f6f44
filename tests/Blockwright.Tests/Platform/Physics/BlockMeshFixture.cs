// Builds small block meshes for the physics tests with the game's face corners and triangle order,
// leaving out faces between two solid cells as the game's meshing does.
using System.Numerics;
using Blockwright.Platform;
using Blockwright.Platform.Physics;

namespace Blockwright.Tests.Platform.Physics;

internal static class BlockMeshFixture
{
    // Face k: neighbour offset and corners v0..v3 as offsets from the cell's lower corner.
    private static readonly (int dx, int dy, int dz, Vector3[] corners)[] Faces =
    {
        (0, 0, -1, new Vector3[] { new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0) }),
        (0, 0, 1, new Vector3[] { new(1, 0, 1), new(0, 0, 1), new(0, 1, 1), new(1, 1, 1) }),
        (0, 1, 0, new Vector3[] { new(0, 1, 0), new(1, 1, 0), new(1, 1, 1), new(0, 1, 1) }),
        (0, -1, 0, new Vector3[] { new(0, 0, 1), new(1, 0, 1), new(1, 0, 0), new(0, 0, 0) }),
        (1, 0, 0, new Vector3[] { new(1, 0, 0), new(1, 0, 1), new(1, 1, 1), new(1, 1, 0) }),
        (-1, 0, 0, new Vector3[] { new(0, 0, 1), new(0, 0, 0), new(0, 1, 0), new(0, 1, 1) }),
    };

    public static Mesh Build(IEnumerable<(int x, int y, int z)> cells)
    {
        var solid = new HashSet<(int, int, int)>(cells);
        var verts = new List<Vector3>();
        var tris = new List<int>();
        foreach (var (x, y, z) in solid.OrderBy(c => c))
        {
            foreach (var (dx, dy, dz, corners) in Faces)
            {
                if (solid.Contains((x + dx, y + dy, z + dz))) continue;
                int n = verts.Count;
                foreach (var c in corners) verts.Add(new Vector3(x, y, z) + c);
                tris.AddRange(new[] { n, n + 2, n + 1, n, n + 3, n + 2 });
            }
        }
        var mesh = new Mesh("blocks");
        mesh.SetData(verts.ToArray(), new Vector2[verts.Count], tris.ToArray());
        return mesh;
    }

    /// <summary>A slab of blocks covering x and z from min to max (inclusive) at height y.</summary>
    public static IEnumerable<(int, int, int)> Slab(int min, int max, int y)
    {
        for (int x = min; x <= max; x++)
        for (int z = min; z <= max; z++)
            yield return (x, y, z);
    }

    /// <summary>A live object whose mesh collider holds the given cells, as a chunk is.</summary>
    public static MeshCollider AddChunk(Engine engine, IEnumerable<(int, int, int)> cells, Vector3 origin = default, string name = "chunk")
    {
        var o = engine.CreateObject(name);
        o.tag = "Chunk";
        o.transform.position = origin;
        var collider = o.AddComponent<MeshCollider>();
        collider.sharedMesh = Build(cells);
        return collider;
    }

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
