// Builds one far tile's quads: merged coarse tops and the cliffs down to each neighbour.
using System.Numerics;

namespace Blockwright.World;

/// <summary>The colours of the far land, packed as the renderer's vertex colours (r in the low byte).</summary>
public sealed class FarColours
{
    /// <summary>By <see cref="FarSurface"/>; Edited goes by block instead. Tops, and the cliffs below them.</summary>
    public readonly uint[] surface = new uint[6], surface_side = new uint[6];
    /// <summary>By block id, for edited tops.</summary>
    public readonly uint[] blocks = new uint[256], blocks_side = new uint[256];
    /// <summary>Grass seen from so far that its trees are only a tint.</summary>
    public uint wooded_grass;

    public uint Of(FarSurface s, byte block, int step) =>
        s == FarSurface.Edited ? blocks[block]
        : s == FarSurface.Grass && step > FarHeights.TreeScanStep ? wooded_grass
        : surface[(int)s];

    public uint SideOf(FarSurface s, byte block) => s == FarSurface.Edited ? blocks_side[block] : surface_side[(int)s];

    public static uint Pack(float r, float g, float b) =>
        (uint)(Math.Clamp(r, 0f, 1f) * 255f + 0.5f) | (uint)(Math.Clamp(g, 0f, 1f) * 255f + 0.5f) << 8
        | (uint)(Math.Clamp(b, 0f, 1f) * 255f + 0.5f) << 16 | 0xFF000000u;

    public static uint Mix(uint a, uint b, float t)
    {
        float Ch(uint c, int shift) => ((c >> shift) & 0xFF) / 255f;
        return Pack(Ch(a, 0) + (Ch(b, 0) - Ch(a, 0)) * t, Ch(a, 8) + (Ch(b, 8) - Ch(a, 8)) * t, Ch(a, 16) + (Ch(b, 16) - Ch(a, 16)) * t);
    }
}

/// <summary>A tile's quads in five groups by facing (up, -x, +x, -z, +z), corners relative to the tile's corner column.</summary>
public sealed class FarTileQuads
{
    public const int Groups = 5, Up = 0, MinusX = 1, PlusX = 2, MinusZ = 3, PlusZ = 4;
    public static readonly Vector3[] Normals = { Vector3.UnitY, -Vector3.UnitX, Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitZ };

    /// <summary>Four corners a quad, in order round its edge.</summary>
    public readonly GrowBuffer<Vector3>[] corners = new GrowBuffer<Vector3>[Groups];
    /// <summary>One colour a quad.</summary>
    public readonly GrowBuffer<uint>[] colours = new GrowBuffer<uint>[Groups];
    /// <summary>Lowest and highest height of anything in the tile.</summary>
    public int low, high;
    /// <summary>
    /// Per square of <see cref="SquareBlocks"/> columns (x-major, <see cref="SquaresPerSide"/> a
    /// side), the lowest top of its cells: the land stands solid up to there over the whole square.
    /// -1 where a cell is left out (the disc, past the horizon).
    /// </summary>
    public readonly int[] square_tops = new int[SquaresPerSide * SquaresPerSide];
    public const int SquareBlocks = 32, SquaresPerSide = FarRing.TileBlocks / SquareBlocks, Squares = SquaresPerSide * SquaresPerSide;

    /// <summary>
    /// After <see cref="SortBySquare"/>: per group, the quads of each square (by the square of their
    /// lowest corner) stand together from square_first for square_count quads, so the drawer can
    /// draw a tile's squares in view and leave out the rest; square_min and square_max bound
    /// everything of the square's quads in every group.
    /// </summary>
    public readonly int[][] square_first = new int[Groups][], square_count = new int[Groups][];
    public readonly Vector3[] square_min = new Vector3[Squares], square_max = new Vector3[Squares];
    private Vector3[] sortCorners = new Vector3[256];
    private uint[] sortColours = new uint[64];
    private int[] sortSquare = new int[64];
    private readonly int[] sortNext = new int[Squares];

