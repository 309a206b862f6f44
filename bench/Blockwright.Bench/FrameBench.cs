using Blockwright.Core;
using Blockwright.Platform;
using Blockwright.Player;
using Blockwright.Scenes;

namespace Blockwright.Bench;

/// <summary>
/// One frame of the whole game, headless: the real scenes, an empty world started through its
/// start control, the streamed disc standing, and the player walking (so streaming, the
/// controller, physics and the interface all have their everyday work).
/// </summary>
public static class FrameBench
{
    [Benchmark("frame")]
    public static void WalkingFrame()
    {
        var dir = Path.Combine(Path.GetTempPath(), "blockwright-bench-" + Guid.NewGuid().ToString("N"));
        GlobalVars.gamestate = GlobalVars.GAME_READY;
        GlobalVars.first_launch = true;
        var engine = new Engine(new EngineOptions { DataDir = dir, InMemoryPrefs = true, RandomSeed = 5, AdvertsEnabled = false });
        GameBoot.Install(engine);
        const float dt = 1f / 60f;
        for (int i = 0; i < 600 && !GameBoot.Autostart(engine, "empty"); i++) engine.Frame(dt);
        for (int i = 0; i < 240; i++) engine.Frame(dt); // the disc stands and the player has landed
        engine.Input.Press(Key.W);
        // Turning slowly keeps the walk going without ending against a hill for good.
        int frame = 0;
        Measure.Run("frame", () =>
        {
            if (TouchArea.instance != null) TouchArea.instance.delta_pos = new System.Numerics.Vector2(frame++ % 240 < 120 ? 0.6f : -0.6f, 0);
            engine.Frame(dt);
        }, runs: 600, warmup: 60);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++) engine.Frame(dt);
        Console.WriteLine($"# {(GC.GetAllocatedBytesForCurrentThread() - before) / 120} bytes allocated per frame (chunk meshes included)");
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }
}
