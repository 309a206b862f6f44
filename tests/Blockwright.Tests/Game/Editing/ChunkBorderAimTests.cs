using System.Numerics;

namespace Blockwright.Tests.Game.Editing;

/// <summary>A hit exactly on the edge between two chunks edits the aimed block, not one a chunk away.</summary>
public class ChunkBorderAimTests
{
    private const int S = EditFixture.Sky;

    [Theory]
    [InlineData("remove")]
    [InlineData("turn")]
    public void AHitOnTheBorderEdgeEditsTheHitChunksBlockBesideIt(string edit)
    {
        using var f = new EditFixture();
        var west = f.Chunk(-16, 0);
        f.Chunk(0, 0);
        f.Put(-1, S, 3, "stone");   // the aimed block, whose top face ends at x = 0
        f.Put(-16, S, 3, "brick");  // the block the local cell 0 of the hit chunk would name
        // The player stands on the border and looks along it: the hit lies on the edge x = 0.
        var hit = EditFixture.Hit(west.gameObject, new Vector3(0f, S + 1, 3.5f), Vector3.UnitY);

        // The cursor and the middle-button pick name the same block as the edit.
        Assert.True(f.Editor.TryAimedBlock(hit, out _, out var aimed));
        Assert.Equal(new Vector3(-1, S, 3), aimed.World);

        if (edit == "remove") f.Editor.DelCubeAt(hit);
        else f.Editor.RotateCubeAt(hit);

        Assert.Equal(f.Id("brick"), f.At(-16, S, 3));
        Assert.Equal(0, f.RotAt(-16, S, 3));
        if (edit == "remove") Assert.Equal(0, f.At(-1, S, 3));
        else Assert.Equal(1, f.RotAt(-1, S, 3));
        Assert.Equal((new Vector3(15, S, 3), new Vector2(-16, 0)), (f.Log[^1].pos, f.Log[^1].chunk));
    }
}
