using System.Diagnostics;
using System.Globalization;
using Blockwright.Net;
using Blockwright.Platform;
using Blockwright.Scenes;

namespace Blockwright.Bench;

/// <summary>
/// Shared worlds over loopback, every side a headless engine of its own in this process, stepped
/// at 60 frames a second of wall time as a game is:
/// <list type="bullet">
/// <item>"join": a player joins a world of 100,000 records, from the connect to its world started;</item>
/// <item>"edit_roundtrip": one player's edit until another player's world holds it, in that player's frames and in ms;</item>
/// <item>"soak" (soak:SECONDS, default 60): 16 scripted players edit for that long; memory along the way and whether every world ends the same.</item>
/// </list>
/// </summary>
public static class NetBench
{
    private const float Dt = 1f / 60f;
    private static readonly WorldHeader Header = new(77, false, 20, 2);

    private sealed class Node : IDisposable
    {
        public readonly Engine engine;
        public readonly NetSession session;
        public readonly LogWorld world;

        public Node()
        {
            engine = new Engine(new EngineOptions { DataDir = Path.Combine(Path.GetTempPath(), "blockwright-bench-net"), InMemoryPrefs = true, AdvertsEnabled = false });
            world = new LogWorld(Header, LogWorld.GameShape(40));
            session = engine.CreateObject("session").AddComponent<NetSession>();
            session.world = world;
            engine.Frame(Dt);
        }

        public ulong Hash => WorldHash.Of(world.Header, world.Log);
        public void Dispose() => session.Leave();
    }

    /// <summary>
    /// Steps the sides a frame each, 60 times a second, until the condition holds after a frame:
    /// the number of that frame (0 the first), or -1 when the seconds ran out.
    /// </summary>
    private static int Run(IReadOnlyList<Node> nodes, Func<bool> until, double seconds, Action<int>? eachFrame = null)
    {
        var clock = Stopwatch.StartNew();
        for (int frame = 0; clock.Elapsed.TotalSeconds < seconds; frame++)
        {
            eachFrame?.Invoke(frame);
            foreach (var n in nodes) n.engine.Frame(Dt);
            if (until()) return frame;
            double ahead = (frame + 1) * Dt - clock.Elapsed.TotalSeconds;
            if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }
        return -1;
    }

    private static NetCell RandomCell(Random r, int spread)
    {
        int edge = GameScene.ChunkEdge;
        int x = r.Next(-spread, spread), z = r.Next(-spread, spread);
        int cx = (int)MathF.Floor(x / (float)edge) * edge, cz = (int)MathF.Floor(z / (float)edge) * edge;
        return new NetCell(cx, cz, (byte)(x - cx), (byte)r.Next(20, 60), (byte)(z - cz), (byte)r.Next(40), (byte)r.Next(4));
    }

    private static Node Join(Node host, string name, IReadOnlyList<Node> others)
    {
        var n = new Node();
        n.session.Join("127.0.0.1", host.session.Port, null, name);
        if (Run([.. others, host, n], () => n.session.IsConnected, 20) < 0) throw new InvalidOperationException(name + " did not join");
        return n;
    }

    [Benchmark("join")]
    public static void JoinBench()
    {
        using var host = new Node();
        host.session.Host(0, null, "host");
        // 100,000 distinct cells over 400 chunks, as a big build spreads them.
        var r = new Random(3);
        var log = host.world.Log;
        for (int i = 0; log.Count < 100_000; i++) log.Record(RandomCell(r, 320).ToChange());
        var times = new double[5];
        for (int run = 0; run < times.Length; run++)
        {
            using var n = new Node();
            var sw = Stopwatch.StartNew();
            n.session.Join("127.0.0.1", host.session.Port, null, "p" + run);
            if (Run([host, n], () => n.session.IsConnected, 30) < 0) throw new InvalidOperationException("the join did not finish");
            times[run] = sw.Elapsed.TotalMilliseconds;
            if (n.Hash != host.Hash) throw new InvalidOperationException("the joined world differs");
            n.session.Leave();
            Run([host], () => host.session.Players.Count == 1, 5);
        }
        Measure.Print("join", times);
    }

