using System.Numerics;

namespace Blockwright.Editing;

/// <summary>
/// One edited cell: its position inside its chunk, the chunk's origin (x, z) and the cell's block id
/// and rotation after the edit. Immutable, so the edit log's chunk index can never go stale.
/// </summary>
public sealed class Change
{
    public readonly Vector3 pos;
    /// <summary>The chunk's world origin: x origin in X, z origin in Y.</summary>
    public readonly Vector2 chunk;
    public readonly byte block;
    public readonly byte rot;

    public Change(Vector3 pos, Vector2 chunk, byte block, byte rot)
    {
        this.pos = pos;
        this.chunk = chunk;
        this.block = block;
        this.rot = rot;
    }

    public override string ToString() => $"Change({pos}, {chunk}, {block}, {rot})";
}
