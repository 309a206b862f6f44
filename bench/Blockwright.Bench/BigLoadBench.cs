using System.Diagnostics;
using System.Globalization;
using Blockwright.Persistence;
using Blockwright.Scenes;

namespace Blockwright.Bench;

/// <summary>
/// Continuing a big world the way the Continue control does: the save is read on the worker thread
/// while frames are stepped, until the world is in (records in the edit log, indexed). "load_big"
/// times a world of 1,000,000 edit records (about 20 MB); "load_big_memory" loads 3,000,000 once
/// and prints the managed heap that stays and the process's peak working set.
/// </summary>
public static class BigLoadBench
{
    /// <summary>A save of records edits on distinct cells, 20 layers of 16 × 16 a chunk, written as a stream.</summary>
    private static void WriteSave(string dir, int records, int edge)
    {
        Directory.CreateDirectory(dir);
        var inv = CultureInfo.InvariantCulture;
        using (var w = new StreamWriter(Path.Combine(dir, SaveFiles.WorldFileName)))
        {
            w.Write("4242 0 20 2\n0 40 0 0 0 0 1 0 0 0 1\n");
            const int perChunk = 16 * 16 * 20;
            for (int i = 0; i < records; i++)
            {
                int chunk = i / perChunk, cell = i % perChunk;
                int cx = (chunk % 64 - 32) * edge, cz = (chunk / 64 - 32) * edge;
                w.Write(string.Create(inv, $"{cell % 16} {20 + cell / 256} {cell / 16 % 16} {cx} {cz} {1 + i % 40} {i % 4}\n"));
            }
        }
        File.WriteAllText(Path.Combine(dir, SaveFiles.ObjectsFileName), "");
    }

    private static void LoadAndWait(BenchWorld w, Saves saves, string dir)
    {
        bool done = false;
        saves.StartLoad(dir, () => done = true);
        while (!done) w.engine.Frame(1 / 60f);
    }

    [Benchmark("load_big")]
    public static void LoadBig()
    {
        using var w = new BenchWorld(GameScene.ChunkEdge);
        string dir = Path.Combine(w.engine.Paths.PersistentDataPath, "big");
        WriteSave(dir, 1_000_000, GameScene.ChunkEdge);
        var saves = w.core.GetComponent<Saves>()!;
        w.engine.Frame(1 / 60f);
        Measure.Run("load_big", () => LoadAndWait(w, saves, dir), runs: 7, warmup: 1, setup: () =>
        {
            w.core.EraseWorld();
            GC.Collect();
        });
        if (w.editor.changes.Count != 1_000_000) throw new InvalidOperationException($"loaded {w.editor.changes.Count} records");
    }

    [Benchmark("load_big_memory")]
    public static void LoadBigMemory()
    {
        const int records = 3_000_000;
        using var w = new BenchWorld(GameScene.ChunkEdge);
        string dir = Path.Combine(w.engine.Paths.PersistentDataPath, "big");
        WriteSave(dir, records, GameScene.ChunkEdge);
        var saves = w.core.GetComponent<Saves>()!;
        w.engine.Frame(1 / 60f);
        GC.Collect();
        long before = GC.GetTotalMemory(forceFullCollection: true);
        var clock = Stopwatch.StartNew();
        LoadAndWait(w, saves, dir);
        double ms = clock.Elapsed.TotalMilliseconds;
        if (w.editor.changes.Count != records) throw new InvalidOperationException($"loaded {w.editor.changes.Count} records");
        long after = GC.GetTotalMemory(forceFullCollection: true);
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine($"{{\"name\":\"load_big_memory\",\"records\":{records},\"ms\":{ms.ToString("0", inv)},\"heap_mb\":{((after - before) / 1048576.0).ToString("0", inv)},\"peak_working_set_mb\":{(self.PeakWorkingSet64 / 1048576.0).ToString("0", inv)}}}");
        GC.KeepAlive(w.editor.changes);
    }
}
