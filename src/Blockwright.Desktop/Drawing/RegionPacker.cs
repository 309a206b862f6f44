// Packs the draw meshes of a region's chunks into GPU meshes, one set per face direction.
using System.Numerics;
using Blockwright.World;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Blockwright.Desktop.Drawing;

/// <summary>
/// Concatenates the chunks' groups in region coordinates, turns them into Raylib's space and
/// uploads them, cut into parts of at most 65,535 vertices (Raylib indexes with 16 bits); the
/// cut falls between triangles, which never share vertices across quads. The cube faces (groups 0
/// to 5) go up in the lean vertex when <see cref="lean"/> is set: position, one texture coordinate
/// per axis packing the tile, the quad's size and the repeat coordinate (<see cref="Pack(in StoredQuad, Span{Vector2})"/>;
/// the column 16 further on for a solid crown of leaves), and the colour with all four bytes; no normal (a
/// group's faces all look its way, which the draw hands the shader) and no tile attribute. That is
/// 24 bytes and three attributes a vertex instead of 52 and five. Everything else keeps the full
/// vertex.
/// </summary>
public sealed class RegionPacker
{
    public sealed class Part
    {
        public RlMesh mesh;
        /// <summary>Bounds of the part in region coordinates (game space).</summary>
        public Vector3 min, max;
        /// <summary>Each chunk's share of the part's index list, in the part's order.</summary>
        public readonly List<Span> spans = new();
    }

    /// <summary>
    /// The triangles one chunk put into a part: indices first to first + count of the part's index
    /// list, bounded by min and max (region coordinates). Chunk is its place in the list packed.
    /// Hidden chunks are left out of a draw by these, and the shadow map draws only its own.
    /// </summary>
    public readonly record struct Span(int chunk, int first, int count, Vector3 min, Vector3 max);

    public bool vertexColours = true;
    /// <summary>Upload the cube faces in the lean vertex, for the world shader's faces pair.</summary>
    public bool lean;

    private Vector3[] pos = new Vector3[1024];
    private Vector2[] rep = new Vector2[1024];
    private Vector4[] tile = new Vector4[1024];
    private Vector3[] nrm = new Vector3[1024];
    private uint[] col = new uint[1024];
    private int[] idx = new int[1536];
    // Per chunk of the group being packed: where its indices start and end, and its bounds.
    private readonly List<(int first, int end, Vector3 min, Vector3 max)> shares = new();

