/*
 * Plays one world through two launches that share a data folder and compares snapshots of them.
 * The first game is edited, given objects, captured with Take and saved by keyboard; the second
 * loads that save. It is captured twice: at once, for the pose, edit log and objects as loaded,
 * and again when Settled holds, for the cells of the rebuilt chunks. Taking the first of these
 * before any frame runs matters, because physics would otherwise move things.
 */
using System.Globalization;
using System.Numerics;
using Blockwright.Entities;
using Blockwright.Persistence;
using Blockwright.Platform;
using Blockwright.Platform.Physics;
using Blockwright.Player;
using Blockwright.Scenes;
using Blockwright.Tests.Support;

namespace Blockwright.Tests.Game.Persistence;

/// <summary>
/// Build, save with Ctrl+S, quit; launch again on the same data folder and continue: the world
/// comes back as it was.
/// </summary>
public class ContinueWorldTests
{
    // The four chunks that meet at the origin, where the edits are made.
    private static readonly string[] ChunkKeys =
        { "0 0", $"0 -{GameScene.ChunkEdge}", $"-{GameScene.ChunkEdge} -{GameScene.ChunkEdge}", $"-{GameScene.ChunkEdge} 0" };

    /// <summary>
    /// Compared field by field in the test, since the record's own equality would compare the lists
    /// and the dictionary by reference.
    /// </summary>
    private sealed record Snapshot(
        int Seed, bool Flat, int FlatHeight, int FlatSize, Vector3 Player, Quaternion Camera, Quaternion Body,
        List<string> Log, List<(int template, Vector3 pos, Quaternion rot)> Objects, Dictionary<string, byte[]> Cells);

    private static Snapshot Take(GameSceneFixture g)
    {
        var c = g.Core;
        var fp = c.player!.GetComponent<FPController>()!;
        // Kept in the order the scene search returns, which the later pairing of saved and loaded
        // objects relies on.
        var objects = g.Engine.Scene.FindObjectsOfType<StandaloneObject>()
            .Select(o => (o.block_index, o.transform.position, o.transform.rotation)).ToList();
        var cells = new Dictionary<string, byte[]>();
        // A chunk that is absent or has no grid yet is left out, so Cells is complete only once
        // the world has settled.
        foreach (var key in ChunkKeys)
        {
            var chunk = g.Engine.Scene.Find(key)?.GetComponent<Blockwright.World.Chunk>();
            if (chunk?.Grid != null) cells[key] = chunk.Grid.Snapshot();
        }
        return new Snapshot(c.seed, c.flat_center, c.flat_center_height, c.flat_center_size, c.player.transform.position,
            fp.m_CameraTargetRot, fp.m_CharacterTargetRot,
            g.Editor.changes.Select(ch => WorldFile.RecordLine(ch, CultureInfo.InvariantCulture)).ToList(), objects, cells);
    }

    /// <summary>
    /// Needs both an empty spawn queue and all four chunks present, as an empty queue alone does
    /// not show that these chunks exist.
    /// </summary>
    private static bool Settled(GameSceneFixture g) =>
        g.Core.GetComponent<Blockwright.World.ChunkManager>()!.chunk_spawn_list.Count == 0
        && ChunkKeys.All(k => g.Engine.Scene.Find(k) != null);

    private static RaycastHit Ground(GameSceneFixture g, float x, float z)
    {
        // Casts from height 90 straight down. Callers aim at cell middles such as 5.5, clear of
        // block edges, and cast anew for each edit because the previous one may have changed the
        // surface.
        Assert.True(g.Engine.Physics.Raycast(new Vector3(x, 90, z), -Vector3.UnitY, out var hit, 200));
        return hit;
    }

