using Blockwright.Net;
using Blockwright.Platform.Net;
using Blockwright.Tests.Support;

namespace Blockwright.Tests.Game.Net;

public sealed class JoinRulesTests
{
    private static string RefusalOf(NetNode host, NetNode joiner, Func<bool> send)
    {
        string? reason = null;
        joiner.Session.Refused.Register(joiner.Session, r => reason = r);
        Assert.True(send());
        Assert.True(NetNode.Pump([host, joiner], () => reason != null), "no refusal came");
        Assert.False(joiner.Session.IsConnected);
        return reason!;
    }

    [Fact]
    public void A_wrong_password_a_full_world_and_a_taken_name_are_refused_with_their_reasons()
    {
        using var host = NetNode.Authority(password: "sesame", maxPlayers: 2);
        using var nobody = new NetNode();
        Assert.Equal("wrong password", RefusalOf(host, nobody, () => nobody.Session.Join("127.0.0.1", host.Session.Port, "open up", "ann")));
        Assert.DoesNotContain(host.Engine.Log.Lines.Concat(nobody.Engine.Log.Lines), l => l.Contains("sesame") || l.Contains("open up"));

        using var twin = new NetNode();
        Assert.Equal("the name Host is taken", RefusalOf(host, twin, () => twin.Session.Join("127.0.0.1", host.Session.Port, "sesame", "Host")));

        using var ann = NetNode.Joined(host, "ann", "sesame");
        using var late = new NetNode();
        Assert.Equal("the server is full (2 players)", RefusalOf(host, late, () => late.Session.Join("127.0.0.1", host.Session.Port, "sesame", "bob")));
        Assert.Equal(2, host.Session.Players.Count);
    }

    [Fact]
    public void A_player_of_another_version_is_refused_with_the_versions_named()
    {
        using var host = NetNode.Authority();
        using var old = new NetTransport();
        var w = new ByteWriter();
        NetMessages.WriteGreeting(w, new Greeting(NetProtocol.Version, "ann", ""));
        var greeting = w.ToArray();
        greeting[2] = (byte)(NetProtocol.Version + 1);
        Assert.True(old.Connect("127.0.0.1", host.Session.Port, greeting));
        var events = new List<NetEvent>();
        Assert.True(NetNode.Pump([host], () =>
        {
            old.Poll(events);
            return events.Any(e => e.Kind == NetEventKind.Disconnected);
        }));
        var gone = events.First(e => e.Kind == NetEventKind.Disconnected);
        var r = new ByteReader(gone.Data);
        Assert.Equal($"different game version: this world runs version {NetProtocol.Version}, yours is {NetProtocol.Version + 1}", r.Text(NetProtocol.MaxReasonBytes));
    }

    [Fact]
    public void Nobody_answering_is_a_refusal_not_a_hang()
    {
        using var probe = new NetTransport();
        Assert.True(probe.Listen(0));
        int port = probe.LocalPort;
        probe.Stop();
        using var lone = new NetNode(timeoutMs: 1000);
        Assert.Equal("nobody answered at 127.0.0.1:" + port, RefusalOf(lone, lone, () => lone.Session.Join("127.0.0.1", port, null, "ann")));
    }

    [Fact]
    public void A_player_who_leaves_or_is_lost_disappears_for_the_others()
    {
        using var host = NetNode.Authority(timeoutMs: 1000);
        using var a = NetNode.Joined(host, "ann", timeoutMs: 1000);
        using var b = NetNode.Joined(host, "bob", timeoutMs: 1000, others: a);
        var all = new[] { host, a, b };
        var leftAtHost = new List<string>();
        var leftAtBob = new List<NetPlayer>();
        host.Session.PlayerLeft.Register(host.Session, p => leftAtHost.Add(p.Name));
        b.Session.PlayerLeft.Register(b.Session, leftAtBob.Add);

        a.Session.Leave();
        Assert.True(NetNode.Pump(all, () => leftAtHost.Contains("ann") && leftAtBob.Count == 1));
        Assert.Equal(new NetPlayer(2, "ann"), leftAtBob[0]);
        Assert.DoesNotContain(b.Session.Players, p => p.Name == "ann");
        Assert.Equal(1, a.World.Ended);

        // Lost without a word: the authority finds out by the time-out.
        b.Session.Vanish();
        Assert.True(NetNode.Pump(all, () => leftAtHost.Contains("bob"), seconds: 4));
        Assert.Equal(["host"], host.Session.Players.Select(p => p.Name));
        Assert.Contains(host.Engine.Log.Lines, l => l == "network: bob was lost");
    }

    [Fact]
    public void A_joined_player_whose_authority_is_lost_ends_its_world_and_says_so()
    {
        using var host = NetNode.Authority(timeoutMs: 1000);
        using var a = NetNode.Joined(host, "ann", timeoutMs: 1000);
        bool lost = false;
        a.Session.ConnectionLost.Register(a.Session, () => lost = true);
        host.Session.Vanish();
        Assert.True(NetNode.Pump([host, a], () => lost, seconds: 4));
        Assert.False(a.Session.IsConnected);
        Assert.Equal(1, a.World.Ended);
    }
}
