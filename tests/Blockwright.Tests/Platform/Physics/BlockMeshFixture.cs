// Builds small block meshes for the physics tests with the game's face table and quad writer,
// leaving out faces between two solid cells as the game's meshing does.
using System.Numerics;
using Blockwright.Platform;
using Blockwright.Platform.Physics;
using Blockwright.World;

namespace Blockwright.Tests.Platform.Physics;

internal static class BlockMeshFixture
{
    public static Mesh Build(IEnumerable<(int x, int y, int z)> cells)
    {
        var solid = new HashSet<(int, int, int)>(cells);
        var into = new MeshBuffers();
        foreach (var (x, y, z) in solid.OrderBy(c => c))
        {
            for (int k = 0; k < 6; k++)
            {
                var (dx, dy, dz) = CubeFaces.Neighbour[k];
                if (solid.Contains((x + dx, y + dy, z + dz))) continue;
                QuadWriter.BoxFace(into, new Vector3(x, y, z), Vector3.One, k, 0, 0, 1f);
            }
        }
        return QuadWriter.ToMesh(into, "blocks");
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