    /// <summary>Replaces the parts with the packed groups; min and max bound everything packed (min above max when nothing is).</summary>
    /// <param name="tileShare">One tile's share of the atlas, 1 / uvsize, for the stored quads' tiles.</param>
    public void Pack(List<(DrawBuffers buffers, Vector3 offset)> chunks, float tileShare, List<Part>[] parts, out Vector3 min, out Vector3 max)
    {
        Release(parts);
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        for (int k = 0; k < DrawBuffers.Groups; k++)
        {
            int verts = 0, indices = 0;
            foreach (var (b, _) in chunks)
            {
                verts += b.groups[k].Vertices;
                indices += b.groups[k].Indices;
            }
            if (indices == 0) continue;
            Ensure(verts, indices);
            int v = 0, i = 0;
            shares.Clear();
            foreach (var (b, offset) in chunks)
            {
                int firstVertex = v, firstIndex = i;
                var g = b.groups[k];
                var p = g.positions.Span;
                for (int j = 0; j < p.Length; j++) pos[v + j] = p[j] + offset;
                g.repeat.Span.CopyTo(rep.AsSpan(v));
                g.tile.Span.CopyTo(tile.AsSpan(v));
                // Only shapes and plants come as vertices, each with its own normal.
                g.normals.Span.CopyTo(nrm.AsSpan(v));
                g.colors.Span.CopyTo(col.AsSpan(v));
                var src = g.indices.Span;
                for (int j = 0; j < src.Length; j++) idx[i + j] = src[j] + v;
                v += p.Length;
                i += src.Length;
                var quads = g.quads.Span;
                if (quads.Length > 0) nrm.AsSpan(v, quads.Length * 4).Fill(CubeFaces.Normals[k]);
                for (int j = 0; j < quads.Length; j++)
                {
                    ChunkDrawMesher.Emit(quads[j], k, tileShare, offset, pos, rep, tile, col, idx.AsSpan(i, 6), v);
                    if (lean) Pack(quads[j], rep.AsSpan(v, 4));
                    v += 4;
                    i += 6;
                }
                var lo = new Vector3(float.MaxValue);
                var hi = new Vector3(float.MinValue);
                for (int j = firstVertex; j < v; j++)
                {
                    lo = Vector3.Min(lo, pos[j]);
                    hi = Vector3.Max(hi, pos[j]);
                }
                shares.Add((firstIndex, i, lo, hi));
            }
            // Cut into parts: a triangle goes into the current part while all its corners fit.
            int start = 0, baseVertex = 0, top = -1;
            for (int t = 0; t + 2 < i; t += 3)
            {
                int lo = Math.Min(idx[t], Math.Min(idx[t + 1], idx[t + 2]));
                int hi = Math.Max(idx[t], Math.Max(idx[t + 1], idx[t + 2]));
                if (hi - baseVertex >= MeshCache.MaxPartVertices)
                {
                    parts[k].Add(Cut(baseVertex, top + 1 - baseVertex, start, t - start, lean && k < 6));
                    start = t;
                    baseVertex = lo;
                    top = -1;
                }
                top = Math.Max(top, hi);
            }
            if (i > start) parts[k].Add(Cut(baseVertex, top + 1 - baseVertex, start, i - start, lean && k < 6));
            foreach (var part in parts[k])
            {
                min = Vector3.Min(min, part.min);
                max = Vector3.Max(max, part.max);
            }
        }
    }

    /// <summary>
    /// The lean texture coordinates of a quad's four corners (see the class summary): the repeat
    /// coordinate without the quad's overlap, so it holds whole cells and packs exactly; the vertex
    /// shader adds the overlap back from the quad's size.
    /// </summary>
    public static void Pack(in StoredQuad q, Span<Vector2> into)
    {
        var tile = new Vector2(((q.c + (q.solid ? 16 : 0)) * 256 + q.w - 1) * WorldShader.TilePack, (q.r * 256 + q.h - 1) * WorldShader.TilePack);
        into[0] = tile;
        into[1] = tile + new Vector2(q.w, 0);
        into[2] = tile + new Vector2(q.w, q.h);
        into[3] = tile + new Vector2(0, q.h);
    }

    /// <summary>
    /// What the faces' vertex shader makes of a lean texture coordinate, step by step in single
    /// precision as it does: tile column and row, solid crown, cells along each edge, repeat coordinate.
    /// </summary>
    public static (int c, int r, bool solid, int w, int h, Vector2 repeat) Unpack(Vector2 packed)
    {
        static Vector2 Floor(Vector2 v) => new(MathF.Floor(v.X), MathF.Floor(v.Y));
        var high = Floor(packed * (1f / WorldShader.TilePack));
        var repeat = packed - high * WorldShader.TilePack;
        var tile = Floor(high * (1f / 256f));
        var last = high - tile * 256f;
        bool solid = tile.X >= 16f;
        return ((int)tile.X - (solid ? 16 : 0), (int)tile.Y, solid, (int)last.X + 1, (int)last.Y + 1, repeat);
    }

    // A part and the chunks' shares of it.
    private Part Cut(int firstVertex, int vertexCount, int firstIndex, int indexCount, bool leanVertex)
    {
        var part = Upload(firstVertex, vertexCount, firstIndex, indexCount, leanVertex);
        int end = firstIndex + indexCount;
        for (int c = 0; c < shares.Count; c++)
        {
            var (first, last, lo, hi) = shares[c];
            int from = Math.Max(first, firstIndex), to = Math.Min(last, end);
            if (to > from) part.spans.Add(new Span(c, from - firstIndex, to - from, lo, hi));
        }
        return part;
    }

