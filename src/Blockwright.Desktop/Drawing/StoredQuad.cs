// A merged quad as a chunk keeps it between packs of its region.
namespace Blockwright.Desktop.Drawing;

/// <summary>
/// Every chunk in view keeps its draw mesh until its region is packed again, so it keeps it in
/// this form: cell, size, tile and the four corner colours as they are uploaded, 36 bytes, where
/// the quad's four vertices and six indices would take 184. The vertices are made when the
/// region is packed (<see cref="RegionPacker"/>). The face direction is the group the quad is in.
/// </summary>
public readonly struct StoredQuad(in DrawQuad q)
{
    public readonly short x = (short)q.x, y = (short)q.y, z = (short)q.z, w = (short)q.w, h = (short)q.h, c = (short)q.c, r = (short)q.r;
    public readonly bool flipped = q.flipped, solid = q.solid;
    public readonly uint c0 = DrawBuffers.PackColour(q.c0), c1 = DrawBuffers.PackColour(q.c1),
        c2 = DrawBuffers.PackColour(q.c2), c3 = DrawBuffers.PackColour(q.c3);
}
