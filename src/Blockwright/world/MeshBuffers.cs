using System.Numerics;

namespace Blockwright.World;

/// <summary>Vertex, texture-coordinate and index lists of one mesh under construction; cleared, never reallocated.</summary>
public sealed class MeshBuffers
{
    public readonly GrowBuffer<Vector3> verts = new();
    public readonly GrowBuffer<Vector2> uvs = new();
    public readonly GrowBuffer<int> tris = new();
    /// <summary>Per-vertex normals, known to the mesher because every quad is flat.</summary>
    public readonly GrowBuffer<Vector3> normals = new();
    /// <summary>Per-vertex colours: the corner shading of cube faces, white everywhere else.</summary>
    public readonly ShadeBuffer colors = new();

    public void Clear()
    {
        verts.Clear();
        uvs.Clear();
        tris.Clear();
        normals.Clear();
        colors.Clear();
    }
}
