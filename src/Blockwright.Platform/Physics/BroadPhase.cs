// The broad phase: a uniform grid of upright columns a few blocks wide, each listing the members
// (colliders, or sleeping bodies) whose world bounds reach into it. A query walks only the columns it touches, so its cost follows
// what is near it, not how many chunks, things and characters the world holds. Columns rather than
// cubes because the world is flat and wide and its rays mostly vertical: a ray straight down from
// the sky (a character looking for ground) is one column. A member is re-listed only when its
// bounds move into other columns. A column whose last member leaves is dropped, so a body that
// travels far leaves no trail of empty columns behind; the table keeps its room for new ones, so
// roaming allocates nothing, and gives most of it back once far fewer columns are in use.
using System.Numerics;

namespace Blockwright.Platform.Physics;

/// <summary>Members listed by columns; each member keeps the slot number it was given.</summary>
internal sealed class BroadPhase<T> where T : class
{
    public const float CellSize = 4f;
    private const float InverseCell = 1f / CellSize;
    /// <summary>A member over more columns than this (a huge ground box) is tried by every query instead.</summary>
    private const int MaxColumnsPerCollider = 1024;
    /// <summary>A query over more columns than this walks every member instead.</summary>
    private const int MaxColumnsPerQuery = 4096;
    /// <summary>Slack around casts, far above the rounding of the exact tests that follow.</summary>
    private const float Slack = 0.05f;

    private enum Listing : byte { None, Columns, Everywhere }

    private struct Member
    {
        public T? item;
        public int minX, minZ, maxX, maxZ;
        public Listing listing;
        public int stamp;
    }

    private Member[] members = new Member[64];
    private int memberCount;
    private int[] freeMembers = new int[16];
    private int freeMemberCount;

    // Column lists are chains of nodes in one pool.
    private int[] nodeMember = new int[256];
    private int[] nodeNext = new int[256];
    private int nodeCount;
    private int freeNode = -1;
    private readonly Dictionary<long, int> heads = new();

    private int[] everywhere = new int[8];
    private int everywhereCount;

    // The columns ever used, so an endless ray stops where the world does.
    private int extentMinX = int.MaxValue, extentMinZ = int.MaxValue, extentMaxX = int.MinValue, extentMaxZ = int.MinValue;
    private int stampNow;

    private T[] found = new T[32];
    private int foundCount;

    /// <summary>Takes a member in, listed nowhere until its first update; returns its slot.</summary>
    public int Add(T item)
    {
        int slot;
        if (freeMemberCount > 0) slot = freeMembers[--freeMemberCount];
        else
        {
            if (memberCount == members.Length) Array.Resize(ref members, memberCount * 2);
            slot = memberCount++;
        }
        members[slot] = new Member { item = item, listing = Listing.None };
        return slot;
    }

    public void Remove(int slot, T item)
    {
        if (slot < 0 || slot >= memberCount || members[slot].item != item) return;
        Unlist(slot);
        members[slot] = default;
        if (freeMemberCount == freeMembers.Length) Array.Resize(ref freeMembers, freeMemberCount * 2);
        freeMembers[freeMemberCount++] = slot;
    }

