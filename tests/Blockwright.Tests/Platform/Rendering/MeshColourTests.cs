using System.Numerics;
using Blockwright.Platform;

namespace Blockwright.Tests.Platform.Rendering;

public class MeshColourTests
{
    private static readonly Vector4 Dark = new(0.5f, 0.5f, 0.5f, 1f), Red = new(1f, 0f, 0f, 1f);

    [Fact]
    public void PaletteColoursReadBackPerVertexAndGiveWayToColoursSetLater()
    {
        var mesh = new Mesh { colors = new[] { Red } };
        mesh.SetPaletteColours(new byte[] { 1, 0, 1, 7 }, new[] { Dark, Red });
        // An index past the palette's end reads as white rather than failing when the mesh is drawn.
        Assert.Equal(new[] { Red, Dark, Red, Vector4.One }, mesh.colors);
        Assert.Same(mesh.colors, mesh.colors);

        mesh.SetPaletteColours(new byte[] { 0 }, new[] { Dark });
        Assert.Equal(new[] { Dark }, mesh.colors);
        mesh.colors = Array.Empty<Vector4>();
        Assert.Empty(mesh.colors);
    }
}
