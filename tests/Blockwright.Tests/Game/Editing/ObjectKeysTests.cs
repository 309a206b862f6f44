using System.Numerics;
using Blockwright.Editing;
using Blockwright.Entities;
using Blockwright.Platform;
using Blockwright.Platform.Physics;
using Blockwright.Tests.Support;
using Blockwright.World;

namespace Blockwright.Tests.Game.Editing;

/// <summary>The builder-mode keys that set down characters, animals, vehicles and things.</summary>
public class ObjectKeysTests
{
    [Fact]
    public void EachKeyPlacesTheNextOfItsKindWhereBuilderModeAims()
    {
        using var game = new GameSceneFixture(e => e.Random.Reseed(5));
        game.StartEmpty();
        var mover = game.Core.player!.GetComponent<CharacterController>()!;
        var streamer = game.Core.GetComponent<ChunkManager>()!;
        Assert.True(game.Host.RunUntil(() => mover.isGrounded && streamer.chunk_spawn_list.Count == 0, 900));
        game.Engine.Input.SetPointer(Input.MouseId, new Vector2(640, 150), false);
        var builder = MyBuilder.instance!;

        List<string> Placed() => game.Engine.Scene.FindGameObjectsWithTag("NPC").Select(o => o.name).ToList();

        // Outside builder mode the keys rest.
        game.Tap(Key.Alpha7);
        Assert.Empty(Placed());

        builder.ToggleEditMode();
        var keys = new[] { Key.Alpha7, Key.Alpha7, Key.Alpha7, Key.Alpha7, Key.Alpha8, Key.Alpha9, Key.Alpha0 };
        var placed = new List<string>();
        foreach (var key in keys)
        {
            game.Tap(key);
            // Taken away again at once, so that the next one is aimed at the same ground.
            var now = game.Engine.Scene.FindGameObjectsWithTag("NPC");
            Assert.Single(now);
            placed.Add(now[0].name);
            if (now[0].GetComponent<StandaloneObject>()!.npc) Assert.Equal(1f, now[0].transform.up.Y, 3);
            game.Engine.DestroyImmediate(now[0]);
        }
        // Round and round the characters, then the first of each other kind.
        Assert.Equal(new[] { "farmer", "builder", "traveller", "farmer", "sheep", "car", "crate" }, placed);
    }
}
