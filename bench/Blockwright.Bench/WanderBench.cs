using System.Numerics;
using Blockwright.Core;
using Blockwright.Entities;
using Blockwright.Platform;
using Blockwright.Scenes;

namespace Blockwright.Bench;

/// <summary>
/// One frame of the whole game with a roaming crowd: the real scenes, the streamed disc standing,
/// the player still, and characters and vehicles placed on the ground around the player, all
/// roaming (behaviours, movers, physics, routines). The same frame with no crowd and with twice
/// the crowd shows that its cost follows the number of movers.
/// </summary>
public static class WanderBench
{
    [Benchmark("wander")]
    public static void CrowdFrame()
    {
        Run("wander_none", 0, 0);
        Run("wander", 100, 10);
        Run("wander_x2", 200, 20);
    }

    /// <summary>A crowd of 500, past the number of chunks whose collider trees the physics kept.</summary>
    [Benchmark("wander_500")]
    public static void BigCrowdFrame() => Run("wander_500", 450, 50, spacing: 0.15f);

    private static void Run(string name, int characters, int vehicles, float spacing = 0.25f)
    {
        var dir = Path.Combine(Path.GetTempPath(), "blockwright-bench-" + Guid.NewGuid().ToString("N"));
        var engine = new Engine(new EngineOptions { DataDir = dir, InMemoryPrefs = true, RandomSeed = 5, AdvertsEnabled = false });
        GameBoot.Install(engine);
        const float dt = 1f / 60f;
        for (int i = 0; i < 600 && !GameBoot.Autostart(engine, "empty"); i++) engine.Frame(dt);
        for (int i = 0; i < 240; i++) engine.Frame(dt); // the disc stands and the player has landed

        var objects = ObjectManager.instance!;
        objects.objects_limit = int.MaxValue;
        var people = Numbers(objects, t => t.GetComponent<Talk>() != null);
        var cars = Numbers(objects, t => t.GetComponent<Vehicle>() != null);
        var centre = GameCore.instance!.player!.transform.position;
        int placed = 0;
        for (int i = 0; i < characters + vehicles; i++)
        {
            // A spiral out from the player, so the crowd stands on the built ground of the disc.
            float angle = i * 2.4f, radius = 4f + spacing * i;
            var above = centre + new Vector3(MathF.Cos(angle) * radius, 30f, MathF.Sin(angle) * radius);
            if (!engine.Physics.Raycast(above, -Vector3.UnitY, out var ground, 80f)) continue;
            int number = i < characters ? people[i % people.Count] : cars[i % cars.Count];
            if (objects.Spawn(number, ground.point + new Vector3(0, 0.05f, 0), Quaternion.Identity, false) != null) placed++;
        }
        for (int i = 0; i < 120; i++) engine.Frame(dt); // everyone has landed and set off

        Measure.Run(name, () => engine.Frame(dt), runs: 600, warmup: 60);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++) engine.Frame(dt);
        Console.WriteLine($"# {name}: {placed} roaming, {(GC.GetAllocatedBytesForCurrentThread() - before) / 120} bytes allocated per frame");
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    private static List<int> Numbers(ObjectManager objects, Func<SceneObject, bool> kind) =>
        objects.standalone_objects.Where(kind).Select(t => t.GetComponent<StandaloneObject>()!.block_index).ToList();
}
