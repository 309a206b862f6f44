using System.Numerics;
using System.Runtime.CompilerServices;
using Blockwright.Platform;

namespace Blockwright.World;

/// <summary>
/// Builds a chunk's three meshes from its grid in one visit of every cell (x outermost, then z, then
/// y): solid cubes without their hidden faces, see-through cubes whole, shaped blocks with their box,
/// water surfaces and crossed plant quads. Output goes into caller-owned buffers that are reused.
/// </summary>
public static class ChunkMesher
{
    /// <summary>Inset that keeps texture sampling inside a tile, away from its neighbours' pixels.</summary>
    public const float UvInset = 0.0005f;

    /// <summary>Corner offsets v0..v3 of face k of a cell (faces: -z, +z, top, bottom, +x, -x).</summary>
    public static readonly Vector3[][] FaceCorners =
    {
        new Vector3[] { new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0) },
        new Vector3[] { new(1, 0, 1), new(0, 0, 1), new(0, 1, 1), new(1, 1, 1) },
        new Vector3[] { new(0, 1, 0), new(1, 1, 0), new(1, 1, 1), new(0, 1, 1) },
        new Vector3[] { new(0, 0, 1), new(1, 0, 1), new(1, 0, 0), new(0, 0, 0) },
        new Vector3[] { new(1, 0, 0), new(1, 0, 1), new(1, 1, 1), new(1, 1, 0) },
        new Vector3[] { new(0, 0, 1), new(0, 0, 0), new(0, 1, 0), new(0, 1, 1) },
    };

    /// <summary>
    /// For rotation byte D, the atlas-row indices of (column, row) per face: each quarter turn carries
    /// the four side pictures one face further round the block; top and bottom stay.
    /// </summary>
    public static readonly int[][] TileTurn =
    {
        new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11 },
        new[] { 10, 11, 8, 9, 4, 5, 6, 7, 0, 1, 2, 3 },
        new[] { 2, 3, 0, 1, 4, 5, 6, 7, 10, 11, 8, 9 },
        new[] { 8, 9, 10, 11, 4, 5, 6, 7, 2, 3, 0, 1 },
    };

    /// <summary>Appends one quad showing tile (uvx, uvy); its first vertex gets index v_count.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void AddQuad(Vector3 v0, Vector3 v1, Vector3 v2, Vector3 v3, int uvx, int uvy, int v_count,
        List<Vector3> temp_verts, List<Vector2> temp_uvs, List<int> temp_trangles, float t)
    {
        temp_verts.Add(v0);
        temp_verts.Add(v1);
        temp_verts.Add(v2);
        temp_verts.Add(v3);
        float u0 = t * uvx + UvInset, u1 = (t + t * uvx) - UvInset;
        float w0 = t * uvy + UvInset, w1 = (t + t * uvy) - UvInset;
        temp_uvs.Add(new Vector2(u0, w0));
        temp_uvs.Add(new Vector2(u1, w0));
        temp_uvs.Add(new Vector2(u1, w1));
        temp_uvs.Add(new Vector2(u0, w1));
        temp_trangles.Add(v_count);
        temp_trangles.Add(v_count + 2);
        temp_trangles.Add(v_count + 1);
        temp_trangles.Add(v_count);
        temp_trangles.Add(v_count + 3);
        temp_trangles.Add(v_count + 2);
    }

    /// <summary>A shape-mesh vertex (third coordinate up) turned by D quarter turns, relative to the cell-floor centre.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 TurnShapeVertex(Vector3 p, int d) => (d & 3) switch
    {
        0 => new Vector3(p.X, p.Z, -p.Y),
        1 => new Vector3(-p.Y, p.Z, -p.X),
        2 => new Vector3(-p.X, p.Z, p.Y),
        _ => new Vector3(p.Y, p.Z, p.X),
    };

    /// <summary>Builds all three meshes of the grid into the buffers (cleared first).</summary>
    /// <param name="t">One tile's share of the atlas, 1 / uvsize.</param>
    /// <param name="shapes">Shape meshes by shape index; a missing one leaves just the box.</param>
    public static void Build(BlockGrid g, BlockClassTable classes, float t, IReadOnlyList<Mesh?>? shapes, ChunkMeshBuffers into)
    {
        into.Clear();
        var solid = into.solid;
        var data = g.Raw;
        int sx = g.size_x, sy = g.size_y, sz = g.size_z;
        int strideX = g.StrideX, strideY = g.StrideY, rotOffset = g.RotOffset;
        var kind = classes.kind;
        var exposing = classes.exposing;
        var rows = classes.rows;

        for (int x = 0; x < sx; x++)
        for (int z = 0; z < sz; z++)
        {
            int column = x * strideX + 2 * z;
            for (int y = 0; y < sy; y++)
            {
                int i = column + y * strideY;
                byte b = data[i];
                if (b == 0) continue;
                var origin = new Vector3(x, y, z);
                switch (kind[b])
                {
                    case BlockClass.Opaque:
                    {
                        var row = rows[b];
                        var turn = TileTurn[data[i + rotOffset] & 3];
                        // Neighbours outside the chunk read as empty, so the chunk's outer faces are always drawn.
                        if (exposing[z > 0 ? data[i - 2] : 0]) Face(solid, origin, 0, row[turn[0]], row[turn[1]], t);
                        if (exposing[z < sz - 1 ? data[i + 2] : 0]) Face(solid, origin, 1, row[turn[2]], row[turn[3]], t);
                        if (exposing[y < sy - 1 ? data[i + strideY] : 0]) Face(solid, origin, 2, row[turn[4]], row[turn[5]], t);
                        if (exposing[y > 0 ? data[i - strideY] : 0]) Face(solid, origin, 3, row[turn[6]], row[turn[7]], t);
                        if (exposing[x < sx - 1 ? data[i + strideX] : 0]) Face(solid, origin, 4, row[turn[8]], row[turn[9]], t);
                        if (exposing[x > 0 ? data[i - strideX] : 0]) Face(solid, origin, 5, row[turn[10]], row[turn[11]], t);
                        break;
                    }
                    case BlockClass.SeeThrough:
                    {
                        var row = rows[b];
                        for (int k = 0; k < 6; k++) Face(solid, origin, k, row[2 * k], row[2 * k + 1], t);
                        break;
                    }
                    case BlockClass.Shaped:
                    {
                        int s = classes.shape[b];
                        var mesh = shapes != null && s < shapes.Count ? shapes[s] : null;
                        if (mesh != null) AppendShape(solid, mesh, origin, data[i + rotOffset]);
                        // The invisible box makes the whole cell solid for walking and aiming.
                        for (int k = 0; k < 6; k++) Face(solid, origin, k, 0, 0, t);
                        break;
                    }
                    case BlockClass.Water:
                    {
                        byte above = y < sy - 1 ? data[i + strideY] : (byte)0;
                        if (above != b) WaterSurface(into.water, origin, rows[b], t);
                        break;
                    }
                    case BlockClass.Plant:
                        Plant(into.plants, origin, rows[b], t);
                        break;
                }
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Face(MeshBuffers m, Vector3 origin, int k, int c, int r, float t)
    {
        var corners = FaceCorners[k];
        AddQuad(origin + corners[0], origin + corners[1], origin + corners[2], origin + corners[3], c, r,
            m.verts.Count, m.verts, m.uvs, m.tris, t);
    }

    private static void AppendShape(MeshBuffers m, Mesh shape, Vector3 origin, int d)
    {
        int n = m.verts.Count;
        var place = origin + new Vector3(0.5f, 0f, 0.5f);
        foreach (var v in shape.vertices) m.verts.Add(TurnShapeVertex(v, d) + place);
        m.uvs.AddRange(shape.uv);
        foreach (int index in shape.triangles) m.tris.Add(index + n);
    }

    // The surface sits 0.9 up its cell, seen from above and from below; water has no sides.
    private static void WaterSurface(MeshBuffers m, Vector3 o, int[] row, float t)
    {
        float h = o.Y + 0.9f;
        var a = new Vector3(o.X, h, o.Z);
        var b = new Vector3(o.X + 1, h, o.Z);
        var c = new Vector3(o.X + 1, h, o.Z + 1);
        var d = new Vector3(o.X, h, o.Z + 1);
        AddQuad(a, b, c, d, row[4], row[5], m.verts.Count, m.verts, m.uvs, m.tris, t);
        AddQuad(a, d, c, b, row[4], row[5], m.verts.Count, m.verts, m.uvs, m.tris, t);
    }

    // Two crossed planes through the cell's centre, each drawn from both sides.
    private static void Plant(MeshBuffers m, Vector3 o, int[] row, float t)
    {
        float x = o.X, y = o.Y, z = o.Z, xm = x + 0.5f, zm = z + 0.5f;
        AddQuad(new(x, y, zm), new(x + 1, y, zm), new(x + 1, y + 1, zm), new(x, y + 1, zm), row[0], row[1], m.verts.Count, m.verts, m.uvs, m.tris, t);
        AddQuad(new(x + 1, y, zm), new(x, y, zm), new(x, y + 1, zm), new(x + 1, y + 1, zm), row[2], row[3], m.verts.Count, m.verts, m.uvs, m.tris, t);
        AddQuad(new(xm, y, z), new(xm, y, z + 1), new(xm, y + 1, z + 1), new(xm, y + 1, z), row[8], row[9], m.verts.Count, m.verts, m.uvs, m.tris, t);
        AddQuad(new(xm, y, z + 1), new(xm, y, z), new(xm, y + 1, z), new(xm, y + 1, z + 1), row[10], row[11], m.verts.Count, m.verts, m.uvs, m.tris, t);
    }
}
