// Derives what the renderer draws of a chunk from the chunk's surface and its neighbours'.
using System.Numerics;
using Blockwright.World;
using Face = Blockwright.World.ChunkSurface.Face;
using GameMesh = Blockwright.Platform.Mesh;

namespace Blockwright.Desktop.Drawing;

/// <summary>
/// The chunk mesh stays exactly what the game builds (it is also the collider and what aiming
/// hits); the draw mesh is the same picture in fewer triangles, made from the faces the mesher
/// listed beside it (<see cref="ChunkSurface"/>): faces no one can see left out
/// (<see cref="HiddenFaceFilter"/>), equal neighbouring faces merged (<see cref="FaceMerger"/>), and
/// the shaped blocks' triangles taken over from the mesh as they are. One instance holds the
/// working lists, reused from chunk to chunk.
/// </summary>
public sealed class ChunkDrawMesher
{
    /// <summary>
    /// How far a merged quad reaches past its cells, in blocks. A merged edge passes corners of
    /// smaller faces beside it; rounded to the rasteriser's grid those corners can miss the edge by
    /// a hair and let single pixels of sky through. The overlap closes such gaps and is far below
    /// a pixel at any distance the fog leaves visible.
    /// </summary>
    public const float Overlap = 1f / 1024f;

    private readonly List<Face> kept = new();
    private readonly List<DrawQuad> quads = new();
    private readonly FaceMerger merger = new();

    public IReadOnlyList<DrawQuad> Quads => quads;

    /// <param name="mesh">The solid mesh the surface came with: the shaped blocks' triangles are read from it.</param>
    /// <param name="filter">Leave out the faces the neighbours hide and the bottoms of the lowest layer.</param>
    /// <param name="merge">Merge equal neighbouring faces into larger quads.</param>
    /// <param name="far">The far form: every corner fully lit, as the shader shows the chunk beyond its shading's fade (<see cref="FarForm"/>).</param>
    /// <param name="fogged">The fogged form: leaves drawn as solid crowns, without the faces between leaves and against solid cubes.</param>
    public void Build(ChunkSurface surface, GameMesh mesh, in HiddenFaceFilter.Neighbours around,
        DrawBuffers into, bool filter = true, bool merge = true, bool far = false, bool fogged = false)
    {
        into.Clear();
        kept.Clear();
        if (fogged) MarkSolidFaces(surface);
        foreach (ref readonly var f in surface.Faces)
        {
            // The clear tile shows nothing: the invisible boxes of shaped blocks, which are there for walking and aiming.
            if (f.c == 0 && f.r == 0) continue;
            if (filter && HiddenFaceFilter.Hidden(f, surface, around)) continue;
            if (fogged && InsideSolid(f, surface)) continue;
            int flags = fogged ? f.flags : f.flags & ~Face.Foliage;
            // Evenly shaded, the cut along a diagonal no longer matters; lamp light stays, it shows from afar.
            kept.Add(far ? new Face(f.x, f.y, f.z, f.k, f.c, f.r, Face.FullyLit, f.lamp == 0 ? flags & ~Face.Flipped : flags, f.lamp)
                : new Face(f.x, f.y, f.z, f.k, f.c, f.r, f.light, flags, f.lamp));
        }
        merger.Merge(kept, surface.sizeX, surface.sizeY, surface.sizeZ, quads, merge);
        foreach (var q in quads) into.groups[q.k].quads.Add(new StoredQuad(q));
        var shapes = surface.ShapeTriangles;
        var tris = mesh.triangles;
        for (int i = 0; i + 1 < shapes.Length; i += 2)
            if ((uint)shapes[i] <= (uint)tris.Length && (uint)shapes[i + 1] <= (uint)(tris.Length - shapes[i]))
                Emit(into.groups[DrawBuffers.OtherGroup], mesh, tris.AsSpan(shapes[i], shapes[i + 1]));
    }

    // Per face direction, the cells whose face that way is drawn solid in the fogged form: opaque cubes and leaves.
    private ulong[] solidFaces = Array.Empty<ulong>();
    private int cellWords;

    private void MarkSolidFaces(ChunkSurface surface)
    {
        cellWords = (surface.sizeX * surface.sizeY * surface.sizeZ + 63) >> 6;
        if (solidFaces.Length < 6 * cellWords) solidFaces = new ulong[6 * cellWords];
        else Array.Clear(solidFaces, 0, 6 * cellWords);
        foreach (ref readonly var f in surface.Faces)
        {
            if (!f.IsOpaque && !f.IsFoliage) continue;
            int cell = (f.x * surface.sizeY + f.y) * surface.sizeZ + f.z;
            solidFaces[f.k * cellWords + (cell >> 6)] |= 1UL << (cell & 63);
        }
    }

