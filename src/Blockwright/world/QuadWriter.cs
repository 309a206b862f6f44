using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Blockwright.World;

/// <summary>
/// Writes quads into buffers the caller owns: four corners, four texture coordinates and the two
/// triangles (v0 v2 v1, v0 v3 v2) that face front for corners given clockwise, as
/// <see cref="CubeFaces"/> gives them. Every mesh of the game that is made of quads goes through here.
/// </summary>
public static class QuadWriter
{
    /// <summary>Inset that keeps texture sampling inside a tile, away from its neighbours' pixels.</summary>
    public const float UvInset = 0.0005f;

    /// <summary>The six indices of a quad whose first corner has index n.</summary>
    public static void Indices(Span<int> into, int n)
    {
        if (into.Length < 6) throw new ArgumentException("a quad takes six indices", nameof(into));
        Indices(ref MemoryMarshal.GetReference(into), n);
    }

    /// <summary>The same quad cut along its other diagonal (v1 v3 v2, v1 v0 v3), still facing front.</summary>
    public static void FlippedIndices(Span<int> into, int n)
    {
        if (into.Length < 6) throw new ArgumentException("a quad takes six indices", nameof(into));
        FlippedIndices(ref MemoryMarshal.GetReference(into), n);
    }

    // The two writers above through a reference to the first of six slots the caller made room for.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Indices(ref int into, int n)
    {
        into = n;
        Unsafe.Add(ref into, 1) = n + 2;
        Unsafe.Add(ref into, 2) = n + 1;
        Unsafe.Add(ref into, 3) = n;
        Unsafe.Add(ref into, 4) = n + 3;
        Unsafe.Add(ref into, 5) = n + 2;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void FlippedIndices(ref int into, int n)
    {
        into = n + 1;
        Unsafe.Add(ref into, 1) = n + 3;
        Unsafe.Add(ref into, 2) = n + 2;
        Unsafe.Add(ref into, 3) = n + 1;
        Unsafe.Add(ref into, 4) = n;
        Unsafe.Add(ref into, 5) = n + 3;
    }

    /// <summary>Texture coordinates of the corners v0..v3 of a quad showing tile (c, r), inset into the tile.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void TileCorners(int c, int r, float t, out Vector2 v0, out Vector2 v1, out Vector2 v2, out Vector2 v3)
    {
        float u0 = t * c + UvInset, u1 = (t + t * c) - UvInset;
        float w0 = t * r + UvInset, w1 = (t + t * r) - UvInset;
        v0 = new Vector2(u0, w0);
        v1 = new Vector2(u1, w0);
        v2 = new Vector2(u1, w1);
        v3 = new Vector2(u0, w1);
    }

    // Appends the four corners and returns the index of the first.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int PutCorners(MeshBuffers m, Vector3 v0, Vector3 v1, Vector3 v2, Vector3 v3)
    {
        int n = m.verts.Count;
        ref Vector3 vs = ref m.verts.AppendRef(4);
        vs = v0;
        Unsafe.Add(ref vs, 1) = v1;
        Unsafe.Add(ref vs, 2) = v2;
        Unsafe.Add(ref vs, 3) = v3;
        return n;
    }

    // Appends the same normal for the quad's four corners.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void PutNormal(MeshBuffers m, Vector3 normal)
    {
        ref Vector3 ns = ref m.normals.AppendRef(4);
        ns = normal;
        Unsafe.Add(ref ns, 1) = normal;
        Unsafe.Add(ref ns, 2) = normal;
        Unsafe.Add(ref ns, 3) = normal;
    }

    /// <summary>One quad with the given corners and texture coordinates, its normal handed over because every quad is flat.</summary>
    public static void Add(MeshBuffers m, Vector3 v0, Vector3 v1, Vector3 v2, Vector3 v3,
        Vector2 u0, Vector2 u1, Vector2 u2, Vector2 u3, Vector3 normal)
    {
        int n = PutCorners(m, v0, v1, v2, v3);
        ref Vector2 us = ref m.uvs.AppendRef(4);
        us = u0;
        Unsafe.Add(ref us, 1) = u1;
        Unsafe.Add(ref us, 2) = u2;
        Unsafe.Add(ref us, 3) = u3;
        Indices(ref m.tris.AppendRef(6), n);
        PutNormal(m, normal);
        ref byte cs = ref m.colors.AppendRef(4);
        cs = ShadeBuffer.White;
        Unsafe.Add(ref cs, 1) = ShadeBuffer.White;
        Unsafe.Add(ref cs, 2) = ShadeBuffer.White;
        Unsafe.Add(ref cs, 3) = ShadeBuffer.White;
    }

    /// <summary>
    /// A quad showing tile (c, r) with its corners shaded as <paramref name="shading"/> says: an entry
    /// of <see cref="AmbientOcclusion.Shading"/>, giving each corner's level and the diagonal to cut along.
    /// </summary>
    /// <remarks>
    /// Every drawn cube face of a chunk comes through here, so it writes through references into the
    /// buffers rather than through spans: the span bookkeeping cost more than the writes themselves.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void AddShaded(MeshBuffers m, Vector3 v0, Vector3 v1, Vector3 v2, Vector3 v3, int c, int r, float t, Vector3 normal, int shading)
    {
        int n = PutCorners(m, v0, v1, v2, v3);
        ref Vector2 us = ref m.uvs.AppendRef(4);
        TileCorners(c, r, t, out us, out Unsafe.Add(ref us, 1), out Unsafe.Add(ref us, 2), out Unsafe.Add(ref us, 3));
        if ((shading & 256) != 0) FlippedIndices(ref m.tris.AppendRef(6), n);
        else Indices(ref m.tris.AppendRef(6), n);
        PutNormal(m, normal);
        ref byte cs = ref m.colors.AppendRef(4);
        cs = (byte)(shading & 3);
        Unsafe.Add(ref cs, 1) = (byte)((shading >> 2) & 3);
        Unsafe.Add(ref cs, 2) = (byte)((shading >> 4) & 3);
        Unsafe.Add(ref cs, 3) = (byte)((shading >> 6) & 3);
    }

    /// <summary>One quad showing tile (c, r) of an atlas whose tiles each take the share t of it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void AddTile(MeshBuffers m, Vector3 v0, Vector3 v1, Vector3 v2, Vector3 v3, int c, int r, float t, Vector3 normal)
    {
        TileCorners(c, r, t, out var a, out var b, out var d, out var e);
        Add(m, v0, v1, v2, v3, a, b, d, e, normal);
    }

    /// <summary>Face k of the box from min to max, showing tile (c, r).</summary>
    public static void BoxFace(MeshBuffers m, Vector3 min, Vector3 size, int k, int c, int r, float t)
    {
        var f = CubeFaces.Corners[k];
        AddTile(m, min + f[0] * size, min + f[1] * size, min + f[2] * size, min + f[3] * size, c, r, t, CubeFaces.Normals[k]);
    }

    /// <summary>The same quad appended to plain lists; its first vertex gets index first.</summary>
    public static void AddTile(List<Vector3> verts, List<Vector2> uvs, List<int> tris, Vector3 v0, Vector3 v1, Vector3 v2, Vector3 v3,
        int c, int r, float t, int first)
    {
        verts.Add(v0);
        verts.Add(v1);
        verts.Add(v2);
        verts.Add(v3);
        TileCorners(c, r, t, out var a, out var b, out var d, out var e);
        uvs.Add(a);
        uvs.Add(b);
        uvs.Add(d);
        uvs.Add(e);
        Span<int> six = stackalloc int[6];
        Indices(six, first);
        foreach (int i in six) tris.Add(i);
    }

    /// <summary>A mesh of the buffers' vertices, texture coordinates and triangles, its normals and bounds worked out by the mesh.</summary>
    public static Platform.Mesh ToMesh(MeshBuffers m, string name)
    {
        var mesh = new Platform.Mesh(name);
        mesh.SetData(m.verts.Span, m.uvs.Span, m.tris.Span);
        return mesh;
    }
}
