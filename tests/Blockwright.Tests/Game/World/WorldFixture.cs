using System.Numerics;
using Blockwright.Core;
using Blockwright.Editing;
using Blockwright.Platform;
using Blockwright.Scenes;
using Blockwright.Tests.Support;
using Blockwright.World;

namespace Blockwright.Tests.Game.World;

/// <summary>
/// A small game scene for world tests: the game object as the game builds it, with narrow chunks
/// for speed, no streaming pace, no editing parts and a bare player; the game state starts ready.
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
        Host = new TestEngine();
        Player = Engine.CreateObject("Player");
        var game = GameBuilder.Build(Engine, new WorldSettings
        {
            ChunkEdge = edge,
            ChunksByChunks = chunksByChunks,
            SpawnPaceSecs = 0f,
            Player = Player,
            Editing = false,
        });
        Core = game.Core;
        Editor = game.Editor;
        Streamer = game.Streamer;
        ChunkTemplate = game.ChunkTemplate;
        // The core reads these when chunks are made, from the first frame on.
        configure?.Invoke(Core);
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

    public void Dispose() => Host.Dispose();
}
