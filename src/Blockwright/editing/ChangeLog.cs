using System.Collections;
using System.Numerics;
using System.Runtime.InteropServices;
using Blockwright.Core;

namespace Blockwright.Editing;

/// <summary>
/// The edit log: the ordered list of <see cref="Change"/> records. It acts as a plain list to
/// everyone else (save files append, walk and clear it directly), and keeps two indexes beside the
/// order so that a box of a quarter million cells costs a constant amount per cell:
/// <list type="bullet">
/// <item>cell to record: recording an edit finds the cell's earlier record without walking the log;</item>
/// <item>chunk to records, in log order: a chunk's replay touches only its own records.</item>
/// </list>
/// A removed record leaves a hole in its slot instead of shifting every record behind it; the holes
/// are squeezed out in one pass once they outnumber the records (or before an access by position),
/// so the order the list shows is always the order the records came in.
/// </summary>
public sealed class ChangeLog : IList<Change>, IReadOnlyList<Change>
{
    // Records in log order; null marks a removed record not squeezed out yet.
    // Not read-only only so that a log built elsewhere can be taken over whole (TakeOver).
    private List<Change?> slots = new();
    // Per slot of a whole-number record, the next slot holding the same cell, round in a ring: the
    // last record of a cell points back at its first, a lone record at itself (-1: a stray). Only
    // loaded records repeat a cell.
    private List<int> nextOfCell = new();
    // Per cell of whole-number records, its last slot; the first is the one after it in the ring.
    private CellTable cells = new();
    private Dictionary<(int, int), ChunkSlots> chunks = new();
    // Slots of records with a coordinate off the whole numbers (a hand-made file): they fit no key
    // reliably, so a new edit compares against each of them. Normally empty.
    private List<int> strays = new();
    private int live;
    // Set by edits by position; the next lookup rebuilds the indexes from the order.
    private bool indexStale;
    // Counts every change; a chunk's bucket keeps the count of its last change, so a reader can
    // tell which chunks changed since it last looked without walking their records.
    private long version;

    // Holes are squeezed out once they outnumber the records, but never for a handful.
    private const int MinHolesToSqueeze = 1024;
    // Coordinates beyond this are never whole cells of the world; they go with the strays.
    private const float KeyLimit = 1 << 30;

    public int Count => live;
    public bool IsReadOnly => false;

    /// <summary>Grows with every change of the log; equal values mean nothing changed in between.</summary>
    public long Version => version;

    /// <summary>Grows whenever a record of the chunk at origin (x, z) comes or goes; 0 for a chunk without records.</summary>
    public long ChunkStamp(int x, int z)
    {
        if (indexStale) Reindex();
        return chunks.TryGetValue((x, z), out var bucket) && bucket.live > 0 ? bucket.stamp : 0;
    }

    /// <summary>The origins of the chunks that hold records, into a list the caller owns.</summary>
    public void ChunkOrigins(List<(int x, int z)> into)
    {
        into.Clear();
        if (indexStale) Reindex();
        foreach (var (key, bucket) in chunks)
            if (bucket.live > 0) into.Add(key);
    }

    /// <summary>The origins of the chunks that hold records.</summary>
    public List<(int x, int z)> ChunkOrigins()
    {
        var list = new List<(int x, int z)>();
        ChunkOrigins(list);
        return list;
    }

    public Change this[int index]
    {
        get
        {
            Squeeze();
            if ((uint)index >= (uint)slots.Count) throw new ArgumentOutOfRangeException(nameof(index));
            return slots[index]!;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            Squeeze();
            if ((uint)index >= (uint)slots.Count) throw new ArgumentOutOfRangeException(nameof(index));
            slots[index] = value;
            indexStale = true;
            version++;
        }
    }

    public Enumerator GetEnumerator() => new(slots);
    IEnumerator<Change> IEnumerable<Change>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Appends a record as it comes (a loaded record may repeat a cell; the later one wins at replay).</summary>
    public void Add(Change item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (indexStale) Reindex();
        Append(item);
        if (slots.Count - live > Math.Max(live, MinHolesToSqueeze)) Reindex();
    }

    /// <summary>Makes room for this many records in all, so appending a known number (a world being loaded) never regrows the indexes.</summary>
    public void EnsureCapacity(int records)
    {
        slots.EnsureCapacity(records);
        nextOfCell.EnsureCapacity(records);
        cells.EnsureCapacity(records);
    }

    /// <summary>Gives back the room the lists grew into beyond their records: for a big log that stays as it is (a world just loaded).</summary>
    public void TrimExcess()
    {
        slots.TrimExcess();
        nextOfCell.TrimExcess();
        foreach (var bucket in chunks.Values) bucket.slots.TrimExcess();
    }

