using System.Collections;
using System.Numerics;
using Blockwright.Core;

namespace Blockwright.Editing;

/// <summary>
/// The edit log: the ordered list of <see cref="Change"/> records, plus an index of the records by
/// chunk so that a chunk's replay and the same-cell lookup touch only that chunk's records. It acts
/// as a plain list to everyone else (save files append and clear it directly); appends and clears
/// keep the index in step, any other change rebuilds it on the next lookup.
/// </summary>
public sealed class ChangeLog : IList<Change>, IReadOnlyList<Change>
{
    private readonly List<Change> items = new();
    // Per chunk origin, that chunk's records in log order. Record order within a chunk is all a replay
    // needs, because records of other chunks never touch its cells.
    private readonly Dictionary<(int, int), List<Change>> byChunk = new();
    private bool indexStale;

    private static readonly List<Change> NoRecords = new();

    public int Count => items.Count;
    public bool IsReadOnly => false;

    public Change this[int index]
    {
        get => items[index];
        set
        {
            items[index] = value ?? throw new ArgumentNullException(nameof(value));
            indexStale = true;
        }
    }

    public List<Change>.Enumerator GetEnumerator() => items.GetEnumerator();
    IEnumerator<Change> IEnumerable<Change>.GetEnumerator() => items.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => items.GetEnumerator();

    public void Add(Change item)
    {
        ArgumentNullException.ThrowIfNull(item);
        items.Add(item);
        if (!indexStale) Bucket(item.chunk).Add(item);
    }

    public void AddRange(IEnumerable<Change> records)
    {
        foreach (var c in records) Add(c);
    }

    public void Clear()
    {
        items.Clear();
        byChunk.Clear();
        indexStale = false;
    }

    public void Insert(int index, Change item)
    {
        ArgumentNullException.ThrowIfNull(item);
        items.Insert(index, item);
        indexStale = true;
    }

    public void RemoveAt(int index)
    {
        items.RemoveAt(index);
        indexStale = true;
    }

    public bool Remove(Change item)
    {
        int i = IndexOf(item);
        if (i < 0) return false;
        RemoveAt(i);
        return true;
    }

    public int IndexOf(Change item)
    {
        for (int i = 0; i < items.Count; i++)
            if (ReferenceEquals(items[i], item)) return i;
        return -1;
    }

    public bool Contains(Change item) => IndexOf(item) >= 0;
    public void CopyTo(Change[] array, int arrayIndex) => items.CopyTo(array, arrayIndex);
    public Change[] ToArray() => items.ToArray();

    /// <summary>
    /// Records an edit: the first earlier record of the same cell (same position, same chunk) leaves
    /// the log, and the new record goes to its end. A log built this way holds one record per cell.
    /// </summary>
    public void Record(Change change)
    {
        ArgumentNullException.ThrowIfNull(change);
        int found = -1;
        if (IsWhole(change.chunk))
        {
            // Any record matching this chunk within the equality tolerance rounds to the same key.
            var bucket = OfChunkBucket(Key(change.chunk));
            for (int j = 0; j < bucket.Count; j++)
            {
                var r = bucket[j];
                if (Vectors.Same(r.pos, change.pos) && Vectors.Same(r.chunk, change.chunk))
                {
                    found = IndexOf(r);
                    bucket.RemoveAt(j);
                    break;
                }
            }
            if (found >= 0) items.RemoveAt(found);
        }
        else
        {
            // A chunk origin off the whole numbers fits no bucket reliably: walk the whole log.
            for (int i = 0; i < items.Count; i++)
            {
                var r = items[i];
                if (Vectors.Same(r.pos, change.pos) && Vectors.Same(r.chunk, change.chunk))
                {
                    RemoveAt(i);
                    break;
                }
            }
        }
        Add(change);
    }

    /// <summary>The records whose chunk origin is (x, z), in log order. Do not change the log while walking it.</summary>
    public IReadOnlyList<Change> OfChunk(int x, int z) => OfChunkBucket((x, z));

    private List<Change> OfChunkBucket((int, int) key)
    {
        if (indexStale) RebuildIndex();
        return byChunk.TryGetValue(key, out var list) ? list : NoRecords;
    }

    private List<Change> Bucket(Vector2 chunk)
    {
        var key = Key(chunk);
        if (!byChunk.TryGetValue(key, out var list)) byChunk[key] = list = new List<Change>();
        return list;
    }

    private void RebuildIndex()
    {
        byChunk.Clear();
        indexStale = false;
        foreach (var c in items) Bucket(c.chunk).Add(c);
    }

    private static (int, int) Key(Vector2 chunk) => ((int)MathF.Round(chunk.X), (int)MathF.Round(chunk.Y));

    private static bool IsWhole(Vector2 v) =>
        MathF.Abs(v.X - MathF.Round(v.X)) < 1e-3f && MathF.Abs(v.Y - MathF.Round(v.Y)) < 1e-3f;
}
