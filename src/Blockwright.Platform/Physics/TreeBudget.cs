// The mesh colliders whose triangle trees exist, and how many may: a tree costs several times its
// mesh, and a walk across a wide world touches a line of chunks whose trees would all stay. Past the
// limit the tree used longest ago is let go; it is built again if a query comes back to it. A tree
// used in this frame or the one before is never let go, whatever the limit: a crowd spread over many
// chunks asks for all of their trees every frame, and dropping one there only means building it again
// at once. So the budget follows the chunks in use, and the limit holds what is kept beyond them;
// the physics step lets the rest go once the crowd has moved on.
namespace Blockwright.Platform.Physics;

internal sealed class TreeBudget(Engine engine)
{
    public int limit = 24;
    private readonly List<MeshCollider> built = new();
    private long clock;

    public int Count => built.Count;

    /// <summary>A fresh use stamp: larger means more recent.</summary>
    public long Stamp() => ++clock;

    /// <summary>The frame now, for telling the trees in use from those merely kept.</summary>
    public long Frame => engine.Time.frameCount;

    /// <summary>The collider has just built its tree; the least recently used others go past the limit.</summary>
    public void Built(MeshCollider c)
    {
        if (c.budgetIndex < 0)
        {
            c.budgetIndex = built.Count;
            built.Add(c);
        }
        Trim(c);
    }

    /// <summary>Lets the trees go that are past the limit and not in use (keep aside one just built).</summary>
    public void Trim(MeshCollider? keep = null)
    {
        long recent = Frame - 1;
        while (built.Count > limit)
        {
            int oldest = -1;
            for (int i = 0; i < built.Count; i++)
            {
                var b = built[i];
                if (b == keep || b.lastUseFrame >= recent) continue;
                if (oldest < 0 || b.lastUse < built[oldest].lastUse) oldest = i;
            }
            if (oldest < 0) return;
            var gone = built[oldest];
            Forget(gone);
            gone.DropTree();
        }
    }

    public void Forget(MeshCollider c)
    {
        int i = c.budgetIndex;
        if (i < 0 || i >= built.Count || built[i] != c) return;
        var last = built[^1];
        built[i] = last;
        last.budgetIndex = i;
        built.RemoveAt(built.Count - 1);
        c.budgetIndex = -1;
    }
}
