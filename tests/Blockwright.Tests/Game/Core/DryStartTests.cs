using System.Numerics;
using Blockwright.Core;
using Blockwright.Platform;
using Blockwright.Platform.Physics;
using Blockwright.Tests.Game.World;
using Blockwright.Tests.Support;
using Blockwright.World;

namespace Blockwright.Tests.Game.Core;

/// <summary>A new world never starts in a lake: the seed is drawn again while the origin lies under water.</summary>
public class DryStartTests
{
    // A field whose height at the origin is the seed itself, so each drawn seed names its own height.
    private static TerrainSettings SeedIsHeight() => new()
    {
        height_scale = 1f,
        detail_scale = 1f,
        base_y = 0,
        level_water = 9,
        noise = (x, _) => x, // x = seed at the origin column
    };

    [Theory]
    // drawn seeds (= origin heights) -> the seed taken, draws made
    [InlineData(new[] { 12 }, 12, 1)]            // dry at once: one draw, as before
    [InlineData(new[] { 3, 8, 9 }, 9, 3)]        // a top at 9 is the water level: wet; at 10 dry
    [InlineData(new[] { -5, 0, 20 }, 20, 3)]     // below the floor counts as the floor
    public void WetSeedsAreDrawnAgain(int[] draws, int expected, int drawn)
    {
        int i = 0;
        int seed = TerrainGenerator.DrySeed(SeedIsHeight(), () => draws[i++]);
        Assert.Equal((expected, drawn), (seed, i));
    }

    [Fact]
    public void AfterSixtyFourWetDrawsTheLastStands()
    {
        int i = 0;
        int seed = TerrainGenerator.DrySeed(SeedIsHeight(), () => ++i % 5); // every height under the water
        Assert.Equal(64, i);
        Assert.Equal(64 % 5, seed);
    }

    [Fact]
    public void NewWorldsStartOnDryLandAndASeededSourceRepeats()
    {
        using var w = new WorldFixture();
        int water = w.Id("water");
        var seeds = new List<int>();
        for (int r = 0; r < 60; r++)
        {
            w.Engine.Random.Reseed(r);
            w.Core.StartEmpty();
            seeds.Add(w.Core.seed);
            Assert.InRange(w.Core.seed, 0, 99999);
            var chunk = w.MakeChunk(Vector3.Zero);
            int top = Enumerable.Range(0, 100).Last(y => chunk.GetBlocks(0, y, 0) != 0);
            Assert.NotEqual(water, chunk.GetBlocks(0, top, 0));
            Assert.True(top + 1 > w.Core.level_water, $"random seed {r}: world {w.Core.seed} starts with its top at {top + 1}");
            w.Engine.DestroyImmediate(chunk.gameObject);
        }
        Assert.True(seeds.Distinct().Count() > 50, "still random");

        w.Engine.Random.Reseed(2);
        w.Core.StartEmpty();
        int again = w.Core.seed;
        w.Engine.Random.Reseed(2);
        w.Core.StartEmpty();
        Assert.Equal(seeds[2], again);
        Assert.Equal(again, w.Core.seed);
    }

    [Theory]
    [InlineData(2)] // the command line's --seed 2, which used to land on a lake floor
    [InlineData(5)]
    [InlineData(11)]
    public void ThePlayerLandsOnTheTopOfTheOriginColumn(int randomSeed)
    {
        using var game = new GameSceneFixture(e => e.Random.Reseed(randomSeed));
        game.StartEmpty();
        var player = game.Core.player!;
        var mover = player.GetComponent<CharacterController>()!;
        float lowest = float.MaxValue;
        // From 40 down to the lowest dry top (10) is a fall of 1.7 s at the player's gravity.
        for (int i = 0; i < 120 && !mover.isGrounded; i++)
        {
            game.Host.Frames(1);
            lowest = MathF.Min(lowest, player.transform.position.Y);
        }
        Assert.True(mover.isGrounded, "landed within 2 s");
        // The player stands on the corner of four columns: the highest of them carries it.
        float ground = TopAround(game.Engine);
        Assert.True(ground > game.Core.level_water, $"lands at {ground}, above the water level");
        Assert.Equal(ground + 0.9f, player.transform.position.Y, 1);
        Assert.True(lowest > ground + 0.85f, $"never fell below the ground: lowest {lowest}");
    }

    private static float TopAround(Engine e)
    {
        float top = float.MinValue;
        foreach (var (x, z) in new[] { (-0.5f, -0.5f), (0.5f, -0.5f), (-0.5f, 0.5f), (0.5f, 0.5f) })
        {
            Assert.True(e.Physics.Raycast(new Vector3(x, 60, z), -Vector3.UnitY, out var hit, 100f));
            top = MathF.Max(top, hit.point.Y);
        }
        return top;
    }
}
