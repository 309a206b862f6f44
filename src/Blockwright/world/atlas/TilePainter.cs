namespace Blockwright.World;

/// <summary>
/// Paints the tile a block shows on one face; where that tile sits comes from <see cref="AtlasTiles"/>.
/// Blocks with one tile on every face leave the face at its default.
/// </summary>
internal readonly record struct TilePainter(string Block, int Face, Action<TileCanvas> Paint)
{
    public TilePainter(string block, Action<TileCanvas> paint) : this(block, CubeFaces.PlusX, paint) { }
}
