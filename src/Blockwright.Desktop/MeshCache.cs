// GPU copies of the game's meshes: uploaded when a mesh is new or its version changed, freed when unused.
using System.Numerics;
using Raylib_cs;
using GameMesh = Blockwright.Platform.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Blockwright.Desktop;

/// <summary>
/// One entry per game mesh (by <see cref="GameMesh.Id"/>), holding one or more Raylib meshes. Raylib
/// indexes with 16 bits, so a mesh with more vertices is cut into parts of at most 65,535 vertices,
/// triangles kept whole. Chunks hand over new mesh objects at every rebuild; the replaced ones stop
/// being drawn and are freed after a short grace period, so GPU memory follows the visible world.
/// </summary>
public sealed class MeshCache : IDisposable
{
    public const int MaxPartVertices = 65535;
    /// <summary>Frames a mesh may go undrawn (hidden for a moment, say) before its buffers go.</summary>
    private const int GraceFrames = 90;

    public sealed class Entry
    {
        public int meshId;
        public int version;
        public RlMesh[] parts = new RlMesh[1];
        public int partCount;
        public long lastUsedFrame;
    }

    private readonly Dictionary<int, Entry> entries = new();
    private readonly List<Entry> all = new();

    // Reused staging buffers: the largest mesh seen so far sets their size.
    private int[] remap = Array.Empty<int>();
    private int[] remapStamp = Array.Empty<int>();
    private int stamp;
    private int[] partVertexSource = Array.Empty<int>();
    private ushort[] partIndices = Array.Empty<ushort>();

    // Off, meshes draw as if they had no vertex colours: the world without its corner shading, for comparison.
    private readonly bool vertexColours;

    public MeshCache(bool vertexColours = true) => this.vertexColours = vertexColours;

    public int Count => all.Count;

    /// <summary>The uploaded copy of a mesh, uploading it first if it is new or changed; null when empty.</summary>
    public Entry? Get(GameMesh mesh, long frame)
    {
        if (!entries.TryGetValue(mesh.Id, out var e))
        {
            e = new Entry { meshId = mesh.Id, version = int.MinValue };
            entries[mesh.Id] = e;
            all.Add(e);
        }
        e.lastUsedFrame = frame;
        if (e.version != mesh.Version)
        {
            Release(e);
            Upload(mesh, e);
            e.version = mesh.Version;
        }
        return e.partCount > 0 ? e : null;
    }

    /// <summary>
    /// Marks a live renderer's mesh as wanted without drawing it, so a chunk behind the camera keeps
    /// its uploaded copy and turning round does not upload the whole world again in one frame.
    /// </summary>
    public void Keep(GameMesh mesh, long frame)
    {
        if (entries.TryGetValue(mesh.Id, out var e) && e.version == mesh.Version) e.lastUsedFrame = frame;
    }

    /// <summary>Frees meshes no live renderer has held for a while (replaced chunk meshes, destroyed objects).</summary>
    public void Evict(long frame)
    {
        for (int i = all.Count - 1; i >= 0; i--)
        {
            var e = all[i];
            if (frame - e.lastUsedFrame <= GraceFrames) continue;
            Release(e);
            entries.Remove(e.meshId);
            all[i] = all[^1];
            all.RemoveAt(all.Count - 1);
        }
    }

