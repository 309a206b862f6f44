using System.Numerics;
using Blockwright.Core;
using Blockwright.Editing;
using Blockwright.Platform;
using Blockwright.Scenes;
using Blockwright.World;

namespace Blockwright.Bench;

/// <summary>
/// Editing figures at the game's chunk edge: one block placed at a cell under a log of 10,000
/// records, and a 10 × 10 × 10 box across the corner of four chunks. Each timed run ends with a
/// ray cast on every edited chunk, so the collider the frame needs next is counted too.
/// </summary>
public static class EditBench
{
    private const int Edge = GameScene.ChunkEdge;
    private const int Records = 10_000;

    private sealed class World : IDisposable
    {
        private readonly BenchWorld world = new(Edge);
        public Engine engine => world.engine;
        public GameCore core => world.core;
        public AddDelCubes editor => world.editor;

        public void Dispose() => world.Dispose();

        public Chunk Make(int x, int z) => world.Make(new Vector3(x, 0, z));

        /// <summary>Asks the physics for the ground under a chunk, which brings its collider up to date.</summary>
        public void Touch(Chunk c) => engine.Physics.Raycast(new Vector3(c.x_offset + 8.5f, 120, c.z_offset + 8.5f), -Vector3.UnitY, out _, 200f);

        /// <summary>
        /// A log of 10,000 records, shuffled as a long session leaves it: a quarter in the chunk at
        /// the origin (a slab of stone from y 50 up, its top layer partly filled), the rest spread
        /// over 75 other chunks.
        /// </summary>
        public List<Vector3> FillLog()
        {
            var rnd = new Random(7);
            var all = new List<Change>();
            byte stone = core.GetBlockIndex("stone");
            var slabTop = new List<Vector3>();
            for (int i = 0; i < Records / 4; i++)
            {
                int layer = i / (Edge * Edge), at = i % (Edge * Edge);
                var pos = new Vector3(at % Edge, 50 + layer, at / Edge);
                all.Add(new Change(pos, Vector2.Zero, stone, 0));
                if (layer == Records / 4 / (Edge * Edge)) slabTop.Add(pos);
            }
            byte[] kinds = { core.GetBlockIndex("brick"), core.GetBlockIndex("planks"), core.GetBlockIndex("window"), 0 };
            for (int c = 0; c < 75; c++)
            {
                var chunk = new Vector2(Edge * (3 + c % 10), Edge * (3 + c / 10));
                var cells = new HashSet<(int, int, int)>();
                while (cells.Count < 100) cells.Add((rnd.Next(Edge), rnd.Next(100), rnd.Next(Edge)));
                foreach (var (x, y, z) in cells) all.Add(new Change(new Vector3(x, y, z), chunk, kinds[rnd.Next(kinds.Length)], (byte)rnd.Next(4)));
            }
            var shuffled = all.ToArray();
            rnd.Shuffle(shuffled);
            editor.changes.Clear();
            editor.changes.AddRange(shuffled);
            return slabTop;
        }
    }

    [Benchmark("edit")]
    public static void PlaceOneBlock()
    {
        using var w = new World();
        var cells = w.FillLog();
        var chunk = w.Make(0, 0);
        w.Touch(chunk);
        byte[] blocks = { w.core.GetBlockIndex("brick"), w.core.GetBlockIndex("planks") };
        int i = 0;
        // Each run replaces the block on a recorded cell of the slab's top, so the log stays at 10,000.
        Measure.Run("edit", () =>
        {
            var c = cells[i % cells.Count];
            w.editor.current_block = blocks[i / cells.Count % 2];
            w.editor.AddCube((int)c.X, (int)c.Y, (int)c.Z);
            w.Touch(chunk);
            i++;
        }, runs: 200, warmup: 20);
        if (w.editor.changes.Count != Records) throw new InvalidOperationException("the log grew: " + w.editor.changes.Count);
    }

    /// <summary>
    /// One block placed by a lamp that stands two cells from the chunk's side: the light crosses into
    /// the next chunk, so each edit rebuilds that chunk too, at the end of the frame, counted here.
    /// </summary>
    [Benchmark("edit_lamps")]
    public static void PlaceOneBlockByALamp()
    {
        using var w = new World();
        var cells = w.FillLog();
        var chunk = w.Make(0, 0);
        var east = w.Make(Edge, 0);
        int top = (int)cells[0].Y;
        var lamp = new Vector3(Edge - 2, top + 1, Edge / 2);
        w.editor.DoChange(lamp, Vector2.Zero, w.core.GetBlockIndex("lamp"), 0);
        chunk.RebuildMesh();
        Chunk.RelightPending();
        if (east.Surface is not { } lit || !lit.Lit.Any) throw new InvalidOperationException("the lamp does not light the next chunk");
        var near = cells.Where(c => Math.Abs(c.X - lamp.X) + Math.Abs(c.Z - lamp.Z) <= 6).ToList();
        w.Touch(chunk);
        w.Touch(east);
        byte[] blocks = { w.core.GetBlockIndex("brick"), w.core.GetBlockIndex("planks") };
        int i = 0, relit = 0;
        Measure.Run("edit_lamps", () =>
        {
            var c = near[i % near.Count];
            w.editor.current_block = blocks[i / near.Count % 2];
            w.editor.AddCube((int)c.X, (int)c.Y, (int)c.Z);
            if (east.WaitsForLight) relit++;
            Chunk.RelightPending();
            w.Touch(chunk);
            w.Touch(east);
            i++;
        }, runs: 200, warmup: 20);
        if (relit < i / 2) throw new InvalidOperationException($"the next chunk was relit {relit} times in {i} edits");
    }

    [Benchmark("box")]
    public static void FillABox()
    {
        using var w = new World();
        w.FillLog();
        var chunks = new[] { w.Make(-Edge, -Edge), w.Make(-Edge, 0), w.Make(0, -Edge), w.Make(0, 0) };
        foreach (var c in chunks) w.Touch(c);
        byte[] blocks = { w.core.GetBlockIndex("brick"), w.core.GetBlockIndex("planks") };
        int i = 0;
        // From the second run on every cell of the box replaces its own earlier record.
        Measure.Run("box", () =>
        {
            w.editor.BoxOfCubes(new Vector3(-5, 60, -5), new Vector3(4, 69, 4), blocks[i++ % 2]);
            foreach (var c in chunks) w.Touch(c);
        }, runs: 30, warmup: 5);
    }
}
