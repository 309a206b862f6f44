// The uploaded water sheets of the chunks in view, kept while their water mesh stays the same.
using Blockwright.Platform;
using Blockwright.World;

namespace Blockwright.Desktop.Drawing;

/// <summary>
/// Each chunk's water child draws its merged sheets (<see cref="WaterSheet"/>) in place of its own
/// mesh; the sheets are derived and uploaded when the mesh first shows or changes, and let go when
/// the chunk's water is no longer among the renderers of a frame.
/// </summary>
public sealed class WaterSheets : IDisposable
{
    public sealed class Sheet
    {
        internal int meshId, meshVersion;
        internal long seen;
        /// <summary>False when the mesh could not be read as water cells: it is drawn as it is.</summary>
        public bool merged;
        public float tileShare;
        public readonly List<RegionPacker.Part>[] parts = Enumerable.Range(0, DrawBuffers.Groups).Select(_ => new List<RegionPacker.Part>()).ToArray();
    }

    private readonly Dictionary<SceneObject, Sheet> sheets = new();
    private readonly List<SceneObject> gone = new();
    private readonly WaterSheet builder = new();
    private readonly DrawBuffers buffers = new();
    private readonly RegionPacker packer = new();
    private readonly List<(DrawBuffers, System.Numerics.Vector3)> one = new();

    /// <summary>The sheet of a chunk's water renderer, derived again when its mesh changed; null for any other renderer.</summary>
    public Sheet? Get(SceneObject o, MeshRenderer r, long frame)
    {
        if (r.mesh == null || o.transform.Parent?.gameObject.GetComponent<Chunk>() is not { } chunk || chunk.water != o || chunk.Surface is not { } surface) return null;
        if (!sheets.TryGetValue(o, out var s)) sheets[o] = s = new Sheet { meshId = -1 };
        s.seen = frame;
        if (s.meshId == r.mesh.Id && s.meshVersion == r.mesh.Version) return s;
        s.meshId = r.mesh.Id;
        s.meshVersion = r.mesh.Version;
        s.tileShare = surface.tileShare;
        s.merged = builder.Build(r.mesh, surface.tileShare, buffers);
        one.Clear();
        one.Add((buffers, System.Numerics.Vector3.Zero));
        if (s.merged) packer.Pack(one, surface.tileShare, s.parts, out _, out _);
        else RegionPacker.Release(s.parts);
        return s;
    }

    /// <summary>Lets go of the sheets of water not met since the given frame.</summary>
    public void Evict(long frame)
    {
        gone.Clear();
        foreach (var (o, s) in sheets)
            if (s.seen < frame) gone.Add(o);
        foreach (var o in gone)
        {
            RegionPacker.Release(sheets[o].parts);
            sheets.Remove(o);
        }
    }

    public void Dispose()
    {
        foreach (var s in sheets.Values) RegionPacker.Release(s.parts);
        sheets.Clear();
    }
}
