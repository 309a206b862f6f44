using System.Numerics;

namespace Blockwright.Platform;

/// <summary>
/// A triangle mesh on the CPU: vertices, texture coordinates, triangle indices, and normals and
/// bounds recomputed from them. <see cref="Version"/> grows at every change so the renderer
/// and the physics know when to rebuild their copies.
/// </summary>
public sealed class Mesh
{
    private static int nextId;

    public string name;
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector2[] uv = Array.Empty<Vector2>();
    public int[] triangles = Array.Empty<int>();

    /// <summary>
    /// Per-vertex normals. After <see cref="DeriveNormalsWhenRead"/> they are worked out from the
    /// triangles on first read and kept from then on; until then the mesh holds none.
    /// </summary>
    public Vector3[] normals
    {
        get
        {
            if (normalArray == null) RecalculateNormals();
            return normalArray!;
        }
        set => normalArray = value;
    }

    private Vector3[]? normalArray = Array.Empty<Vector3>();

    /// <summary>
    /// Leaves the normals to be derived when someone reads them. Chunk meshes are flat quads whose
    /// normals follow from their corners, and most are never drawn as they are (only their
    /// colliders and draw meshes read them), so holding twelve bytes a vertex for each is waste.
    /// </summary>
    public void DeriveNormalsWhenRead() => normalArray = null;
    /// <summary>
    /// Optional per-vertex colours (RGBA, 0..1); empty means white. Colours handed over as palette
    /// indices (<see cref="SetPaletteColours"/>) are spelled out here on first read.
    /// </summary>
    public Vector4[] colors
    {
        get
        {
            if (Volatile.Read(ref colourIndices) != null) SpellOutColours();
            return colourArray;
        }
        set
        {
            colourArray = value;
            palette = null;
            Volatile.Write(ref colourIndices, null);
        }
    }

    /// <summary>How many vertex colours the mesh has, without spelling palette colours out.</summary>
    public int colourCount => Volatile.Read(ref colourIndices)?.Length ?? colourArray.Length;

    /// <summary>
    /// Vertex i's colour, read from the palette while the colours are not spelled out, so reading a
    /// few colours of a mesh does not make all of them (sixteen bytes a vertex, kept).
    /// </summary>
    public Vector4 ColourAt(int i)
    {
        var indices = Volatile.Read(ref colourIndices);
        if (indices == null) return colourArray[i];
        return FromPalette(palette!, indices[i]);
    }

    // An index outside the palette reads as white.
    private static Vector4 FromPalette(Vector4[] pal, int c) => c < pal.Length ? pal[c] : Vector4.One;

    private Vector4[] colourArray = Array.Empty<Vector4>();
    private byte[]? colourIndices;
    private Vector4[]? palette;

    /// <summary>
    /// Per-vertex colours as one index per vertex into a palette: a byte a vertex instead of four
    /// floats. Chunk meshes have tens of thousands of vertices in a handful of shades, and many are
    /// never drawn; the full colours are made only when <see cref="colors"/> is first read. An index
    /// outside the palette reads as white. The arrays are kept, not copied.
    /// </summary>
    public void SetPaletteColours(byte[] indices, Vector4[] colours)
    {
        colourArray = Array.Empty<Vector4>();
        palette = colours;
        Volatile.Write(ref colourIndices, indices);
    }

    // Readers on two threads may both spell the colours out; they make equal arrays.
    private void SpellOutColours()
    {
        var pal = palette;
        var indices = Volatile.Read(ref colourIndices);
        if (indices == null || pal == null) return;
        var spelled = GC.AllocateUninitializedArray<Vector4>(indices.Length);
        for (int i = 0; i < spelled.Length; i++) spelled[i] = FromPalette(pal, indices[i]);
        colourArray = spelled;
        Volatile.Write(ref colourIndices, null);
    }
    public Bounds bounds;

    public int Id { get; } = Interlocked.Increment(ref nextId);
    public int Version { get; private set; }

    public Mesh(string name = "") => this.name = name;

    public int vertexCount => vertices.Length;

    /// <summary>Copies the given lists in, then recomputes normals and bounds.</summary>
    public void SetData(ReadOnlySpan<Vector3> verts, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<int> tris)
    {
        vertices = verts.ToArray();
        uv = uvs.ToArray();
        triangles = tris.ToArray();
        RecalculateNormals();
        RecalculateBounds();
        MarkChanged();
    }

    /// <summary>Per-vertex normals: the sum of the face normals of the triangles using each vertex.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            if ((uint)a >= (uint)n.Length || (uint)b >= (uint)n.Length || (uint)c >= (uint)n.Length) continue;
            // Left-handed with clockwise front faces: (b - a) x (c - a) points out of the front.
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
        {
            float len = n[i].Length();
            n[i] = len > 1e-12f ? n[i] / len : Vector3.UnitY;
        }
        normalArray = n;
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            bounds = default;
            return;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Colliders shaped by this mesh, told when it changes; null while there are none.</summary>
    internal List<IMeshWatcher>? watchers;

    /// <summary>Call after changing the arrays by hand.</summary>
    public void MarkChanged()
    {
        Version++;
        if (watchers == null) return;
        for (int i = 0; i < watchers.Count; i++) watchers[i].MeshChanged();
    }
}
