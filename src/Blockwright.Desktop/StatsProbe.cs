// What the frame figures need to know about the game: whether the world stands and where the player is.
using System.Numerics;
using Blockwright.Core;
using Blockwright.Platform;
using Blockwright.World;

namespace Blockwright.Desktop;

public static class StatsProbe
{
    private static ChunkManager? streamer;

    /// <summary>A world has been started and the game runs.</summary>
    public static bool Running => GlobalVars.gamestate == GlobalVars.GAME_RUNNING;

    /// <summary>The game runs, chunks stand and none waits in the streamer's list.</summary>
    public static bool DiscComplete(Engine engine)
    {
        if (GlobalVars.gamestate != GlobalVars.GAME_RUNNING) return false;
        if (streamer == null || streamer.gameObject.IsDestroyed) streamer = engine.Scene.FindObjectOfType<ChunkManager>();
        return streamer != null && streamer.chunk_spawn_list.Count == 0 && engine.Scene.FindWithTag("Chunk") != null;
    }

    public static Vector3? PlayerPosition(Engine engine) => engine.Scene.MainCamera?.transform.position;
}
