using System.Numerics;
using Blockwright.Core;
using Blockwright.Editing;
using Blockwright.Platform;
using Blockwright.World;

namespace Blockwright.Player;

/// <summary>
/// Tells whether a point of the world lies in water, reading the chunk that holds it. The chunk last
/// read is kept, so a probe asked every physics step about the same few cells finds it without a
/// search or an allocation.
/// </summary>
public sealed class WaterProbe
{
    /// <summary>The drawn water surface stands this far up the top water cell of a column.</summary>
    public const float SurfaceInCell = 0.9f;

    private Chunk? chunk;
    private int chunkX, chunkZ;

    /// <summary>True when the cell holding p is water; false where no chunk stands yet.</summary>
    public bool InWater(Vector3 p) => IsWater(p, 0);

    /// <summary>In water and below its drawn surface: in the top water cell only its lower 0.9 counts.</summary>
    public bool BelowSurface(Vector3 p)
    {
        if (!IsWater(p, 0)) return false;
        return p.Y - MathF.Floor(p.Y) < SurfaceInCell || IsWater(p, 1);
    }

    // Whether the cell `up` cells above the one holding p is water.
    private bool IsWater(Vector3 p, int up)
    {
        var core = GameCore.instance;
        if (core == null) return false;
        int ex = core.chunk_x_size > 0 ? core.chunk_x_size : 16, ez = core.chunk_z_size > 0 ? core.chunk_z_size : 16;
        var cell = CellArithmetic.Locate(p, ex, ez);
        if (!cell.IsSomewhere) return false;
        var c = ChunkAt(core.Engine, cell.chunkX, cell.chunkZ);
        if (c == null) return false;
        byte id = c.GetBlocks(cell.lx, cell.y + up, cell.lz);
        return id != 0 && id == c.BLOCK_WATER;
    }

    private Chunk? ChunkAt(Engine engine, int x, int z)
    {
        if (chunk != null && !chunk.gameObject.IsDestroyed && chunkX == x && chunkZ == z) return chunk;
        chunk = engine.Scene.Find(Chunk.ChunkKey(x, z))?.GetComponent<Chunk>();
        (chunkX, chunkZ) = (x, z);
        return chunk;
    }
}
