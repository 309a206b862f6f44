using Blockwright.Desktop.Drawing;
using Face = Blockwright.World.ChunkSurface.Face;

namespace Blockwright.Tests.Desktop.Drawing;

/// <summary>Faces merge only when they show the same tile: the same column and the same row of the atlas.</summary>
public class FaceMergerTileTests
{
    // Two fully lit top faces side by side along x.
    private static List<DrawQuad> MergeTwo((int c, int r) left, (int c, int r) right)
    {
        var faces = new List<Face>
        {
            new(0, 0, 0, 2, left.c, left.r, Face.FullyLit, Face.Opaque),
            new(1, 0, 0, 2, right.c, right.r, Face.FullyLit, Face.Opaque),
        };
        var quads = new List<DrawQuad>();
        new FaceMerger().Merge(faces, 2, 1, 1, quads);
        return quads;
    }

    [Theory]
    [InlineData(3, 1, 3, 1, 1)] // the same tile: one quad
    [InlineData(3, 1, 3, 2, 2)] // the same column, another row
    [InlineData(3, 1, 4, 1, 2)] // another column, the same row
    public void OnlyTheSameTileMerges(int c0, int r0, int c1, int r1, int quads)
    {
        var merged = MergeTwo((c0, r0), (c1, r1));
        Assert.Equal(quads, merged.Count);
        Assert.Equal(new[] { (c0, r0), (c1, r1) }.Distinct().Order(), merged.Select(q => (q.c, q.r)).Order());
    }
}