    public FarTileQuads()
    {
        for (int k = 0; k < Groups; k++)
        {
            corners[k] = new GrowBuffer<Vector3>();
            colours[k] = new GrowBuffer<uint>();
            square_first[k] = new int[Squares];
            square_count[k] = new int[Squares];
        }
    }

    /// <summary>Orders every group's quads by square (a counting sort into buffers kept for the next tile).</summary>
    public void SortBySquare()
    {
        Array.Fill(square_min, new Vector3(float.MaxValue));
        Array.Fill(square_max, new Vector3(float.MinValue));
        for (int k = 0; k < Groups; k++)
        {
            int n = Quads(k);
            var first = square_first[k];
            var count = square_count[k];
            Array.Clear(count);
            if (sortSquare.Length < n)
            {
                sortSquare = new int[Math.Max(n, sortSquare.Length * 2)];
                sortColours = new uint[sortSquare.Length];
                sortCorners = new Vector3[sortSquare.Length * 4];
            }
            var c = corners[k].Span;
            for (int q = 0; q < n; q++)
            {
                var lo = Vector3.Min(Vector3.Min(c[q * 4], c[q * 4 + 1]), Vector3.Min(c[q * 4 + 2], c[q * 4 + 3]));
                var hi = Vector3.Max(Vector3.Max(c[q * 4], c[q * 4 + 1]), Vector3.Max(c[q * 4 + 2], c[q * 4 + 3]));
                int si = Math.Clamp((int)(lo.X / SquareBlocks), 0, SquaresPerSide - 1), sj = Math.Clamp((int)(lo.Z / SquareBlocks), 0, SquaresPerSide - 1);
                int sq = si * SquaresPerSide + sj;
                sortSquare[q] = sq;
                count[sq]++;
                square_min[sq] = Vector3.Min(square_min[sq], lo);
                square_max[sq] = Vector3.Max(square_max[sq], hi);
            }
            int at = 0;
            for (int sq = 0; sq < Squares; sq++)
            {
                first[sq] = at;
                at += count[sq];
            }
            var next = sortNext;
            first.AsSpan().CopyTo(next);
            var col = colours[k].Span;
            for (int q = 0; q < n; q++)
            {
                int to = next[sortSquare[q]]++;
                c.Slice(q * 4, 4).CopyTo(sortCorners.AsSpan(to * 4, 4));
                sortColours[to] = col[q];
            }
            corners[k].Clear();
            sortCorners.AsSpan(0, n * 4).CopyTo(corners[k].Append(n * 4));
            colours[k].Clear();
            sortColours.AsSpan(0, n).CopyTo(colours[k].Append(n));
        }
    }

    public int Quads(int group) => colours[group].Count;

    public int TotalQuads
    {
        get
        {
            int n = 0;
            for (int k = 0; k < Groups; k++) n += Quads(k);
            return n;
        }
    }

    public void Clear()
    {
        for (int k = 0; k < Groups; k++)
        {
            corners[k].Clear();
            colours[k].Clear();
        }
        low = int.MaxValue;
        high = int.MinValue;
    }

    internal void Add(int group, Vector3 a, Vector3 b, Vector3 c, Vector3 d, uint colour)
    {
        var g = corners[group];
        g.Add(a);
        g.Add(b);
        g.Add(c);
        g.Add(d);
        colours[group].Add(colour);
        low = Math.Min(low, (int)MathF.Min(a.Y, c.Y));
        high = Math.Max(high, (int)MathF.Max(a.Y, c.Y));
    }
}

