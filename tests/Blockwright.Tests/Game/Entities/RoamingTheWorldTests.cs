using System.Numerics;
using Blockwright.Core;
using Blockwright.Entities;
using Blockwright.Platform;
using Blockwright.Platform.Physics;
using Blockwright.Tests.Support;
using Blockwright.World;

namespace Blockwright.Tests.Game.Entities;

/// <summary>The game's own things and roamers on the game's own hills: at the floor, at the edge, in crowds.</summary>
public class RoamingTheWorldTests
{
    /// <summary>The real game with its disc built around a landed player.</summary>
    private static GameSceneFixture Landed()
    {
        var g = new GameSceneFixture();
        g.StartEmpty();
        var mover = g.Core.player!.GetComponent<CharacterController>()!;
        var streamer = g.Core.GetComponent<ChunkManager>()!;
        Assert.True(g.Host.RunUntil(() => mover.isGrounded && streamer.chunk_spawn_list.Count == 0, 1200), "the disc is built and the player has landed");
        return g;
    }

    private static List<int> Numbers(Func<SceneObject, bool> kind) =>
        ObjectManager.instance!.standalone_objects.Where(kind).Select(t => t.GetComponent<StandaloneObject>()!.block_index).ToList();

    /// <summary>
    /// Roamers of the given kinds set down on the ground in a spiral round the player, each at a
    /// point of a cell a little off its middle, where the hills step up and down.
    /// </summary>
    private static List<Wander> Place(GameSceneFixture g, int count, List<int> numbers)
    {
        var objects = ObjectManager.instance!;
        objects.objects_limit = int.MaxValue;
        var centre = g.Core.player!.transform.position;
        var placed = new List<Wander>();
        for (int i = 0; placed.Count < count && i < count * 4; i++)
        {
            float angle = i * 2.4f, radius = 3f + 0.2f * i;
            var above = new Vector3(centre.X + MathF.Cos(angle) * radius, 95f, centre.Z + MathF.Sin(angle) * radius);
            if (!g.Engine.Physics.Raycast(above, -Vector3.UnitY, out var ground, 200f) || ground.collider?.tag != "Chunk") continue;
            var o = objects.Spawn(numbers[i % numbers.Count], ground.point, Quaternion.Identity, false);
            if (o != null) placed.Add(o.GetComponent<Wander>()!);
        }
        Assert.Equal(count, placed.Count);
        return placed;
    }

    private static float SurfaceAt(GameSceneFixture g, float x, float z)
    {
        Assert.True(g.Engine.Physics.Raycast(new Vector3(x, 200, z), -Vector3.UnitY, out var hit, 300));
        return hit.point.Y;
    }

    [Theory]
    // what, how far from the player, and what is done to its column first
    [InlineData("crate", "below the floor", "")]
    [InlineData("crate", "below the floor", "open shaft")]
    [InlineData("farmer", "below the floor", "")]
    [InlineData("car", "below the floor", "open shaft")]
    [InlineData("farmer", "past the edge", "")]
    public void AThingBelowTheFloorComesBackOnTheSurfaceAndARoamerStaysWithinTheEdge(string what, string where, string column)
    {
        using var g = Landed();
        var objects = ObjectManager.instance!;
        int number = 1 + objects.standalone_objects.FindIndex(t => t.name == what);
        Assert.True(number > 0, "no template " + what);
        var p = g.Core.player!.transform.position;
        float x = MathF.Floor(p.X) + 6.5f, z = MathF.Floor(p.Z) + 4.5f;
        if (column == "open shaft")
        {
            // Dug down through the lowest block: nothing in the column to stand on.
            g.Editor.BoxOfCubes(new Vector3(MathF.Floor(x), 0, MathF.Floor(z)), new Vector3(MathF.Floor(x), SurfaceAt(g, x, z), MathF.Floor(z)), 0);
            g.Host.Frames(2);
            Assert.False(g.Engine.Physics.Raycast(new Vector3(x, 200, z), -Vector3.UnitY, out _, 300));
        }
        var start = where == "past the edge" ? new Vector3(WorldBounds.Limit + 40f, 60f, z) : new Vector3(x, -60f, z);
        var o = objects.Spawn(number, start, Quaternion.Identity, false)!;
        float lowest = float.MaxValue;
        for (int i = 0; i < 240; i++)
        {
            g.Host.Frames(1);
            lowest = MathF.Min(lowest, o.transform.position.Y);
            Assert.InRange(o.transform.position.X, -WorldBounds.Limit, WorldBounds.Limit);
        }
        var end = o.transform.position;
        if (where == "past the edge")
        {
            Assert.Equal(WorldBounds.Limit, end.X);
            return;
        }
        // Once back, it never fell below the floor again and rests on the ground; a thing near its column.
        Assert.True(lowest >= KeepInWorld.Floor - 1f, $"fell to {lowest}");
        if (o.GetComponent<Wander>() == null) Assert.True(MathF.Abs(end.X - x) <= 4f && MathF.Abs(end.Z - z) <= 4f, $"ended at {end}");
        float ground = SurfaceAt(g, end.X, end.Z);
        Assert.True(end.Y > KeepInWorld.Floor && end.Y <= ground + 0.5f, $"ended at {end}, the ground there at {ground}");
    }

    [Theory]
    [InlineData("all kinds")]
    // The small ones: a mover shoved into a block stands wholly inside it.
    [InlineData("animals")]
    public void TwoHundredRoamersOnTheHillsKeepFindingTheirGroundForAMinute(string kinds)
    {
        using var g = Landed();
        Func<SceneObject, bool> kind = kinds switch
        {
            "characters" => t => t.GetComponent<Talk>() != null,
            "vehicles" => t => t.GetComponent<Vehicle>() != null,
            "animals" => t => t.GetComponent<Wander>() != null && t.GetComponent<Talk>() == null && t.GetComponent<Vehicle>() == null,
            _ => t => t.GetComponent<Wander>() != null,
        };
        var crowd = Place(g, 200, Numbers(kind));
        var frozen = new HashSet<Wander>();
        // A minute of game time in frames of 1/20 s (the physics still steps every 1/50 s).
        for (int second = 0; second < 60; second++)
        {
            g.Host.Frames(20, 0.05f);
            foreach (var w in crowd)
                if (!w.GetComponent<Rigidbody>()!.useGravity) frozen.Add(w);
        }
        Assert.True(frozen.Count == 0, $"{frozen.Count} of 200 froze, e.g. at {string.Join("; ", frozen.Take(3).Select(w => w.transform.position))}");
    }
}
