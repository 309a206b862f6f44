using System.Numerics;
using Blockwright.Core;
using Blockwright.Editing;
using Blockwright.Platform;
using Blockwright.Scenes;
using Blockwright.World;

namespace Blockwright.Bench;

/// <summary>Chunk figures: the whole set-up of one chunk, and a mesh rebuild under a large edit log.</summary>
public static class WorldBench
{
    private const int Edge = 25;

    // A chunk with hills, trees and some water, so every mesh has work to do.
    private static Vector3 HillyOrigin(BenchWorld w)
    {
        for (int i = 0; i < 400; i++)
        {
            var origin = new Vector3(Edge * (i % 20), 0, Edge * (i / 20));
            var c = w.Make(origin);
            bool trees = false, water = false;
            int low = 100, high = 0;
            for (int x = 0; x < Edge; x++)
            for (int z = 0; z < Edge; z++)
            for (int y = 0; y < 100; y++)
            {
                byte b = c.GetBlocks(x, y, z);
                trees |= b == c.BLOCK_OAK_TRUNK;
                water |= b == c.BLOCK_WATER;
                if (b != 0 && b != c.BLOCK_WATER && c.GetBlocks(x, y + 1, z) == 0) { low = Math.Min(low, y); high = Math.Max(high, y); }
            }
            w.engine.DestroyImmediate(c.gameObject);
            if (trees && water && high - low >= 8) return origin;
        }
        return Vector3.Zero;
    }

    [Benchmark("chunk")]
    public static void ChunkSetUp()
    {
        using var w = new BenchWorld(Edge);
        var origin = HillyOrigin(w);
        AddEdits(w, origin);
        Chunk? last = null;
        Measure.Run("chunk", () => last = w.Make(origin), runs: 100, warmup: 10, setup: () =>
        {
            if (last != null) w.engine.DestroyImmediate(last.gameObject);
        });
    }

    // A few dozen of the player's edits in this chunk, so the replay has work as in a played world.
    private static void AddEdits(BenchWorld w, Vector3 origin)
    {
        var rnd = new Random(5);
        byte brick = w.core.GetBlockIndex("brick");
        for (int i = 0; i < 50; i++)
            w.editor.DoChange(new Vector3(rnd.Next(Edge), rnd.Next(100), rnd.Next(Edge)), new Vector2(origin.X, origin.Z),
                (byte)(i % 3 == 0 ? 0 : brick), (byte)rnd.Next(4));
    }

    /// <summary>
    /// The chunk of "chunk" with four lamps standing on its ground, their light flooded with the
    /// mesh ("chunk_lamps"), and the same chunk with those four cells left empty ("chunk_lamps_off"),
    /// set up in turns in one process, so that a busy machine slows both alike.
    /// </summary>
    [Benchmark("chunk_lamps")]
    public static void ChunkSetUpWithLamps()
    {
        using var w = new BenchWorld(Edge);
        var origin = HillyOrigin(w);
        AddEdits(w, origin);
        var chunk = new Vector2(origin.X, origin.Z);
        var ground = w.Make(origin);
        var cells = new List<Vector3>();
        foreach (var (x, z) in new[] { (5, 5), (5, 19), (19, 5), (19, 19) })
        {
            int y = 99;
            // Down to the first cell that stands on ground: not on air, water or a plant.
            while (y > 0 && Open(ground, ground.GetBlocks(x, y - 1, z))) y--;
            cells.Add(new Vector3(x, y, z));
        }
        w.engine.DestroyImmediate(ground.gameObject);
        byte lamp = w.core.GetBlockIndex("lamp");
        var on = new double[100];
        var off = new double[100];
        var sw = new System.Diagnostics.Stopwatch();
        Chunk? last = null;
        double Time(byte block)
        {
            foreach (var c in cells) w.editor.DoChange(c, chunk, block, 0);
            if (last != null) w.engine.DestroyImmediate(last.gameObject);
            sw.Restart();
            last = w.Make(origin);
            sw.Stop();
            return sw.Elapsed.TotalMilliseconds;
        }
        var warm = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < 10 || (warm.ElapsedMilliseconds < 1000 && i < 10_000); i++)
        {
            Time(lamp);
            Time(0);
        }
        for (int i = 0; i < on.Length; i++)
        {
            on[i] = Time(lamp);
            if (last?.Surface is not { } s || s.Lamps.Length != cells.Count || !s.Lit.Any)
                throw new InvalidOperationException("the lamps did not light the chunk");
            off[i] = Time(0);
        }
        Measure.Print("chunk_lamps", on);
        Measure.Print("chunk_lamps_off", off);
    }

    private static bool Open(Chunk c, byte b) => b == 0 || b == c.BLOCK_WATER || c.plant_blocks.Contains(b);

    [Benchmark("rebuild")]
    public static void RebuildUnderALargeLog()
    {
        using var w = new BenchWorld(Edge);
        var log = w.editor.changes;
        var rnd = new Random(11);
        byte[] kinds = { w.core.GetBlockIndex("brick"), w.core.GetBlockIndex("planks"), w.core.GetBlockIndex("leaves"), w.core.GetBlockIndex("chair"), 0 };
        // 10,000 edited cells spread over 100 chunks, 100 each, every cell edited once.
        for (int c = 0; c < 100; c++)
        {
            var chunk = new Vector2(Edge * (c % 10), Edge * (c / 10));
            var cells = new HashSet<(int, int, int)>();
            while (cells.Count < 100) cells.Add((rnd.Next(Edge), rnd.Next(100), rnd.Next(Edge)));
            foreach (var (x, y, z) in cells)
                log.Add(new Change(new Vector3(x, y, z), chunk, kinds[rnd.Next(kinds.Length)], (byte)rnd.Next(4)));
        }
        // Shuffle so a chunk's records are scattered through the log, as a long session leaves them.
        var all = log.ToArray();
        rnd.Shuffle(all);
        log.Clear();
        log.AddRange(all);
        var target = w.Make(new Vector3(Edge * 5, 0, Edge * 5));
        Measure.Run("rebuild", target.RebuildMesh, runs: 100, warmup: 10);
    }
}
