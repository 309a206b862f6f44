/*
 * Plays a host and its joined clients inside one process and checks that their sessions keep one
 * shared edit log, refuse bad edits and carry chat and custom messages. NetNode builds the nodes:
 * Authority holds the world, and Joined connects a client to it. Nothing arrives by itself, so a
 * test acts first and then advances the nodes with Pump, which waits for a condition, or Frames,
 * which runs a set number. Sides are compared by Hash, and the authority's log is the reference
 * after a refusal.
 */
using Blockwright.Net;
using Blockwright.Tests.Support;

namespace Blockwright.Tests.Game.Net;

public sealed class SessionTests
{
    /// <summary>
    /// Turns world coordinates into a chunk origin plus an offset within the chunk. Floor, not
    /// integer division, keeps negatives right: x = -1 gives cx = -edge and an offset of edge - 1,
    /// where truncation would give chunk 0 and an offset of -1 that wraps in the byte cast. y is
    /// cast as it is, so it has to lie in 0 to 255.
    /// </summary>
    private static NetCell Cell(int x, int y, int z, byte block, byte rot = 0)
    {
        const int edge = Blockwright.Scenes.GameScene.ChunkEdge;
        int cx = (int)MathF.Floor(x / (float)edge) * edge, cz = (int)MathF.Floor(z / (float)edge) * edge;
        return new NetCell(cx, cz, (byte)(x - cx), (byte)y, (byte)(z - cz), block, rot);
    }

    [Fact]
    public void A_joining_player_gets_the_whole_log_and_then_every_edit_both_ways()
    {
        // The log is filled before anyone joins, so what ann holds afterwards can have come from
        // the join alone. The loop fills the 90 by 90 layer at y 30 with its first 8,100 cells and
        // puts the other 1,900 at y 31.
        using var host = NetNode.Authority();
        // More than one part of the join, with a cell recorded twice (a loaded log may repeat one).
        for (int i = 0; i < 10_000; i++) host.World.Log.Add(Cell(i % 90, 30 + i / 8100, (i / 90) % 90, (byte)(1 + i % 30)).ToChange());
        // Cell (3, 30, 0) was already written with block 4 at i = 3. The second record must
        // survive the join in its place, or the counts and hashes below would differ.
        host.World.Log.Add(Cell(3, 30, 0, 7).ToChange());
        using var a = NetNode.Joined(host, "ann");

        Assert.Equal(host.World.Log.Count, a.World.Log.Count);
        Assert.Equal(host.Hash, a.Hash);
        Assert.Equal(NetNode.Header, a.World.Header);
        Assert.Equal(1f, a.Session.JoinProgress);
        Assert.Equal(["host", "ann"], a.Session.Players.Select(p => p.Name));

        // Bob joins while ann is already in, so the edits that follow must also pass between two
        // clients.
        using var b = NetNode.Joined(host, "bob", others: a);
        var all = new[] { host, a, b };
        host.World.Edit(Cell(1, 41, 1, 5));
        a.World.Edit(Cell(2, 41, 2, 6));
        b.World.Edit(Cell(1, 41, 1, 9)); // the same cell as the host's, after it
        // 10,001 records before the joins plus three edits; both writes of cell (1, 41, 1) count.
        // The hashes alone could agree before an edit has arrived anywhere, so the count is part
        // of the condition.
        Assert.True(NetNode.Pump(all, () => host.Hash == a.Hash && a.Hash == b.Hash && host.World.Log.Count == 10_003));
        Assert.Equal(9, host.World.Log.LastOfCell(Cell(1, 41, 1, 0).ToChange())!.block);
    }

