// Where the far land lies around the player: square tiles, their step, and the disc they leave out.
using System.Numerics;

namespace Blockwright.World;

/// <summary>One tile of the far land as the layout wants it.</summary>
public struct FarTileSpec
{
    /// <summary>The tile's lowest corner column.</summary>
    public int x, z;
    /// <summary>Columns per coarse cell.</summary>
    public int step;
    /// <summary>Steps of the tiles across the -x, +x, -z, +z edges (0: no tile there).</summary>
    public int step_minus_x, step_plus_x, step_minus_z, step_plus_z;
    /// <summary>Across the ground from the centre of the player's chunk to the nearest point of the tile.</summary>
    public float distance;
    /// <summary>The streamed disc: its centre chunk (in whole chunks) and radius, left out of the far land.</summary>
    public int disc_x, disc_z, disc_radius;
    /// <summary>Whether the tile has any column inside the disc, or next to it: then the disc shapes it.</summary>
    public bool near_disc;
    /// <summary>Cells farther than this from the middle of the disc's centre chunk are left out; 0 keeps all.</summary>
    public int horizon;

    /// <summary>
    /// For a tile cut by the horizon and clear of the disc, with no more than 64 cells: bit c is
    /// set when cell c (i + j * cells per side) lies within the horizon. Such a tile depends on
    /// the disc only through these cells, so it is built again only when they change, not at every
    /// step of the disc (the ring's whole outer edge would otherwise build again each chunk).
    /// </summary>
    public ulong horizon_cells;
    public bool keyed_by_cells;

    /// <summary>Everything a built tile depends on besides the terrain and edits; equal keys build equal tiles.</summary>
    public readonly (int, int, int, int, int, int, int, int, int, int, int, ulong) Key =>
        keyed_by_cells
            ? (x, z, step, step_minus_x, step_plus_x, step_minus_z, step_plus_z, 0, 0, -1, horizon, horizon_cells)
            : (x, z, step, step_minus_x, step_plus_x, step_minus_z, step_plus_z,
               near_disc || horizon > 0 ? disc_x : 0, near_disc || horizon > 0 ? disc_z : 0, near_disc ? disc_radius : -1, horizon, 0UL);

    /// <summary>Fills <see cref="horizon_cells"/> where it can stand for the disc's place.</summary>
    public void KeyByCells(int edge)
    {
        int n = TileBlocksPerStep();
        keyed_by_cells = horizon > 0 && !near_disc && n * n <= 64;
        horizon_cells = 0;
        if (!keyed_by_cells) return;
        for (int j = 0; j < n; j++)
        for (int i = 0; i < n; i++)
            if (WithinHorizon(x + i * step, z + j * step, step, edge)) horizon_cells |= 1UL << (i + j * n);
    }

    private readonly int TileBlocksPerStep() => FarRing.TileBlocks / Math.Max(1, step);

    /// <summary>Whether the cell of this step at (x0, z0) lies inside the horizon.</summary>
    public readonly bool WithinHorizon(int x0, int z0, int step, int edge)
    {
        if (horizon <= 0) return true;
        float cx = (disc_x + 0.5f) * edge, cz = (disc_z + 0.5f) * edge;
        float dx = Math.Max(0f, Math.Max(x0 - cx, cx - (x0 + step))), dz = Math.Max(0f, Math.Max(z0 - cz, cz - (z0 + step)));
        return dx * dx + dz * dz <= (float)horizon * horizon;
    }
}

/// <summary>
/// The far land is laid out in square tiles of <see cref="TileBlocks"/> around the chunk the
/// player stands in, out to the horizon. A tile's step grows with its distance
/// (<see cref="Step"/>); the chunks of the streamed disc are left out exactly as the streamer
/// picks them, so the far land begins where the last streamed chunk ends: no gap, no overlap.
/// Everything moves only when the player crosses into another chunk.
/// </summary>
public static class FarRing
{
    public const int TileBlocks = 128;
    /// <summary>
    /// Distance of a tile's middle at which each step begins: 2 up close, then 4, 8, 16. On a
    /// software renderer every triangle costs, and cliffs are two thirds of them, so the steps
    /// grow fast: most of the ring is of the coarsest, where the fog already thickens.
    /// </summary>
    public static readonly (float from, int step)[] Bands = { (0f, 2), (128f, 4), (192f, 8), (384f, 16) };

