using System.Diagnostics;
using Blockwright.Net;
using Blockwright.Platform;

namespace Blockwright.Tests.Support;

/// <summary>
/// One side of a shared world in a test: a headless engine of its own whose one object carries a
/// session over a log-only world, so several sides live in one process without sharing the game's
/// singletons. Stepped together with <see cref="Pump"/>, over loopback.
/// </summary>
public sealed class NetNode : IDisposable
{
    public const int Blocks = 40;
    public static readonly WorldHeader Header = new(4242, true, 20, 2);

    public readonly Engine Engine;
    public readonly NetSession Session;
    public readonly LogWorld World;
    private readonly string dataDir;

    public NetNode(int timeoutMs = 4000)
    {
        dataDir = Path.Combine(Path.GetTempPath(), "blockwright-tests", Guid.NewGuid().ToString("N"));
        Engine = new Engine(new EngineOptions { DataDir = dataDir, InMemoryPrefs = true, AdvertsEnabled = false });
        var o = Engine.CreateObject("session");
        World = new LogWorld(Header, LogWorld.GameShape(Blocks));
        Session = o.AddComponent<NetSession>();
        Session.world = World;
        Session.timeout_ms = timeoutMs;
        Engine.Frame(TestEngine.Dt);
    }

    /// <summary>A side that hosts on a free loopback port.</summary>
    public static NetNode Authority(string? password = null, int maxPlayers = 16, string? name = "host", int timeoutMs = 4000)
    {
        var n = new NetNode(timeoutMs);
        Assert.True(n.Session.Host(0, password, name, maxPlayers));
        return n;
    }

    /// <summary>A side that joins the authority and has its world, or fails the test.</summary>
    public static NetNode Joined(NetNode authority, string name, string? password = null, int timeoutMs = 4000, params NetNode[] others)
    {
        var n = new NetNode(timeoutMs);
        Assert.True(n.Session.Join("127.0.0.1", authority.Session.Port, password, name));
        var all = others.Append(authority).Append(n).ToArray();
        Assert.True(Pump(all, () => n.Session.IsConnected),
            $"{name} did not join: {string.Join(" | ", authority.Engine.Log.Lines)} / {string.Join(" | ", n.Engine.Log.Lines)}");
        return n;
    }

    public ulong Hash => WorldHash.Of(World.Header, World.Log);

    /// <summary>Steps every side a frame at a time until the condition holds or the seconds run out (wall time: the packets travel on their own threads).</summary>
    public static bool Pump(IReadOnlyList<NetNode> nodes, Func<bool> until, double seconds = 5)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            if (until()) return true;
            foreach (var n in nodes) n.Engine.Frame(TestEngine.Dt);
            Thread.Sleep(1);
        }
        return until();
    }

    /// <summary>Steps every side for so many frames, a millisecond apart.</summary>
    public static void Frames(IReadOnlyList<NetNode> nodes, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            foreach (var n in nodes) n.Engine.Frame(TestEngine.Dt);
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        Session.Leave();
        try { Directory.Delete(dataDir, recursive: true); }
        catch (IOException) { }
    }
}
