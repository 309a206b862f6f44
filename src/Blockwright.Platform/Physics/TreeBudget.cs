// The mesh colliders whose triangle trees exist, and how many may: a tree costs several times its
// mesh, and a walk across a wide world touches a line of chunks whose trees would all stay. Past the
// limit the tree used longest ago is let go; it is built again if a query comes back to it.
namespace Blockwright.Platform.Physics;

internal sealed class TreeBudget
{
    public int limit = 24;
    private readonly List<MeshCollider> built = new();
    private long clock;

    public int Count => built.Count;

    /// <summary>A fresh use stamp: larger means more recent.</summary>
    public long Stamp() => ++clock;

    /// <summary>The collider has just built its tree; the least recently used others go past the limit.</summary>
    public void Built(MeshCollider c)
    {
        if (!built.Contains(c)) built.Add(c);
        while (built.Count > limit)
        {
            int oldest = -1;
            for (int i = 0; i < built.Count; i++)
                if (built[i] != c && (oldest < 0 || built[i].lastUse < built[oldest].lastUse)) oldest = i;
            if (oldest < 0) return;
            var gone = built[oldest];
            built.RemoveAt(oldest);
            gone.DropTree();
        }
    }

    public void Forget(MeshCollider c) => built.Remove(c);
}