    /// <summary>The step of a tile whose middle is this far away.</summary>
    public static int Step(float distance)
    {
        int step = Bands[0].step;
        foreach (var (from, s) in Bands)
            if (distance >= from) step = s;
        return step;
    }

    /// <summary>Whether the chunk (cx, cz), in whole chunks, is one the streamer keeps around the disc's centre chunk.</summary>
    public static bool InDisc(int cx, int cz, int discX, int discZ, int radius)
    {
        long dx = cx - discX, dz = cz - discZ;
        return dx * dx + dz * dz <= (long)radius * radius;
    }

    /// <summary>
    /// The disc radius the far land leaves out, given the one it was last laid out for (-1 for
    /// none), the streamer's and the one its chunks stand complete to. A wider disc takes the
    /// streamer a good while to fill, nearest first, so the far land's inner edge follows the
    /// chunks outward instead of leaving a ring of sky between them; a first layout, the same disc
    /// or a narrower one takes the streamer's radius at once.
    /// </summary>
    public static int RingRadius(int laid, int wanted, int filled) =>
        laid < 0 || wanted <= laid ? wanted : Math.Clamp(filled, laid, wanted);

    /// <summary>The widest disc radius that leaves out a chunk this far (squared, in whole chunks) from the centre; -1 for the centre.</summary>
    public static int RadiusShortOf(long squared)
    {
        if (squared <= 0) return -1;
        long r = (long)Math.Sqrt(squared);
        while (r * r >= squared) r--;
        while ((r + 1) * (r + 1) < squared) r++;
        return (int)r;
    }

    /// <summary>Whether world column (x, z) lies in a chunk of the disc.</summary>
    public static bool ColumnInDisc(int x, int z, int edge, int discX, int discZ, int radius) =>
        InDisc(FarTerrain.FloorDiv(x, edge), FarTerrain.FloorDiv(z, edge), discX, discZ, radius);

    /// <summary>
    /// The tiles around the disc's centre chunk out to the horizon, nearest first, into a list the
    /// caller owns. A tile wholly inside the disc is left out, and so is one whose nearest point
    /// lies beyond the horizon.
    /// </summary>
    public static void Layout(int discX, int discZ, int radius, int edge, int horizon, List<FarTileSpec> into)
    {
        into.Clear();
        if (horizon <= 0) return;
        float cx = (discX + 0.5f) * edge, cz = (discZ + 0.5f) * edge;
        int t0x = FarTerrain.FloorDiv((int)MathF.Floor(cx - horizon), TileBlocks), t1x = FarTerrain.FloorDiv((int)MathF.Ceiling(cx + horizon), TileBlocks);
        int t0z = FarTerrain.FloorDiv((int)MathF.Floor(cz - horizon), TileBlocks), t1z = FarTerrain.FloorDiv((int)MathF.Ceiling(cz + horizon), TileBlocks);
        for (int tz = t0z; tz <= t1z; tz++)
        for (int tx = t0x; tx <= t1x; tx++)
        {
            float d = Nearest(tx, tz, cx, cz);
            if (d > horizon) continue;
            int x = tx * TileBlocks, z = tz * TileBlocks;
            if (WhollyInDisc(x, z, edge, discX, discZ, radius)) continue;
            float mx = x + TileBlocks * 0.5f - cx, mz = z + TileBlocks * 0.5f - cz;
            into.Add(new FarTileSpec
            {
                x = x, z = z, distance = d, step = Step(MathF.Sqrt(mx * mx + mz * mz)),
                disc_x = discX, disc_z = discZ, disc_radius = radius,
                near_disc = TouchesDisc(x, z, edge, discX, discZ, radius),
                // Only a tile reaching past the horizon is cut to it (and then moves with the disc).
                horizon = Farthest(tx, tz, cx, cz) > horizon ? horizon : 0,
            });
        }
        into.Sort(static (a, b) => a.distance.CompareTo(b.distance));
        // The neighbours' steps, for the cliffs along the tile edges.
        var index = new Dictionary<(int, int), int>(into.Count);
        for (int i = 0; i < into.Count; i++) index[(into[i].x, into[i].z)] = into[i].step;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(into);
        for (int i = 0; i < span.Length; i++)
        {
            ref var s = ref span[i];
            s.step_minus_x = index.GetValueOrDefault((s.x - TileBlocks, s.z));
            s.step_plus_x = index.GetValueOrDefault((s.x + TileBlocks, s.z));
            s.step_minus_z = index.GetValueOrDefault((s.x, s.z - TileBlocks));
            s.step_plus_z = index.GetValueOrDefault((s.x, s.z + TileBlocks));
            s.KeyByCells(edge);
        }
    }

