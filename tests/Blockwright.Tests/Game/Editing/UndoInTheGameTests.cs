/*
 * Plays a real game scene through simulated key presses and checks that undo and redo restore
 * whole world states. Each test starts a settled game, edits through the editor while taking
 * copies of the four chunks around the origin, then steps through the history with key chords and
 * compares. The copies are taken by chunk name, so those four chunks must stay loaded from start
 * to end. One test walks all the way back and forward again; the other saves after two undos and
 * loads the result in a second game.
 */
using System.Numerics;
using Blockwright.Editing;
using Blockwright.Entities;
using Blockwright.Platform;
using Blockwright.Platform.Physics;
using Blockwright.Scenes;
using Blockwright.Tests.Support;
using Blockwright.World;

namespace Blockwright.Tests.Game.Editing;

/// <summary>Ctrl+Z and Ctrl+Y in the real game: blocks, a box and the things, characters and vehicles set down, and a save after an undo.</summary>
public class UndoInTheGameTests
{
    private static readonly string[] ChunkKeys =
        { "0 0", $"0 -{GameScene.ChunkEdge}", $"-{GameScene.ChunkEdge} -{GameScene.ChunkEdge}", $"-{GameScene.ChunkEdge} 0" };

    /// <summary>
    /// All keys go down before one frame runs, so the game sees them held together; the frame after
    /// the release lets the next chord begin with every key up.
    /// </summary>
    private static void Chord(GameSceneFixture g, params Key[] keys)
    {
        foreach (var k in keys) g.Engine.Input.Press(k);
        g.Host.Frames(1);
        foreach (var k in keys) g.Engine.Input.Release(k);
        g.Host.Frames(1);
    }

    private static void Undo(GameSceneFixture g) => Chord(g, Key.LeftControl, Key.Z);

    /// <summary>
    /// The ray falls from y = 90, above the boxes built here, so a column inside a box is hit on
    /// the box and not on the terrain beneath it.
    /// </summary>
    private static RaycastHit Ground(GameSceneFixture g, float x, float z)
    {
        Assert.True(g.Engine.Physics.Raycast(new Vector3(x, 90, z), -Vector3.UnitY, out var hit, 200));
        return hit;
    }

    /// <summary>
    /// Cells and the tests look the chunks up by name without a null check, so all four must exist,
    /// with nothing left in the spawn queue, before any copy is taken.
    /// </summary>
    private static bool Settled(GameSceneFixture g) =>
        g.Core.GetComponent<ChunkManager>()!.chunk_spawn_list.Count == 0 && ChunkKeys.All(k => g.Engine.Scene.Find(k) != null);

    private static Dictionary<string, byte[]> Cells(GameSceneFixture g) =>
        ChunkKeys.ToDictionary(k => k, k => g.Engine.Scene.Find(k)!.GetComponent<Chunk>()!.Grid!.Snapshot());

    /// <summary>
    /// The order of this list matters, because AssertState compares names and positions pair by
    /// pair.
    /// </summary>
    private static List<(string name, Vector3 pos)> Placed(GameSceneFixture g) =>
        g.Engine.Scene.FindObjectsOfType<StandaloneObject>().Select(o => (o.name, o.transform.position)).ToList();

    /// <summary>
    /// The fixed seed repeats the same run each time. Waiting at most 900 frames, it returns once
    /// the chunks are in and the player stands on the ground.
    /// </summary>
    private static GameSceneFixture Started(string? dir = null)
    {
        var g = new GameSceneFixture(e => e.Random.Reseed(5), dataDir: dir);
        g.StartEmpty();
        Assert.True(g.Host.RunUntil(() => Settled(g) && g.Core.player!.GetComponent<CharacterController>()!.isGrounded, 900));
        return g;
    }

