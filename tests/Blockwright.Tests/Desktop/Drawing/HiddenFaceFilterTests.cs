/*
 * Checks which faces of a chunk are left out because the chunk beside it covers them or because
 * they are bottoms on the lowest layer. Four-block grids go through the game's mesher to become
 * surfaces; Border gives two cells that touch across a chunk border, and Around puts the neighbour
 * in the slot that side looks into. The filter is then asked about every face of the chunk, and
 * those it drops are compared with the expected ones.
 */
using Blockwright.Desktop.Drawing;
using Blockwright.World;
using static Blockwright.Tests.Desktop.Drawing.DrawingFixture;

namespace Blockwright.Tests.Desktop.Drawing;

public class HiddenFaceFilterTests
{
    private const int Size = 4;

    // The neighbour grid that face k of a border cube looks into, holding block b (or no chunk at all).
    private static HiddenFaceFilter.Neighbours Around(int k, ChunkSurface? g) => k switch
    {
        CubeFaces.MinusZ => new(g, null, null, null),
        CubeFaces.PlusZ => new(null, g, null, null),
        CubeFaces.PlusX => new(null, null, g, null),
        _ => new(null, null, null, g),
    };

    // For face k: the border cell of the chunk and the cell of the next chunk right against it.
    private static ((int, int, int) own, (int, int, int) next) Border(int k) => k switch
    {
        CubeFaces.MinusZ => ((1, 1, 0), (1, 1, Size - 1)),
        CubeFaces.PlusZ => ((1, 1, Size - 1), (1, 1, 0)),
        CubeFaces.PlusX => ((Size - 1, 1, 1), (0, 1, 1)),
        _ => ((0, 1, 1), (Size - 1, 1, 1)),
    };

    /// <summary>
    /// The number is the block set against the border: 0 leaves the next chunk present but empty,
    /// while -1 means no chunk at all and is passed as null.
    /// </summary>
    [Theory]
    [InlineData("solid", Stone, true)]
    [InlineData("books hide a face as any opaque cube does", Books, true)]
    [InlineData("empty", 0, false)]
    [InlineData("see-through", Leaves, false)]
    [InlineData("water", Water, false)]
    [InlineData("plant", Plant, false)]
    [InlineData("furniture", Chair, false)]
    [InlineData("missing chunk", -1, false)]
    public void ABorderFaceGoesOnlyWhenTheNextChunkHidesIt(string name, int next, bool hidden)
    {
        var classes = Classes();
        foreach (int k in new[] { CubeFaces.MinusZ, CubeFaces.PlusZ, CubeFaces.PlusX, CubeFaces.MinusX })
        {
            // Both cells lie at y = 1, so the lowest-layer rule cannot drop the bottom and only
            // face k is in question.
            var (own, there) = Border(k);
            var grid = Grid(Size, (own.Item1, own.Item2, own.Item3, Stone));
            var neighbour = next < 0 ? null : Surface(Grid(Size, (there.Item1, there.Item2, there.Item3, (byte)next)), classes);
            var surface = Surface(grid, classes);
            // The mesher sees one chunk at a time, so the border cube still lists all six faces
            // before the filter runs.
            Assert.Equal(6, surface.Faces.Length);
            var around = Around(k, neighbour);
            var gone = surface.Faces.ToArray().Where(f => HiddenFaceFilter.Hidden(f, surface, around)).Select(f => (int)f.k).ToArray();
            Assert.True(hidden ? gone.SequenceEqual(new[] { k }) : gone.Length == 0, $"{name}, face {k}: left out {string.Join(",", gone)}");
        }
    }

    [Fact]
    public void OnlyOpaqueCubesLoseFaces()
    {
        var classes = Classes();
        // Leaves on the border against solid ground keep all six faces, as leaves do inside a chunk.
        var own = Surface(Grid(Size, (Size - 1, 0, 1, Leaves)), classes);
        // This stone at x = 0 touches the leaves at x = 3 across the +x border. The leaves also
        // stand on layer 0, so their bottom is tested too.
        var solid = Surface(Grid(Size, (0, 0, 1, Stone)), classes);
        Assert.Equal(6, own.Faces.Length);
        Assert.DoesNotContain(own.Faces.ToArray(), f => HiddenFaceFilter.Hidden(f, own, new(null, null, solid, null)));
    }

    [Fact]
    public void BottomsGoOnlyOnTheLowestLayer()
    {
        var classes = Classes();
        var own = Surface(Grid(Size, (1, 0, 1, Stone), (2, 2, 2, Dirt)), classes);
        var empty = Surface(Grid(Size), classes);
        // Four empty neighbours cover nothing, which leaves the bottom rule alone at work: the
        // stone at y = 0 loses one face, the dirt at y = 2 none.
        var all = new HiddenFaceFilter.Neighbours(empty, empty, empty, empty);
        var gone = own.Faces.ToArray().Where(f => HiddenFaceFilter.Hidden(f, own, all)).ToList();
        var f = Assert.Single(gone);
        Assert.Equal((CubeFaces.Bottom, 1, 0, 1), ((int)f.k, (int)f.x, (int)f.y, (int)f.z));
    }
}