    private static float Farthest(int tx, int tz, float cx, float cz)
    {
        float x0 = tx * (float)TileBlocks, z0 = tz * (float)TileBlocks;
        float dx = Math.Max(Math.Abs(x0 - cx), Math.Abs(x0 + TileBlocks - cx)), dz = Math.Max(Math.Abs(z0 - cz), Math.Abs(z0 + TileBlocks - cz));
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Across the ground from (cx, cz) to the nearest point of tile (tx, tz).</summary>
    public static float Nearest(int tx, int tz, float cx, float cz)
    {
        float x0 = tx * (float)TileBlocks, z0 = tz * (float)TileBlocks;
        float dx = Math.Max(0f, Math.Max(x0 - cx, cx - (x0 + TileBlocks)));
        float dz = Math.Max(0f, Math.Max(z0 - cz, cz - (z0 + TileBlocks)));
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>
    /// The step the far land uses at column (x, z), seen from a tile: 1 inside the disc (the
    /// streamed chunks stand there column by column), the tile's own inside it, a neighbour's
    /// across its edges, 0 where nothing stands.
    /// </summary>
    public static int StepAt(in FarTileSpec tile, int x, int z, int edge)
    {
        if (ColumnInDisc(x, z, edge, tile.disc_x, tile.disc_z, tile.disc_radius)) return 1;
        bool inX = x >= tile.x && x < tile.x + TileBlocks, inZ = z >= tile.z && z < tile.z + TileBlocks;
        if (inX && inZ) return tile.step;
        if (inZ) return x < tile.x ? tile.step_minus_x : tile.step_plus_x;
        if (inX) return z < tile.z ? tile.step_minus_z : tile.step_plus_z;
        return 0;
    }

    private static bool WhollyInDisc(int x, int z, int edge, int discX, int discZ, int radius)
    {
        for (int cz = z; cz < z + TileBlocks; cz += edge)
        for (int cx = x; cx < x + TileBlocks; cx += edge)
            if (!ColumnInDisc(cx, cz, edge, discX, discZ, radius)) return false;
        return true;
    }

    // Any chunk of the tile or of the ring of chunks around it in the disc.
    private static bool TouchesDisc(int x, int z, int edge, int discX, int discZ, int radius)
    {
        for (int cz = z - edge; cz < z + TileBlocks + edge; cz += edge)
        for (int cx = x - edge; cx < x + TileBlocks + edge; cx += edge)
            if (ColumnInDisc(cx, cz, edge, discX, discZ, radius)) return true;
        return false;
    }

    /// <summary>The disc's centre chunk for a player position, as the streamer works it out.</summary>
    public static (int x, int z) CentreChunk(Vector3 player, int edge) =>
        ((int)MathF.Floor(player.X / edge), (int)MathF.Floor(player.Z / edge));
}
