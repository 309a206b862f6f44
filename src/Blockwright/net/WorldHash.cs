using System.Numerics;
using Blockwright.Editing;

namespace Blockwright.Net;

/// <summary>
/// One number for what a shared world shows: the header and every cell's last record. Two sides
/// whose logs would replay into the same world give the same number, whatever order equal cells
/// came in; so every side of a session can be compared after any amount of editing.
/// </summary>
public static class WorldHash
{
    public static ulong Of(WorldHeader header, IReadOnlyList<Change> log)
    {
        var last = new Dictionary<(float, float, float, float, float), (byte, byte)>(log.Count);
        foreach (var c in log) last[(c.chunk.X, c.chunk.Y, c.pos.X, c.pos.Y, c.pos.Z)] = (c.block, c.rot);
        var keys = last.Keys.ToArray();
        Array.Sort(keys);
        ulong h = 14695981039346656037UL;
        void Mix(ulong v)
        {
            h ^= v;
            h *= 1099511628211UL;
        }
        Mix((ulong)(uint)header.Seed);
        Mix(header.FlatCenter ? 1UL : 0UL);
        Mix((ulong)(uint)header.FlatCenterHeight);
        Mix((ulong)(uint)header.FlatCenterSize);
        foreach (var k in keys)
        {
            var (b, r) = last[k];
            Mix(BitConverter.SingleToUInt32Bits(k.Item1));
            Mix(BitConverter.SingleToUInt32Bits(k.Item2));
            Mix(BitConverter.SingleToUInt32Bits(k.Item3));
            Mix(BitConverter.SingleToUInt32Bits(k.Item4));
            Mix(BitConverter.SingleToUInt32Bits(k.Item5));
            Mix((ulong)b << 8 | r);
        }
        return h;
    }

    /// <summary>Takes the cell's records out of the log.</summary>
    public static bool Forget(ChangeLog log, in NetCell cell) => log.Forget(cell.ToChange());

    /// <summary>The cell's record as the log holds it now, in the compact form; present false when there is none.</summary>
    public static (NetCell cell, bool present) StateOf(ChangeLog log, in NetCell cell)
    {
        var c = log.LastOfCell(cell.ToChange());
        if (c == null || !NetCell.TryFrom(c, out var now)) return (cell with { Block = 0, Rot = 0 }, false);
        return (now, true);
    }
}