/// <summary>
/// Builds a tile: each coarse cell's top from <see cref="FarHeights"/>, equal neighbouring tops
/// merged into rectangles, and on every side a cliff from the cell's top down to the lowest
/// neighbour along that side, so no crack opens where steps differ (a cliff that reaches lower
/// than needed is hidden inside the land). Along the disc the neighbours are the streamed
/// columns themselves. Cells inside the disc are left out. Reuses its buffers: one mesher per worker.
/// </summary>
public sealed class FarTileMesher
{
    private int[] height = Array.Empty<int>();
    private uint[] colour = Array.Empty<uint>();
    private uint[] sideColour = Array.Empty<uint>();
    private bool[] present = Array.Empty<bool>();
    private int[] low = Array.Empty<int>();
    private bool[] used = Array.Empty<bool>();

    public void Build(in FarTileSpec tile, in FarTerrain terrain, FarEdits? edits, FarColours colours, FarTileQuads into)
    {
        into.Clear();
        int step = Math.Max(1, tile.step);
        int n = FarRing.TileBlocks / step;
        Ensure(n * n);
        int edge = Math.Max(1, terrain.chunk_edge);
        for (int j = 0; j < n; j++)
        for (int i = 0; i < n; i++)
        {
            int c = i + j * n;
            int x0 = tile.x + i * step, z0 = tile.z + j * step;
            present[c] = !FarRing.ColumnInDisc(x0, z0, edge, tile.disc_x, tile.disc_z, tile.disc_radius) && tile.WithinHorizon(x0, z0, step, edge);
            if (!present[c]) continue;
            height[c] = FarHeights.Cell(terrain, edits, x0, z0, step, out var surface, out byte block);
            colour[c] = colours.Of(surface, block, step);
            sideColour[c] = colours.SideOf(surface, block);
        }

        Squares(n, step, into);
        Tops(tile, n, step, into);
        for (int side = FarTileQuads.MinusX; side <= FarTileQuads.PlusZ; side++)
        {
            for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                int c = i + j * n;
                if (present[c]) low[c] = Lowest(tile, terrain, edits, n, step, i, j, side);
            }
            Walls(tile, n, step, side, into);
        }
        into.SortBySquare();
    }

    private void Squares(int n, int step, FarTileQuads into)
    {
        int per = Math.Max(1, FarTileQuads.SquareBlocks / step);
        for (int si = 0; si < FarTileQuads.SquaresPerSide; si++)
        for (int sj = 0; sj < FarTileQuads.SquaresPerSide; sj++)
        {
            int lowest = int.MaxValue;
            for (int j = sj * per; j < Math.Min(n, (sj + 1) * per) && lowest >= 0; j++)
            for (int i = si * per; i < Math.Min(n, (si + 1) * per); i++)
            {
                int c = i + j * n;
                if (!present[c])
                {
                    lowest = -1;
                    break;
                }
                lowest = Math.Min(lowest, height[c]);
            }
            into.square_tops[si * FarTileQuads.SquaresPerSide + sj] = lowest == int.MaxValue ? -1 : lowest;
        }
    }

    // Greedy rectangles of equal height and colour.
    private void Tops(in FarTileSpec tile, int n, int step, FarTileQuads into)
    {
        Array.Clear(used, 0, n * n);
        for (int j = 0; j < n; j++)
        for (int i = 0; i < n; i++)
        {
            int c = i + j * n;
            if (!present[c] || used[c]) continue;
            int h = height[c];
            uint col = colour[c];
            int w = 1;
            while (i + w < n && Same(c + w, h, col)) w++;
            int d = 1;
            while (j + d < n)
            {
                int row = c + d * n;
                bool all = true;
                for (int k = 0; k < w && all; k++) all = Same(row + k, h, col);
                if (!all) break;
                d++;
            }
            for (int dj = 0; dj < d; dj++)
            for (int di = 0; di < w; di++) used[c + di + dj * n] = true;
            float x0 = i * step, z0 = j * step, x1 = (i + w) * step, z1 = (j + d) * step;
            into.Add(FarTileQuads.Up, new Vector3(x0, h, z0), new Vector3(x1, h, z0), new Vector3(x1, h, z1), new Vector3(x0, h, z1), col);
        }
    }

    private bool Same(int c, int h, uint col) => present[c] && !used[c] && height[c] == h && colour[c] == col;

    // The cliffs of one side, runs of equal top, foot and colour along the side merged.
    private void Walls(in FarTileSpec tile, int n, int step, int side, FarTileQuads into)
    {
        bool alongZ = side == FarTileQuads.MinusX || side == FarTileQuads.PlusX;
        for (int line = 0; line < n; line++)
        {
            int run = 0;
            while (run < n)
            {
                int c = alongZ ? line + run * n : run + line * n;
                if (!present[c] || low[c] >= height[c])
                {
                    run++;
                    continue;
                }
                int h = height[c], foot = low[c];
                uint col = sideColour[c];
                int len = 1;
                while (run + len < n)
                {
                    int e = alongZ ? line + (run + len) * n : run + len + line * n;
                    if (!present[e] || height[e] != h || low[e] != foot || sideColour[e] != col) break;
                    len++;
                }
                float a = run * step, b = (run + len) * step;
                float at = side == FarTileQuads.MinusX || side == FarTileQuads.MinusZ ? line * step : (line + 1) * step;
                if (alongZ)
                    into.Add(side, new Vector3(at, foot, a), new Vector3(at, foot, b), new Vector3(at, h, b), new Vector3(at, h, a), col);
                else
                    into.Add(side, new Vector3(a, foot, at), new Vector3(b, foot, at), new Vector3(b, h, at), new Vector3(a, h, at), col);
                run += len;
            }
        }
    }

    // The lowest top along one side of cell (i, j), over whatever stands there.
    private int Lowest(in FarTileSpec tile, in FarTerrain terrain, FarEdits? edits, int n, int step, int i, int j, int side)
    {
        int c = i + j * n;
        int own = height[c];
        int x0 = tile.x + i * step, z0 = tile.z + j * step;
        bool alongZ = side == FarTileQuads.MinusX || side == FarTileQuads.PlusX;
        int fx = side == FarTileQuads.MinusX ? x0 - 1 : side == FarTileQuads.PlusX ? x0 + step : x0;
        int fz = side == FarTileQuads.MinusZ ? z0 - 1 : side == FarTileQuads.PlusZ ? z0 + step : z0;
        // Inside the tile at the same step: the neighbour cell's own height.
        int ni = i + (side == FarTileQuads.MinusX ? -1 : side == FarTileQuads.PlusX ? 1 : 0);
        int nj = j + (side == FarTileQuads.MinusZ ? -1 : side == FarTileQuads.PlusZ ? 1 : 0);
        if (ni >= 0 && ni < n && nj >= 0 && nj < n && present[ni + nj * n]) return height[ni + nj * n];

        int edge = Math.Max(1, terrain.chunk_edge);
        int lowest = own;
        for (int k = 0; k < step;)
        {
            int x = alongZ ? fx : fx + k, z = alongZ ? fz + k : fz;
            int s = FarRing.StepAt(tile, x, z, edge);
            if (s == 0) return own;
            int h;
            if (s == 1)
            {
                // A streamed column: its ground as the chunk grows it.
                h = terrain.Ground(x, z, out _);
                k++;
            }
            else
            {
                int cx = FarTerrain.FloorDiv(x, s) * s, cz = FarTerrain.FloorDiv(z, s) * s;
                h = FarHeights.Cell(terrain, edits, cx, cz, s, out _, out _);
                k = alongZ ? cz + s - fz : cx + s - fx;
            }
            if (h < lowest) lowest = h;
        }
        return lowest;
    }

    private void Ensure(int cells)
    {
        if (height.Length >= cells) return;
        height = new int[cells];
        colour = new uint[cells];
        sideColour = new uint[cells];
        present = new bool[cells];
        low = new int[cells];
        used = new bool[cells];
    }
}

