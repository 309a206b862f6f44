using System.Numerics;
using Blockwright.Entities;
using Blockwright.Platform;
using Blockwright.Platform.Physics;
using Blockwright.Tests.Support;
using Blockwright.World;

namespace Blockwright.Tests.Game.Entities;

/// <summary>The real game: the player gets into a car, drives it, gets out, and the car roams on.</summary>
public class DrivingTests
{
    [Fact]
    public void ADrivenCarMovesWithThePlayerStaysWhereItIsLeftAndThenRoamsAgain()
    {
        using var game = new GameSceneFixture(e => e.Random.Reseed(5));
        game.StartEmpty();
        var player = game.Core.player!;
        var mover = player.GetComponent<CharacterController>()!;
        var streamer = game.Core.GetComponent<ChunkManager>()!;
        Assert.True(game.Host.RunUntil(() => mover.isGrounded && streamer.chunk_spawn_list.Count == 0, 900));
        game.Host.Frames(30);

        // A car on the ground a few steps ahead, in the crosshair.
        var ahead = player.transform.position + new Vector3(0, 3f, 4f);
        Assert.True(game.Engine.Physics.Raycast(ahead, -Vector3.UnitY, out var ground, 20f));
        var objects = ObjectManager.instance!;
        int number = objects.standalone_objects.FindIndex(t => t.name == "car") + 1;
        var car = objects.Spawn(number, ground.point, Quaternion.Identity, false)!;
        var wander = car.GetComponent<Wander>()!;
        game.Host.Frames(1);
        game.Editor.GetInCar();
        Assert.True(game.Editor.in_car, "the car was in the crosshair");

        var offset = player.transform.InverseTransformPoint(car.transform.position);
        var start = car.transform.position;
        game.Engine.Input.Press(Key.W);
        for (int i = 0; i < 300; i++)
        {
            game.Host.Frames(1);
            // It rides along exactly where it sat, and does not roam on its own.
            Assert.True(Vector3.Distance(offset, player.transform.InverseTransformPoint(car.transform.position)) < 1e-3f);
        }
        game.Engine.Input.Release(Key.W);
        game.Host.Frames(2);
        float driven = Vector3.Distance(start, car.transform.position);
        Assert.True(driven > 3f, $"the car moved {driven} in 5 s");

        var left = car.transform.position;
        game.Editor.GetOutCar();
        game.Host.Frames(1);
        Assert.Null(car.transform.Parent);
        Assert.True(Vector3.Distance(left, car.transform.position) < 0.1f, "the car stays where it was left");
        Assert.False(wander.mounted);

        game.Host.Frames(180);
        Assert.True(Vector3.Distance(left, car.transform.position) > 1f, "the car roams again");
        Assert.True(wander.current_speed > 0.5f);
        // The player is out, standing on their own capsule again.
        Assert.Equal(Vector3.Zero, mover.center);
        Assert.True(Vector3.Distance(player.transform.position, car.transform.position) > 0.5f);
    }
}
