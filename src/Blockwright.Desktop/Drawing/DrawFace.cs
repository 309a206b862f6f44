// One unit cube face of a chunk mesh, as the draw-mesh derivation sees it.
using System.Numerics;

namespace Blockwright.Desktop.Drawing;

/// <summary>
/// A face k (the cube face numbering of <see cref="Blockwright.World.CubeFaces"/>) of cell (x, y, z)
/// showing atlas tile (c, r), with the four corner colours of the corner shading and the diagonal it
/// is cut along. Faces are read back out of a chunk's mesh, so the draw mesh shows exactly what the
/// chunk mesh shows.
/// </summary>
public struct DrawFace
{
    public int x, y, z, k, c, r;
    public Vector4 c0, c1, c2, c3;
    public bool flipped;

    /// <summary>All four corners equally lit: such faces merge both ways.</summary>
    public readonly bool EvenlyLit => c0 == c1 && c0 == c2 && c0 == c3;

    /// <summary>
    /// The shade changes only from the first edge (v0 v1) to the opposite one: along the first edge
    /// such faces can merge, since the shade between the edges stays the same however long they are.
    /// </summary>
    public readonly bool ShadedAcrossFirstEdge => c0 == c1 && c3 == c2;

    /// <summary>The shade changes only along the first edge: such faces can merge along the second.</summary>
    public readonly bool ShadedAlongFirstEdge => c0 == c3 && c1 == c2;
}
