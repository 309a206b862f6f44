using System.Numerics;
using Blockwright.Core;
using Blockwright.Editing;

namespace Blockwright.Tests.Game.World;

public class EditLogTests
{
    private static Change C(int x, int y, int z, int cx, int cz, int block, int rot = 0) =>
        new(new Vector3(x, y, z), new Vector2(cx, cz), (byte)block, (byte)rot);

    [Fact]
    public void AnEditedCellKeepsOneRecordAtTheEndOfTheLog()
    {
        var log = new ChangeLog();
        log.Record(C(1, 2, 3, 0, 0, 5));
        log.Record(C(1, 2, 3, 16, 0, 6)); // same position, other chunk
        log.Record(C(4, 4, 4, 0, 0, 7));
        log.Record(C(1, 2, 3, 0, 0, 9, 2));
        Assert.Equal(new byte[] { 6, 7, 9 }, log.Select(c => c.block));
        Assert.Equal(2, log[2].rot);
        Assert.Equal(new byte[] { 7, 9 }, log.OfChunk(0, 0).Select(c => c.block));
    }

    /// <summary>A log built elsewhere (a world loaded on a worker) comes in whole, in its order and indexed; the one it came from is left empty.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALogTakenOverKeepsItsOrderAndItsIndexes(bool intoNonEmpty)
    {
        var log = new ChangeLog();
        if (intoNonEmpty) log.Record(C(9, 9, 9, 0, 0, 1));
        var loaded = new ChangeLog();
        loaded.EnsureCapacity(3);
        foreach (var c in new[] { C(1, 2, 3, 0, 0, 5), C(4, 4, 4, 16, 0, 6), C(1, 2, 3, 0, 0, 7) }) loaded.Add(c);
        loaded.TrimExcess();

        log.TakeOver(loaded);
        Assert.Empty(loaded);
        Assert.Equal((intoNonEmpty ? new byte[] { 1 } : []).Concat(new byte[] { 5, 6, 7 }), log.Select(c => c.block));
        // The first record of a cell goes at the next edit of it, found by the index, not by a walk.
        log.Record(C(1, 2, 3, 0, 0, 8));
        Assert.Equal((intoNonEmpty ? new byte[] { 1 } : []).Concat(new byte[] { 6, 7, 8 }), log.Select(c => c.block));
        Assert.Equal(new byte[] { 6 }, log.OfChunk(16, 0).Select(c => c.block));
        loaded.Record(C(0, 0, 0, 0, 0, 3));
        Assert.Single(loaded);
    }

    /// <summary>The log as described: a plain list, walked from the start for the cell's earlier record.</summary>
    private static void PlainRecord(List<Change> list, Change c)
    {
        int i = list.FindIndex(r => Vectors.Same(r.pos, c.pos) && Vectors.Same(r.chunk, c.chunk));
        if (i >= 0) list.RemoveAt(i);
        list.Add(c);
    }

    /// <summary>
    /// The indexed log against the plain list, step by step. Rows: a few cells under every kind of
    /// change; many cells edited over and over (and a few loaded records), so removed records pile
    /// up, are pruned from a chunk's records and get squeezed out of the order; and records off the
    /// whole numbers mixed in, which the cell index cannot hold; and whole cells far up, past their
    /// chunk's edge or in chunks far out, each a round power of two away from an ordinary cell, so
    /// an index that packed them into too few bits would take them for that one.
    /// </summary>
    [Theory]
    [InlineData(7, 3, 3000, 1, false, false, false)]
    [InlineData(13, 4, 4000, 1, true, false, false)]
    [InlineData(11, 40, 30000, 250, false, true, false)]
    [InlineData(17, 12, 20000, 1500, true, true, false)]
    [InlineData(19, 40, 30000, 250, false, true, true)]
    [InlineData(23, 6, 6000, 1, false, false, true)]
    public void TheIndexedLogAgreesWithThePlainListUnderAnyMixOfOperations(int seed, int span, int steps, int checkEvery, bool offGrid, bool editsOnly, bool farOut)
    {
        var rnd = new Random(seed);
        var log = new ChangeLog();
        var plain = new List<Change>();
        float Off() => offGrid && rnd.Next(4) == 0 ? (rnd.Next(2) == 0 ? 0.000001f : 0.4f) : 0f;
        int Far(int by) => farOut && rnd.Next(4) == 0 ? by : 0;
        Change Random() => new(new Vector3(rnd.Next(span) + Off(), rnd.Next(span) + Far(4096), Far(64)), new Vector2(16 * rnd.Next(-2, 2) + Off() + Far(1 << 20), 16 * rnd.Next(-1, 1)),
            (byte)rnd.Next(256), (byte)rnd.Next(4));
        for (int step = 0; step < steps; step++)
        {
            var c = Random();
            switch (editsOnly ? (rnd.Next(20) == 0 ? 5 : 0) : rnd.Next(10))
            {
                case < 5:
                    log.Record(c);
                    PlainRecord(plain, c);
                    break;
                case < 7:
                    log.Add(c); // loaded records may repeat a cell
                    plain.Add(c);
                    break;
                case 7 when plain.Count > 0:
                    int at = rnd.Next(plain.Count);
                    log.RemoveAt(at);
                    plain.RemoveAt(at);
                    break;
                case 8:
                    int ins = rnd.Next(plain.Count + 1);
                    log.Insert(ins, c);
                    plain.Insert(ins, c);
                    break;
                case 9 when rnd.Next(20) == 0:
                    log.Clear();
                    plain.Clear();
                    break;
            }
            if (step % checkEvery != 0) continue;
            int cx = 16 * rnd.Next(-2, 2), cz = 16 * rnd.Next(-1, 1);
            Assert.Equal(plain.Where(r => Vectors.Same(r.chunk, new Vector2(cx, cz))), log.OfChunk(cx, cz));
            Assert.Equal(plain, log);
            Assert.Equal(plain.Count, log.Count);
            if (plain.Count > 0 && rnd.Next(8) == 0) // reading by position squeezes out the holes
            {
                int i = rnd.Next(plain.Count);
                Assert.Same(plain[i], log[i]);
            }
        }
    }

