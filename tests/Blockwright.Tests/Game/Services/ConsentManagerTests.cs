/*
 * Checks how ConsentManager asks a service whether the request comes from the EEA and when it
 * shows its panel as a result. Panel() builds an engine with the manager attached, which starts
 * the lookup; a LocalHttpServer gives the reply over a real socket, and frames let the manager
 * pick it up. The network answers in real time while the engine advances only by frames, so
 * waiting needs both. Outcomes are read from eea_done, is_eea, the panel's position and the log.
 */
using System.Diagnostics;
using System.Numerics;
using Blockwright.Platform.UI;
using Blockwright.Services;
using Blockwright.Tests.Support;

namespace Blockwright.Tests.Game.Services;

public class ConsentManagerTests
{
    /// <summary>A consent panel asking the given address, on a machine that says it is online.</summary>
    private static (TestEngine t, ConsentManager consent) Panel(string endpoint, bool consented = false, bool online = true)
    {
        // Network state, stored consent and endpoint are all set before the manager is added,
        // because adding it already starts the lookup: www can be read before the first frame. The
        // rectangle starts at x 1100, away from the shown position.
        var t = new TestEngine();
        t.Engine.Network.Override = online;
        if (consented) t.Engine.Prefs.SetInt("cookie_consent", 1);
        var o = t.Engine.CreateObject("pnl_consent");
        o.AddComponent<RectTransform>().anchoredPosition = new Vector2(1100, 0);
        var consent = new ConsentManager { endpoint = endpoint };
        o.AddComponent(consent);
        return (t, consent);
    }

    /// <summary>Frames until the lookup is over, with real time for the answer to come in between them.</summary>
    private static void RunUntilDone(TestEngine t, ConsentManager consent)
    {
        // Sleeping gives the server time to answer, and the frame lets the manager notice it. The
        // 15 seconds only bound a lookup that hangs; a normal one leaves the loop as soon as
        // eea_done is set.
        var clock = Stopwatch.StartNew();
        while (!consent.eea_done && clock.Elapsed < TimeSpan.FromSeconds(15))
        {
            t.Frames(1);
            Thread.Sleep(2);
        }
        Assert.True(consent.eea_done, "the lookup never finished");
    }

    /// <summary>
    /// Exact equality is enough because the panel is placed at v_on in one step, not slid there
    /// over several frames.
    /// </summary>
    private static bool Shown(ConsentManager c) => c.GetRectTransform().anchoredPosition == c.v_on;

    /// <summary>
    /// The panel needs both an EEA reply and no stored consent: the second case is in the EEA but
    /// stays hidden. A reply without the field counts as outside the EEA.
    /// </summary>
    [Theory]
    [InlineData("{\"is_request_in_eea_or_unknown\":true,\"vendors\":[1,2]}", false, true, true)]
    [InlineData("{\"is_request_in_eea_or_unknown\":true}", true, true, false)]
    [InlineData("{\"is_request_in_eea_or_unknown\":false}", false, false, false)]
    [InlineData("{\"other\":true}", false, false, false)]
    public void TheReplyDecidesThePanel(string body, bool consented, bool eea, bool shown)
    {
        using var server = new LocalHttpServer(body);
        var (t, consent) = Panel(server.Address, consented);
        // A deconstructed variable cannot be declared with using, so this second name disposes the
        // engine. Being declared after the server, it is disposed before it.
        using var _t = t;
        RunUntilDone(t, consent);
        Assert.Equal((eea, shown), (consent.is_eea, Shown(consent)));
        // Comparing the whole list also proves that exactly one request was made.
        Assert.Equal(new[] { ConsentManager.LookupPath }, server.Paths);
        Assert.Contains(body, t.Engine.Log.Lines);
        Assert.Contains("eea info received", t.Engine.Log.Lines);
    }

    /// <summary>
    /// A failed lookup still ends with eea_done set, otherwise RunUntilDone would run into its
    /// limit.
    /// </summary>
    [Theory]
    [InlineData("not json", 200, "eea info unreadable")]
    [InlineData("{}", 500, "WWW Error: 500")]
    public void AnUnreadableReplyOrAnErrorShowsNoPanel(string body, int status, string logged)
    {
        using var server = new LocalHttpServer(body, status);
        var (t, consent) = Panel(server.Address);
        using var _t = t;
        RunUntilDone(t, consent);
        Assert.False(consent.is_eea);
        Assert.False(Shown(consent));
        Assert.Contains(t.Engine.Log.Lines, l => l.StartsWith(logged, StringComparison.Ordinal));
        Assert.DoesNotContain("eea info received", t.Engine.Log.Lines);
    }