    // A solid face whose neighbour cell shows a solid face back at it: two leaves, or a leaf and a cube, touching.
    private bool InsideSolid(in Face f, ChunkSurface surface)
    {
        if (!f.IsOpaque && !f.IsFoliage) return false;
        var (dx, dy, dz) = CubeFaces.Neighbour[f.k];
        int x = f.x + dx, y = f.y + dy, z = f.z + dz;
        if ((uint)x >= (uint)surface.sizeX || (uint)y >= (uint)surface.sizeY || (uint)z >= (uint)surface.sizeZ) return false;
        int cell = (x * surface.sizeY + y) * surface.sizeZ + z;
        // Faces k and k ^ 1 look opposite ways (see CubeFaces).
        return (solidFaces[(f.k ^ 1) * cellWords + (cell >> 6)] >> (cell & 63) & 1) != 0;
    }

    /// <summary>
    /// Writes one quad of face k into four vertices from slot v and six indices: corners in the
    /// face's own order, stretched over w × h cells and moved by offset.
    /// </summary>
    public static void Emit(in StoredQuad q, int k, float t, Vector3 offset, Span<Vector3> pos, Span<Vector2> rep, Span<Vector4> tile,
        Span<uint> col, Span<int> idx, int v)
    {
        var corners = CubeFaces.Corners[k];
        var (axisA, axisB, _) = FaceMerger.Axes[k];
        var size = Vector3.One;
        size = With(size, axisA, q.w);
        size = With(size, axisB, q.h);
        var min = new Vector3(q.x, q.y, q.z) + offset;
        var p = pos.Slice(v, 4);
        for (int i = 0; i < 4; i++) p[i] = min + corners[i] * size;
        var r = rep.Slice(v, 4);
        r[0] = new Vector2(0, 0);
        r[1] = new Vector2(q.w, 0);
        r[2] = new Vector2(q.w, q.h);
        r[3] = new Vector2(0, q.h);
        if (q.w > 1 || q.h > 1)
        {
            // Reach a little past the cells (see Overlap); the shader clamps the repeat, so the
            // overlap shows the quad's own edge texels.
            var alongA = Vector3.Normalize(corners[1] - corners[0]) * Overlap;
            var alongB = Vector3.Normalize(corners[3] - corners[0]) * Overlap;
            p[0] += -alongA - alongB;
            p[1] += alongA - alongB;
            p[2] += alongA + alongB;
            p[3] += -alongA + alongB;
            r[0] += new Vector2(-Overlap, -Overlap);
            r[1] += new Vector2(Overlap, -Overlap);
            r[2] += new Vector2(Overlap, Overlap);
            r[3] += new Vector2(-Overlap, Overlap);
        }
        // A negative width tells the shader to fill the tile's holes: a solid crown of leaves.
        tile.Slice(v, 4).Fill(new Vector4(t * q.c + QuadWriter.UvInset, t * q.r + QuadWriter.UvInset, q.solid ? -q.w : q.w, q.h));
        var cs = col.Slice(v, 4);
        cs[0] = q.c0;
        cs[1] = q.c1;
        cs[2] = q.c2;
        cs[3] = q.c3;
        if (q.flipped) QuadWriter.FlippedIndices(idx, v);
        else QuadWriter.Indices(idx, v);
    }

    private static readonly Vector4 Unlit = new(1f, 1f, 1f, 0f);

    /// <summary>Every triangle of the mesh as it is, sampling its own texture coordinates (plants).</summary>
    public static void CopyTriangles(GameMesh mesh, DrawBuffers.Group g) => Emit(g, mesh, mesh.triangles);

    // The triangles of these indices, three a triangle, as they are in the mesh.
    private static void Emit(DrawBuffers.Group g, GameMesh mesh, ReadOnlySpan<int> others)
    {
        // Most chunks have nothing but cube faces; their normals are then never worked out.
        if (others.Length == 0) return;
        var v = mesh.vertices;
        var uv = mesh.uv;
        var nrm = mesh.normals;
        int colours = mesh.colourCount;
        for (int i = 0; i + 2 < others.Length; i += 3)
        {
            // A broken index would read outside the arrays: such a triangle is left out whole.
            if ((uint)others[i] >= (uint)v.Length || (uint)others[i + 1] >= (uint)v.Length || (uint)others[i + 2] >= (uint)v.Length) continue;
            for (int j = 0; j < 3; j++)
            {
                int s = others[i + j];
                g.indices.Add(g.positions.Count);
                g.positions.Add(v[s]);
                g.repeat.Add(Vector2.Zero);
                var u = s < uv.Length ? uv[s] : Vector2.Zero;
                g.tile.Add(new Vector4(u.X, u.Y, 1, 1));
                g.normals.Add(s < nrm.Length ? nrm[s] : Vector3.UnitY);
                // Without colours (plants) white, and no lamp light in the alpha.
                g.colors.Add(DrawBuffers.PackColour(s < colours ? mesh.ColourAt(s) : Unlit));
            }
        }
    }

    private static Vector3 With(Vector3 v, int axis, float value) => axis switch
    {
        0 => new Vector3(value, v.Y, v.Z),
        1 => new Vector3(v.X, value, v.Z),
        _ => new Vector3(v.X, v.Y, value),
    };
}
