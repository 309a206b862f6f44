using System.Numerics;
using Blockwright.Core;
using Blockwright.Scenes;
using Blockwright.Tests.Support;
using Blockwright.World;

namespace Blockwright.Tests.Game.World;

public class StreamingTests
{
    private const int Edge = 8;

    private static HashSet<string> Disc(int cx, int cz, int r)
    {
        var keys = new HashSet<string>();
        for (int i = -r; i <= r; i++)
        for (int j = -r; j <= r; j++)
            if (i * i + j * j <= r * r) keys.Add(Chunk.ChunkKey((cx + i) * Edge, (cz + j) * Edge));
        return keys;
    }

    private static void Settle(WorldFixture w, int frames = 60) => w.Host.Frames(frames);

    [Fact]
    public void TheWorldSettlesAsADiscOfChunksAroundThePlayer()
    {
        using var w = new WorldFixture(Edge, chunksByChunks: 5);
        w.Player.transform.position = new Vector3(3, 40, 3);
        GlobalVars.gamestate = GlobalVars.GAME_RUNNING;
        Settle(w);
        var names = w.ChunkNames();
        Assert.Equal(13, names.Count);
        Assert.Equal(Disc(0, 0, 2), names);
        Assert.Contains("16 0", names);
        Assert.DoesNotContain("16 8", names);
        Assert.Empty(w.Streamer.chunk_spawn_list);
    }

    /// <summary>
    /// Far from the origin the disc is still one chunk per origin, each where its integer grid
    /// coordinate puts it (a float sum out there lands several on one key); a player beyond the
    /// world's bounds streams the chunks at their edge, never those near the origin.
    /// </summary>
    [Theory]
    [InlineData(999_990.5f, -999_990.5f, 124_998, -124_999)]
    [InlineData(1e9f, 1e9f, 125_000, 125_000)]
    [InlineData(-3e38f, 5e7f, -125_000, 125_000)]
    public void FarOutEveryChunkHasItsOwnOrigin(float x, float z, int cx, int cz)
    {
        using var w = new WorldFixture(Edge, chunksByChunks: 5);
        w.Player.transform.position = new Vector3(x, 40, z);
        GlobalVars.gamestate = GlobalVars.GAME_RUNNING;
        Settle(w);
        Assert.Equal(Disc(cx, cz, 2), w.ChunkNames());
        Assert.Equal(13, w.Engine.Scene.FindGameObjectsWithTag("Chunk").Count);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void SmallNeighbourhoodsKeepOnlyThePlayersChunk(int chunksByChunks)
    {
        using var w = new WorldFixture(Edge, chunksByChunks);
        w.Player.transform.position = new Vector3(-0.5f, 40, 20);
        GlobalVars.gamestate = GlobalVars.GAME_RUNNING;
        Settle(w, 10);
        // x = -0.5 lies in the chunk at -8: rounding down, not toward zero.
        Assert.Equal(new[] { "-8 16" }, w.ChunkNames());
        Assert.Equal(new Vector3(-8, 0, 16), w.Streamer.current_chunk);
    }

    [Fact]
    public void MissingChunksAreBuiltNearestFirst()
    {
        using var w = new WorldFixture(Edge, chunksByChunks: 7);
        GlobalVars.gamestate = GlobalVars.GAME_RUNNING;
        w.Host.Frames(1);
        // R = 3: 29 chunks; the routine already took the nearest, the player's own, in this frame.
        var list = w.Streamer.chunk_spawn_list.ToList();
        Assert.Equal(28, list.Count);
        var distances = list.Select(p => p.Length()).ToList();
        Assert.Equal(distances.Order(), distances);

        var built = new List<string>();
        for (int i = 0; i < 40 && built.Count < 29; i++)
        {
            w.Host.Frames(1);
            // A clone keeps the template's name until its set-up has run.
            built.AddRange(w.ChunkNames().Where(n => n != "Chunk").Except(built));
        }
        Assert.Equal("0 0", built[0]);
        Assert.Equal(list.Select(p => Chunk.ChunkKey((int)p.X, (int)p.Z)), built.Skip(1));
    }

    [Fact]
    public void ChunksLeavingTheDiscAreDestroyedAndComeBackOnTheWayBack()
    {
        using var w = new WorldFixture(Edge, chunksByChunks: 5);
        GlobalVars.gamestate = GlobalVars.GAME_RUNNING;
        Settle(w);
        var keep = w.Engine.Scene.Find("8 0")!;
        w.Player.transform.position = new Vector3(Edge + 1, 40, 1);
        Settle(w);
        Assert.Equal(Disc(1, 0, 2), w.ChunkNames());
        Assert.Same(keep, w.Engine.Scene.Find("8 0")); // inside both discs: neither destroyed nor rebuilt
        Assert.Null(w.Engine.Scene.Find("-16 0"));

        w.Player.transform.position = new Vector3(1, 40, 1);
        Settle(w);
        Assert.Equal(Disc(0, 0, 2), w.ChunkNames());
        Assert.Same(keep, w.Engine.Scene.Find("8 0"));
    }

    [Fact]
    public void CandidatesThatFellOutOfReachAreSkipped()
    {
        using var w = new WorldFixture(Edge, chunksByChunks: 5);
        GlobalVars.gamestate = GlobalVars.GAME_RUNNING;
        w.Host.Frames(1);
        // An entry left over from elsewhere is dropped without a chunk.
        w.Streamer.chunk_spawn_list.Insert(0, new Vector3(80, 0, 80));
        w.Host.Frames(1);
        Assert.Null(w.Engine.Scene.Find("80 80"));
        Assert.DoesNotContain(new Vector3(80, 0, 80), w.Streamer.chunk_spawn_list);
    }

    [Fact]
    public void NothingHappensWhileNoWorldIsRunning()
    {
        using var w = new WorldFixture(Edge, chunksByChunks: 5);
        var stray = w.MakeChunk(new Vector3(800, 0, 800));
        w.Player.transform.position = new Vector3(100, 40, -100);
        Settle(w, 30);
        Assert.Equal(new[] { "800 800" }, w.ChunkNames());
        Assert.False(stray.gameObject.IsDestroyed);
        Assert.Empty(w.Streamer.chunk_spawn_list);
    }

    [Fact]
    public void TheGameStreamsItsWholeDiscWithinThreeSecondsOfAStart()
    {
        GlobalVars.gamestate = GlobalVars.GAME_READY;
        using var host = new TestEngine();
        GameBoot.Install(host.Engine);
        Assert.True(host.RunUntil(() => GameBoot.Autostart(host.Engine, "empty"), maxFrames: 30));
        Assert.Equal(GlobalVars.GAME_RUNNING, GlobalVars.gamestate);
        host.Frames((int)(3f / TestEngine.Dt));
        var chunks = host.Engine.Scene.FindGameObjectsWithTag("Chunk");
        // The default view, (9 - 1) / 2 = 4 chunks: every origin within 4 chunk edges of the player's chunk.
        Assert.Equal(49, chunks.Count);
        Assert.All(chunks, c => Assert.True(c.transform.position.Length() <= 4f * GameScene.ChunkEdge));
        Assert.All(chunks, c => Assert.NotEmpty(c.GetComponent<Chunk>()!.Grid!.Snapshot()));
        GlobalVars.gamestate = GlobalVars.GAME_READY;
    }
}
