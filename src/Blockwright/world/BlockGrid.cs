using System.Runtime.CompilerServices;

namespace Blockwright.World;

/// <summary>
/// A chunk's cells: one byte of block id per cell, columns contiguous (y fastest, then z, then x),
/// and one rotation byte per cell in a second array that exists only once a cell is turned: terrain
/// never turns anything, so most chunks of a wide world carry ids alone. Cells outside read as
/// empty and ignore writes; the rotation of a cell outside fails.
/// </summary>
public sealed class BlockGrid
{
    public readonly int size_x, size_y, size_z;

    /// <summary>Flat index steps between neighbouring cells along x and z (y steps by 1).</summary>
    public readonly int StrideX, StrideZ;

    private readonly byte[] ids;
    private byte[]? rots;

    // Grids of destroyed chunks, kept for the next chunks: streaming builds and drops chunks all the
    // time. Locked because chunks are also prepared away from the main thread.
    private static readonly Stack<BlockGrid> Pool = new();
    private const int PoolLimit = 8;

    /// <summary>An all-empty grid of this size, reused from a returned one when possible.</summary>
    public static BlockGrid Rent(int sizeX, int sizeY, int sizeZ)
    {
        lock (Pool)
        {
            while (Pool.Count > 0)
            {
                var g = Pool.Pop();
                if (g.size_x != sizeX || g.size_y != sizeY || g.size_z != sizeZ) continue;
                g.Clear();
                return g;
            }
        }
        return new BlockGrid(sizeX, sizeY, sizeZ);
    }

    /// <summary>Hands a grid back for reuse; the caller must not touch it afterwards.</summary>
    public static void Return(BlockGrid g)
    {
        lock (Pool)
            if (Pool.Count < PoolLimit && !Pool.Contains(g)) Pool.Push(g);
    }

    public BlockGrid(int sizeX, int sizeY, int sizeZ)
    {
        size_x = sizeX;
        size_y = sizeY;
        size_z = sizeZ;
        ids = new byte[sizeX * sizeY * sizeZ];
        StrideZ = sizeY;
        StrideX = sizeY * sizeZ;
    }

    /// <summary>Every cell empty and unturned.</summary>
    public void Clear()
    {
        Array.Clear(ids);
        rots = null;
    }

    /// <summary>The block ids in storage order.</summary>
    public ReadOnlySpan<byte> Ids => ids;

    // The same, for the light flood, which reads several grids' cells by index.
    internal byte[] IdArray => ids;

    /// <summary>Ids then rotations of every cell, in storage order: equal grids give equal copies.</summary>
    public byte[] Snapshot()
    {
        var copy = new byte[2 * ids.Length];
        ids.CopyTo(copy, 0);
        rots?.CopyTo(copy, ids.Length);
        return copy;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Contains(int x, int y, int z) =>
        (uint)x < (uint)size_x && (uint)y < (uint)size_y && (uint)z < (uint)size_z;

    /// <summary>Flat index of a cell; the cell must lie in the grid.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Index(int x, int y, int z) => x * StrideX + z * StrideZ + y;

    /// <summary>The rotation byte at a flat index (see <see cref="Index"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public byte RotationAt(int index) => rots == null ? (byte)0 : rots[index];

    /// <summary>Stores the low 8 bits of cube as the cell's block id; outside the grid nothing happens.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void SetBlocks(int x, int y, int z, int cube)
    {
        if (Contains(x, y, z)) ids[Index(x, y, z)] = (byte)cube;
    }

    /// <summary>The cell's block id; 0 outside the grid.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public byte GetBlocks(int x, int y, int z) => Contains(x, y, z) ? ids[Index(x, y, z)] : (byte)0;

    /// <summary>Stores the low 8 bits of rot as the cell's rotation byte; outside the grid nothing happens.</summary>
    public void SetBlocksRot(int x, int y, int z, int rot)
    {
        if (!Contains(x, y, z)) return;
        byte r = (byte)rot;
        if (r == 0 && rots == null) return; // an unturned grid already reads 0 everywhere
        (rots ??= new byte[ids.Length])[Index(x, y, z)] = r;
    }

    /// <summary>
    /// The cell's rotation byte. Outside the grid this throws <see cref="IndexOutOfRangeException"/>:
    /// editing relies on that failure to abandon an edit above or below the world.
    /// </summary>
    public byte GetBlocksRot(int x, int y, int z)
    {
        if (!Contains(x, y, z)) throw new IndexOutOfRangeException($"cell ({x}, {y}, {z}) lies outside the chunk");
        return RotationAt(Index(x, y, z));
    }

    /// <summary>Turns the cell a quarter turn: 0, 1, 2, 3, 0; any value from 3 up becomes 0.</summary>
    public void BlockRotate(int x, int y, int z)
    {
        if (!Contains(x, y, z)) return;
        int i = Index(x, y, z);
        byte next = (byte)(RotationAt(i) + 1);
        SetBlocksRot(x, y, z, next >= 4 ? 0 : next);
    }
}
