using System.Numerics;

namespace Blockwright.World;

/// <summary>Vertex, texture-coordinate and index lists of one mesh under construction; cleared, never reallocated.</summary>
public sealed class MeshBuffers
{
    public readonly List<Vector3> verts = new();
    public readonly List<Vector2> uvs = new();
    public readonly List<int> tris = new();
    /// <summary>Per-vertex normals when the builder knows them (every quad is flat); may stay empty.</summary>
    public readonly List<Vector3> normals = new();

    public void Clear()
    {
        verts.Clear();
        uvs.Clear();
        tris.Clear();
        normals.Clear();
    }
}