    [Fact]
    public void AWorldSavedWithCtrlSContinuesWithTheSameSeedPoseEditsObjectsAndCells()
    {
        // A fresh folder for each run, so no earlier save can be picked up; both launches are
        // given the same path.
        string dir = Path.Combine(Path.GetTempPath(), "blockwright-tests", Guid.NewGuid().ToString("N"));
        using var first = new GameSceneFixture(dataDir: dir);
        first.StartEmpty();
        Assert.True(first.Host.RunUntil(() => Settled(first), 900));
        // The player, set down high, has landed: the saved pose is one at rest.
        Assert.True(first.Host.RunUntil(() => first.Core.player!.GetComponent<CharacterController>()!.isGrounded, 900));
        var ed = first.Editor;
        var id = (string n) => (int)first.Core.GetBlockIndex(n);

        ed.current_block = id("planks");
        ed.AddCubeAt(Ground(first, 5.5f, 5.5f));
        ed.AddCubeAt(Ground(first, 5.5f, 5.5f));      // a second block on top of the first
        ed.RotateCubeAt(Ground(first, 5.5f, 5.5f));   // turns the top one
        ed.RotateCubeAt(Ground(first, 5.5f, 5.5f));
        ed.DelCubeAt(Ground(first, -6.5f, 3.5f));      // digs into the generated ground
        ed.current_block = id("stone_bricks");
        ed.AddCube(-3, 50, -3);
        // Both corners are included: 4 cells along X, 3 along Y and 3 along Z make 36.
        ed.BoxOfCubes(new Vector3(8, 45, -6), new Vector3(11, 47, -4), id("brick"));
        var objects = ObjectManager.instance!;
        // Templates 1 and 4 are the crate and the bench, placed as if by hand.
        objects.Spawn(1, Ground(first, 3.5f, 9.5f).point, Quaternion.Identity, true);
        objects.Spawn(4, Ground(first, -4.5f, -9.5f).point, Quaternion.Identity, true);
        var fp = first.Core.player!.GetComponent<FPController>()!;
        // Set on the target rotations because those are the values the snapshot reads.
        fp.m_CharacterTargetRot = Euler.FromEuler(0, 30, 0);
        fp.m_CameraTargetRot = Euler.FromEuler(20, 0, 0);
        first.Host.Frames(30);

        // One more frame runs before the save, so the player has to be at rest for the close
        // position check below to hold.
        var before = Take(first);
        // Two planks, one dug cell, one stone brick and the box of 36 make 40. The two rotations
        // add no entries of their own.
        Assert.Equal(2 + 1 + 1 + 36, before.Log.Count);

        // Ctrl+S on the running panel.
        first.Engine.Input.Press(Key.LeftControl);
        first.Engine.Input.Press(Key.S);
        // Both keys have to be down during a frame for the shortcut to be seen, so they are
        // released only afterwards.
        first.Host.Frames(1);
        first.Engine.Input.Release(Key.S);
        first.Engine.Input.Release(Key.LeftControl);
        Assert.Contains("world data saved", SavesTests.Shown(first));

        // The next launch of the game on the same data folder.
        using var second = new GameSceneFixture(dataDir: dir);
        Assert.True(second.Object("btn_continue").GetComponent<Blockwright.Platform.UI.Button>()!.interactable);
        Assert.True(GameBoot.Autostart(second.Engine, "save"));
        Assert.Equal("pnl_running", second.Panels.curr_pnl);
        // No frame has run since loading, so poses are exactly as restored. Chunks may still be
        // missing, which is why cells are not compared from this snapshot.
        var loaded = Take(second);

        Assert.Equal(before.Seed, loaded.Seed);
        Assert.Contains($"seed: {before.Seed}", second.Engine.Log.Lines);
        Assert.Equal((before.Flat, before.FlatHeight, before.FlatSize), (loaded.Flat, loaded.FlatHeight, loaded.FlatSize));
        // The player comes back two units above the saved spot, so the expected position is raised
        // by the same amount.
        Assert.True(Vector3.Distance(before.Player + new Vector3(0, 2, 0), loaded.Player) < 1e-4f, $"{before.Player} then {loaded.Player}");
        Assert.True(Same(before.Camera, loaded.Camera) && Same(before.Body, loaded.Body));
        Assert.Equal(before.Log, loaded.Log);
        // Checked before pairing, because Zip stops at the shorter list and would hide a missing
        // object.
        Assert.Equal(before.Objects.Count, loaded.Objects.Count);
        foreach (var (was, now) in before.Objects.Zip(loaded.Objects))
        {
            Assert.Equal(was.template, now.template);
            Assert.True(Vector3.Distance(was.pos, now.pos) < 1e-3f);
            Assert.True(Same(was.rot, now.rot), $"{Euler.ToEuler(was.rot)} then {Euler.ToEuler(now.rot)}");
        }

        Assert.True(second.Host.RunUntil(() => Settled(second), 900));
        var rebuilt = Take(second);
        // The same set of chunks is required first, sorted because dictionary order means nothing;
        // after that every key can be looked up in both snapshots.
        Assert.Equal(before.Cells.Keys.Order(), rebuilt.Cells.Keys.Order());
        foreach (var key in before.Cells.Keys) Assert.True(before.Cells[key].AsSpan().SequenceEqual(rebuilt.Cells[key]), "cells of chunk " + key);
    }

    /// <summary>The same rotation, to within about a tenth of a degree (q and −q included).</summary>
    private static bool Same(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.99999f;
}