    /// <summary>Re-lists the member when its bounds reach other columns than before; no bounds lists it nowhere.</summary>
    public void Update(int slot, T item, in Bounds? bounds)
    {
        if (slot < 0 || slot >= memberCount || members[slot].item != item) return;
        ref var m = ref members[slot];
        if (bounds is not { } b)
        {
            Unlist(slot);
            return;
        }
        var min = b.min;
        var max = b.max;
        if (!IsFinite(min) || !IsFinite(max) || !ColumnRange(min.X, min.Z, max.X, max.Z, out int x0, out int z0, out int x1, out int z1)
            || (long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxColumnsPerCollider)
        {
            if (m.listing == Listing.Everywhere) return;
            Unlist(slot);
            if (everywhereCount == everywhere.Length) Array.Resize(ref everywhere, everywhereCount * 2);
            everywhere[everywhereCount++] = slot;
            members[slot].listing = Listing.Everywhere;
            return;
        }
        if (m.listing == Listing.Columns && m.minX == x0 && m.minZ == z0 && m.maxX == x1 && m.maxZ == z1) return;
        Unlist(slot);
        ref var n = ref members[slot];
        n.minX = x0;
        n.minZ = z0;
        n.maxX = x1;
        n.maxZ = z1;
        n.listing = Listing.Columns;
        for (int x = x0; x <= x1; x++)
        for (int z = z0; z <= z1; z++)
            Link(Key(x, z), slot);
        extentMinX = Math.Min(extentMinX, x0);
        extentMinZ = Math.Min(extentMinZ, z0);
        extentMaxX = Math.Max(extentMaxX, x1);
        extentMaxZ = Math.Max(extentMaxZ, z1);
    }

    /// <summary>The members listed in columns that the box reaches, each once, in no set order.</summary>
    public ReadOnlySpan<T> GatherBox(in Bounds area)
    {
        Begin();
        var min = area.min;
        var max = area.max;
        if (!IsFinite(min) || !IsFinite(max)) return Everyone();
        if (!ColumnRange(min.X, min.Z, max.X, max.Z, out int x0, out int z0, out int x1, out int z1)) return Everyone();
        x0 = Math.Max(x0, extentMinX);
        z0 = Math.Max(z0, extentMinZ);
        x1 = Math.Min(x1, extentMaxX);
        z1 = Math.Min(z1, extentMaxZ);
        if (x1 < x0 || z1 < z0) return Done();
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxColumnsPerQuery) return Everyone();
        VisitColumns(x0, z0, x1, z1);
        return Done();
    }

    /// <summary>
    /// The members listed in columns within <paramref name="pad"/> of the ray from 0 to maxDistance
    /// (an endless ray ends where the listed world does). The direction is a unit vector.
    /// </summary>
    public ReadOnlySpan<T> GatherAlong(Vector3 origin, Vector3 direction, float maxDistance, float pad)
    {
        Begin();
        if (extentMinX > extentMaxX) return Done();
        pad += Slack;
        // Clip the ray to the listed columns, grown by the pad.
        float t0 = 0f, t1 = maxDistance;
        if (!Clip(origin.X, direction.X, extentMinX * CellSize - pad, (extentMaxX + 1) * CellSize + pad, ref t0, ref t1)
            || !Clip(origin.Z, direction.Z, extentMinZ * CellSize - pad, (extentMaxZ + 1) * CellSize + pad, ref t0, ref t1))
            return Done();
        float across = MathF.Sqrt(direction.X * direction.X + direction.Z * direction.Z);
        float span = t1 - t0;
        // Pieces of the ray no longer across than a column, so each reaches a handful of columns. An
        // endless ray is left endless by the clip only when it is upright: it stays in its column.
        float travel = across * span;
        int pieces = 1;
        if (float.IsFinite(travel))
        {
            float count = MathF.Ceiling(travel / CellSize);
            if (count > MaxColumnsPerQuery) return Everyone();
            pieces = Math.Max(1, (int)count);
        }
        else span = 0f;
        for (int i = 0; i < pieces; i++)
        {
            var a = origin + direction * (t0 + span * i / pieces);
            var b = i == pieces - 1 ? origin + direction * (t0 + span) : origin + direction * (t0 + span * (i + 1) / pieces);
            if (!ColumnRange(MathF.Min(a.X, b.X) - pad, MathF.Min(a.Z, b.Z) - pad, MathF.Max(a.X, b.X) + pad, MathF.Max(a.Z, b.Z) + pad,
                    out int x0, out int z0, out int x1, out int z1))
                return Everyone();
            VisitColumns(Math.Max(x0, extentMinX), Math.Max(z0, extentMinZ), Math.Min(x1, extentMaxX), Math.Min(z1, extentMaxZ));
        }
        return Done();
    }

    private static bool Clip(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= lo && o <= hi;
        float a = (lo - o) / d, b = (hi - o) / d;
        if (a > b) (a, b) = (b, a);
        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }

