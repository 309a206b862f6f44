using System.Numerics;
using System.Runtime.CompilerServices;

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
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Indices(Span<int> into, int n)
    {
        into[0] = n;
        into[1] = n + 2;
        into[2] = n + 1;
        into[3] = n;
        into[4] = n + 3;
        into[5] = n + 2;
    }

    /// <summary>The same quad cut along its other diagonal (v1 v3 v2, v1 v0 v3), still facing front.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void FlippedIndices(Span<int> into, int n)
    {
        into[0] = n + 1;
        into[1] = n + 3;
        into[2] = n + 2;
        into[3] = n + 1;
        into[4] = n;
        into[5] = n + 3;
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
        var vs = m.verts.Append(4);
        vs[0] = v0;
        vs[1] = v1;
        vs[2] = v2;
        vs[3] = v3;
        return n;
    }

    /// <summary>One quad with the given corners and texture coordinates, its normal handed over because every quad is flat.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Add(MeshBuffers m, Vector3 v0, Vector3 v1, Vector3 v2, Vector3 v3,
        Vector2 u0, Vector2 u1, Vector2 u2, Vector2 u3, Vector3 normal)
    {
        int n = PutCorners(m, v0, v1, v2, v3);
        var us = m.uvs.Append(4);
        us[0] = u0;
        us[1] = u1;
        us[2] = u2;
        us[3] = u3;
        Indices(m.tris.Append(6), n);
        m.normals.Append(4).Fill(normal);
        m.colors.Append(4).Fill(Vector4.One);
    }

    /// <summary>
    /// A quad showing tile (c, r) with its corners shaded as <paramref name="shading"/> says: an entry
    /// of <see cref="AmbientOcclusion.Shading"/>, giving each corner's level and the diagonal to cut along.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void AddShaded(MeshBuffers m, Vector3 v0, Vector3 v1, Vector3 v2, Vector3 v3, int c, int r, float t, Vector3 normal, int shading)
    {
        int n = PutCorners(m, v0, v1, v2, v3);
        var us = m.uvs.Append(4);
        TileCorners(c, r, t, out us[0], out us[1], out us[2], out us[3]);
        if ((shading & 256) != 0) FlippedIndices(m.tris.Append(6), n);
        else Indices(m.tris.Append(6), n);
        m.normals.Append(4).Fill(normal);
        var cs = m.colors.Append(4);
        var colours = AmbientOcclusion.Colours;
        cs[0] = colours[shading & 3];
        cs[1] = colours[(shading >> 2) & 3];
        cs[2] = colours[(shading >> 4) & 3];
        cs[3] = colours[(shading >> 6) & 3];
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
