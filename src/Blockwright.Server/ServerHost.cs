using System.Diagnostics;
using Blockwright.Core;
using Blockwright.Net;
using Blockwright.Persistence;
using Blockwright.Platform;
using Blockwright.Scenes;

namespace Blockwright.Server;

/// <summary>
/// Runs the game's own scenes on the headless engine, opens the named world (continued from its
/// folder, or made new under that name) and shares it on the port, 60 frames a second, until
/// stopped; then saves it as the game does at its end. Autosave goes on as in the game. The log
/// goes to the console.
/// </summary>
public sealed class ServerHost(ServerOptions options, TextWriter console)
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>Exit codes: 0 stopped, 1 the world did not open, 2 the port could not be had.</summary>
    public int Run(CancellationToken stop)
    {
        Directory.CreateDirectory(options.DataDir);
        var engine = new Engine(new EngineOptions { DataDir = options.DataDir, AdvertsEnabled = false });
        engine.Log.LineWritten += line => console.WriteLine(line);
        GameBoot.Install(engine);
        if (!Step(engine, () => GameCore.instance is { IsStarted: true } && WorldList.instance != null, 600, stop))
        {
            console.WriteLine("the game did not come up");
            return 1;
        }
        var worlds = WorldList.instance!;
        var existing = worlds.List().FirstOrDefault(w => string.Equals(w.Name, options.World, StringComparison.OrdinalIgnoreCase));
        if (existing != null) worlds.Open(existing);
        else worlds.StartNew(options.World);
        // A big world loads over several frames.
        if (!Step(engine, () => worlds.IsOpen, 60 * 120, stop))
        {
            console.WriteLine("the world did not open");
            return 1;
        }
        var session = NetSession.instance;
        if (session == null || !session.Host(options.Port, options.Password, null, options.MaxPlayers))
        {
            console.WriteLine($"could not open port {options.Port}");
            engine.Shutdown();
            return 2;
        }
        console.WriteLine($"serving {(existing != null ? "world" : "new world")} \"{options.World}\" on port {session.Port}");

        var clock = Stopwatch.StartNew();
        long frame = 0;
        while (!stop.IsCancellationRequested && (options.Frames == 0 || frame < options.Frames))
        {
            engine.Frame(FrameSeconds);
            frame++;
            // Keep to real time: a frame every 1/60 s, never running ahead.
            double ahead = frame * FrameSeconds - clock.Elapsed.TotalSeconds;
            if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }
        console.WriteLine("stopping");
        engine.Shutdown();
        return 0;
    }

    private static bool Step(Engine engine, Func<bool> until, int frames, CancellationToken stop)
    {
        for (int i = 0; i < frames && !stop.IsCancellationRequested; i++)
        {
            if (until()) return true;
            engine.Frame(FrameSeconds);
        }
        return until();
    }
}
