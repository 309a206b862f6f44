using System.Numerics;
using Blockwright.Core;
using Blockwright.Platform;
using Blockwright.World;

namespace Blockwright.Tests.Game.World;

/// <summary>
/// Chunks whose cells and meshes were made ahead on worker threads appear in the same order, with
/// the same cells and meshes, as chunks made in their own set-up; an edit of the log made while a
/// chunk was being prepared shows when it appears.
/// </summary>
public class PreparedStreamingTests
{
    private const int Edge = 8;

    private sealed record Made(List<string> Order, Dictionary<string, (byte[] cells, string meshes)> Chunks, int Prepared);

    private static string Describe(Mesh? m) => m == null
        ? "none"
        : string.Join(";", m.name, string.Join(",", m.vertices), string.Join(",", m.uv), string.Join(",", m.triangles),
            string.Join(",", m.normals), string.Join(",", m.colors), m.bounds.min, m.bounds.max);

    private static string Meshes(Chunk c) => string.Join("|",
        Describe(c.GetComponent<MeshRenderer>()!.mesh),
        Describe(c.water!.GetComponent<MeshRenderer>()!.mesh),
        Describe(c.other_transparent!.GetComponent<MeshRenderer>()!.mesh));

    /// <summary>Streams a disc (radius 3) with the given look-ahead, every prepared job finished before the frame that may use it.</summary>
    private static Made Stream(int ahead, Action<WorldFixture>? beforeStart = null, Action<WorldFixture, int>? eachFrame = null)
    {
        using var w = new WorldFixture(Edge, chunksByChunks: 7);
        w.Streamer.prepare_ahead = ahead;
        w.Player.transform.position = new Vector3(3, 60, 3);
        beforeStart?.Invoke(w);
        GlobalVars.gamestate = GlobalVars.GAME_RUNNING;
        var order = new List<string>();
        var seen = new HashSet<string>();
        for (int frame = 0; frame < 60; frame++)
        {
            eachFrame?.Invoke(w, frame);
            w.Host.Frames(1);
            w.Streamer.Preparer?.WaitForStarted();
            // A clone keeps the template's name until its set-up, early in the next frame.
            foreach (var name in w.ChunkNames().Where(n => n.Contains(' ')).Order())
                if (seen.Add(name)) order.Add(name);
        }
        var chunks = w.Engine.Scene.FindGameObjectsWithTag("Chunk").Select(o => o.GetComponent<Chunk>()!).ToList();
        var made = chunks.ToDictionary(c => c.gameObject.name, c => (c.Grid!.Snapshot(), Meshes(c)));
        int prepared = chunks.Count(c => c.built_from_prepared);
        GlobalVars.gamestate = GlobalVars.GAME_READY;
        return new Made(order, made, prepared);
    }

    private static void AssertSame(Made plain, Made ahead)
    {
        Assert.Equal(plain.Order, ahead.Order);
        Assert.Equal(plain.Chunks.Keys.Order(), ahead.Chunks.Keys.Order());
        foreach (var (key, (cells, meshes)) in plain.Chunks)
        {
            Assert.True(cells.AsSpan().SequenceEqual(ahead.Chunks[key].cells), "cells of chunk " + key);
            Assert.True(meshes == ahead.Chunks[key].meshes, "meshes of chunk " + key);
        }
    }

    [Fact]
    public void ChunksMadeAheadMatchChunksMadeInTheirSetUpInOrderCellsAndMeshes()
    {
        // One chunk has records in the log from the start: its cells must show them, prepared or not.
        void Edits(WorldFixture w)
        {
            w.Editor.DoChange(new Vector3(2, 45, 3), new Vector2(Edge, 0), w.Id("brick"), 2);
            w.Editor.DoChange(new Vector3(0, 5, 0), new Vector2(Edge, 0), 0, 0);
        }
        var plain = Stream(0, Edits);
        var ahead = Stream(4, Edits);

        Assert.Equal(29, plain.Order.Count); // the radius-3 disc, one chunk a frame, nearest first
        Assert.Equal(0, plain.Prepared);
        // The first chunk's work starts in the frame that clones it, and is used when it is ready by
        // the chunk's set-up a frame later; every later chunk's work was finished in time.
        Assert.InRange(ahead.Prepared, 28, 29);
        AssertSame(plain, ahead);
    }

    [Fact]
    public void AnEditMadeWhileAChunkIsPreparedIsInItWhenItAppears()
    {
        string? target = null;
        var cell = new Vector3(5, 50, 6);
        void EditPending(WorldFixture w, int frame)
        {
            // Once the streamer is under way, pick an entry whose work is planned and finished but
            // whose chunk does not exist yet, and edit it in the log.
            if (target != null || frame < 3 || w.Streamer.chunk_spawn_list.Count < 3) return;
            var q = w.Streamer.chunk_spawn_list[2];
            target = Chunk.ChunkKey((int)q.X, (int)q.Z);
            Assert.Null(w.Engine.Scene.Find(target));
            Assert.True(w.Streamer.Preparer!.Count >= 3);
            w.Editor.DoChange(cell, new Vector2(q.X, q.Z), w.Id("brick"), 1);
        }
        var ahead = Stream(4, eachFrame: EditPending);
        Assert.NotNull(target);

        var origin = target!.Split(' ').Select(int.Parse).ToArray();
        var plain = Stream(0, w => w.Editor.DoChange(cell, new Vector2(origin[0], origin[1]), w.Id("brick"), 1));
        AssertSame(plain, ahead);
        Assert.InRange(ahead.Prepared, 28, 29);

        using var check = new WorldFixture(Edge, chunksByChunks: 7);
        check.Editor.DoChange(cell, new Vector2(origin[0], origin[1]), check.Id("brick"), 1);
        var c = check.MakeChunk(new Vector3(origin[0], 0, origin[1]));
        Assert.Equal(check.Id("brick"), c.GetBlocks(5, 50, 6));
        Assert.True(c.Grid!.Snapshot().AsSpan().SequenceEqual(ahead.Chunks[target].cells));
    }
}
