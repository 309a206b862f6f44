/*
 * Checks that a quad's tile, size, solid flag and corner coordinates survive being packed into one
 * Vector2 per corner and unpacked again, compared exactly with no tolerance.
 */
using System.Numerics;
using Blockwright.Desktop.Drawing;

namespace Blockwright.Tests.Desktop.Drawing;

public class LeanVertexTests
{
    [Theory]
    // Tile column and row, cells along each edge, a solid crown of leaves.
    [InlineData(0, 0, 1, 1, false)]
    [InlineData(3, 7, 16, 1, false)]
    [InlineData(15, 15, 256, 256, true)]
    [InlineData(15, 15, 256, 256, false)]
    [InlineData(0, 2, 1, 100, true)]
    public void EveryCornerOfAQuadUnpacksToItsTileSizeAndRepeatCoordinateExactly(int c, int r, int w, int h, bool solid)
    {
        var q = new StoredQuad(new DrawQuad { k = 2, c = c, r = r, w = w, h = h, solid = solid });
        Span<Vector2> packed = stackalloc Vector2[4];
        RegionPacker.Pack(q, packed);

        // Corners run around the quad in vertex order, so a 16 by 1 quad gives (0, 0), (16, 0),
        // (16, 1), (0, 1).
        var corners = new[] { new Vector2(0, 0), new Vector2(w, 0), new Vector2(w, h), new Vector2(0, h) };
        for (int i = 0; i < 4; i++)
            Assert.Equal((c, r, solid, w, h, corners[i]), RegionPacker.Unpack(packed[i]));
    }
}
