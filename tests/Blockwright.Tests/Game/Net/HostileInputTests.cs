/*
 * Hands broken, oversized, repeated and too many messages to an authority's NetSession.Receive and
 * checks what becomes of its world and its players. AdmitUnwired supplies players without a
 * connection, so the tests can call Receive directly. When it returns false the player is gone,
 * and a new one must be admitted before more is sent. EditBytes encodes edits, Malformed spoils
 * them, and the world hash, the record count and the log lines show the outcome.
 */
using System.Numerics;
using Blockwright.Net;
using Blockwright.Tests.Support;

namespace Blockwright.Tests.Game.Net;

public sealed class HostileInputTests
{
    private static byte[] EditBytes(uint seq, Vector3 eye, params NetCell[] cells)
    {
        var m = new EditMsg { seq = seq, eye = eye };
        m.cells.AddRange(cells);
        var w = new ByteWriter();
        NetMessages.WriteEdit(w, m);
        return w.ToArray();
    }

    /// <summary>
    /// Lies within reach of the eye at (0, 40, 0) that the tests use, so a variant made from it
    /// with one field changed is wrong in that field alone.
    /// </summary>
    private static readonly NetCell Good = new(0, 0, 1, 41, 1, 3, 0);

    /// <summary>A message that must never make a record: each made broken in one way of many.</summary>
    private static byte[] Malformed(Random rng, uint seq)
    {
        var eye = new Vector3(0, 40, 0);
        byte[] good = EditBytes(seq, eye, Good, Good with { X = 2 });
        switch (rng.Next(14))
        {
            case 0: // noise
            {
                var b = new byte[rng.Next(0, 64)];
                rng.NextBytes(b);
                // Random bytes could happen to form a proper chat line, which would not be
                // malformed, so that kind is replaced.
                if (b.Length > 0 && b[0] == (byte)MsgKind.ChatSay) b[0] = 0;
                return b;
            }
            // The upper bound is exclusive, so at least one byte is missing; the result may be
            // empty.
            case 1: return good[..rng.Next(0, good.Length)]; // cut short
            case 2: return [.. good, (byte)rng.Next(256)]; // one byte too many
            case 3: // a count that says more than there is
            {
                var b = (byte[])good.Clone();
                // Byte 18 holds the cell count in this encoding and must follow any change of
                // layout. The message carries two cells, so 3 to 254 claims too many.
                b[18] = (byte)rng.Next(3, 255);
                return b;
            }
            case 4: return EditBytes(seq, eye, Good with { Y = (byte)rng.Next(100, 256) });
            // Cells run from 0 to ChunkEdge − 1, so the draw starts at the first one outside.
            case 5: return EditBytes(seq, eye, Good with { X = (byte)rng.Next(Blockwright.Scenes.GameScene.ChunkEdge, 256) });
            case 6: return EditBytes(seq, eye, Good with { Block = (byte)rng.Next(NetNode.Blocks, 256) });
            // ChunkX counts in blocks and has to be a multiple of the chunk's edge, which these
            // values are not. Case 10 keeps to multiples, so there only the distance is wrong.
            case 7: return EditBytes(seq, eye, Good with { ChunkX = rng.Next(1, 16) });
            case 8: return EditBytes(seq, eye, Good with { Rot = (byte)rng.Next(4, 256) });
            // Comparisons with NaN are false, so a plain "farther than" test would not catch this
            // eye.
            case 9: return EditBytes(seq, new Vector3(float.NaN, 0, 0), Good);
            case 10: return EditBytes(seq, eye, Good with { ChunkX = Blockwright.Scenes.GameScene.ChunkEdge * rng.Next(10, 1000) }); // out of reach
            case 11: return EditBytes(0, eye, Good); // a number already used
            case 12: // kinds only the authority sends, and kinds nobody registered
            {
                var b = new byte[rng.Next(1, 40)];
                rng.NextBytes(b);
                b[0] = rng.Next(2) == 0 ? (byte)rng.Next(1, 9) : (byte)rng.Next(11, 256);
                // A player may send these two kinds, so a draw that hits one is turned into a kind
                // reserved for the authority.
                if (b[0] == (byte)MsgKind.Edit || b[0] == (byte)MsgKind.ChatSay) b[0] = (byte)MsgKind.Welcome;
                return b;
            }
            default: // a chat line that is not text
            {
                // In UTF-8, 0xC3 must be followed by a byte from 0x80 to 0xBF, and 0x28 is not
                // one. The length 3 is right, so only the text is wrong.
                var b = new byte[] { (byte)MsgKind.ChatSay, 3, 0xC3, 0x28, (byte)rng.Next(0, 32) };
                return rng.Next(2) == 0 ? b : [(byte)MsgKind.ChatSay, 0];
            }
        }
    }

