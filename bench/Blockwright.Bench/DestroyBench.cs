// The frame in which many objects go at once: 10,000 placed objects, each with a child and a box
// collider, all under one parent and sharing one name and one tag (as the placed things of a big
// save, or the messages of a refused load, do), queued for destruction and removed at the frame's end.
using System.Numerics;
using Blockwright.Platform;
using Blockwright.Platform.Physics;

namespace Blockwright.Bench;

public static class DestroyBench
{
    private const int Count = 10_000;

    [Benchmark("destroy")]
    public static void DestroyMany()
    {
        var dir = Path.Combine(Path.GetTempPath(), "blockwright-bench-" + Guid.NewGuid().ToString("N"));
        var engine = new Engine(new EngineOptions { DataDir = dir, InMemoryPrefs = true, RandomSeed = 5, AdvertsEnabled = false });
        var parent = engine.CreateObject("holder");
        var objects = new List<SceneObject>(Count);
        void Fill()
        {
            objects.Clear();
            for (int i = 0; i < Count; i++)
            {
                var o = engine.CreateObject("thing");
                o.tag = "NPC";
                o.transform.position = new Vector3(i % 100, 20, i / 100);
                o.AddComponent<BoxCollider>();
                o.AddChild("part");
                o.transform.SetParent(parent.transform, true);
                objects.Add(o);
            }
            engine.Frame(1f / 60f);
        }
        void DestroyAll()
        {
            foreach (var o in objects) engine.Destroy(o);
            engine.Frame(1f / 60f);
        }
        Measure.Run("destroy", DestroyAll, runs: 9, warmup: 2, setup: Fill);
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }
}