/// <summary>The far land's colours, read from the block atlas: each block's top tile averaged, as mip-mapped land looks from far away.</summary>
public static class FarPalette
{
    /// <summary>How much darker than its grass a wooded cell seen from far away looks.</summary>
    public const float WoodedShare = 0.12f;

    public static FarColours FromAtlas(Platform.Texture atlas, int tilesPerSide, int[][] uvtables, Func<string, byte> blockId)
    {
        var c = new FarColours();
        for (int b = 0; b < uvtables.Length && b < c.blocks.Length; b++)
        {
            var row = uvtables[b];
            if (row == null || row.Length < 2 * CubeFaces.Top + 2) continue;
            c.blocks[b] = TileAverage(atlas, tilesPerSide, row[2 * CubeFaces.Top], row[2 * CubeFaces.Top + 1], out _);
            c.blocks_side[b] = TileAverage(atlas, tilesPerSide, row[2 * CubeFaces.PlusX], row[2 * CubeFaces.PlusX + 1], out _);
        }
        uint Top(string name) => c.blocks[blockId(name)];
        uint Side(string name) => c.blocks_side[blockId(name)];
        c.surface[(int)FarSurface.Grass] = Top("dirt_top");
        c.surface[(int)FarSurface.Sand] = Top("sand");
        c.surface[(int)FarSurface.Snow] = Top("snow");
        // Water is see-through: the lake floor's sand shows through it as much as it lets.
        byte water = blockId("water");
        float alpha = 0.7f;
        if (water < uvtables.Length && uvtables[water] is { Length: >= 6 } wr)
            TileAverage(atlas, tilesPerSide, wr[2 * CubeFaces.Top], wr[2 * CubeFaces.Top + 1], out alpha);
        c.surface[(int)FarSurface.Water] = FarColours.Mix(Top("sand"), c.blocks[water] | 0xFF000000u, Math.Clamp(alpha + 0.25f, 0f, 1f));
        c.surface[(int)FarSurface.Canopy] = FarColours.Mix(Top("leaves"), 0xFF000000u, 0.25f);
        c.wooded_grass = FarColours.Mix(c.surface[(int)FarSurface.Grass], c.surface[(int)FarSurface.Canopy], WoodedShare);
        c.surface[(int)FarSurface.Edited] = Top("stone");
        c.surface_side[(int)FarSurface.Grass] = Side("dirt_top");
        c.surface_side[(int)FarSurface.Sand] = Side("sand");
        c.surface_side[(int)FarSurface.Snow] = Side("snow");
        c.surface_side[(int)FarSurface.Water] = c.surface[(int)FarSurface.Water];
        c.surface_side[(int)FarSurface.Canopy] = FarColours.Mix(Side("dirt_top"), c.surface[(int)FarSurface.Canopy], 0.5f);
        c.surface_side[(int)FarSurface.Edited] = Side("stone");
        return c;
    }

    /// <summary>The mean colour of the pixels of tile (column, row) that are not clear; their mean alpha besides.</summary>
    public static uint TileAverage(Platform.Texture atlas, int tilesPerSide, int column, int row, out float alpha)
    {
        int size = atlas.width / Math.Max(1, tilesPerSide);
        int ox = column * size, oy = (tilesPerSide - 1 - row) * size;
        double r = 0, g = 0, b = 0, a = 0;
        int n = 0, all = 0;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            if (ox + x >= atlas.width || oy + y >= atlas.height) continue;
            var p = atlas.GetPixel(ox + x, oy + y);
            all++;
            a += p.a;
            if (p.a == 0) continue;
            r += p.r;
            g += p.g;
            b += p.b;
            n++;
        }
        alpha = all > 0 ? (float)(a / all / 255.0) : 0f;
        if (n == 0) return 0xFF808080u;
        return FarColours.Pack((float)(r / n / 255.0), (float)(g / n / 255.0), (float)(b / n / 255.0));
    }
}
