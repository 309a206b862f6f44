using System.Numerics;
using Blockwright.Platform;
using Blockwright.Platform.Physics;
using Blockwright.Player;
using Blockwright.Tests.Support;
using Blockwright.World;

namespace Blockwright.Tests.Game.Player;

/// <summary>
/// The real game with a pool built high above the land in the chunk at the origin: a stone floor at
/// y 50, water from 51 to 58 (its surface at 59) and a stone bank from z 17 on, its top at 60, one
/// block above the water, running on to the chunk's side. The player starts in the water facing the bank (+z).
/// </summary>
public sealed class Pool : IDisposable
{
    public const float Surface = 59f, BankTop = 60f, BankZ = 17f;
    public readonly GameSceneFixture Game = new();
    public readonly SceneObject Player;
    public readonly FPController Controller;
    public readonly CharacterController Mover;

    public Pool()
    {
        Game.StartEmpty();
        Player = Game.Core.player!;
        Controller = Player.GetComponent<FPController>()!;
        Mover = Player.GetComponent<CharacterController>()!;
        Assert.True(Game.Host.RunUntil(() => Game.Engine.Scene.Find(Chunk.ChunkKey(0, 0)) != null), "the origin chunk stands");
        var chunk = Game.Engine.Scene.Find(Chunk.ChunkKey(0, 0))!.GetComponent<Chunk>()!;
        byte stone = Game.Core.GetBlockIndex("stone"), water = Game.Core.GetBlockIndex("water");
        for (int x = 4; x <= 20; x++)
        for (int z = 4; z <= 31; z++)
        {
            chunk.SetBlocks(x, 50, z, stone);
            for (int y = 51; y <= 59; y++)
                chunk.SetBlocks(x, y, z, z >= BankZ ? stone : y <= 58 ? water : (byte)0);
        }
        chunk.RebuildMesh();
    }

    /// <summary>Puts the player at p at rest and lets it settle for a second.</summary>
    public void Place(Vector3 p, int settleFrames = 60)
    {
        Player.transform.position = p;
        Controller.m_MoveDir = Vector3.Zero;
        Game.Host.Frames(settleFrames);
    }

    public Vector3 Position => Player.transform.position;

    /// <summary>Presses keys and keeps them down.</summary>
    public void Hold(params Key[] keys)
    {
        foreach (var k in keys) Game.Engine.Input.Press(k);
    }

    public void Frames(int n) => Game.Host.Frames(n);

    public void Dispose() => Game.Dispose();
}

public class SwimmingTests
{
    [Fact]
    public void InWaterThePlayerSinksSlowlyAndSpaceSwimsUp()
    {
        using var pool = new Pool();
        pool.Place(new Vector3(12, 56, 10));
        float y = pool.Position.Y;
        pool.Frames(30);
        Assert.Equal(-2f, (pool.Position.Y - y) / 0.5f, 0.25f);

        pool.Hold(Key.Space);
        pool.Frames(30);
        y = pool.Position.Y;
        pool.Frames(30);
        Assert.Equal(3f, (pool.Position.Y - y) / 0.5f, 0.3f);
        Assert.False(pool.Controller.m_Jumping, "no jump in water");
    }

    [Fact]
    public void ThePlayerSinksToTheFloorAndWalksThereAtHalfSpeed()
    {
        using var pool = new Pool();
        pool.Place(new Vector3(12, 53, 6), settleFrames: 120);
        Assert.True(pool.Mover.isGrounded, "stands on the pool's floor");
        Assert.Equal(51.9f, pool.Position.Y, 1);
        var start = pool.Position;
        pool.Hold(Key.W);
        pool.Frames(60);
        Assert.Equal(pool.Controller.m_WalkSpeed / 2f, (pool.Position - start).Length(), 1);
    }

    [Theory]
    [InlineData(true, true)]    // Space with forward climbs out and stands on the bank
    [InlineData(false, false)]  // forward alone leaves the swimmer in the water at the bank's foot
    public void AtTheSurfaceSpaceWithForwardClimbsOntoTheBank(bool space, bool climbsOut)
    {
        using var pool = new Pool();
        pool.Place(new Vector3(12, 57.5f, 14), settleFrames: 1);
        if (space) pool.Hold(Key.Space);
        pool.Hold(Key.W);
        pool.Frames(200);
        pool.Game.Engine.Input.Release(Key.Space); // on land Space would jump on
        pool.Frames(40);
        if (climbsOut)
        {
            Assert.True(pool.Position.Z > Pool.BankZ + 0.3f, $"on the bank: {pool.Position}");
            Assert.Equal(Pool.BankTop + 0.9f, pool.Position.Y, 1);
            Assert.True(pool.Mover.isGrounded);
        }
        else
        {
            Assert.True(pool.Position.Z < Pool.BankZ, $"still in the water: {pool.Position}");
            Assert.True(pool.Position.Y < Pool.Surface, $"sunk: {pool.Position}");
        }
    }

    [Fact]
    public void HoldingSpaceAtTheSurfaceKeepsTheEyeAboveTheWater()
    {
        using var pool = new Pool();
        var view = pool.Player.GetComponentInChildren<WaterView>()!;
        pool.Place(new Vector3(12, 54, 10), settleFrames: 2);
        Assert.True(view.under_water);
        pool.Hold(Key.Space);
        pool.Frames(180);
        // Bobbing at the surface: the eye stays above it, the feet in the water.
        for (int i = 0; i < 60; i++)
        {
            pool.Frames(1);
            Assert.False(view.under_water, $"eye at {pool.Position.Y + 0.7f}");
            Assert.InRange(pool.Position.Y - 0.9f, 57f, Pool.Surface);
        }
    }

    [Fact]
    public void FlyingIsUnchangedByWater()
    {
        using var pool = new Pool();
        pool.Game.Input.ToogleFlyMode();
        pool.Place(new Vector3(12, 55, 5));
        var p = pool.Position;
        pool.Frames(60);
        Assert.Equal(p, pool.Position);
        pool.Hold(Key.W);
        pool.Frames(60);
        Assert.Equal(9f, (pool.Position - p).Length(), 0); // the flight's own speed, not halved
    }

    [Fact]
    public void SwimmingSoundsStrokesInsteadOfSteps()
    {
        using var pool = new Pool();
        int Played(string name) => pool.Game.Engine.Scene.FindIncludingInactive(name)?.GetComponent<AudioSource>()?.playCount ?? -1;
        pool.Place(new Vector3(12, 53, 6), settleFrames: 120);
        int steps = Played("step_stone");
        pool.Hold(Key.W);
        pool.Frames(240);
        Assert.True(Played("swim") >= 2, $"{Played("swim")} strokes");
        Assert.Equal(steps, Played("step_stone"));
    }
}
