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

    /// <summary>A settled game with a car on the ground ahead, facing +z, with the player seated in it.</summary>
    private static (SceneObject Car, SceneObject Player) SeatedInACar(GameSceneFixture game, float across = 0.5f)
    {
        var player = game.Core.player!;
        var mover = player.GetComponent<CharacterController>()!;
        var streamer = game.Core.GetComponent<ChunkManager>()!;
        Assert.True(game.Host.RunUntil(() => mover.isGrounded && streamer.chunk_spawn_list.Count == 0, 900));
        game.Host.Frames(30);
        // Level ground for it, a little below the player's feet, so that the sides differ only by what is built there.
        var at = player.transform.position + new Vector3(0, 0, 4f);
        float floor = MathF.Floor(at.Y - 1.5f);
        int x = (int)MathF.Floor(at.X), z = (int)MathF.Floor(at.Z);
        game.Editor.BoxOfCubes(new Vector3(x - 5, floor - 1, z - 3), new Vector3(x + 5, floor - 1, z + 5), game.Core.GetBlockIndex("stone"));
        game.Editor.BoxOfCubes(new Vector3(x - 5, floor, z - 3), new Vector3(x + 5, floor + 4, z + 5), 0);
        var objects = ObjectManager.instance!;
        int number = objects.standalone_objects.FindIndex(t => t.name == "car") + 1;
        var car = objects.Spawn(number, new Vector3(x + across, floor, z + 0.5f), Quaternion.Identity, false)!;
        car.transform.rotation = Quaternion.Identity; // it starts on a random heading
        game.Editor.GetInCar();
        Assert.True(game.Editor.in_car, "the car was in the crosshair");
        return (car, player);
    }

    [Theory]
    // walls built beside the car -> where the player stands up
    [InlineData("", "left")]                 // the driver's side first
    [InlineData("left", "right")]
    [InlineData("left right", "behind")]
    [InlineData("left right behind", "ahead")]
    [InlineData("pit", "right")]              // a drop on the left: level ground on the right wins
    [InlineData("into", "right")]             // driven half into a wall: the free floor behind it is out of reach
    public void GettingOutSetsThePlayerDownBesideTheCarOnFreeGroundAndItDrivesOffAlone(string walls, string expected)
    {
        using var game = new GameSceneFixture(e => e.Random.Reseed(5));
        game.StartEmpty();
        var (car, player) = SeatedInACar(game, walls == "into" ? 0.2f : 0.5f);
        var at = car.transform.position;
        int floor = (int)MathF.Floor(at.Y);
        int stone = game.Core.GetBlockIndex("stone");
        foreach (var wall in walls.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Three blocks high, a little longer than the car, and thick enough to hide every spot on that side.
            if (wall == "into")
            {
                // One block thick, its face between the seat and the spot on the left.
                float face = MathF.Floor(at.X) - 1;
                game.Editor.BoxOfCubes(new Vector3(face, floor, MathF.Floor(at.Z - 4f)), new Vector3(face, floor + 2, MathF.Floor(at.Z + 4f)), stone);
                continue;
            }
            if (wall == "pit")
            {
                game.Editor.BoxOfCubes(new Vector3(MathF.Floor(at.X - 3.5f), floor - 2, MathF.Floor(at.Z - 4f)),
                    new Vector3(MathF.Floor(at.X - 1.2f), floor - 1, MathF.Floor(at.Z + 4f)), 0);
                continue;
            }
            var (x0, x1, z0, z1) = wall switch
            {
                "left" => (at.X - 3.5f, at.X - 1.2f, at.Z - 4f, at.Z + 4f),
                "right" => (at.X + 1.2f, at.X + 3.5f, at.Z - 4f, at.Z + 4f),
                _ => (at.X - 1.1f, at.X + 1.1f, at.Z - 4.5f, at.Z - 2.1f),
            };
            game.Editor.BoxOfCubes(new Vector3(MathF.Floor(x0), floor, MathF.Floor(z0)),
                new Vector3(MathF.Floor(x1), floor + 2, MathF.Floor(z1)), stone);
        }

        game.Editor.GetOutCar();
        game.Host.Frames(90); // the hop off is over
        var mover = player.GetComponent<CharacterController>()!;
        var away = player.transform.position - at;
        string side = MathF.Abs(away.X) > MathF.Abs(away.Z) ? (away.X < 0 ? "left" : "right") : (away.Z < 0 ? "behind" : "ahead");
        Assert.True(expected == side, $"stood up {side} of the car, at {player.transform.position}, the car at {car.transform.position}");
        Assert.True(mover.isGrounded, $"standing on the ground at {player.transform.position}, the car at {car.transform.position}");
        Assert.True(player.transform.position.Y - at.Y < 1.5f, $"not on the car's body: {player.transform.position.Y} over a car at {at.Y}");

        // The car roams off and leaves the player where they stood.
        var stood = player.transform.position;
        game.Host.Frames(240);
        if (walls == "") Assert.True(Vector3.Distance(at, car.transform.position) > 1f, "the car roams again");
        Assert.True(Vector3.Distance(stood, player.transform.position) < 0.3f, $"the player moved from {stood} to {player.transform.position}");
    }
}
