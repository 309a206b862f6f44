using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Blockwright.World;

/// <summary>
/// A chunk's cells: a byte array of twice the chunk's size on every axis. Cell (x, y, z) keeps its
/// block id at element (2x, 2y, 2z) and its rotation byte at (2x + 1, 2y + 1, 2z + 1); the other six
/// elements of each 2 x 2 x 2 group stay zero. Cells outside read as empty and ignore writes.
/// </summary>
public sealed class BlockGrid
{
    public readonly int size_x, size_y, size_z;
    /// <summary>The raw array, first index slowest: element (i, j, k) sits at (i * 2size_y + j) * 2size_z + k.</summary>
    public readonly byte[,,] blocks;

    /// <summary>Flat index steps between neighbouring cells' block ids along x and y (z steps by 2).</summary>
    public readonly int StrideX, StrideY;
    /// <summary>Flat distance from a cell's block id to its rotation byte.</summary>
    public readonly int RotOffset;

    // Grids of destroyed chunks, kept for the next chunks: streaming builds and drops chunks all the
    // time, and half a megabyte of fresh large-object memory per chunk costs more than clearing an old one.
    private static readonly Stack<BlockGrid> Pool = new();
    private const int PoolLimit = 8;

    /// <summary>An all-empty grid of this size, reused from a returned one when possible.</summary>
    public static BlockGrid Rent(int sizeX, int sizeY, int sizeZ)
    {
        while (Pool.Count > 0)
        {
            var g = Pool.Pop();
            if (g.size_x != sizeX || g.size_y != sizeY || g.size_z != sizeZ) continue;
            Array.Clear(g.blocks);
            return g;
        }
        return new BlockGrid(sizeX, sizeY, sizeZ);
    }

    /// <summary>Hands a grid back for reuse; the caller must not touch it afterwards.</summary>
    public static void Return(BlockGrid g)
    {
        if (Pool.Count < PoolLimit && !Pool.Contains(g)) Pool.Push(g);
    }

    public BlockGrid(int sizeX, int sizeY, int sizeZ)
    {
        size_x = sizeX;
        size_y = sizeY;
        size_z = sizeZ;
        blocks = new byte[2 * sizeX, 2 * sizeY, 2 * sizeZ];
        StrideX = 8 * sizeY * sizeZ;
        StrideY = 4 * sizeZ;
        RotOffset = StrideX / 2 + StrideY / 2 + 1;
    }

    /// <summary>The array as one flat span, in storage order.</summary>
    public Span<byte> Raw => MemoryMarshal.CreateSpan(ref MemoryMarshal.GetArrayDataReference(blocks), blocks.Length);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Contains(int x, int y, int z) =>
        (uint)x < (uint)size_x && (uint)y < (uint)size_y && (uint)z < (uint)size_z;

    /// <summary>Flat index of a cell's block id; the cell must lie in the grid.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int IdIndex(int x, int y, int z) => x * StrideX + y * StrideY + 2 * z;

    private ref byte At(int flat) => ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(blocks), flat);

    /// <summary>Stores the low 8 bits of cube as the cell's block id; outside the grid nothing happens.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void SetBlocks(int x, int y, int z, int cube)
    {
        if (Contains(x, y, z)) At(IdIndex(x, y, z)) = (byte)cube;
    }

    /// <summary>The cell's block id; 0 outside the grid.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public byte GetBlocks(int x, int y, int z) => Contains(x, y, z) ? At(IdIndex(x, y, z)) : (byte)0;

    public void SetBlocksRot(int x, int y, int z, int rot)
    {
        if (Contains(x, y, z)) At(IdIndex(x, y, z) + RotOffset) = (byte)rot;
    }

    /// <summary>
    /// The cell's rotation byte. Outside the grid this throws <see cref="IndexOutOfRangeException"/>:
    /// editing relies on that failure to abandon an edit above or below the world.
    /// </summary>
    public byte GetBlocksRot(int x, int y, int z) => blocks[2 * x + 1, 2 * y + 1, 2 * z + 1];

    /// <summary>Turns the cell a quarter turn: 0, 1, 2, 3, 0; any value from 3 up becomes 0.</summary>
    public void BlockRotate(int x, int y, int z)
    {
        if (!Contains(x, y, z)) return;
        ref byte r = ref At(IdIndex(x, y, z) + RotOffset);
        byte next = (byte)(r + 1);
        r = next >= 4 ? (byte)0 : next;
    }
}
