using System.Numerics;

namespace Blockwright.Editing;

/// <summary>Three whole numbers: a cell, or a box's edge lengths in cells.</summary>
public readonly record struct Int3(int X, int Y, int Z);

/// <summary>A world cell named the way the edit log names it: its chunk's origin and its place inside that chunk.</summary>
public readonly struct EditCell
{
    /// <summary>Cell inside the chunk: lx in 0 .. X − 1, lz in 0 .. Z − 1; y is the world y and may lie outside 0 .. 99.</summary>
    public readonly int lx, y, lz;
    /// <summary>The chunk's world origin (multiples of the chunk edges).</summary>
    public readonly int chunkX, chunkZ;

    public EditCell(int lx, int y, int lz, int chunkX, int chunkZ)
    {
        this.lx = lx;
        this.y = y;
        this.lz = lz;
        this.chunkX = chunkX;
        this.chunkZ = chunkZ;
    }

    /// <summary>The world cell: its minimum corner.</summary>
    public Vector3 World => new(chunkX + lx, y, chunkZ + lz);
    /// <summary>The centre of the cell, for the distance test against the player.</summary>
    public Vector3 Centre => World + new Vector3(0.5f);
    /// <summary>The position as the edit log stores it.</summary>
    public Vector3 LocalPos => new(lx, y, lz);
    public Vector2 ChunkOrigin => new(chunkX, chunkZ);

    /// <summary>The cell of a point that names none: not a number, or so far out its chunk origin fits no int. Below the world, so nothing edits it.</summary>
    public static readonly EditCell Nowhere = new(0, int.MinValue, 0, 0, 0);

    /// <summary>False for <see cref="Nowhere"/>; a cell above or below the world still counts as somewhere.</summary>
    public bool IsSomewhere => y != int.MinValue;

    public override string ToString() => $"({lx}, {y}, {lz}) in chunk ({chunkX}, {chunkZ})";
}

/// <summary>
/// Splits a world point into its chunk and its cell inside that chunk. Every editing operation and
/// the structure import go through here, so a placed block and its record always agree.
/// </summary>
public static class CellArithmetic
{
    /// <summary>
    /// The cell of point p with chunk edges x and z: the local coordinates are floor(fmod(p, edge)),
    /// the edge added when negative, and the chunk origin is floor(p / edge) × edge. C#'s % on
    /// doubles is that fmod (the sign of the dividend). The division runs in doubles so that a
    /// point a hair beside a chunk border can never round onto the border: chunk origin plus
    /// local cell is always floor(p).
    /// </summary>
    public static EditCell Locate(Vector3 p, int x, int z)
    {
        double px = p.X, pz = p.Z, py = Math.Floor((double)p.Y);
        // The origin is formed in doubles, where it is exact, and must fit an int: cx * x in ints
        // would wrap round far out and name some chunk near the origin instead.
        double ox = Math.Floor(px / x) * x, oz = Math.Floor(pz / z) * z;
        if (!(Fits(ox) && Fits(oz) && Fits(py))) return EditCell.Nowhere; // also NaN and infinity
        int lx = (int)Math.Floor(px % x);
        int lz = (int)Math.Floor(pz % z);
        if (lx < 0) lx += x;
        if (lz < 0) lz += z;
        return new EditCell(lx, (int)py, lz, (int)ox, (int)oz);
    }

    /// <summary>
    /// A record as this world's chunks name it. A save made while chunks had another edge names
    /// chunks that no longer exist, and its edits would never be replayed: the record's world cell
    /// is found and named again with the current edges. Records that already fit, and those off the
    /// whole numbers (which name no cell reliably), come back unchanged.
    /// </summary>
    public static Change Rehome(Change c, int x, int z)
    {
        float px = c.pos.X, pz = c.pos.Z, ox = c.chunk.X, oz = c.chunk.Y;
        bool whole = px == MathF.Floor(px) && pz == MathF.Floor(pz) && ox == MathF.Floor(ox) && oz == MathF.Floor(oz);
        if (!whole || x <= 0 || z <= 0) return c;
        bool fits = px >= 0 && px < x && pz >= 0 && pz < z && ox % x == 0 && oz % z == 0;
        if (fits) return c;
        var cell = Locate(new Vector3((float)((double)ox + px), c.pos.Y, (float)((double)oz + pz)), x, z);
        if (!cell.IsSomewhere) return c;
        return new Change(new Vector3(cell.lx, c.pos.Y, cell.lz), cell.ChunkOrigin, c.block, c.rot);
    }

    /// <summary>
    /// The cells of the box between two corners as filling takes them: each coordinate truncated
    /// toward zero, then the smaller and the larger per axis, both inclusive.
    /// </summary>
    public static (Int3 lo, Int3 hi) BoxBounds(Vector3 a, Vector3 b)
    {
        int ax = (int)a.X, ay = (int)a.Y, az = (int)a.Z;
        int bx = (int)b.X, by = (int)b.Y, bz = (int)b.Z;
        return (new Int3(Math.Min(ax, bx), Math.Min(ay, by), Math.Min(az, bz)), new Int3(Math.Max(ax, bx), Math.Max(ay, by), Math.Max(az, bz)));
    }

    /// <summary>The number of cells of the box between two corners.</summary>
    public static long BoxCells(Vector3 a, Vector3 b)
    {
        var (lo, hi) = BoxBounds(a, b);
        return ((long)hi.X - lo.X + 1) * ((long)hi.Y - lo.Y + 1) * ((long)hi.Z - lo.Z + 1);
    }

    private static bool Fits(double v) => v > int.MinValue && v <= int.MaxValue;
}
