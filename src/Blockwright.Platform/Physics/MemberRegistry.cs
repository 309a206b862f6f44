// The physics world's lists of colliders and bodies. Objects join and leave all the time (chunks
// streaming, crates placed and broken), so leaving swaps the last member into the gap instead of
// shifting the list, and each member remembers its place.
namespace Blockwright.Platform.Physics;

/// <summary>An unordered list of physics members with constant-time add and remove.</summary>
internal sealed class MemberRegistry<T> where T : PhysicsMember
{
    private readonly List<T> items = new();

    public int Count => items.Count;

    public T this[int index] => items[index];

    /// <summary>A struct enumerator, so walking the registry allocates nothing.</summary>
    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();

    /// <summary>False when the member is registered already.</summary>
    public bool Add(T member)
    {
        if (member.worldIndex >= 0) return false;
        member.worldIndex = items.Count;
        items.Add(member);
        return true;
    }

    /// <summary>False when the member is not in this registry.</summary>
    public bool Remove(T member)
    {
        int i = member.worldIndex;
        if (i < 0 || i >= items.Count || items[i] != member) return false;
        var last = items[^1];
        items[i] = last;
        last.worldIndex = i;
        items.RemoveAt(items.Count - 1);
        member.worldIndex = -1;
        return true;
    }
}
