/*
 * Runs the game and a NetNode in one process and checks what each learns from the other through a
 * NetSession. In the first test the game joins the node's authority, in the second the game hosts
 * and the node joins. Neither side advances by itself: Pump steps both engines in turn until a
 * condition holds, so anything that depends on the other side is awaited through it. Equal
 * WorldHash values show that both sides hold the same world header and changes.
 */
using System.Diagnostics;
using Blockwright.Net;
using Blockwright.Tests.Support;
using Blockwright.World;

namespace Blockwright.Tests.Game.Net;

/// <summary>The real game on one side of a shared world, a log-only side on the other.</summary>
public sealed class GameSessionTests
{
    /// <summary>
    /// Returns true as soon as the condition holds and false once the time is up. The limit is real
    /// time, not game time, so a slow machine gets fewer frames.
    /// </summary>
    private static bool Pump(GameSceneFixture game, NetNode other, Func<bool> until, double seconds = 6)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            if (until()) return true;
            other.Engine.Frame(TestEngine.Dt);
            game.Host.Frames(1);
            Thread.Sleep(1);
        }
        // The last round of frames may have met the condition just as the time ran out, so it is
        // asked once more.
        return until();
    }

    private static Chunk ChunkAt(GameSceneFixture game, NetNode other, int x, int z)
    {
        // FindChunk can give null, or a chunk whose Grid is not there yet. The pattern refuses
        // both, and the lambda leaves the accepted chunk in c.
        Chunk? c = null;
        Assert.True(Pump(game, other, () => (c = game.Editor.FindChunk(x, z)) is { Grid: not null }), "the chunk was never made");
        return c!;
    }

    [Fact]
    public void A_joined_game_shows_the_shared_world_sends_its_edits_is_corrected_and_never_saves()
    {
        using var host = NetNode.Authority();
        // Recorded before the game joins, so block 5 can reach it only with the world it receives
        // on joining.
        host.World.Log.Record(new NetCell(0, 0, 2, 60, 2, 5, 1).ToChange());
        using var game = new GameSceneFixture();
        var session = NetSession.instance!;
        Assert.True(session.Join("127.0.0.1", host.Session.Port, null, "ann"));
        Assert.True(Pump(game, host, () => session.IsConnected));
        Assert.True(game.Core.guest);
        Assert.Equal(NetNode.Header.Seed, game.Core.seed);
        Assert.True(game.Core.flat_center);

        var chunk = ChunkAt(game, host, 0, 0);
        Assert.Equal(5, chunk.GetBlocks(2, 60, 2)); // the host's record, replayed into the chunk

        // The player's own edit shows at once and reaches the authority.
        game.Editor.current_block = 3;
        game.Editor.AddCube(4, 61, 4);
        Assert.Equal(3, chunk.GetBlocks(4, 61, 4));
        // Two records: the one made before the join and this edit.
        Assert.True(Pump(game, host, () => host.World.Log.Count == 2));

        // One the authority refuses is put back, in the log and in the chunk.
        byte before = chunk.GetBlocks(5, 61, 4);
        game.Editor.current_block = NetNode.Blocks + 1; // the game knows it, this authority does not
        game.Editor.AddCube(5, 61, 4);
        Assert.Equal(NetNode.Blocks + 1, chunk.GetBlocks(5, 61, 4));
        string? refused = null;
        // Registering after the edit is still in time, because no frame has run since it was made.
        session.EditRefused.Register(session, r => refused = r);
        Assert.True(Pump(game, host, () => refused != null));
        Assert.Equal(before, chunk.GetBlocks(5, 61, 4));
        Assert.Equal(5, chunk.GetBlocks(2, 60, 2)); // the chunk made again keeps its records
        // The refused edit must leave no trace in the game's own changes, or the two hashes would
        // differ.
        Assert.Equal(host.Hash, WorldHash.Of(NetNode.Header, game.Editor.changes));

        // The authority's edit shows in the chunk.
        host.World.Edit(new NetCell(0, 0, 7, 62, 7, 9, 0));
        Assert.True(Pump(game, host, () => chunk.GetBlocks(7, 62, 7) == 9));

        // A save asked for writes nothing; neither does the end of the session.
        Assert.False(game.Core.SaveToPersistent());
        bool lost = false;
        session.ConnectionLost.Register(session, () => lost = true);
        host.Session.Leave();
        Assert.True(Pump(game, host, () => lost));
        game.Host.Frames(2);
        Assert.True(game.Object("pnl_title").activeSelf);
        Assert.False(game.Core.guest);
        Assert.Empty(Directory.EnumerateFiles(game.Host.DataDir, "*.txt", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_hosted_game_sends_its_world_and_takes_a_players_edits_into_its_chunks()
    {
        using var game = new GameSceneFixture();
        game.StartEmpty();
        var session = NetSession.instance!;
        // Takes no part in the session; ChunkAt just needs a second side to step.
        using var none = new NetNode();
        var chunk = ChunkAt(game, none, 0, 0);
        game.Editor.current_block = 4;
        // Placed before hosting starts, so the joining side must get it with the world and not as
        // a live edit.
        game.Editor.AddCube(3, 70, 3);
        // Port 0 lets the system pick a free port, which is then read from session.Port.
        Assert.True(session.Host(0, null, "host"));

        var header = new WorldHeader(game.Core.seed, game.Core.flat_center, game.Core.flat_center_height, game.Core.flat_center_size);
        var a = new NetNode();
        using var _ = a;
        Assert.True(a.Session.Join("127.0.0.1", session.Port, null, "ann"));
        Assert.True(Pump(game, a, () => a.Session.IsConnected));
        Assert.Equal(header, a.World.Header);
        Assert.Equal(WorldHash.Of(header, game.Editor.changes), a.Hash);

        game.Editor.AddCube(3, 71, 3);
        a.World.Edit(new NetCell(0, 0, 6, 70, 6, 7, 2));
        // The three records are the cubes at (3, 70, 3) and (3, 71, 3) and the node's own edit.
        // Waiting for both conditions covers both directions before the hashes are compared.
        Assert.True(Pump(game, a, () => chunk.GetBlocks(6, 70, 6) == 7 && a.World.Log.Count == 3));
        Assert.Equal(2, chunk.GetBlocksRot(6, 70, 6));
        Assert.Equal(WorldHash.Of(header, game.Editor.changes), a.Hash);
    }
}