    [Benchmark("edit_roundtrip")]
    public static void EditRoundtrip()
    {
        using var host = new Node();
        host.session.Host(0, null, "host");
        using var a = Join(host, "ann", []);
        using var b = Join(host, "bob", [a]);
        var all = new[] { host, a, b };
        var r = new Random(5);
        var frames = new double[60];
        var ms = new double[frames.Length];
        for (int i = 0; i < frames.Length; i++)
        {
            var cell = RandomCell(r, 24) with { Y = (byte)(41 + i % 20), Block = (byte)(1 + i % 39) };
            int before = b.world.Log.Count;
            var sw = Stopwatch.StartNew();
            // Made in a's frame 0, as a click is, and sent at its end; counted: the frames after
            // that one until the end of b's frame that holds the edit.
            int took = Run(all, () => b.world.Log.LastOfCell(cell.ToChange())?.block == cell.Block, 5, f =>
            {
                if (f == 0) a.world.Edit(cell);
            });
            if (took < 0) throw new InvalidOperationException("the edit never arrived");
            frames[i] = took;
            ms[i] = sw.Elapsed.TotalMilliseconds;
            Run(all, () => false, 5 * Dt); // a few frames apart, as clicks are
        }
        Array.Sort(frames);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine($"{{\"name\":\"edit_roundtrip_frames\",\"median\":{frames[frames.Length / 2].ToString(inv)},\"max\":{frames[^1].ToString(inv)},\"runs\":{frames.Length}}}");
        Measure.Print("edit_roundtrip", ms);
    }

    /// <summary>The soak's length in seconds, from "soak:SECONDS" on the command line.</summary>
    public static double SoakSeconds = 60;

    [Benchmark("soak")]
    public static void Soak()
    {
        using var host = new Node();
        host.session.Host(0, null, null, 16);
        var players = new List<Node>();
        for (int i = 0; i < 16; i++) players.Add(Join(host, "player" + i, players));
        var all = players.Prepend(host).ToList();
        var r = new Random(11);
        long edits = 0, refused = 0;
        foreach (var p in players) p.session.EditRefused.Register(p.session, _ => refused++);
        var inv = CultureInfo.InvariantCulture;
        double heapStart = 0, rssStart = 0;
        var clock = Stopwatch.StartNew();
        double nextReport = 0;
        Run(all, () => clock.Elapsed.TotalSeconds >= SoakSeconds, SoakSeconds + 1, frame =>
        {
            // Each player edits about 8 times a second, a small box now and then, in one shared area within everyone's reach, so the log stops growing once the area is full.
            foreach (var p in players)
            {
                if (r.Next(8) != 0) continue;
                var c = RandomCell(r, 8);
                int n = r.Next(30) == 0 ? 4 : 1;
                for (int k = 0; k < n; k++) p.world.Edit(c with { X = (byte)Math.Min(GameScene.ChunkEdge - 1, c.X + k) });
                edits++;
            }
            if (clock.Elapsed.TotalSeconds < nextReport) return;
            GC.Collect();
            double heap = GC.GetTotalMemory(true) / 1048576.0, rss = Environment.WorkingSet / 1048576.0;
            if (nextReport == 0)
            {
                heapStart = heap;
                rssStart = rss;
            }
            Console.WriteLine($"{{\"name\":\"soak_memory\",\"seconds\":{clock.Elapsed.TotalSeconds.ToString("0", inv)},\"heap_mb\":{heap.ToString("0.0", inv)},\"rss_mb\":{rss.ToString("0.0", inv)},\"records\":{host.world.Log.Count}}}");
            nextReport += Math.Max(10, SoakSeconds / 10);
        });
        // Everything in flight arrives; then every world is compared.
        Run(all, () => false, 3);
        ulong h = host.Hash;
        bool equal = players.All(p => p.Hash == h);
        GC.Collect();
        double heapEnd = GC.GetTotalMemory(true) / 1048576.0, rssEnd = Environment.WorkingSet / 1048576.0;
        Console.WriteLine($"{{\"name\":\"soak\",\"seconds\":{SoakSeconds.ToString(inv)},\"players\":16,\"edits\":{edits},\"refused\":{refused},\"records\":{host.world.Log.Count}," +
            $"\"heap_start_mb\":{heapStart.ToString("0.0", inv)},\"heap_end_mb\":{heapEnd.ToString("0.0", inv)},\"rss_start_mb\":{rssStart.ToString("0.0", inv)},\"rss_end_mb\":{rssEnd.ToString("0.0", inv)},\"worlds_equal\":{(equal ? "true" : "false")}}}");
        foreach (var p in players) p.Dispose();
    }
}