    private unsafe Part Upload(int firstVertex, int vertexCount, int firstIndex, int indexCount, bool leanVertex)
    {
        var part = new Part { min = new Vector3(float.MaxValue), max = new Vector3(float.MinValue) };
        var rl = new RlMesh { VertexCount = vertexCount, TriangleCount = indexCount / 3 };
        rl.Vertices = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
        rl.TexCoords = (float*)Raylib.MemAlloc((uint)(vertexCount * 2 * sizeof(float)));
        if (!leanVertex)
        {
            rl.Normals = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
            rl.Tangents = (float*)Raylib.MemAlloc((uint)(vertexCount * 4 * sizeof(float)));
        }
        rl.Colors = (byte*)Raylib.MemAlloc((uint)(vertexCount * 4));
        rl.Indices = (ushort*)Raylib.MemAlloc((uint)(indexCount * sizeof(ushort)));
        for (int j = 0; j < vertexCount; j++)
        {
            int s = firstVertex + j;
            part.min = Vector3.Min(part.min, pos[s]);
            part.max = Vector3.Max(part.max, pos[s]);
            var p = CoordinateSpace.ToRaylib(pos[s]);
            rl.Vertices[j * 3] = p.X;
            rl.Vertices[j * 3 + 1] = p.Y;
            rl.Vertices[j * 3 + 2] = p.Z;
            rl.TexCoords[j * 2] = rep[s].X;
            rl.TexCoords[j * 2 + 1] = rep[s].Y;
            // Without the shading the colour turns white, but its alpha, the lamp light, stays.
            uint c = vertexColours ? col[s] : col[s] | 0x00FFFFFFu;
            rl.Colors[j * 4] = (byte)c;
            rl.Colors[j * 4 + 1] = (byte)(c >> 8);
            rl.Colors[j * 4 + 2] = (byte)(c >> 16);
            rl.Colors[j * 4 + 3] = (byte)(c >> 24);
            if (leanVertex) continue;
            var n = CoordinateSpace.ToRaylib(nrm[s]);
            rl.Normals[j * 3] = n.X;
            rl.Normals[j * 3 + 1] = n.Y;
            rl.Normals[j * 3 + 2] = n.Z;
            rl.Tangents[j * 4] = tile[s].X;
            rl.Tangents[j * 4 + 1] = tile[s].Y;
            rl.Tangents[j * 4 + 2] = tile[s].Z;
            rl.Tangents[j * 4 + 3] = tile[s].W;
        }
        for (int t = 0; t < indexCount; t += 3)
        {
            int a = idx[firstIndex + t] - firstVertex, b = idx[firstIndex + t + 1] - firstVertex, c = idx[firstIndex + t + 2] - firstVertex;
            if (CoordinateSpace.ReversesWinding) (b, c) = (c, b);
            rl.Indices[t] = (ushort)a;
            rl.Indices[t + 1] = (ushort)b;
            rl.Indices[t + 2] = (ushort)c;
        }
        Raylib.UploadMesh(ref rl, false);
        // As in the mesh cache: the vertex arrays go, the index array stays for indexed drawing.
        Raylib.MemFree(rl.Vertices);
        Raylib.MemFree(rl.TexCoords);
        if (rl.Normals != null) Raylib.MemFree(rl.Normals);
        if (rl.Tangents != null) Raylib.MemFree(rl.Tangents);
        Raylib.MemFree(rl.Colors);
        rl.Vertices = null;
        rl.TexCoords = null;
        rl.Normals = null;
        rl.Tangents = null;
        rl.Colors = null;
        part.mesh = rl;
        return part;
    }

    private void Ensure(int verts, int indices)
    {
        if (pos.Length < verts)
        {
            int n = Math.Max(verts, pos.Length * 2);
            pos = new Vector3[n];
            rep = new Vector2[n];
            tile = new Vector4[n];
            nrm = new Vector3[n];
            col = new uint[n];
        }
        if (idx.Length < indices) idx = new int[Math.Max(indices, idx.Length * 2)];
    }

    public static void Release(List<Part>[] parts)
    {
        foreach (var list in parts)
        {
            foreach (var p in list) Raylib.UnloadMesh(p.mesh);
            list.Clear();
        }
    }
}