    [Fact]
    public void A_hundred_thousand_malformed_messages_write_no_record_and_break_nothing()
    {
        using var host = NetNode.Authority();
        host.World.Log.Record(Good.ToChange());
        ulong before = host.Hash;
        // The fixed seed makes a failing run repeatable.
        var rng = new Random(2024);
        int player = host.Session.AdmitUnwired("fuzz");
        int drops = 0;
        uint seq = 1;
        for (int i = 0; i < 100_000; i++)
        {
            // A new player starts with fresh sequence numbers, so seq goes back to 1 along with
            // the admission.
            if (!host.Session.Receive(player, Malformed(rng, seq++)))
            {
                drops++;
                player = host.Session.AdmitUnwired("fuzz");
                seq = 1;
            }
            if (i % 5000 == 0) host.Engine.Frame(TestEngine.Dt);
        }
        // Oversized, for every kind a player may send.
        foreach (var kind in new[] { MsgKind.Edit, MsgKind.ChatSay })
        {
            var big = new byte[NetProtocol.Limit(kind) + 1];
            big[0] = (byte)kind;
            if (!host.Session.Receive(player, big)) player = host.Session.AdmitUnwired("fuzz");
            else Assert.Fail("an oversized message was taken");
        }
        Assert.Equal(before, host.Hash);
        Assert.Single(host.World.Log);
        // Guards against an empty success: an unchanged hash proves little unless many messages
        // were really turned away.
        Assert.True(drops > 10_000, $"only {drops} drops");
        // Every drop is one line naming why; none is an error of the authority's own.
        Assert.DoesNotContain(host.Engine.Log.Lines, l => l.Contains(": error "));
        Assert.Contains(host.Engine.Log.Lines, l => l == "network: dropped fuzz: malformed message");

        // The authority goes on: a good edit of a fresh player is taken.
        int ok = host.Session.AdmitUnwired("fine");
        Assert.True(host.Session.Receive(ok, EditBytes(1, new Vector3(0, 40, 0), Good with { Block = 9 })));
        // Block 9 replaces the 3 recorded in the same cell at the start, so the last record tells
        // the two apart.
        Assert.Equal((byte)9, host.World.Log.LastOfCell(Good.ToChange())!.block);
    }

    [Fact]
    public void A_flood_drops_the_player_and_a_replayed_number_is_out_of_order()
    {
        using var host = NetNode.Authority();
        int p = host.Session.AdmitUnwired("loud");
        var chat = new byte[] { (byte)MsgKind.ChatSay, 2, (byte)'h', (byte)'i' };
        int sent = 0;
        while (host.Session.Receive(p, chat) && sent < 10_000) sent++;
        Assert.InRange(sent, NetSession.MessageBurst - 1, NetSession.MessageBurst + 1);
        Assert.Contains("network: dropped loud: flood", host.Engine.Log.Lines);

        int q = host.Session.AdmitUnwired("again");
        Assert.True(host.Session.Receive(q, EditBytes(5, new Vector3(0, 40, 0), Good)));
        // The drop may show on the repeated number 5 itself or on the chat line after it. The &&
        // accepts either, as long as one of them returns false.
        Assert.False(host.Session.Receive(q, EditBytes(5, new Vector3(0, 40, 0), Good)) && host.Session.Receive(q, chat));
        Assert.Contains("network: dropped again: out of order", host.Engine.Log.Lines);
    }
}
