using System.Numerics;
using Blockwright.Desktop.Drawing;
using Blockwright.World;
using static Blockwright.Tests.Desktop.Drawing.DrawingFixture;

namespace Blockwright.Tests.Desktop.Drawing;

public class HorizonTests
{
    private const int Width = 16, Height = 40, HillTop = 20;

    /// <summary>A hill 16 × 16 blocks standing on (0..16, 0..16), stone from layer 1 up to 20, the bottom layer empty as the generator leaves it.</summary>
    private static BlockGrid Hill()
    {
        var g = new BlockGrid(Width, Height, Width);
        for (int x = 0; x < Width; x++)
        for (int z = 0; z < Width; z++)
        for (int y = 1; y < HillTop; y++) g.SetBlocks(x, y, z, Stone);
        return g;
    }

    /// <summary>Whether land on ground (x0, z0)–(x1, z1) from layer 1 up to top is hidden from the eye by the hill.</summary>
    private static bool Hidden(BlockGrid hill, Vector3 eye, Vector4 ground, float top)
    {
        var horizon = new Horizon();
        horizon.Begin(eye, LandOccluders.Floor);
        LandOccluders.Add(horizon, Surface(hill, Classes()), Vector3.Zero);
        int box = horizon.AddBox(ground.X, ground.Y, ground.Z, ground.W);
        horizon.Solve();
        return horizon.Hidden(box, 1f, top);
    }

    // The eye stands 40 blocks in front of the hill (−z), a little off the grid lines.
    private static readonly Vector3 Eye = new(7.3f, 6.6f, -40.7f);
    private static readonly Vector4 Behind = new(2, 40, 14, 56);

    public static TheoryData<string, Vector3, Vector4, float, bool> Poses => new()
    {
        { "behind the hill, lower than its top", Eye, Behind, 12f, true },
        { "behind the hill, rising over the line from the eye across its top", Eye, Behind, 60f, false },
        { "behind the hill, just over the line from the eye across its near edge", Eye, Behind, 36f, false },
        { "low, but in front of the hill", Eye, new Vector4(6, -26, 9, -24), 3f, false },
        { "as low, behind, but out past the hill's side", Eye, new Vector4(40, 40, 56, 56), 12f, false },
        { "reaching out past the hill's side", Eye, new Vector4(2, 40, 60, 56), 12f, false },
        { "low behind the hill, seen from high above", Eye with { Y = 80f }, Behind, 12f, false },
        { "around the eye", Eye, new Vector4(0, -48, 16, -32), 2f, false },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void LandIsHiddenOnlyWhereEveryLineOfSightRunsIntoTheHill(string pose, Vector3 eye, Vector4 ground, float top, bool hidden)
    {
        Assert.True(Hidden(Hill(), eye, ground, top) == hidden, pose);
    }

    [Fact]
    public void ATunnelDugThroughTheHillShowsTheLandBehindIt()
    {
        var hill = Hill();
        Assert.True(Hidden(hill, Eye, Behind, 12f));
        // A tunnel two blocks high, at the eye's height, straight through toward the land behind.
        for (int z = 0; z < Width; z++)
        for (int y = 6; y < 8; y++) hill.SetBlocks(7, y, z, 0);
        Assert.False(Hidden(hill, Eye, Behind, 12f));
    }

    [Theory]
    [InlineData("a cave inside the hill", 5, 9, 1, 5)]
    [InlineData("leaves on top count as open", HillTop, HillTop + 3, 1, HillTop)]
    [InlineData("a dug-out bottom layer", 1, 2, 2, HillTop)]
    public void AColumnIsSolidOnlyUpToItsFirstOpening(string what, int from, int to, int bottom, int top)
    {
        var hill = Hill();
        byte fill = what.StartsWith("leaves") ? Leaves : (byte)0;
        for (int y = from; y < to; y++) hill.SetBlocks(3, y, 3, fill);
        Assert.Equal((bottom, top), Surface(hill, Classes()).SolidRun(3, 3));
        Assert.Equal((1, HillTop), Surface(hill, Classes()).SolidRun(4, 3));
    }

    [Fact]
    public void LandBelowTheFloorIsNeverHidden()
    {
        var horizon = new Horizon();
        horizon.Begin(Eye, LandOccluders.Floor);
        LandOccluders.Add(horizon, Surface(Hill(), Classes()), Vector3.Zero);
        int box = horizon.AddBox(Behind.X, Behind.Y, Behind.Z, Behind.W);
        horizon.Solve();
        Assert.True(horizon.Hidden(box, 1f, 12f));
        // Something at the very bottom layer could be seen under the hill's solid run.
        Assert.False(horizon.Hidden(box, 0f, 12f));
    }
}
