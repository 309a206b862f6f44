/*
 * Starts a world from a fixed seed, waits for the player to land, then holds W for 180 frames
 * while a downward ray measures the player's height over the ground in every one of them. Progress
 * is judged at the end against the position taken after landing.
 */
using System.Numerics;
using Blockwright.Platform;
using Blockwright.Platform.Physics;
using Blockwright.Player;
using Blockwright.Tests.Support;

namespace Blockwright.Tests.Game.Player;

/// <summary>The real game: start a world, land on it, and walk with the W key.</summary>
public class WalkTheWorldTests
{
    private static float GroundBelow(Engine e, Vector3 p)
    {
        // A ray that finds nothing within 100 units fails the test here, so a hole in the terrain
        // is not mistaken for a height.
        Assert.True(e.Physics.Raycast(p, -Vector3.UnitY, out var hit, 100f), $"no ground under {p}");
        return hit.point.Y;
    }

    [Fact]
    public void HoldingWWalksForwardOnTheTerrain()
    {
        using var game = new GameSceneFixture(e => e.Random.Reseed(5));
        game.StartEmpty();
        var player = game.Core.player!;
        var mover = player.GetComponent<CharacterController>()!;
        Assert.True(game.Host.RunUntil(() => mover.isGrounded, 600), "the player lands");
        game.Host.Frames(30);
        var start = player.transform.position;
        // The last argument is a number of decimal places, so both sides are rounded to one: 0.93
        // passes as 0.9.
        Assert.Equal(0.9f, start.Y - GroundBelow(game.Engine, start), 1);

        game.Engine.Input.Press(Key.W);
        for (int i = 0; i < 180; i++)
        {
            game.Host.Frames(1);
            // Never inside the ground, never floating above it (a one-cell step may be under way).
            float above = player.transform.position.Y - GroundBelow(game.Engine, player.transform.position);
            Assert.InRange(above, 0.8f, 2.6f);
        }
        game.Engine.Input.Release(Key.W);
        game.Host.Frames(30);

        var moved = player.transform.position - start;
        var forward = player.transform.forward;
        // Height is left out of the offset, so climbing or dropping does not count as walking, and
        // the dot product ignores sideways drift.
        float along = Vector3.Dot(new Vector3(moved.X, 0, moved.Z), forward);
        Assert.True(along > 5f, $"walked {along} forward");
        Assert.True(mover.isGrounded);
        Assert.Equal(0.9f, player.transform.position.Y - GroundBelow(game.Engine, player.transform.position), 1);
    }
}
