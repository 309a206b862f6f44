// The desktop host: opens the window, runs the engine once per drawn frame and draws its scene.
using System.Diagnostics;
using Blockwright.Platform;
using Blockwright.Scenes;
using Raylib_cs;

namespace Blockwright.Desktop;

/// <summary>
/// Owns the Raylib window and the engine. Each frame: input in, <see cref="Engine.Frame"/>, scene and
/// UI drawn, optional capture, then the quit checks. The game's behaviours see OnApplicationQuit
/// before the window goes, whichever way the run ends.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    /// <summary>A stall (window dragged, debugger) must not turn into one huge simulation step.</summary>
    private const float MaxFrameTime = 0.1f;
    /// <summary>Raylib speaks up for warnings and errors only.</summary>
    private const TraceLogLevel TraceLevel = TraceLogLevel.Warning;
    /// <summary>Names the window and the player's data folder.</summary>
    public const string AppName = "Blockwright";

    private readonly DesktopOptions options;
    private bool windowOpen;

    public DesktopHost(DesktopOptions options) => this.options = options;

    /// <summary>
    /// Runs until the window closes, the game quits or the frame budget is spent. Exit codes: 0 done,
    /// 1 no window or the screenshot could not be written, 3 the autostart never found its control.
    /// </summary>
    public int Run()
    {
        string? noDisplay = DisplayCheck.WhyNoDisplay();
        if (noDisplay != null)
        {
            Console.Error.WriteLine("Blockwright: " + noDisplay);
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLevel);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(options.Width, options.Height, AppName);
        DisplayCheck.Release();
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Blockwright: could not open a window (is there a display?)");
            return 1;
        }
        windowOpen = true;
        if (options.WindowPos is { } pos) Raylib.SetWindowPosition(pos.x, pos.y);
        // Escape belongs to the game (it leaves panels); closing is the window's job.
        Raylib.SetExitKey(KeyboardKey.Null);
        // With a fixed step the run is a script, not something to watch: let it go as fast as it can.
        Raylib.SetTargetFPS(options.FixedDt.HasValue ? 0 : 60);

        var engine = new Engine(new EngineOptions
        {
            AppName = AppName,
            DataDir = options.DataDir,
            RandomSeed = options.Seed,
            AdvertsEnabled = options.Adverts,
            IsEditor = options.Dev,
            Settings = options.ConsentUrl != null
                ? new Dictionary<string, string> { [ServicesScene.ConsentUrlSetting] = options.ConsentUrl }
                : new Dictionary<string, string>(),
        });
        for (int i = 0; i < engine.Log.Lines.Count; i++) Console.WriteLine(engine.Log.Lines[i]);
        engine.Log.LineWritten += Console.WriteLine;
        engine.OpenAddress = OpenAddress;
        engine.Screen.width = Raylib.GetScreenWidth();
        engine.Screen.height = Raylib.GetScreenHeight();
        using var audio = OpenAudio(engine, options.Sound);

        if (options.View is int view)
        {
            engine.Prefs.SetInt(Blockwright.World.ViewDistance.PrefKey, view);
            engine.Prefs.Save();
        }
        if (options.Horizon is int horizon)
        {
            engine.Prefs.SetInt(Blockwright.World.HorizonDistance.PrefKey, horizon);
            engine.Prefs.Save();
        }
        if (options.DebugScene) DebugScene.Install(engine);
        else GameBoot.Install(engine);
        // After installing, which starts the process's state afresh; the scenes load at the first frame.
        Blockwright.Player.MouseLook.sensitivity_override = options.MouseSensitivity;
        Blockwright.World.DayClock.start_override = options.StartHour;

        using var textures = new TextureCache();
        using var renderer = new SceneRenderer(textures, options.Occlusion, options.ChunkDrawing, options.HiddenLand);
        var ui = new UiRenderer(textures);
        var adverts = new AdOverlayRenderer();
        var input = new InputFeeder(engine, options.Holds, options.Pointer, options.Looks, options.Moves, options.Typing);
        bool autostarted = options.AutostartMode == null;
        bool autostartFailed = false;
        // The network step of a scripted run: open the started world, or join from the title.
        bool networked = options.HostPort == null && options.JoinAddress == null;
        bool networkFailed = false;
        int frames = 0;
        var timer = options.FrameTimes ? new FrameTimer() : null;
        var stats = options.Stats ? new WindowStats() : null;
        var drawClock = new Stopwatch();
        bool captured = true;

        while (true)
        {
            if (Raylib.WindowShouldClose()) break;

            engine.Screen.width = Raylib.GetScreenWidth();
            engine.Screen.height = Raylib.GetScreenHeight();
            input.Feed();
            // Full screen is the window's business, not the game's.
            if (engine.Input.GetKeyDown(Key.F11)) Raylib.ToggleBorderlessWindowed();
            // The first frame loads the start-up scene; from then on the start control can be looked for.
            if (!autostarted && frames > 0) autostarted = TryAutostart(engine, options.AutostartMode!, ref autostartFailed);
            else if (!networked && autostarted && frames > 0) networked = TryNetwork(engine, ref networkFailed);

            float dt = options.FixedDt ?? Math.Min(Raylib.GetFrameTime(), MaxFrameTime);
            engine.Frame(dt);
            audio?.Update();
            frames++;

            bool last = engine.QuitRequested || (options.Frames.HasValue && frames >= options.Frames.Value);
            Raylib.BeginDrawing();
            drawClock.Restart();
            renderer.Draw(engine, engine.Screen.width, engine.Screen.height);
            drawClock.Stop();
            TakeSceneCaptures(engine);
            ui.Draw(engine);
            adverts.Draw(engine);
            textures.EndFrame();
            while (engine.Screen.TakeCaptureRequest(out var capturePath, out var captureDone))
                captureDone?.Invoke(ScreenCapture.SavePng(capturePath));
            if (last && options.ScreenshotPath != null) captured = ScreenCapture.SavePng(options.ScreenshotPath);
            Raylib.EndDrawing();
            timer?.FrameEnded();
            stats?.FrameEnded(StatsProbe.Running, StatsProbe.DiscComplete(engine), StatsProbe.PlayerPosition(engine),
                drawClock.Elapsed.TotalMilliseconds, renderer.Triangles, renderer.DrawCalls, renderer.FarTriangles, renderer.FarReady);
            if (last) break;
        }

        if (timer != null) Console.WriteLine(timer.Report());
        if (stats != null)
            foreach (var line in stats.Report()) Console.WriteLine(line);
        engine.Shutdown();
        // What the game saved on its way out asks for a picture of the world: one more frame draws it.
        if (engine.Screen.HasCaptureRequests)
        {
            Raylib.BeginDrawing();
            renderer.Draw(engine, engine.Screen.width, engine.Screen.height);
            TakeSceneCaptures(engine);
            while (engine.Screen.TakeCaptureRequest(out var capturePath, out var captureDone))
                captureDone?.Invoke(ScreenCapture.SavePng(capturePath));
            Raylib.EndDrawing();
        }
        if (!captured) return 1;
        if (!autostarted || autostartFailed)
        {
            Console.Error.WriteLine($"Blockwright: autostart {options.AutostartMode}: the start control never came up or could not be pressed");
            return 3;
        }
        string? joinFailure = engine.Scene.FindObjectOfType<Blockwright.UI.NetWatch>()?.join?.Failure;
        if (networkFailed || (options.JoinAddress != null && joinFailure != null))
        {
            Console.Error.WriteLine("Blockwright: " + (joinFailure ?? (options.HostPort != null ? "--host could not open the world to the network" : "--join could not start")));
            return 4;
        }
        return 0;
    }

    /// <summary>Pictures of the scene alone, taken after the scene and before the interface is drawn.</summary>
    private static void TakeSceneCaptures(Engine engine)
    {
        while (engine.Screen.TakeSceneCaptureRequest(out var path, out int maxWidth, out var done))
            done?.Invoke(ScreenCapture.SavePng(path, maxWidth));
    }

    /// <summary>The audio device, or the silent output when sound is switched off or there is no device (said once).</summary>
    private static RaylibAudio? OpenAudio(Engine engine, bool wanted)
    {
        if (!wanted)
        {
            engine.Log.Write("sound off: switched off on the command line");
            return null;
        }
        var audio = RaylibAudio.TryOpen(TraceLevel);
        if (audio == null)
        {
            engine.Log.Write("sound off: no audio device");
            return null;
        }
        engine.Audio = audio;
        return audio;
    }

    private static bool TryAutostart(Engine engine, string mode, ref bool failed)
    {
        try
        {
            // A start control that is there but cannot be pressed (Continue with nothing saved)
            // ends the run as a start that did not come up.
            bool? usable = GameBoot.StartControlUsable(engine, mode);
            bool done = GameBoot.Autostart(engine, mode);
            if (done && usable == false) failed = true;
            return done;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Blockwright: autostart {mode} failed: {e}");
            failed = true;
            return true; // do not retry a failing start every frame; the run ends as a failed start
        }
    }

    /// <summary>Opens the world to the network or joins from the title, as the options say; false while it cannot be done yet.</summary>
    private bool TryNetwork(Engine engine, ref bool failed)
    {
        bool? done = options.HostPort is int port
            ? GameBoot.OpenToNetwork(engine, port, options.Password, options.PlayerName, out string said)
            : GameBoot.JoinFromTitle(engine, options.JoinAddress!, options.JoinPort, options.Password, options.PlayerName, out said);
        if (done == null) return false;
        if (done == false)
        {
            failed = true;
            Console.Error.WriteLine("Blockwright: " + said);
        }
        return true;
    }

    /// <summary>Opens web addresses with the desktop's own opener, started directly and never through a shell.</summary>
    private static void OpenAddress(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Console.WriteLine($"not opening {address}: only web addresses are opened");
            return;
        }
        var psi = OperatingSystem.IsWindows() ? new ProcessStartInfo("rundll32") { ArgumentList = { "url.dll,FileProtocolHandler", uri.AbsoluteUri } }
            : OperatingSystem.IsMacOS() ? new ProcessStartInfo("open") { ArgumentList = { uri.AbsoluteUri } }
            : new ProcessStartInfo("xdg-open") { ArgumentList = { uri.AbsoluteUri } };
        psi.UseShellExecute = false;
        try
        {
            Process.Start(psi)?.Dispose();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Console.WriteLine($"could not open {uri.AbsoluteUri}: {e.Message}");
        }
    }

    public void Dispose()
    {
        if (!windowOpen) return;
        windowOpen = false;
        Raylib.CloseWindow();
    }
}