    public void AddRange(IEnumerable<Change> records)
    {
        foreach (var c in records) Add(c);
    }

    /// <summary>
    /// Appends every record of another log, in its order, and leaves that one empty. Into an empty
    /// log (a world being loaded) the other's records and indexes are taken over as they are, so a
    /// log of millions of records built on a worker thread comes in at no cost to the frame.
    /// </summary>
    public void TakeOver(ChangeLog other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (ReferenceEquals(other, this)) return;
        if (live == 0)
        {
            (slots, other.slots) = (other.slots, slots);
            (nextOfCell, other.nextOfCell) = (other.nextOfCell, nextOfCell);
            (cells, other.cells) = (other.cells, cells);
            (chunks, other.chunks) = (other.chunks, chunks);
            (strays, other.strays) = (other.strays, strays);
            (live, other.live) = (other.live, live);
            (indexStale, other.indexStale) = (other.indexStale, indexStale);
            // The other log counted on its own: every chunk taken over counts as changed now.
            version = Math.Max(version, other.version) + 1;
            foreach (var bucket in chunks.Values) bucket.stamp = version;
        }
        else AddRange(other);
        other.Clear();
    }

    public void Clear()
    {
        slots.Clear();
        nextOfCell.Clear();
        cells.Clear();
        chunks.Clear();
        strays.Clear();
        live = 0;
        indexStale = false;
        version++;
    }

    public void Insert(int index, Change item)
    {
        ArgumentNullException.ThrowIfNull(item);
        Squeeze();
        if ((uint)index > (uint)slots.Count) throw new ArgumentOutOfRangeException(nameof(index));
        slots.Insert(index, item);
        nextOfCell.Add(-1);
        live++;
        indexStale = true;
        version++;
    }

    public void RemoveAt(int index)
    {
        Squeeze();
        if ((uint)index >= (uint)slots.Count) throw new ArgumentOutOfRangeException(nameof(index));
        slots.RemoveAt(index);
        nextOfCell.RemoveAt(nextOfCell.Count - 1);
        live--;
        indexStale = true;
        version++;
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
        Squeeze();
        for (int i = 0; i < slots.Count; i++)
            if (ReferenceEquals(slots[i], item)) return i;
        return -1;
    }

    public bool Contains(Change item)
    {
        foreach (var c in slots)
            if (ReferenceEquals(c, item)) return true;
        return false;
    }

    public void CopyTo(Change[] array, int arrayIndex)
    {
        ArgumentNullException.ThrowIfNull(array);
        if (arrayIndex < 0 || array.Length - arrayIndex < live) throw new ArgumentOutOfRangeException(nameof(arrayIndex));
        foreach (var c in slots)
            if (c != null) array[arrayIndex++] = c;
    }

    public Change[] ToArray()
    {
        var a = new Change[live];
        CopyTo(a, 0);
        return a;
    }

    /// <summary>
    /// Records an edit: the first earlier record of the same cell (same position, same chunk, by
    /// the game's vector equality) leaves the log, and the new record goes to its end. A log built
    /// this way holds one record per cell.
    /// </summary>
    public void Record(Change change)
    {
        ArgumentNullException.ThrowIfNull(change);
        if (indexStale) Reindex();
        int found = FirstOfCell(change);
        if (found >= 0) Vacate(found);
        Add(change);
    }

    /// <summary>The cell's last record, or null when the log holds none for it (the cell is as generated).</summary>
    public Change? LastOfCell(Change like)
    {
        if (indexStale) Reindex();
        int s = FirstOfCell(like);
        if (s < 0) return null;
        // The ring of a whole-number cell ends at its last record; a stray stands alone.
        if (CellKey.TryWhole(slots[s]!, out var key) && cells.TryGet(key, out int last)) s = last;
        return slots[s];
    }

    /// <summary>Takes every record of the cell out of the log, so the cell shows as generated again; false when it had none.</summary>
    public bool Forget(Change like)
    {
        if (indexStale) Reindex();
        bool any = false;
        for (int s = FirstOfCell(like); s >= 0; s = FirstOfCell(like))
        {
            Vacate(s);
            any = true;
        }
        if (any && slots.Count - live > Math.Max(live, MinHolesToSqueeze)) Reindex();
        return any;
    }

    /// <summary>
    /// True when recording this many more edits of cells that already hold a record could make the
    /// log close up its holes on the way; an edit spread over frames does that first, in a frame of its own.
    /// </summary>
    public bool WouldCloseUp(int edits)
    {
        long holes = slots.Count - live;
        return holes > 0 && holes + edits > Math.Max(live, MinHolesToSqueeze);
    }

