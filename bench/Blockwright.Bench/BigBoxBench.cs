using System.Numerics;
using Blockwright.Scenes;
using Blockwright.World;

namespace Blockwright.Bench;

/// <summary>
/// The largest boxes builder mode lets a player draw: a 64-cell cube over 16 chunks and a
/// 40 × 100 × 40 column as tall as the world, at the game's chunk edge. The main figure is the
/// 64-cell cube over cells that already hold a record (every cell replaces its own); beside it the
/// same cube into a log that does not know its cells yet, and the tall column over filled cells.
/// Each timed run ends with a ray cast on every chunk it touched, so the colliders are counted too;
/// the "_rebuilds" figures give the share of that spent on rebuilding the touched chunks.
/// </summary>
public static class BigBoxBench
{
    private const int Edge = GameScene.ChunkEdge;

    private static void Fill(string name, Vector3 a, Vector3 b, bool fresh)
    {
        using var w = new BenchWorld(Edge);
        int x0 = (int)MathF.Floor(MathF.Min(a.X, b.X) / Edge), x1 = (int)MathF.Floor(MathF.Max(a.X, b.X) / Edge);
        int z0 = (int)MathF.Floor(MathF.Min(a.Z, b.Z) / Edge), z1 = (int)MathF.Floor(MathF.Max(a.Z, b.Z) / Edge);
        var chunks = new List<Chunk>();
        for (int cx = x0; cx <= x1; cx++)
        for (int cz = z0; cz <= z1; cz++)
            chunks.Add(w.Make(new Vector3(cx * Edge, 0, cz * Edge)));
        byte[] blocks = { w.core.GetBlockIndex("brick"), w.core.GetBlockIndex("planks") };
        long cells = (long)(Math.Abs((int)a.X - (int)b.X) + 1) * (Math.Abs((int)a.Y - (int)b.Y) + 1) * (Math.Abs((int)a.Z - (int)b.Z) + 1);
        int i = 0;
        Measure.Run(name, () =>
        {
            w.editor.BoxOfCubes(a, b, blocks[i++ % 2]);
            foreach (var c in chunks)
                w.engine.Physics.Raycast(new Vector3(c.x_offset + 8.5f, 120, c.z_offset + 8.5f), -Vector3.UnitY, out _, 200f);
        }, runs: 9, warmup: 2, setup: fresh ? () => w.editor.changes.Clear() : null);
        if (w.editor.changes.Count != cells) throw new InvalidOperationException($"{name}: the log holds {w.editor.changes.Count} records, not {cells}");
        if (fresh) return;
        // What the box spends on meshes and colliders alone: each chunk it touched rebuilt once.
        Measure.Run(name + "_rebuilds", () =>
        {
            foreach (var c in chunks)
            {
                c.RebuildMesh();
                w.engine.Physics.Raycast(new Vector3(c.x_offset + 8.5f, 120, c.z_offset + 8.5f), -Vector3.UnitY, out _, 200f);
            }
        }, runs: 9, warmup: 2);
    }

    /// <summary>
    /// Taking the 64-cell cube back, as Ctrl+Z does: every cell gets its earlier block through the
    /// edit log and each chunk is rebuilt once, counted as the fill is. Each run first fills the
    /// box again (not timed) over cells that already hold a record, as the main fill figure does.
    /// </summary>
    [Benchmark("undo")]
    public static void Undo()
    {
        var a = new Vector3(-32, 20, -32);
        var b = new Vector3(31, 83, 31);
        using var w = new BenchWorld(Edge);
        var chunks = new List<Chunk>();
        for (int cx = -2; cx <= 1; cx++)
        for (int cz = -2; cz <= 1; cz++)
            chunks.Add(w.Make(new Vector3(cx * Edge, 0, cz * Edge)));
        byte[] blocks = { w.core.GetBlockIndex("brick"), w.core.GetBlockIndex("planks") };
        w.editor.BoxOfCubes(a, b, blocks[1]);
        int i = 0;
        Measure.Run("undo", () =>
        {
            if (!w.editor.Undo()) throw new InvalidOperationException("undo: nothing to undo");
            foreach (var c in chunks)
                w.engine.Physics.Raycast(new Vector3(c.x_offset + 8.5f, 120, c.z_offset + 8.5f), -Vector3.UnitY, out _, 200f);
        }, runs: 9, warmup: 2, setup: () => w.editor.BoxOfCubes(a, b, blocks[i++ % 2]));
    }

    /// <summary>
    /// A box with corners 200 apart (201 × 11 × 201 cells over 169 chunks) filled as the game fills
    /// big boxes, a slice a frame: the figure is the time of each slice, the longest being the
    /// frame the player waits for most. The box's whole time beside it, slices added up.
    /// </summary>
    [Benchmark("bigbox_frames")]
    public static void Frames()
    {
        var a = new Vector3(-100, 30, -100);
        var b = new Vector3(100, 40, 100);
        using var w = new BenchWorld(Edge);
        for (int cx = -7; cx <= 6; cx++)
        for (int cz = -7; cz <= 6; cz++)
            w.Make(new Vector3(cx * Edge, 0, cz * Edge));
        byte[] blocks = { w.core.GetBlockIndex("brick"), w.core.GetBlockIndex("planks") };
        var slices = new List<double>();
        var totals = new List<double>();
        var sw = new System.Diagnostics.Stopwatch();
        for (int run = 0; run < 4; run++)
        {
            double total = 0;
            sw.Restart();
            w.editor.FillBox(a, b, blocks[run % 2]);
            sw.Stop();
            bool more = w.editor.IsBusy;
            var times = new List<double> { sw.Elapsed.TotalMilliseconds };
            while (more)
            {
                sw.Restart();
                more = w.editor.StepJob();
                sw.Stop();
                times.Add(sw.Elapsed.TotalMilliseconds);
            }
            total = times.Sum();
            if (Environment.GetEnvironmentVariable("BENCH_DEBUG") != null)
                Console.Error.WriteLine(string.Join(" ", times.Select(t => t.ToString("0"))));
            // The first run warms up.
            if (run == 0) continue;
            slices.AddRange(times);
            totals.Add(total);
        }
        Measure.Print("bigbox_frames", slices.ToArray());
        Measure.Print("bigbox_frames_total", totals.ToArray());
    }

    [Benchmark("bigbox")]
    public static void BigBoxes()
    {
        Fill("bigbox", new Vector3(-32, 20, -32), new Vector3(31, 83, 31), fresh: false);
        Fill("bigbox_new_cells", new Vector3(-32, 20, -32), new Vector3(31, 83, 31), fresh: true);
        Fill("bigbox_tall", new Vector3(-20, 0, -20), new Vector3(19, 99, 19), fresh: false);
    }
}