    /// <summary>
    /// Each row breaks one rule and keeps the other values acceptable, so the reason told
    /// identifies the check that refused. NetNode.Blocks is one past the highest block number that
    /// the random edits further down use.
    /// </summary>
    public static TheoryData<string, int, int, int, byte, string> Refusals => new()
    {
        { "unknown block", 1, 41, 1, NetNode.Blocks, "unknown block" },
        { "out of reach", 200, 41, 0, 3, "out of reach" },
        { "above the world", 1, 120, 1, 3, "not in the world" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_edit_is_put_back_as_the_authority_holds_it(string why, int x, int y, int z, byte block, string reason)
    {
        using var host = NetNode.Authority();
        // The y is capped at 99 so that the earlier record lies inside the world even in the row
        // with y 120. In the other two rows it is the very cell the refused edit writes, so block
        // 2 has to come back there.
        var kept = Cell(x, Math.Min(y, 99), z, 2);
        host.World.Log.Record(kept.ToChange()); // the cell had a record before: it comes back
        using var a = NetNode.Joined(host, "ann");
        string? told = null;
        a.Session.EditRefused.Register(a.Session, r => told = r);

        a.World.Edit(Cell(x, y, z, block));
        // In two of the rows this neighbour would be acceptable by itself. It shows that a frame's
        // edits stand or fall together: the last assertion wants no record of it left on the
        // client.
        a.World.Edit(Cell(x + 1, Math.Min(y, 99), z, 1)); // with it in the same frame: refused together, as one edit
        // The refusal is awaited, not the hashes, because ann shows her own edit first and the
        // hashes need not differ for long enough to be a signal.
        Assert.True(NetNode.Pump([host, a], () => told != null), why);
        Assert.Equal(reason, told);
        Assert.Equal(host.Hash, a.Hash);
        Assert.Equal((byte)2, a.World.Log.LastOfCell(kept.ToChange())!.block);
        Assert.Null(a.World.Log.LastOfCell(Cell(x + 1, Math.Min(y, 99), z, 0).ToChange()));
    }

    [Fact]
    public void Edits_beyond_twenty_a_second_are_refused_and_every_side_ends_the_same()
    {
        using var host = NetNode.Authority();
        using var a = NetNode.Joined(host, "ann");
        int refused = 0;
        a.Session.EditRefused.Register(a.Session, _ => refused++);
        // One edit a frame at 60 frames a second for half a second: 30 asked, about 20 taken.
        for (int i = 0; i < 30; i++)
        {
            // Every edit takes a new cell, so each accepted one adds exactly one record and
            // accepted plus refused must come to 30.
            a.World.Edit(Cell(i, 41, 0, 3));
            NetNode.Frames([host, a], 1);
        }
        Assert.True(NetNode.Pump([host, a], () => host.World.Log.Count + refused == 30 && a.Hash == host.Hash));
        // 8 to 11 refused means 19 to 22 taken, more than the ten that half a second at the plain
        // rate allows, so the limit grants some allowance at the start.
        Assert.InRange(refused, 8, 11);
    }

    [Fact]
    public void Three_players_editing_at_random_end_with_the_same_world()
    {
        using var server = NetNode.Authority(name: null);
        using var a = NetNode.Joined(server, "ann");
        using var b = NetNode.Joined(server, "bob", others: a);
        using var c = NetNode.Joined(server, "cat", others: [a, b]);
        var all = new[] { server, a, b, c };
        var players = new[] { a, b, c };
        // A fixed seed repeats the same edits on each run, so a failure can be reproduced.
        var random = new Random(7);
        // 2,000 edits in a small area, so players often write the same cells: one edit a frame
        // each, which keeps every player within the 20 a second; now and then a small box.
        for (int edit = 0; edit < 2000; edit++)
        {
            var p = players[edit % 3];
            int x = random.Next(-8, 8), y = random.Next(30, 36), z = random.Next(-8, 8);
            byte block = (byte)random.Next(0, NetNode.Blocks);
            // About one turn in twenty writes three cells in a row along x within one frame. This
            // can reach x = 9, two past the area the single edits use.
            if (random.Next(20) == 0)
                for (int dx = 0; dx < 3; dx++) p.World.Edit(Cell(x + dx, y, z, block, (byte)random.Next(4)));
            else p.World.Edit(Cell(x, y, z, block, (byte)random.Next(4)));
            // Frames run once all three have had a turn, so their edits are in flight together and
            // can collide. Four frames a round at 60 a second gives each player 15 turns a second.
            if (edit % 3 == 2) NetNode.Frames(all, 4);
        }
        Assert.True(NetNode.Pump(all, () => players.All(p => p.Hash == server.Hash)), "the worlds differ");
        // The upper bound is 16 × 6 × 16, the cells that x, y and z can pick, and lies below the
        // 2,000 turns. The lower bound shows that the edits were really taken and that equal
        // hashes are not those of empty worlds.
        Assert.InRange(server.World.Log.Count, 400, 1536);
    }

    [Fact]
    public void Chat_reaches_everyone_stamped_with_the_senders_name_and_a_flood_of_it_is_passed_over()
    {
        using var host = NetNode.Authority();
        using var a = NetNode.Joined(host, "ann");
        using var b = NetNode.Joined(host, "bob", others: a);
        var heard = new List<ChatLine>();
        b.Session.ChatReceived.Register(b.Session, heard.Add);
        // The outer spaces and the control character must be gone when the line is heard.
        a.Session.SendChat("  hello\u0007 there ");
        host.Session.SendChat("welcome");
        for (int i = 0; i < 20; i++) a.Session.SendChat("spam " + i);
        // Six lines are the two greetings and at least four of the flood. The ten frames after it
        // give surplus lines time to arrive, so the upper bound below means something.
        Assert.True(NetNode.Pump([host, a, b], () => heard.Count >= 6));
        NetNode.Frames([host, a, b], 10);
        Assert.Contains(new ChatLine(new NetPlayer(2, "ann"), "hello there"), heard);
        Assert.Contains(new ChatLine(new NetPlayer(1, "host"), "welcome"), heard);
        // Five lines at once, then two a second: most of the burst is passed over, and ann stays.
        Assert.InRange(heard.Count(l => l.Text.StartsWith("spam")), 4, 6);
        Assert.True(a.Session.IsConnected);
    }

    [Fact]
    public void Messages_of_other_code_go_by_their_registered_kind_to_all_but_one_or_to_one()
    {
        using var host = NetNode.Authority();
        using var a = NetNode.Joined(host, "ann");
        using var b = NetNode.Joined(host, "bob", others: a);
        var all = new[] { host, a, b };
        const byte Pose = 70;
        var got = new Dictionary<string, List<(int from, byte value)>>();
        foreach (var (n, name) in new[] { (host, "host"), (a, "ann"), (b, "bob") })
        {
            var list = got[name] = new();
            // The 2 is not an exact length, since the payloads sent below are one byte long.
            Assert.True(n.Session.RegisterKind(Pose, 2, (from, p) => list.Add((from, p[0]))));
        }
        // A kind the session uses itself cannot be taken over; the call reports this by returning
        // false.
        Assert.False(host.Session.RegisterKind((byte)MsgKind.Edit, 2, (_, _) => { }));

        // A player's message reaches the authority only, with the sender's id; the authority passes it on.
        a.Session.Send(Pose, [7], Blockwright.Platform.Net.NetDelivery.Unreliable);
        Assert.True(NetNode.Pump(all, () => got["host"].Count == 1));
        Assert.Equal((2, (byte)7), got["host"][0]);
        // Player 2 is ann, so the first send can reach bob alone and the second ann alone. The
        // values 8 and 9 differ so that a misrouted message shows up in the lists.
        host.Session.Send(Pose, [8], Blockwright.Platform.Net.NetDelivery.ReliableOrdered, exceptPlayer: 2);
        host.Session.Send(Pose, [9], Blockwright.Platform.Net.NetDelivery.ReliableOrdered, toPlayer: 2);
        Assert.True(NetNode.Pump(all, () => got["bob"].Count == 1 && got["ann"].Count == 1));
        // Further frames let a duplicate or stray message turn up before the lists are compared
        // whole.
        NetNode.Frames(all, 5);
        Assert.Equal([(NetSession.AuthorityId, (byte)8)], got["bob"]);
        Assert.Equal([(NetSession.AuthorityId, (byte)9)], got["ann"]);

        // A kind the authority never registered drops the sender.
        b.Session.RegisterKind(71, 100, (_, _) => { });
        b.Session.Send(71, new byte[50], Blockwright.Platform.Net.NetDelivery.ReliableOrdered);
        Assert.True(NetNode.Pump(all, () => !b.Session.IsConnected));
        Assert.Contains("network: dropped bob: unknown message", host.Engine.Log.Lines);
    }
}