    /// <summary>Closes up the holes now.</summary>
    public void CloseUp()
    {
        if (slots.Count != live || indexStale) Reindex();
    }

    /// <summary>The records whose chunk origin is (x, z), in log order. Do not change the log while walking them.</summary>
    public ChunkRecords OfChunk(int x, int z)
    {
        if (indexStale) Reindex();
        return new ChunkRecords(slots, chunks.GetValueOrDefault((x, z)));
    }

    // ---- inside ----

    private void Append(Change c)
    {
        int s = slots.Count;
        slots.Add(c);
        nextOfCell.Add(-1);
        live++;
        if (CellKey.TryWhole(c, out var key))
        {
            if (cells.TryGet(key, out int last))
            {
                nextOfCell[s] = nextOfCell[last];
                nextOfCell[last] = s;
            }
            else nextOfCell[s] = s;
            cells.Set(key, s);
        }
        else strays.Add(s);
        if (TryChunkKey(c.chunk, out var ck))
        {
            ref var bucket = ref CollectionsMarshal.GetValueRefOrAddDefault(chunks, ck, out _);
            bucket ??= new ChunkSlots();
            bucket.slots.Add(s);
            bucket.live++;
            bucket.stamp = ++version;
        }
    }

    /// <summary>The slot of the first record of the change's cell, or -1.</summary>
    private int FirstOfCell(Change change)
    {
        int best = -1;
        // Within the equality tolerance only the nearest whole cell can match.
        if (CellKey.TryNearest(change, out var key) && cells.TryGet(key, out int last))
        {
            int first = nextOfCell[last];
            if (SameCell(slots[first]!, change)) best = first;
        }
        foreach (int s in strays)
        {
            if (best >= 0 && s > best) break;
            if (SameCell(slots[s]!, change)) return s;
        }
        return best;
    }

    private static bool SameCell(Change a, Change b) => Vectors.Same(a.pos, b.pos) && Vectors.Same(a.chunk, b.chunk);

    /// <summary>Takes the first record of its cell out of the log, leaving a hole in its slot.</summary>
    private void Vacate(int s)
    {
        var c = slots[s]!;
        slots[s] = null;
        live--;
        if (CellKey.TryWhole(c, out var key))
        {
            int next = nextOfCell[s];
            if (next == s) cells.Remove(key);
            else if (cells.TryGet(key, out int last)) nextOfCell[last] = next;
        }
        else strays.Remove(s);
        if (TryChunkKey(c.chunk, out var ck) && chunks.TryGetValue(ck, out var bucket))
        {
            bucket.live--;
            bucket.stamp = ++version;
            if (bucket.slots.Count > 2 * bucket.live + 16) bucket.Prune(slots);
        }
    }

    private void Squeeze()
    {
        if (indexStale || slots.Count != live) Reindex();
    }

    /// <summary>
    /// Drops the holes. When only holes came in since the indexes were built, the records close up
    /// and the indexes have their slot numbers moved along, which touches each record once and
    /// allocates next to nothing; after an edit by position both indexes are built again from the
    /// order. A big box over cells that hold records makes a hole per cell, and this runs inside
    /// one of its frames.
    /// </summary>
    private void Reindex()
    {
        if (!indexStale)
        {
            Compact();
            return;
        }
        Rebuild();
    }