    [Fact]
    public void PollingPausesWhileOfflineAndGoesOnWhenTheConnectionReturns()
    {
        using var server = new LocalHttpServer("{\"is_request_in_eea_or_unknown\":true}");
        var (t, consent) = Panel(server.Address);
        using var _t = t;
        // The request went out while online. It now completes without any frame running, so the
        // reply is ready but must stay unread during the five offline frames; one online frame is
        // then enough to use it.
        t.Engine.Network.Override = false;
        var clock = Stopwatch.StartNew();
        while (!consent.www!.isDone && clock.Elapsed < TimeSpan.FromSeconds(15)) Thread.Sleep(5);
        t.Frames(5);
        Assert.False(consent.eea_done);
        Assert.False(Shown(consent));
        t.Engine.Network.Override = true;
        t.Frames(1);
        Assert.True(consent.eea_done);
        Assert.True(Shown(consent));

        consent.ConsentCookieOK();
        Assert.False(Shown(consent));
        Assert.Equal(1, t.Engine.Prefs.GetInt("cookie_consent"));
        // is_eea still holds here, so it is the stored consent that keeps the panel away when it
        // is asked for again.
        consent.DisplayConsentPanelIfNeeded();
        Assert.False(Shown(consent));
    }

    /// <summary>
    /// In all three cases no request object is made and eea_done stays false, which is why a fixed
    /// number of frames is run here: RunUntilDone would fail.
    /// </summary>
    [Theory]
    [InlineData("", true, "consent lookup off: no endpoint configured")]
    [InlineData("http://127.0.0.1:9", false, "no internet connection")]
    [InlineData("http://[bad", true, "consent lookup not started")]
    public void NoLookupWithoutAnEndpointANetworkOrAUsableAddress(string endpoint, bool online, string logged)
    {
        var (t, consent) = Panel(endpoint, online: online);
        using var _t = t;
        t.Frames(3);
        Assert.Null(consent.www);
        Assert.False(consent.eea_done);
        Assert.False(Shown(consent));
        // "no endpoint" is said once per run, however often the scene comes up.
        if (endpoint == "") Assert.True(t.Engine.Log.Lines.Count(l => l == logged) <= 1);
        else Assert.Contains(t.Engine.Log.Lines, l => l.StartsWith(logged, StringComparison.Ordinal));
    }

    /// <summary>
    /// An address without a scheme gets one, and a trailing slash is not doubled before the path.
    /// </summary>
    [Theory]
    [InlineData("ads.example:8080", "http://ads.example:8080/getconfig/pubvendors")]
    [InlineData("http://127.0.0.1:5000/", "http://127.0.0.1:5000/getconfig/pubvendors")]
    public void TheLookupGoesToTheServicesPathOverPlainHttp(string endpoint, string expected) =>
        Assert.Equal(expected, ConsentManager.LookupAddress(endpoint));

    /// <summary>
    /// A repeat count of 0 sends the body once. The first case never closes its JSON string and
    /// runs past the 65536 byte limit; the third is unreadable because JSON forbids raw control
    /// characters inside strings.
    /// </summary>
    [Theory]
    // the reply: a chunk, how many bytes of it go out at most, and what the lookup makes of it
    [InlineData("{\"is_request_in_eea_or_unknown\":true,\"pad\":\"", 100_000_000L, "WWW Error: reply longer than 65536 bytes")]
    [InlineData("x", 0L, "eea info unreadable")]
    [InlineData("{\"is_request_in_eea_or_unknown\":true,\"note\":\"\u001b[2J\u001b]0;owned\u0007\r\nfake line\u0000\"}", 0L, "eea info unreadable")]
    [InlineData("{\"is_request_in_eea_or_unknown\":true,\"pad\":\"PAD\"}", 0L, "eea info received")]
    public void AHugeEndlessOrHostileReplyIsReadWithinLimitsAndLoggedShortAndPrintable(string body, long repeatUpTo, string outcome)
    {
        // An endless reply: the same chunk again and again, long past any sane reply.
        if (repeatUpTo > 0) body += new string('a', 4000);
        // The match is case-sensitive, so the key "pad" is left alone. At 30,000 characters the
        // reply stays below the byte limit and is accepted, yet is far too long to be logged
        // whole.
        if (body.Contains("PAD")) body = body.Replace("PAD", new string('p', 30_000));
        if (body == "x") body = new string('\u001b', 5000);
        using var server = new LocalHttpServer(body, repeatUpTo: repeatUpTo);
        var (t, consent) = Panel(server.Address);
        using var _t = t;
        RunUntilDone(t, consent);
        Assert.Contains(t.Engine.Log.Lines, l => l.StartsWith(outcome, StringComparison.Ordinal));
        // Only the accepted reply may open the panel, although two of the refused ones also carry
        // a true EEA flag.
        Assert.Equal(outcome == "eea info received", Shown(consent));
        // The reply was read no further than the limit (and what the sockets buffer in between).
        Assert.True(server.BytesSent < 16_000_000, $"{server.BytesSent} bytes went out");
        // Checks every line, not just the outcome, since the reply's own text is logged too.
        // Escape, line break and null all count as control characters, so a reply can neither
        // steer a terminal nor start a line of its own.
        foreach (var line in t.Engine.Log.Lines)
        {
            Assert.DoesNotContain(line, char.IsControl);
            Assert.True(line.Length <= 300, $"a log line of {line.Length} characters");
        }
    }
}
