using System.Numerics;
using Blockwright.Core;
using Blockwright.Editing;
using Blockwright.Platform;
using Blockwright.Scenes;
using Blockwright.World;

namespace Blockwright.Bench;

/// <summary>
/// A headless world for the figures: the game's atlas table and world settings at a chosen chunk
/// edge, the central behaviours on one object, and chunks made on demand from the real template.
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
        GlobalVars.gamestate = GlobalVars.GAME_READY;
        engine = new Engine(new EngineOptions { DataDir = dir, InMemoryPrefs = true, RandomSeed = 1, AdvertsEnabled = false });
        var m = new Material("m", null);
        template = GameScene.BuildChunkTemplate(engine, m, m, m);
        var root = engine.CreateTemplate("GameCore");
        core = root.AddComponent<GameCore>();
        core.uvfile = TextAssets.Load("atlas.txt");
        GameScene.ConfigureWorld(core);
        core.chunk_x_size = edge;
        core.chunk_z_size = edge;
        core.seed = 4242;
        editor = root.AddComponent<AddDelCubes>();
        root.AddComponent<ChunkManager>();
        root.AddComponent<SingleBlocks>().meshes = ShapeMeshes.BuildAll(GameScene.AtlasTiles);
        root.SetActive(true);
        engine.MakeLive(root);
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