    private void Compact()
    {
        int count = slots.Count;
        var remap = new int[count];
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            var c = slots[i];
            if (c == null)
            {
                remap[i] = -1;
                continue;
            }
            remap[i] = n;
            slots[n] = c;
            nextOfCell[n] = nextOfCell[i];
            n++;
        }
        slots.RemoveRange(n, count - n);
        nextOfCell.RemoveRange(n, count - n);
        // A live record's next record of the same cell is live too: only the first of a cell ever leaves.
        for (int i = 0; i < n; i++)
            if (nextOfCell[i] >= 0) nextOfCell[i] = remap[nextOfCell[i]];
        cells.Remap(remap);
        for (int i = 0; i < strays.Count; i++) strays[i] = remap[strays[i]];
        foreach (var bucket in chunks.Values)
        {
            var list = bucket.slots;
            int k = 0;
            for (int i = 0; i < list.Count; i++)
                if (remap[list[i]] >= 0) list[k++] = remap[list[i]];
            list.RemoveRange(k, list.Count - k);
        }
    }

    /// <summary>Builds both indexes again from the order, the holes left out.</summary>
    private void Rebuild()
    {
        int n = 0;
        for (int i = 0; i < slots.Count; i++)
            if (slots[i] != null) slots[n++] = slots[i];
        var records = slots.GetRange(0, n);
        Clear();
        foreach (var c in records) Append(c!);
    }

    private static bool TryChunkKey(Vector2 chunk, out (int, int) key)
    {
        float x = MathF.Round(chunk.X), z = MathF.Round(chunk.Y);
        key = default;
        // A chunk origin farther off the whole numbers than this matches no chunk at replay.
        if (!(MathF.Abs(chunk.X - x) < 1e-3f && MathF.Abs(chunk.Y - z) < 1e-3f && MathF.Abs(x) <= KeyLimit && MathF.Abs(z) <= KeyLimit))
            return false;
        key = ((int)x, (int)z);
        return true;
    }

    /// <summary>A whole-number cell: its chunk origin and its position inside.</summary>
    private readonly record struct CellKey(int Cx, int Cz, int X, int Y, int Z)
    {
        public static bool TryWhole(Change c, out CellKey key) =>
            TryNearest(c, out key) && c.pos == new Vector3(key.X, key.Y, key.Z) && c.chunk == new Vector2(key.Cx, key.Cz);

        public static bool TryNearest(Change c, out CellKey key)
        {
            key = default;
            if (!Fits(c.pos.X) || !Fits(c.pos.Y) || !Fits(c.pos.Z) || !Fits(c.chunk.X) || !Fits(c.chunk.Y)) return false;
            key = new CellKey((int)MathF.Round(c.chunk.X), (int)MathF.Round(c.chunk.Y),
                (int)MathF.Round(c.pos.X), (int)MathF.Round(c.pos.Y), (int)MathF.Round(c.pos.Z));
            return true;
        }

        private static bool Fits(float v) => MathF.Abs(v) <= KeyLimit; // false for NaN

        public override int GetHashCode() => HashCode.Combine(Cx, Cz, X, Y, Z);
    }

    /// <summary>
    /// Cell to slot. A cell of an ordinary world packs into one 64-bit key, and those live in an
    /// open-addressed table of plain arrays (12 bytes a place, no entry objects, no chains); a cell
    /// too far out to pack (a hand-made file) goes to a dictionary beside it, normally empty.
    /// Linear probing; a removal shifts the entries behind it back, so there are no tombstones.
    /// </summary>
    private sealed class CellTable
    {
        private long[] keys = Array.Empty<long>();
        // Slot + 1; 0 marks an empty place.
        private int[] values = Array.Empty<int>();
        private int count;
        private int shift = 64;
        private readonly Dictionary<CellKey, int> others = new();

        private const int MinPlaces = 16;

        public bool TryGet(in CellKey key, out int slot)
        {
            if (!TryPack(key, out long k)) return others.TryGetValue(key, out slot);
            if (count > 0)
            {
                int mask = values.Length - 1;
                for (int i = Home(k); values[i] != 0; i = (i + 1) & mask)
                    if (keys[i] == k)
                    {
                        slot = values[i] - 1;
                        return true;
                    }
            }
            slot = -1;
            return false;
        }

        /// <summary>Adds the cell or moves it to another slot.</summary>
        public void Set(in CellKey key, int slot)
        {
            if (!TryPack(key, out long k))
            {
                others[key] = slot;
                return;
            }
            if ((count + 1) * 4L > values.Length * 3L) Resize(Math.Max(MinPlaces, values.Length * 2));
            int mask = values.Length - 1;
            int i = Home(k);
            while (values[i] != 0 && keys[i] != k) i = (i + 1) & mask;
            if (values[i] == 0) count++;
            keys[i] = k;
            values[i] = slot + 1;
        }

        public void Remove(in CellKey key)
        {
            if (!TryPack(key, out long k))
            {
                others.Remove(key);
                return;
            }
            if (count == 0) return;
            int mask = values.Length - 1;
            int hole = Home(k);
            while (true)
            {
                if (values[hole] == 0) return;
                if (keys[hole] == k) break;
                hole = (hole + 1) & mask;
            }
            // Pull back each entry of the run behind whose home place does not lie between the hole and it.
            for (int j = (hole + 1) & mask; values[j] != 0; j = (j + 1) & mask)
            {
                int home = Home(keys[j]);
                bool stays = hole < j ? home > hole && home <= j : home > hole || home <= j;
                if (stays) continue;
                keys[hole] = keys[j];
                values[hole] = values[j];
                hole = j;
            }
            values[hole] = 0;
            count--;
        }

        /// <summary>Room for this many packed cells without growing.</summary>
        public void EnsureCapacity(int cells)
        {
            if (cells * 4L <= values.Length * 3L) return;
            long need = Math.Max(MinPlaces, ((long)cells * 4 + 2) / 3);
            Resize((int)Math.Min(1 << 30, (long)BitOperations.RoundUpToPowerOf2((ulong)need)));
        }

        public void Clear()
        {
            if (count > 0) Array.Clear(values);
            count = 0;
            others.Clear();
        }

        /// <summary>Moves every slot along: slot s becomes remap[s] (which must be a live slot).</summary>
        public void Remap(int[] remap)
        {
            var v = values;
            for (int i = 0; i < v.Length; i++)
                if (v[i] != 0) v[i] = remap[v[i] - 1] + 1;
            foreach (var key in others.Keys)
            {
                ref int slot = ref CollectionsMarshal.GetValueRefOrNullRef(others, key);
                slot = remap[slot];
            }
        }

        private void Resize(int places)
        {
            var oldKeys = keys;
            var oldValues = values;
            keys = new long[places];
            values = new int[places];
            shift = 64 - BitOperations.Log2((uint)places);
            int mask = places - 1;
            for (int j = 0; j < oldValues.Length; j++)
            {
                if (oldValues[j] == 0) continue;
                int i = Home(oldKeys[j]);
                while (values[i] != 0) i = (i + 1) & mask;
                keys[i] = oldKeys[j];
                values[i] = oldValues[j];
            }
        }

        private int Home(long k) => (int)(((ulong)k * 0x9E3779B97F4A7C15UL) >> shift);

        // Chunk origins within 2^19 either way, a cell 0..63 across inside its chunk and -2048..2047 up.
        private static bool TryPack(in CellKey c, out long k)
        {
            k = 0;
            if ((uint)(c.Cx + (1 << 19)) >= 1u << 20 || (uint)(c.Cz + (1 << 19)) >= 1u << 20) return false;
            if ((uint)c.X >= 64u || (uint)c.Z >= 64u || (uint)(c.Y + 2048) >= 4096u) return false;
            k = ((long)(c.Cx + (1 << 19)) << 44) | ((long)(c.Cz + (1 << 19)) << 24)
                | ((long)(c.Y + 2048) << 12) | ((long)c.X << 6) | (long)c.Z;
            return true;
        }
    }

    /// <summary>One chunk's slots in log order; some may be holes until pruned.</summary>
    internal sealed class ChunkSlots
    {
        public readonly List<int> slots = new();
        public int live;
        public long stamp;

        public void Prune(List<Change?> log)
        {
            int n = 0;
            for (int i = 0; i < slots.Count; i++)
                if (log[slots[i]] != null) slots[n++] = slots[i];
            slots.RemoveRange(n, slots.Count - n);
        }
    }

    /// <summary>Walks the records in log order, past the holes.</summary>
    public struct Enumerator : IEnumerator<Change>
    {
        private readonly List<Change?> slots;
        private int at;

        internal Enumerator(List<Change?> slots)
        {
            this.slots = slots;
            at = -1;
            Current = null!;
        }

        public Change Current { get; private set; }
        object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            while (++at < slots.Count)
            {
                var c = slots[at];
                if (c != null)
                {
                    Current = c;
                    return true;
                }
            }
            return false;
        }

        public void Reset() => at = -1;
        public void Dispose() { }
    }

    /// <summary>The records of one chunk, in log order.</summary>
    public readonly struct ChunkRecords : IEnumerable<Change>
    {
        private readonly List<Change?> log;
        private readonly ChunkSlots? bucket;

        internal ChunkRecords(List<Change?> log, ChunkSlots? bucket)
        {
            this.log = log;
            this.bucket = bucket;
        }

        public ChunkEnumerator GetEnumerator() => new(log, bucket);
        IEnumerator<Change> IEnumerable<Change>.GetEnumerator() => GetEnumerator();
        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }

    public struct ChunkEnumerator : IEnumerator<Change>
    {
        private readonly List<Change?> log;
        private readonly List<int>? slots;
        private int at;

        internal ChunkEnumerator(List<Change?> log, ChunkSlots? bucket)
        {
            this.log = log;
            slots = bucket?.slots;
            at = -1;
            Current = null!;
        }

        public Change Current { get; private set; }
        object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (slots == null) return false;
            while (++at < slots.Count)
            {
                var c = log[slots[at]];
                if (c != null)
                {
                    Current = c;
                    return true;
                }
            }
            return false;
        }

        public void Reset() => at = -1;
        public void Dispose() { }
    }
}
