/*
 * Builds one large world in a headless engine and times writing it to disk and reading it back.
 * Both benchmarks construct their own World, whose constructor fills the edit log and spawns the
 * objects, then hand the save or load call to Measure.Run. Loading needs files on disk, so that
 * benchmark saves once, untimed, before it measures.
 */
using System.Numerics;
using Blockwright.Editing;
using Blockwright.Entities;
using Blockwright.Persistence;
using Blockwright.Platform;
using Blockwright.Player;
using Blockwright.Scenes;
using Blockwright.World;

namespace Blockwright.Bench;

/// <summary>
/// Saving and continuing a big world: an edit log of 100,000 records over 400 chunks and 100
/// placed objects. "save" times SaveData (both files, written and moved into place); "load" times
/// LoadData reading and applying them (records into the log, objects cloned), not the chunk
/// building that follows in later frames.
/// </summary>
public static class SaveBench
{
    private const int Records = 100_000;
    private const int Objects = 100;

    private sealed class World : IDisposable
    {
        private readonly BenchWorld world = new(GameScene.ChunkEdge);
        public readonly Saves saves;
        public readonly ObjectManager objects;
        public Engine engine => world.engine;

        public World()
        {
            var core = world.core;
            var player = engine.CreateObject("Player");
            player.transform.position = new Vector3(12.25f, 31.5f, -40.75f);
            var fp = player.AddComponent<FPController>();
            fp.m_CharacterTargetRot = Euler.FromEuler(0, 123.4f, 0);
            fp.m_CameraTargetRot = Euler.FromEuler(-17.5f, 0, 0);
            core.player = player;
            saves = core.GetComponent<Saves>()!;

            // The catalogue and limit are set before the holder is activated and made live, and
            // Spawn comes later because its index is taken from the catalogue's size.
            var holder = engine.CreateTemplate("ObjectManager");
            objects = holder.AddComponent<ObjectManager>();
            var m = new Material("things", null);
            objects.standalone_objects = EditingScene.BuildCatalogue(engine, m, AtlasPainter.Paint());
            objects.objects_limit = int.MaxValue;
            holder.SetActive(true);
            engine.MakeLive(holder);

            var log = world.editor.changes;
            // The fixed seed gives every run the same log.
            var r = new Random(9);
            for (int i = 0; i < Records; i++)
            {
                // Consecutive records land in different chunks: record 4321 gives chunk 321 and
                // cell 10, so position (10, 20, 6) at chunk offset (-144, 96).
                int chunk = i % 400;
                int cell = i / 400; // 250 cells a chunk, all distinct
                log.Add(new Change(new Vector3(cell % 16, 20 + cell / 16, (cell * 7) % 16),
                    new Vector2((chunk % 20 - 10) * 16, (chunk / 20 - 10) * 16), (byte)(1 + r.Next(40)), (byte)r.Next(4)));
            }
            for (int i = 0; i < Objects; i++)
                objects.Spawn(1 + i % objects.standalone_objects.Count, new Vector3(i * 1.37f - 60, 21.5f, i % 9 * -2.25f),
                    Euler.FromEuler(270, i * 3.6f, 0), false);
        }

        public void Dispose() => world.Dispose();
    }

    [Benchmark("save")]
    public static void Save()
    {
        using var w = new World();
        string dir = w.engine.Paths.PersistentDataPath;
        // Saving changes nothing the next run depends on, so no setup is passed; later runs write
        // over the earlier save.
        Measure.Run("save", () => w.saves.SaveData(dir), runs: 21, warmup: 3);
    }

    [Benchmark("load")]
    public static void Load()
    {
        using var w = new World();
        if (!w.saves.SaveData(w.engine.Paths.PersistentDataPath)) throw new InvalidOperationException("the save to load was not written");
        var core = w.saves.GetComponent<Blockwright.Core.GameCore>()!;
        // Emptying the world is setup, so it stays out of the figure and each load starts without
        // the previous one's records and objects.
        Measure.Run("load", () => w.saves.LoadData(), runs: 21, warmup: 3, setup: () =>
        {
            core.EraseWorld();
            w.objects.objects_num = 0;
        });
        // Load errors are looked for in the engine's log, once all runs are over and the figure is
        // printed.
        if (w.engine.Log.Lines.Any(l => l.Contains("load error"))) throw new InvalidOperationException("the load failed");
    }
}
