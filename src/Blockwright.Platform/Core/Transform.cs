using System.Numerics;

namespace Blockwright.Platform;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. Left-handed, y up,
/// z forward. World values are worked out from the parent chain on demand: the trees here are
/// shallow, and this keeps re-parenting and cloning trivially correct. Whoever keeps a copy of a
/// world placement (the physics' collider bounds) watches the transforms up the chain instead of
/// re-reading them all before every query. Leaving a parent's list of children, or a watcher leaving
/// a transform, takes constant time: the entry is marked gone and the list closes its gaps when it is
/// next read or added to, so a frame that destroys ten thousand children of one parent stays linear.
/// </summary>
public sealed class Transform
{
    private Transform? parent;
    private readonly List<Transform> children = new();
    /// <summary>Entries of <see cref="children"/> whose transform has left this parent since the list was last closed up.</summary>
    private int goneChildren;
    /// <summary>The parent whose list of children holds this transform; null once it left that list.</summary>
    private Transform? listedIn;

    private Vector3 position0 = Vector3.Zero;
    private Quaternion rotation0 = Quaternion.Identity;
    private Vector3 scale0 = Vector3.One;
    /// <summary>Told of every change of this transform's placement or parent; null while nobody watches.</summary>
    internal List<WatcherEntry>? watchers;
    /// <summary>Entries of <see cref="watchers"/> whose watcher has stopped watching since the list was last closed up.</summary>
    internal int goneWatchers;

    /// <summary>A watcher as it was added: its entry counts while the watcher's round of watching is the same.</summary>
    internal readonly record struct WatcherEntry(ITransformWatcher watcher, int round)
    {
        public bool Live => watcher.WatchRound == round;
    }

    internal void AddWatcher(ITransformWatcher w)
    {
        var list = watchers ??= new List<WatcherEntry>();
        if (goneWatchers > 0) CloseWatcherGaps();
        list.Add(new WatcherEntry(w, w.WatchRound));
    }

    /// <summary>A watcher of this transform started a new round of watching: its entry here no longer counts.</summary>
    internal void WatcherGone()
    {
        if (watchers == null) return;
        if (++goneWatchers > 8 && goneWatchers > watchers.Count / 2) CloseWatcherGaps();
    }

    private void CloseWatcherGaps()
    {
        watchers!.RemoveAll(static e => !e.Live);
        goneWatchers = 0;
    }

    public Vector3 localPosition
    {
        get => position0;
        set
        {
            position0 = value;
            if (watchers != null) Moved();
        }
    }

    public Quaternion localRotation
    {
        get => rotation0;
        set
        {
            rotation0 = value;
            if (watchers != null) Moved();
        }
    }

    public Vector3 localScale
    {
        get => scale0;
        set
        {
            scale0 = value;
            if (watchers != null) Moved();
        }
    }

    private void Moved()
    {
        var w = watchers!;
        for (int i = 0; i < w.Count; i++)
            if (w[i].Live) w[i].watcher.TransformMoved();
    }

    public SceneObject gameObject { get; }

    internal Transform(SceneObject owner) => gameObject = owner;

    public Transform? Parent => parent;
    public IReadOnlyList<Transform> Children => ClosedChildren();
    public int childCount => ClosedChildren().Count;
    public Transform GetChild(int i) => ClosedChildren()[i];

    private List<Transform> ClosedChildren()
    {
        if (goneChildren > 0)
        {
            children.RemoveAll(c => c.listedIn != this);
            goneChildren = 0;
        }
        return children;
    }

    private void AddChild(Transform child)
    {
        // Gaps first: the child may have left this very list before and still have its old entry here.
        ClosedChildren().Add(child);
        child.listedIn = this;
    }

    private void RemoveChild(Transform child)
    {
        if (child.listedIn != this) return;
        child.listedIn = null;
        goneChildren++;
    }

    public Transform root => parent == null ? this : parent.root;

    public Vector3 position
    {
        get => parent == null ? localPosition : parent.TransformPoint(localPosition);
        set => localPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get => parent == null ? localRotation : Quaternion.Normalize(parent.rotation * localRotation);
        set => localRotation = parent == null ? value : Quaternion.Normalize(Quaternion.Inverse(parent.rotation) * value);
    }

    /// <summary>Scale of the whole chain, component by component (no shear is modelled).</summary>
    public Vector3 lossyScale => parent == null ? localScale : parent.lossyScale * localScale;

    /// <summary>Euler angles in degrees, applied z, then x, then y; read back in [0, 360).</summary>
    public Vector3 eulerAngles
    {
        get => Euler.ToEuler(rotation);
        set => rotation = Euler.FromEuler(value);
    }

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 local)
    {
        var p = Vector3.Transform(local * localScale, localRotation) + localPosition;
        return parent == null ? p : parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = parent == null ? world : parent.InverseTransformPoint(world);
        p = Vector3.Transform(p - localPosition, Quaternion.Inverse(localRotation));
        return SafeDivide(p, localScale);
    }

    public Vector3 TransformDirection(Vector3 dir) => Vector3.Transform(dir, rotation);

    /// <summary>Local-to-world matrix (System.Numerics row-vector convention: v * M).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            var m = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
            return parent == null ? m : m * parent.localToWorldMatrix;
        }
    }

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        position = pos;
        rotation = rot;
    }

    /// <summary>Re-parents; with worldPositionStays the object keeps its world placement.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException("a transform cannot become its own descendant");
        gameObject.OnParentChanging(worldPositionStays);
        Vector3 pos = position;
        Quaternion rot = rotation;
        Vector3 scale = lossyScale;
        parent?.RemoveChild(this);
        parent = newParent;
        parent?.AddChild(this);
        if (worldPositionStays)
        {
            position = pos;
            rotation = rot;
            localScale = parent == null ? scale : SafeDivide(scale, parent.lossyScale);
        }
        if (watchers != null)
        {
            // The chain above every watcher of this transform changed; they re-subscribe later, so the
            // list is not changed while it is walked.
            var w = watchers;
            for (int i = 0; i < w.Count; i++)
                if (w[i].Live) w[i].watcher.ChainChanged();
        }
        gameObject.OnParentChanged();
    }

    /// <summary>Finds a direct child by name.</summary>
    public Transform? Find(string childName)
    {
        foreach (var c in ClosedChildren())
            if (c.gameObject.name == childName) return c;
        return null;
    }

    internal void DetachChildrenListOnly(Transform child) => RemoveChild(child);

    private static Vector3 SafeDivide(Vector3 a, Vector3 b) =>
        new(b.X == 0 ? 0 : a.X / b.X, b.Y == 0 ? 0 : a.Y / b.Y, b.Z == 0 ? 0 : a.Z / b.Z);
}