    [Fact]
    public void TheKeysTakeBackAndRedoBlocksABoxAndEveryKindOfObject()
    {
        using var g = Started();
        var ed = g.Editor;
        var objects = ObjectManager.instance!;
        // PlaceItemAt takes a number, not a template, so this reads block_index from the first
        // template of the wanted kind.
        int Number(ObjectKeys.Kind kind) => objects.standalone_objects.First(t => ObjectKeys.KindOf(t) == kind).GetComponent<StandaloneObject>()!.block_index;

        // Entry 0 is the untouched world and entry i the world after edit i: seven edits make
        // eight states, so the way back starts at index 6 and ends at 0.
        var states = new List<(Dictionary<string, byte[]> cells, List<(string, Vector3)> placed, int count)>();
        void Keep() => states.Add((Cells(g), Placed(g), objects.objects_num));
        Keep();
        ed.current_block = g.Core.GetBlockIndex("planks");
        ed.AddCubeAt(Ground(g, 5.5f, 5.5f));
        Keep();
        ed.RotateCubeAt(Ground(g, 5.5f, 5.5f));
        Keep();
        ed.DelCubeAt(Ground(g, -6.5f, 3.5f));
        Keep();
        ed.BoxOfCubes(new Vector3(-10, 40, -10), new Vector3(10, 44, 10), g.Core.GetBlockIndex("brick"));
        Keep();
        ed.PlaceItemAt(Ground(g, 3.5f, 9.5f), Number(ObjectKeys.Kind.Thing), npc: false);
        Keep();
        ed.PlaceItemAt(Ground(g, -4.5f, -9.5f), Number(ObjectKeys.Kind.Character), npc: true);
        Keep();
        ed.PlaceItemAt(Ground(g, 9.5f, -3.5f), Number(ObjectKeys.Kind.Vehicle), npc: true);
        Keep();
        // Shows that all three placements took effect; had one been refused, two equal states
        // would hide it.
        Assert.Equal(3, states[^1].count);

        // Back to the start, one step a press, each state as it was.
        for (int i = states.Count - 2; i >= 0; i--)
        {
            Undo(g);
            AssertState(states[i], i);
        }
        // And forward again with both redo chords; the objects stand where they were set down.
        for (int i = 1; i < states.Count; i++)
        {
            // Even steps use Ctrl+Y and odd ones Ctrl+Shift+Z, so both chords are tried on
            // different kinds of edit.
            if (i % 2 == 0) Chord(g, Key.LeftControl, Key.Y);
            else Chord(g, Key.LeftControl, Key.LeftShift, Key.Z);
            AssertState(states[i], i);
        }

        void AssertState((Dictionary<string, byte[]> cells, List<(string, Vector3)> placed, int count) want, int i)
        {
            var now = Cells(g);
            foreach (var key in ChunkKeys) Assert.True(want.cells[key].AsSpan().SequenceEqual(now[key]), $"state {i}: cells of chunk {key}");
            var placed = Placed(g);
            Assert.Equal(want.placed.Select(p => p.Item1), placed.Select(p => p.name));
            // Every chord runs two frames in which objects can move, hence the half-block
            // tolerance, while cells must match byte for byte.
            foreach (var (was, then) in want.placed.Zip(placed)) Assert.True(Vector3.Distance(was.Item2, then.pos) < 0.5f, $"state {i}: {was} then {then}");
            Assert.Equal(want.count, objects.objects_num);
        }
    }

    [Fact]
    public void ASaveAfterAnUndoHoldsWhatIsOnScreen()
    {
        // A new folder name for each run keeps earlier saves out of this one.
        string dir = Path.Combine(Path.GetTempPath(), "blockwright-tests", Guid.NewGuid().ToString("N"));
        using var first = Started(dir);
        var ed = first.Editor;
        ed.current_block = first.Core.GetBlockIndex("planks");
        ed.AddCubeAt(Ground(first, 5.5f, 5.5f));
        ed.BoxOfCubes(new Vector3(-6, 30, -6), new Vector3(6, 45, 6), first.Core.GetBlockIndex("brick"));
        // x = -6.5 lies in cell -7, just beside the box that starts at -6, so the ray reaches the
        // ground. The two undos then take back this removal and the box, leaving the planks.
        ed.DelCubeAt(Ground(first, -6.5f, 3.5f));
        Undo(first);
        Undo(first);
        var shown = Cells(first);
        Chord(first, Key.LeftControl, Key.S);
        Assert.Contains("world data saved", Blockwright.Tests.Game.Persistence.SavesTests.Shown(first));

        // The next launch on the same data folder.
        using var second = new GameSceneFixture(dataDir: dir);
        // No seed is passed to this second game, and the first is still open, since both are
        // disposed only when the method ends.
        Assert.True(GameBoot.Autostart(second.Engine, "save"));
        Assert.True(second.Host.RunUntil(() => Settled(second), 900));
        var loaded = Cells(second);
        foreach (var key in ChunkKeys) Assert.True(shown[key].AsSpan().SequenceEqual(loaded[key]), "cells of chunk " + key);
        // The history does not outlive its world.
        Assert.Equal(0, second.Editor.history.UndoCount);
    }
}