    private void Upload(GameMesh mesh, Entry e)
    {
        var verts = mesh.vertices;
        var tris = mesh.triangles;
        int n = verts.Length;
        if (n == 0 || tris.Length < 3) return;

        EnsureCapacity(n, tris.Length);
        stamp++;
        if (stamp == int.MaxValue)
        {
            Array.Clear(remapStamp);
            stamp = 1;
        }

        int partVerts = 0, partIdx = 0;
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            // A broken index would read outside the arrays on the GPU: such triangles are left out.
            if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n) continue;
            int fresh = (remapStamp[a] == stamp ? 0 : 1) + (remapStamp[b] == stamp ? 0 : 1) + (remapStamp[c] == stamp ? 0 : 1);
            if (partVerts + fresh > MaxPartVertices)
            {
                AddPart(mesh, e, partVerts, partIdx);
                partVerts = 0;
                partIdx = 0;
                stamp++;
            }
            if (CoordinateSpace.ReversesWinding) (b, c) = (c, b);
            partIndices[partIdx++] = Map(a, ref partVerts);
            partIndices[partIdx++] = Map(b, ref partVerts);
            partIndices[partIdx++] = Map(c, ref partVerts);
        }
        if (partIdx > 0) AddPart(mesh, e, partVerts, partIdx);
    }

    private ushort Map(int source, ref int partVerts)
    {
        if (remapStamp[source] != stamp)
        {
            remapStamp[source] = stamp;
            remap[source] = partVerts;
            partVertexSource[partVerts++] = source;
        }
        return (ushort)remap[source];
    }

    private unsafe void AddPart(GameMesh mesh, Entry e, int vertexCount, int indexCount)
    {
        var verts = mesh.vertices;
        var uvs = mesh.uv;
        var normals = mesh.normals;
        bool hasUv = uvs.Length == verts.Length;
        bool hasNormals = normals.Length == verts.Length;
        // Read one by one, so a chunk's palette colours are not spelled out and kept.
        bool hasColors = mesh.colourCount == verts.Length;

        var rl = new RlMesh { VertexCount = vertexCount, TriangleCount = indexCount / 3 };
        rl.Vertices = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
        rl.TexCoords = (float*)Raylib.MemAlloc((uint)(vertexCount * 2 * sizeof(float)));
        rl.Normals = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
        if (hasColors) rl.Colors = (byte*)Raylib.MemAlloc((uint)(vertexCount * 4));
        rl.Indices = (ushort*)Raylib.MemAlloc((uint)(indexCount * sizeof(ushort)));

        for (int i = 0; i < vertexCount; i++)
        {
            int s = partVertexSource[i];
            var p = CoordinateSpace.ToRaylib(verts[s]);
            rl.Vertices[i * 3] = p.X;
            rl.Vertices[i * 3 + 1] = p.Y;
            rl.Vertices[i * 3 + 2] = p.Z;
            var uv = hasUv ? uvs[s] : Vector2.Zero;
            rl.TexCoords[i * 2] = uv.X;
            // The game counts v from the bottom of a texture; GL samples the first stored (top) row at 0.
            rl.TexCoords[i * 2 + 1] = 1f - uv.Y;
            var nrm = CoordinateSpace.ToRaylib(hasNormals ? normals[s] : Vector3.UnitY);
            rl.Normals[i * 3] = nrm.X;
            rl.Normals[i * 3 + 1] = nrm.Y;
            rl.Normals[i * 3 + 2] = nrm.Z;
            if (hasColors)
            {
                var colour = mesh.ColourAt(s);
                // Without the shading the colour turns white; its alpha, a chunk's lamp light, stays.
                if (!vertexColours) colour = new Vector4(1f, 1f, 1f, colour.W);
                var c = Vector4.Clamp(colour, Vector4.Zero, Vector4.One) * 255f + new Vector4(0.5f);
                rl.Colors[i * 4] = (byte)c.X;
                rl.Colors[i * 4 + 1] = (byte)c.Y;
                rl.Colors[i * 4 + 2] = (byte)c.Z;
                rl.Colors[i * 4 + 3] = (byte)c.W;
            }
        }
        fixed (ushort* src = partIndices)
            Buffer.MemoryCopy(src, rl.Indices, indexCount * sizeof(ushort), indexCount * sizeof(ushort));

        Raylib.UploadMesh(ref rl, false);

        // The GPU has its copy now. The vertex arrays go; the index array stays, because Raylib
        // draws indexed only while that pointer is set.
        Raylib.MemFree(rl.Vertices);
        Raylib.MemFree(rl.TexCoords);
        Raylib.MemFree(rl.Normals);
        if (hasColors) Raylib.MemFree(rl.Colors);
        rl.Vertices = null;
        rl.TexCoords = null;
        rl.Normals = null;
        rl.Colors = null;

        if (e.partCount == e.parts.Length) Array.Resize(ref e.parts, e.parts.Length * 2);
        e.parts[e.partCount++] = rl;
    }

    private static void Release(Entry e)
    {
        for (int i = 0; i < e.partCount; i++) Raylib.UnloadMesh(e.parts[i]);
        e.partCount = 0;
    }

    private void EnsureCapacity(int vertexCount, int indexCount)
    {
        if (remap.Length < vertexCount)
        {
            int size = Math.Max(vertexCount, remap.Length * 2);
            remap = new int[size];
            remapStamp = new int[size];
            stamp = 0;
        }
        int partVertCap = Math.Min(vertexCount, MaxPartVertices);
        if (partVertexSource.Length < partVertCap) partVertexSource = new int[Math.Max(partVertCap, partVertexSource.Length * 2)];
        if (partIndices.Length < indexCount) partIndices = new ushort[Math.Max(indexCount, partIndices.Length * 2)];
    }

    public void Dispose()
    {
        foreach (var e in all) Release(e);
        all.Clear();
        entries.Clear();
    }
}
