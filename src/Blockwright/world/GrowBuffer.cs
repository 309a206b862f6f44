using System.Collections;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Blockwright.World;

/// <summary>
/// A list that hands out room for several items at once as a span: the mesher writes whole quads
/// this way. Cleared between rebuilds, it keeps its storage.
/// </summary>
public sealed class GrowBuffer<T> : IReadOnlyList<T>
{
    private T[] items = new T[256];

    public int Count { get; private set; }

    public T this[int index] => (uint)index < (uint)Count ? items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public ReadOnlySpan<T> Span => items.AsSpan(0, Count);

    /// <summary>The items for writing over in place (the mesher adds lamp light to what it wrote).</summary>
    public Span<T> Items => items.AsSpan(0, Count);

    public void Clear() => Count = 0;

    /// <summary>Gives back the room beyond Count: for buffers kept long after they were filled.</summary>
    public void TrimExcess()
    {
        if (items.Length != Count) Array.Resize(ref items, Count);
    }

    /// <summary>Room for n more items at the end, to be written by the caller.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Span<T> Append(int n)
    {
        int at = Count;
        if (at + n > items.Length) Grow(at + n);
        Count = at + n;
        return items.AsSpan(at, n);
    }

    /// <summary>
    /// Room for n more items at the end, as a reference to the first of them: the caller writes
    /// items [0, n) through it. The mesher's quads go this way, without a span built per write.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ref T AppendRef(int n)
    {
        int at = Count;
        if (at + n > items.Length) Grow(at + n);
        Count = at + n;
        return ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(items), at);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Grow(int needed) => Array.Resize(ref items, Math.Max(needed, items.Length * 2));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(T item) => Append(1)[0] = item;

    /// <summary>A copy of the items. Every slot is written by the copy, so the array is not cleared first: chunk meshes are large enough for that to show.</summary>
    public T[] ToArray()
    {
        if (Count == 0) return Array.Empty<T>();
        var copy = GC.AllocateUninitializedArray<T>(Count);
        Span.CopyTo(copy);
        return copy;
    }

    public IEnumerator<T> GetEnumerator()
    {
        for (int i = 0; i < Count; i++) yield return items[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
