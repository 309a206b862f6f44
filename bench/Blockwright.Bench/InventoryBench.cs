using System.Diagnostics;
using System.Numerics;
using Blockwright.Core;
using Blockwright.Platform;
using Blockwright.Platform.UI;
using Blockwright.Scenes;
using Blockwright.UI;

namespace Blockwright.Bench;

/// <summary>
/// The inventory in the whole headless game frame: the frame with the inventory standing open, the
/// frame in which E opens it, and a frame of dragging an entry over its boxes, each with the
/// interface's draw list built as a window builds it. The first opening, when every entry of the
/// page starts, is timed on its own.
/// </summary>
public static class InventoryBench
{
    [Benchmark("inventory")]
    public static void Inventory()
    {
        // The first opening starts every entry of the page; in a fresh process that includes compiling
        // their code, so it is timed in three games one after the other and each figure printed.
        var firsts = new double[3];
        Game? game = null;
        for (int g = 0; g < firsts.Length; g++)
        {
            game?.Dispose();
            game = new Game();
            var first = Stopwatch.StartNew();
            game.Tap(Key.E);
            first.Stop();
            firsts[g] = first.Elapsed.TotalMilliseconds;
        }
        Console.WriteLine($"# first opening of the inventory in three fresh games: {string.Join(", ", firsts.Select(f => f.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)))} ms");
        Measure.Print("inventory_first_open_frame", firsts[1..]);
        var engine = game!.engine;
        var ui = game.ui;
        Console.WriteLine($"# panel {ui.curr_pnl}, game state {GlobalVars.gamestate}, {game.draw.Count} things drawn");
        const float dt = Game.Dt;
        void Frame() => game.Frame();
        void Tap(Key key) => game.Tap(key);
        engine.Frame(dt);

        Measure.Run("inventory_open_frame", Frame, runs: 300, warmup: 30);

        Measure.Run("inventory_opening_frame", () => Tap(Key.E), runs: 200, warmup: 20, setup: () =>
        {
            if (ui.curr_pnl == InventoryToggle.InventoryPanel) Tap(Key.E);
            engine.Frame(dt);
        });
        if (ui.curr_pnl != InventoryToggle.InventoryPanel) Tap(Key.E);
        engine.Frame(dt);

        // An entry in the hand, carried back and forth over two lines of boxes.
        Vector2 Centre(string row, string box) =>
            engine.Scene.FindIncludingInactive(row)!.transform.Find(box)!.GetRectTransform().GetScreenRect().center;
        var from = Centre("row_1", "box_1");
        var to = Centre("row_7", "box_5");
        engine.Input.SetPointer(Input.MouseId, from, false);
        engine.Frame(dt);
        engine.Input.SetPointer(Input.MouseId, from, true);
        engine.Frame(dt);
        int step = 0;
        Measure.Run("inventory_drag_frame", () =>
        {
            float t = (step++ % 60) / 59f;
            engine.Input.SetPointer(Input.MouseId, Vector2.Lerp(from, to, t < 0.5f ? 2 * t : 2 - 2 * t), true);
            Frame();
        }, runs: 300, warmup: 30);
        if (InventoryManager.instance?.curr_drag_item == null) Console.WriteLine("# the drag never took an entry");
        engine.Input.SetPointer(Input.MouseId, from, false);
        engine.Frame(dt);

        game.Dispose();
    }

    /// <summary>The game headless, an empty world started and standing, the player landed.</summary>
    private sealed class Game : IDisposable
    {
        public const float Dt = 1f / 60f;
        public readonly Engine engine;
        public readonly ManageUI ui;
        public readonly List<UiDrawCommand> draw = new();
        private readonly string dir = Path.Combine(Path.GetTempPath(), "blockwright-bench-" + Guid.NewGuid().ToString("N"));

        public Game()
        {
            engine = new Engine(new EngineOptions { DataDir = dir, InMemoryPrefs = true, RandomSeed = 5, AdvertsEnabled = false });
            GameBoot.Install(engine);
            for (int i = 0; i < 600 && !GameBoot.Autostart(engine, "empty"); i++) engine.Frame(Dt);
            for (int i = 0; i < 240; i++) engine.Frame(Dt);
            ui = engine.Scene.FindObjectOfType<ManageUI>()!;
        }

        /// <summary>The frame as a window draws it: the game's frame, then the interface's draw list.</summary>
        public void Frame()
        {
            engine.Frame(Dt);
            engine.Ui.BuildDrawList(draw);
        }

        public void Tap(Key key)
        {
            engine.Input.Press(key);
            Frame();
            engine.Input.Release(key);
        }

        public void Dispose()
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }
}