    [Fact]
    public void OffGridChunkOriginsStillFindTheirRecordByTolerance()
    {
        var log = new ChangeLog();
        log.Add(new Change(new Vector3(1, 1, 1), new Vector2(16.000001f, 0), 3, 0));
        log.Add(new Change(new Vector3(1, 1, 1), new Vector2(15.5f, 0), 4, 0));
        log.Record(new Change(new Vector3(1, 1, 1), new Vector2(15.5000005f, 0), 5, 0));
        log.Record(new Change(new Vector3(1, 1, 1), new Vector2(16, 0), 6, 0));
        Assert.Equal(new byte[] { 5, 6 }, log.Select(c => c.block));
    }

    [Fact]
    public void ReplayGoesInLogOrderAndOnlyIntoItsOwnChunk()
    {
        using var w = new WorldFixture(8);
        var log = w.Editor.changes;
        byte stone = w.Id("stone"), gold = w.Id("gold");
        log.Add(C(2, 60, 2, 8, 0, stone, 1));
        log.Add(C(2, 60, 2, 8, 0, gold, 3));   // a later record of the same cell wins
        log.Add(C(3, 60, 3, 0, 0, stone));     // another chunk's record
        log.Add(C(3, 100, 3, 8, 0, stone));    // above the world: ignored
        var c = w.MakeChunk(new Vector3(8, 0, 0));
        Assert.Equal((gold, (byte)3), (c.GetBlocks(2, 60, 2), c.GetBlocksRot(2, 60, 2)));
        Assert.Equal(0, c.GetBlocks(3, 60, 3));
        Assert.Equal(0, c.GetBlocks(3, 99, 3));
    }

    [Fact]
    public void EditsOutliveTheChunkAndComeBackWithIt()
    {
        using var w = new WorldFixture(8);
        var c = w.MakeChunk(new Vector3(-8, 0, 16));
        int surface = Enumerable.Range(0, 100).Last(y => c.GetBlocks(1, y, 1) != 0);
        byte generated = c.GetBlocks(1, surface, 1);
        w.Editor.DoChange(new Vector3(1, surface, 1), new Vector2(-8, 16), 0, 2);
        w.Editor.DoChange(new Vector3(5, 70, 5), new Vector2(-8, 16), w.Id("brick"), 1);
        c.RebuildMesh();
        Assert.Equal(0, c.GetBlocks(1, surface, 1));

        w.Engine.DestroyImmediate(c.gameObject);
        var again = w.MakeChunk(new Vector3(-8, 0, 16));
        Assert.Equal(0, again.GetBlocks(1, surface, 1));
        Assert.Equal(w.Id("brick"), again.GetBlocks(5, 70, 5));
        Assert.Equal(1, again.GetBlocksRot(5, 70, 5));

        // With the log emptied a new chunk shows only generated terrain.
        w.Editor.changes.Clear();
        w.Engine.DestroyImmediate(again.gameObject);
        var third = w.MakeChunk(new Vector3(-8, 0, 16));
        Assert.Equal(generated, third.GetBlocks(1, surface, 1));
        Assert.Equal(0, third.GetBlocks(5, 70, 5)); // a reused grid starts empty
        Assert.Equal(0, again.GetBlocks(1, 1, 1));  // and a destroyed chunk no longer reads it
    }
}
