// The height and surface of one coarse cell of the far land, from the generator and the edit log.
namespace Blockwright.World;

/// <summary>
/// A coarse cell of <c>step</c> × <c>step</c> columns stands at the height of the column at its
/// middle, as the generator grows it. Up to <see cref="TreeScanStep"/> every column of the cell is
/// asked for a tree, and a tree gives the cell the canopy's darker colour (a tint, not a lift: a
/// crown lifted on a coarse cell stands like a pillar); coarser cells take a little of the
/// canopy's tint into all their grass (the palette does that). Edits show: the highest edited cell anywhere in the cell lifts it, and
/// the middle column's own edits (terrain dug away, or built on) set its height.
/// </summary>
public static class FarHeights
{
    public const int TreeScanStep = 2;

    /// <summary>The column a cell of this step at (x0, z0) stands on.</summary>
    public static int Middle(int origin, int step) => origin + step / 2;

    /// <summary>
    /// The top of the coarse cell whose lowest corner column is (x0, z0). <paramref name="block"/>
    /// is the block on top when <paramref name="surface"/> is <see cref="FarSurface.Edited"/>.
    /// </summary>
    public static int Cell(in FarTerrain t, FarEdits? edits, int x0, int z0, int step, out FarSurface surface, out byte block)
    {
        int mx = Middle(x0, step), mz = Middle(z0, step);
        int top = t.Ground(mx, mz, out surface, out int treeTop);
        block = 0;
        if (step <= TreeScanStep)
        {
            for (int dz = 0; dz < step; dz++)
            for (int dx = 0; dx < step; dx++)
            {
                if (dx == mx - x0 && dz == mz - z0) continue;
                t.Ground(x0 + dx, z0 + dz, out _, out int tt);
                if (tt > treeTop) treeTop = tt;
            }
        }
        if (treeTop > top) surface = FarSurface.Canopy;
        if (edits == null || edits.Count == 0) return top;

        int edge = Math.Max(1, t.chunk_edge);
        int lift = int.MinValue;
        byte liftBlock = 0;
        // A cell lies in one chunk when the step divides the chunk edge; otherwise walk each chunk it touches.
        for (int cz = FarTerrain.FloorDiv(z0, edge) * edge; cz < z0 + step; cz += edge)
        for (int cx = FarTerrain.FloorDiv(x0, edge) * edge; cx < x0 + step; cx += edge)
        {
            var chunk = edits.Of(cx, cz);
            if (chunk == null) continue;
            int xa = Math.Max(x0, cx), xb = Math.Min(x0 + step, cx + edge);
            int za = Math.Max(z0, cz), zb = Math.Min(z0 + step, cz + edge);
            for (int z = za; z < zb; z++)
            for (int x = xa; x < xb; x++)
            {
                if (!chunk.Edited(x - cx, z - cz)) continue;
                int ground = t.Ground(x, z, out _);
                int h = chunk.Top(x - cx, z - cz, ground, (byte)t.settings.dirt, out byte b);
                if (x == mx && z == mz)
                {
                    // The middle column's own edits stand, above or below what grew there.
                    if (h != ground || b != 0)
                    {
                        top = h;
                        surface = FarSurface.Edited;
                        block = b != 0 ? b : (byte)t.settings.dirt;
                    }
                }
                else if (h > lift && b != 0)
                {
                    lift = h;
                    liftBlock = b;
                }
            }
        }
        if (lift > top)
        {
            top = lift;
            surface = FarSurface.Edited;
            block = liftBlock;
        }
        return top;
    }
}
