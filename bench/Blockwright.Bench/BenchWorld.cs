using System.Numerics;
using Blockwright.Core;
using Blockwright.Editing;
using Blockwright.Platform;
using Blockwright.Scenes;
using Blockwright.World;

namespace Blockwright.Bench;

/// <summary>
/// A headless world for the figures: the game object as the game builds it at a chosen chunk edge,
/// without a player (so nothing streams), and chunks made on demand from the real template.
/// </summary>
internal sealed class BenchWorld : IDisposable
{
    public readonly Engine engine;
    public readonly GameCore core;
    public readonly AddDelCubes editor;
    public readonly SceneObject template;
    private readonly string dir = Path.Combine(Path.GetTempPath(), "blockwright-bench-" + Guid.NewGuid().ToString("N"));

    public BenchWorld(int edge)
    {
        ProcessState.Reset();
        engine = new Engine(new EngineOptions { DataDir = dir, InMemoryPrefs = true, RandomSeed = 1, AdvertsEnabled = false });
        var game = GameBuilder.Build(engine, new WorldSettings { ChunkEdge = edge, Seed = 4242, Editing = false });
        core = game.Core;
        editor = game.Editor;
        template = game.ChunkTemplate;
    }

    /// <summary>A chunk cloned at an origin and set up at once (generation, replay, meshes).</summary>
    public Chunk Make(Vector3 origin)
    {
        var chunk = engine.Instantiate(template, origin, Quaternion.Identity).GetComponent<Chunk>()!;
        chunk.Start();
        return chunk;
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }
}
