using System.Collections;
using System.Runtime.CompilerServices;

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

    public void Clear() => Count = 0;

    /// <summary>Room for n more items at the end, to be written by the caller.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Span<T> Append(int n)
    {
        int at = Count;
        if (at + n > items.Length) Array.Resize(ref items, Math.Max(at + n, items.Length * 2));
        Count = at + n;
        return items.AsSpan(at, n);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(T item) => Append(1)[0] = item;

    public T[] ToArray() => Span.ToArray();

    public IEnumerator<T> GetEnumerator()
    {
        for (int i = 0; i < Count; i++) yield return items[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
