using System.Numerics;
using Blockwright.Core;

namespace Blockwright.Net;

/// <summary>What the authority's world is like, for checking edits against it.</summary>
public readonly record struct WorldShape(int EdgeX, int EdgeZ, int Height, int BlockCount, float Reach);

/// <summary>
/// What the authority keeps of each player's editing between messages: when its last edits were
/// taken, its allowance of box cells (a bucket that fills again with time),
/// whether a box of its is still coming in parts, the last sequence number it used and where it
/// was last seen.
/// </summary>
public sealed class EditAllowance
{
    // When the last edits were taken, round in a ring: the oldest is at next. An edit is taken
    // only when that one is a second old, so no second ever holds more than the limit.
    public readonly double[] taken = Enumerable.Repeat(double.NegativeInfinity, EditRules.EditsPerSecond).ToArray();
    public int next;
    public double cells = EditRules.BoxCellsPerSecond;
    public double lastTime = double.NaN;
    public bool boxOpen;
    public uint lastSeq;
    public Vector3? position;
}

/// <summary>
/// The authority's checks of a player's edit, as pure functions over the message, the world's
/// shape and the player's allowance: every cell inside the world and its chunk, a block the world
/// knows, within reach of where the player stands, at most <see cref="EditsPerSecond"/> edits a
/// second and one box at a time. Null means taken; otherwise the reason, shown to the player.
/// </summary>
public static class EditRules
{
    public const int EditsPerSecond = 20;
    /// <summary>The cells a second a player's boxes may write, about four of the biggest boxes filled at once.</summary>
    public const int BoxCellsPerSecond = 2_000_000;
    /// <summary>How far the eye an edit claims may lie from where the player was last seen.</summary>
    public const float EyeSlack = 16f;

    public static string? Check(EditMsg m, in WorldShape w, EditAllowance a, double now)
    {
        // The order of a player's edits is theirs to keep: a number that does not go up is a replay.
        if (m.seq <= a.lastSeq) return "out of order";
        if (!WorldBounds.IsFinite(m.eye) || MathF.Abs(m.eye.X) > WorldBounds.Limit + 64 || MathF.Abs(m.eye.Z) > WorldBounds.Limit + 64
            || m.eye.Y < -1000 || m.eye.Y > 1000) return "not in the world";
        if (a.position is { } seen && Vector3.Distance(seen, m.eye) > EyeSlack) return "out of reach";

        Refill(a, now);
        bool continues = a.boxOpen;
        if (!continues && now - a.taken[a.next] < 1.0) return "too many edits: at most 20 a second";
        if (m.cells.Count > 1 && a.cells < m.cells.Count) return "too many cells at once";

        Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
        foreach (var c in m.cells)
        {
            string? bad = CheckCell(c, w);
            if (bad != null) return bad;
            var p = new Vector3(c.ChunkX + c.X, c.Y, c.ChunkZ + c.Z);
            lo = Vector3.Min(lo, p);
            hi = Vector3.Max(hi, p + Vector3.One);
        }
        // A box reaches as far as its marked corners do; the nearest of its cells must be in reach.
        var nearest = Vector3.Clamp(m.eye, lo, hi);
        if (Vector3.Distance(nearest, m.eye) > w.Reach) return "out of reach";
        return null;
    }

    /// <summary>Counts a taken edit against the allowance.</summary>
    public static void Take(EditMsg m, EditAllowance a)
    {
        if (!a.boxOpen)
        {
            a.taken[a.next] = a.lastTime;
            a.next = (a.next + 1) % a.taken.Length;
        }
        if (m.cells.Count > 1) a.cells -= m.cells.Count;
        // Only a box opens itself to parts that follow: one cell at a time is one edit each.
        a.boxOpen = m.more && (a.boxOpen || m.cells.Count > 1);
        a.lastSeq = m.seq;
        a.position = m.eye;
    }

    /// <summary>Counts a refused edit: its number is used, and a box it was part of is over.</summary>
    public static void Refuse(EditMsg m, EditAllowance a)
    {
        if (m.seq > a.lastSeq) a.lastSeq = m.seq;
        a.boxOpen = false;
    }

    public static string? CheckCell(in NetCell c, in WorldShape w)
    {
        if (c.X >= w.EdgeX || c.Z >= w.EdgeZ || c.Y >= w.Height) return "not in the world";
        if (c.ChunkX % w.EdgeX != 0 || c.ChunkZ % w.EdgeZ != 0) return "not in the world";
        if (MathF.Abs((float)c.ChunkX + c.X) > WorldBounds.Limit || MathF.Abs((float)c.ChunkZ + c.Z) > WorldBounds.Limit) return "not in the world";
        if (c.Block >= w.BlockCount) return "unknown block";
        if (c.Rot > 3) return "unknown turn";
        return null;
    }

    private static void Refill(EditAllowance a, double now)
    {
        if (double.IsNaN(a.lastTime)) a.lastTime = now;
        double dt = Math.Max(0, now - a.lastTime);
        a.lastTime = now;
        a.cells = Math.Min(BoxCellsPerSecond, a.cells + dt * BoxCellsPerSecond);
    }
}
