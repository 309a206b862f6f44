using System.Numerics;
using Blockwright.Platform;

namespace Blockwright.Entities;

/// <summary>
/// A model of boxes in parts that move: a body, and limbs or wheels that turn about their own
/// pivots with a parameter of the model's animator. Boxes are given y up in the coordinates of the
/// whole model (origin on the ground in the middle, z forward), so a figure is drawn as it stands;
/// each part's mesh is kept relative to its pivot so that turning the part turns it there.
/// </summary>
public sealed class BoxModel
{
    public sealed class Part
    {
        public readonly string name;
        public readonly Vector3 pivot;
        internal readonly List<(Vector3 min, Vector3 max, (int, int) side, (int, int) top, (int, int) bottom)> boxes = new();
        public MotionKind? motion;
        public Vector3 axis = Vector3.UnitX;
        public float amplitude, fullAt = 1f, rate, phase;

        internal Part(string name, Vector3 pivot)
        {
            this.name = name;
            this.pivot = pivot;
        }

        public Part Box(Vector3 min, Vector3 max, (int, int) tile) => Box(min, max, tile, tile, tile);

        public Part Box(Vector3 min, Vector3 max, (int, int) side, (int, int) top, (int, int) bottom)
        {
            boxes.Add((Vector3.Min(min, max), Vector3.Max(min, max), side, top, bottom));
            return this;
        }

        /// <summary>Swings about x (forward and back) with the parameter; opposite limbs take phases π apart.</summary>
        public Part Swing(float amplitude, float rate, float phase, float fullAt = 1f)
        {
            motion = MotionKind.Swing;
            this.amplitude = amplitude;
            this.rate = rate;
            this.phase = phase;
            this.fullAt = fullAt;
            return this;
        }

        /// <summary>Rolls about x like a wheel of the given radius: one turn per circumference travelled.</summary>
        public Part Roll(float radius)
        {
            motion = MotionKind.Spin;
            rate = 180f / (MathF.PI * radius);
            return this;
        }
    }

    private readonly List<Part> parts = new();
    public readonly string name;

    public BoxModel(string name)
    {
        this.name = name;
        parts.Add(new Part("body", Vector3.Zero));
    }

    public Part Body => parts[0];
    public IReadOnlyList<Part> Parts => parts;

    public Part Add(string partName, Vector3 pivot)
    {
        var p = new Part(partName, pivot);
        parts.Add(p);
        return p;
    }

    /// <summary>The box around every part at rest, in model coordinates.</summary>
    public Bounds Bounds
    {
        get
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var p in parts)
            foreach (var b in p.boxes)
            {
                min = Vector3.Min(min, b.min);
                max = Vector3.Max(max, b.max);
            }
            return Bounds.FromMinMax(min, max);
        }
    }

    /// <summary>The mesh of one part, relative to its pivot, y up.</summary>
    public Mesh PartMesh(Part part, int uvsize = 16)
    {
        var builder = new ModelBuilder(uvsize);
        foreach (var b in part.boxes) builder.Box(b.min - part.pivot, b.max - part.pivot, b.side, b.top, b.bottom);
        return Upright(builder.BuildRaw(name + "_" + part.name));
    }

    /// <summary>
    /// The whole model at rest as one mesh, y up, turned by yaw degrees about the up axis (the
    /// inventory picture is drawn from it, turned so that it shows the model's face).
    /// </summary>
    public Mesh WholeMesh(float yaw = 0f, int uvsize = 16)
    {
        var builder = new ModelBuilder(uvsize);
        foreach (var p in parts)
        foreach (var b in p.boxes) builder.Box(b.min, b.max, b.side, b.top, b.bottom);
        var mesh = Upright(builder.BuildRaw(name));
        if (yaw == 0f) return mesh;
        var turn = Euler.FromEuler(0, yaw, 0);
        var turned = mesh.vertices.Select(v => Vector3.Transform(v, turn)).ToArray();
        var result = new Mesh(name);
        result.SetData(turned, mesh.uv, mesh.triangles);
        return result;
    }

    /// <summary>
    /// A template object of the model: the body's mesh on the root with an animator, and every other
    /// part a child at its pivot with its own mesh and motion.
    /// </summary>
    public SceneObject BuildTemplate(Engine engine, Material material, int uvsize = 16)
    {
        var root = engine.CreateTemplate(name);
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.mesh = PartMesh(Body, uvsize);
        renderer.material = material;
        root.AddComponent<Animator>();
        for (int i = 1; i < parts.Count; i++)
        {
            var p = parts[i];
            var child = root.AddChild(p.name, p.pivot);
            child.SetActive(true);
            var r = child.AddComponent<MeshRenderer>();
            r.mesh = PartMesh(p, uvsize);
            r.material = material;
            if (p.motion is { } kind)
            {
                var m = child.AddComponent<PartMotion>();
                m.kind = kind;
                m.axis = p.axis;
                m.amplitude = p.amplitude;
                m.rate = p.rate;
                m.phaseOffset = p.phase;
                m.fullAt = p.fullAt;
            }
        }
        return root;
    }

    // The box writer stores its meshes with the third axis up, the form placed things take; the
    // models here stand upright with no turn, so turn them back.
    private static Mesh Upright(Mesh m)
    {
        var v = m.vertices;
        var upright = new Vector3[v.Length];
        for (int i = 0; i < v.Length; i++) upright[i] = new Vector3(v[i].X, v[i].Z, -v[i].Y);
        var mesh = new Mesh(m.name);
        mesh.SetData(upright, m.uv, m.triangles);
        return mesh;
    }
}
