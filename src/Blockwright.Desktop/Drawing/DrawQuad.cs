// A rectangle of equal cube faces in one plane, drawn as one quad.
using System.Numerics;

namespace Blockwright.Desktop.Drawing;

/// <summary>
/// Face k of the w × h cells starting at cell (x, y, z): w cells along the face's first edge
/// (corner v0 to v1) and h along its second (v0 to v3), all showing tile (c, r) with the same
/// corner colours. A single face is a 1 × 1 quad and keeps its own colours and cut. A solid quad
/// shows a cut-out tile with its holes filled (leaves far away).
/// </summary>
public struct DrawQuad
{
    public int k, x, y, z, w, h, c, r;
    public Vector4 c0, c1, c2, c3;
    public bool flipped, solid;
}