    private void Begin()
    {
        // The last answer's members are let go, so a destroyed one is not held here.
        Array.Clear(found, 0, foundCount);
        foundCount = 0;
        if (++stampNow == int.MaxValue)
        {
            stampNow = 1;
            for (int i = 0; i < memberCount; i++) members[i].stamp = 0;
        }
        for (int i = 0; i < everywhereCount; i++) Take(everywhere[i]);
    }

    private ReadOnlySpan<T> Done() => new(found, 0, foundCount);

    private ReadOnlySpan<T> Everyone()
    {
        for (int i = 0; i < memberCount; i++)
            if (members[i].item != null) Take(i);
        return Done();
    }

    private void VisitColumns(int x0, int z0, int x1, int z1)
    {
        for (int x = x0; x <= x1; x++)
        for (int z = z0; z <= z1; z++)
        {
            if (!heads.TryGetValue(Key(x, z), out int node)) continue;
            for (; node >= 0; node = nodeNext[node]) Take(nodeMember[node]);
        }
    }

    private void Take(int slot)
    {
        ref var m = ref members[slot];
        if (m.stamp == stampNow) return;
        m.stamp = stampNow;
        if (foundCount == found.Length) Array.Resize(ref found, foundCount * 2);
        found[foundCount++] = m.item!;
    }

    private void Unlist(int slot)
    {
        ref var m = ref members[slot];
        if (m.listing == Listing.Columns)
        {
            for (int x = m.minX; x <= m.maxX; x++)
            for (int z = m.minZ; z <= m.maxZ; z++)
                Unlink(Key(x, z), slot);
        }
        else if (m.listing == Listing.Everywhere)
        {
            for (int i = 0; i < everywhereCount; i++)
            {
                if (everywhere[i] != slot) continue;
                everywhere[i] = everywhere[--everywhereCount];
                break;
            }
        }
        m.listing = Listing.None;
    }

    private void Link(long key, int slot)
    {
        int node;
        if (freeNode >= 0)
        {
            node = freeNode;
            freeNode = nodeNext[node];
        }
        else
        {
            if (nodeCount == nodeMember.Length)
            {
                Array.Resize(ref nodeMember, nodeCount * 2);
                Array.Resize(ref nodeNext, nodeCount * 2);
            }
            node = nodeCount++;
        }
        nodeMember[node] = slot;
        nodeNext[node] = heads.TryGetValue(key, out int head) ? head : -1;
        heads[key] = node;
    }

    private void Unlink(long key, int slot)
    {
        if (!heads.TryGetValue(key, out int node)) return;
        int previous = -1;
        for (; node >= 0; previous = node, node = nodeNext[node])
        {
            if (nodeMember[node] != slot) continue;
            if (previous >= 0) nodeNext[previous] = nodeNext[node];
            else if (nodeNext[node] >= 0) heads[key] = nodeNext[node];
            else DropColumn(key);
            nodeNext[node] = freeNode;
            freeNode = node;
            return;
        }
    }

    /// <summary>Columns that list a member now.</summary>
    public int ColumnCount => heads.Count;

    private void DropColumn(long key)
    {
        heads.Remove(key);
        // A table sized for a long trail keeps its room after the trail is gone: give it back once
        // a quarter of it is in use (a removal that empties it frees the entries' keys, not the room).
        int room = heads.EnsureCapacity(0);
        if (room > MinRoom && heads.Count < room / 4) heads.TrimExcess(Math.Max(MinRoom, heads.Count * 2));
    }

    private const int MinRoom = 1024;

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    /// <summary>Columns reached by an xz rectangle; false when it is too far out for column numbers.</summary>
    private static bool ColumnRange(float minX, float minZ, float maxX, float maxZ, out int x0, out int z0, out int x1, out int z1)
    {
        const float Limit = 1e9f;
        x0 = z0 = x1 = z1 = 0;
        if (!(minX > -Limit && minZ > -Limit && maxX < Limit && maxZ < Limit)) return false;
        x0 = (int)MathF.Floor(minX * InverseCell);
        z0 = (int)MathF.Floor(minZ * InverseCell);
        x1 = (int)MathF.Floor(maxX * InverseCell);
        z1 = (int)MathF.Floor(maxZ * InverseCell);
        return true;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
