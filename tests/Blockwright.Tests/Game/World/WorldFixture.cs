using System.Numerics;
using Blockwright.Core;
using Blockwright.Editing;
using Blockwright.Platform;
using Blockwright.Scenes;
using Blockwright.Tests.Support;
using Blockwright.World;

namespace Blockwright.Tests.Game.World;

/// <summary>
/// A small game scene for world tests: the real atlas table and world settings, narrow chunks for
/// speed, the central behaviours on one object and a bare player; the game state starts ready.
/// </summary>
public sealed class WorldFixture : IDisposable
{
    public readonly TestEngine Host;
    public readonly GameCore Core;
    public readonly AddDelCubes Editor;
    public readonly ChunkManager Streamer;
    public readonly SceneObject Player;
    public readonly SceneObject ChunkTemplate;

    public Engine Engine => Host.Engine;

    public WorldFixture(int edge = 8, int chunksByChunks = 5, Action<GameCore>? configure = null)
    {
        GlobalVars.gamestate = GlobalVars.GAME_READY;
        Host = new TestEngine();
        Player = Engine.CreateObject("Player");
        var m = new Material("m", null);
        ChunkTemplate = GameScene.BuildChunkTemplate(Engine, m, m, m);

        var root = Engine.CreateTemplate("GameCore");
        Core = root.AddComponent<GameCore>();
        Core.uvfile = TextAssets.Load("atlas.txt");
        Core.player = Player;
        GameScene.ConfigureWorld(Core);
        Core.chunk_x_size = edge;
        Core.chunk_z_size = edge;
        configure?.Invoke(Core);
        Editor = root.AddComponent<AddDelCubes>();
        Streamer = root.AddComponent<ChunkManager>();
        Streamer.player = Player;
        Streamer.chunk_template = ChunkTemplate;
        Streamer.chunks_transform = Engine.CreateObject("Chunks");
        Streamer.spawn_pace_secs = 0f;
        Streamer.chunks_by_chunks = chunksByChunks;
        root.AddComponent<SingleBlocks>().meshes = ShapeMeshes.BuildAll(GameScene.AtlasTiles);
        root.SetActive(true);
        Engine.MakeLive(root);
        Host.Frames(1);
    }

    /// <summary>A chunk cloned at a world position and set up (its first frame has run).</summary>
    public Chunk MakeChunk(Vector3 position)
    {
        var o = Engine.Instantiate(ChunkTemplate, position, Quaternion.Identity);
        Host.Frames(1);
        return o.GetComponent<Chunk>()!;
    }

    public byte Id(string name) => Core.GetBlockIndex(name);

    /// <summary>Names of every live chunk object.</summary>
    public HashSet<string> ChunkNames() => Engine.Scene.FindGameObjectsWithTag("Chunk").Select(o => o.name).ToHashSet();

    public void Dispose()
    {
        GlobalVars.gamestate = GlobalVars.GAME_READY;
        Host.Dispose();
    }
}
