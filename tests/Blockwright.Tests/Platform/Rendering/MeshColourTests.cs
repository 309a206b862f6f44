/*
 * Checks the mesh data that is worked out when read: colours given as palette indices, and normals
 * derived from the triangles. Whichever colour source was set last wins, and repeated reads return
 * the same array instead of building a new one.
 */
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

        // The colours were already read above, so a second palette must also discard the array
        // kept from that read.
        mesh.SetPaletteColours(new byte[] { 0 }, new[] { Dark });
        Assert.Equal(new[] { Dark }, mesh.colors);
        mesh.colors = Array.Empty<Vector4>();
        Assert.Empty(mesh.colors);
    }

    [Fact]
    public void ColoursReadOneByOneMatchTheSpelledOutOnes()
    {
        var mesh = new Mesh { vertices = new Vector3[4] };
        mesh.SetPaletteColours(new byte[] { 1, 0, 1, 7 }, new[] { Dark, Red });
        // Read before mesh.colors is touched, so these come straight from the palette. The second
        // pass runs after the full array has been read, and both must agree.
        var oneByOne = Enumerable.Range(0, mesh.colourCount).Select(mesh.ColourAt).ToArray();
        Assert.Equal(mesh.colors, oneByOne);
        Assert.Equal(oneByOne, Enumerable.Range(0, mesh.colourCount).Select(mesh.ColourAt));
        Assert.Equal(4, mesh.colourCount);
    }

    [Fact]
    public void NormalsLeftToBeDerivedAreTheFlatFacesOnes()
    {
        // One quad facing up, wound clockwise seen from above.
        var mesh = new Mesh
        {
            vertices = new[] { new Vector3(0, 1, 0), new Vector3(0, 1, 1), new Vector3(1, 1, 1), new Vector3(1, 1, 0) },
            triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        mesh.DeriveNormalsWhenRead();
        // The first triangle's edges (0, 0, 1) and (1, 0, 1) have the cross product (0, 1, 0),
        // which is up.
        Assert.Equal(Enumerable.Repeat(Vector3.UnitY, 4), mesh.normals);
        Assert.Same(mesh.normals, mesh.normals);
    }
}
