// Command-line options of the desktop host: window size, data folder and the automation switches.
using System.Globalization;
using Blockwright.Platform;

namespace Blockwright.Desktop;

/// <summary>What the command line asked for. <see cref="Parse"/> never throws; errors come back as text.</summary>
public sealed class DesktopOptions
{
    public const string Usage =
        """
        usage: Blockwright.Desktop [options]
          --data-dir DIR          folder for saves and preferences (default: the user's data folder)
          --width N, --height N   window size in pixels (default 1280 x 720)
          --frames N              quit after N frames
          --screenshot FILE       save the last frame as a PNG picture before quitting
          --autostart MODE        press the start control of MODE (e.g. empty) once the game is up
          --seed N                seed of the engine's random source
          --adverts on|off        show the house adverts (default on)
          --hold KEY:START:SECS   hold KEY from START for SECS seconds of game time (repeatable),
                                  e.g. --hold W:1:3 ; KEY is a name such as W, Space, LeftShift
          --fixed-dt S            step the game by S seconds per frame (default: real frame time)
          --pointer X:Y           keep the mouse pointer at window pixel X, Y (from the top left)
          --drag X0:Y0:X1:Y1:START:SECS  press the pointer at X0, Y0 and drag it to X1, Y1 from START
                                  for SECS seconds of game time, then lift it (repeatable)
          --debug-scene           show the renderer's test scene instead of the game
          --help                  show this text
        exit codes: 0 done, 1 no window or screenshot not written, 2 bad options,
                    3 the autostart never found its start control
        """;

    public string? DataDir { get; private set; }
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    /// <summary>Frames to run before quitting; null runs until the window closes.</summary>
    public int? Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public string? AutostartMode { get; private set; }
    public int? Seed { get; private set; }
    public bool Adverts { get; private set; } = true;
    public List<KeyHold> Holds { get; } = new();
    public List<PointerDrag> Drags { get; } = new();
    /// <summary>A pointer position that replaces the mouse's (automation), in window pixels from the top left.</summary>
    public System.Numerics.Vector2? Pointer { get; private set; }
    /// <summary>Frame time fed to the engine; null uses the measured frame time.</summary>
    public float? FixedDt { get; private set; }
    public bool DebugScene { get; private set; }
    public bool HelpRequested { get; private set; }

    /// <summary>Parses the arguments; on failure returns null and a message naming the bad option.</summary>
    public static DesktopOptions? Parse(string[] args, out string? error)
    {
        var o = new DesktopOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            string? Value()
            {
                if (i + 1 >= args.Length) return null;
                return args[++i];
            }

            switch (arg)
            {
                case "--data-dir":
                    o.DataDir = Value();
                    if (string.IsNullOrWhiteSpace(o.DataDir)) return Fail(out error, "--data-dir needs a folder");
                    break;
                case "--width":
                    if (!TryInt(Value(), 160, 16384, out int w)) return Fail(out error, "--width needs a whole number from 160 to 16384");
                    o.Width = w;
                    break;
                case "--height":
                    if (!TryInt(Value(), 120, 16384, out int h)) return Fail(out error, "--height needs a whole number from 120 to 16384");
                    o.Height = h;
                    break;
                case "--frames":
                    if (!TryInt(Value(), 1, int.MaxValue, out int f)) return Fail(out error, "--frames needs a whole number of at least 1");
                    o.Frames = f;
                    break;
                case "--screenshot":
                    o.ScreenshotPath = Value();
                    if (string.IsNullOrWhiteSpace(o.ScreenshotPath)) return Fail(out error, "--screenshot needs a file name");
                    break;
                case "--autostart":
                    o.AutostartMode = Value();
                    if (string.IsNullOrWhiteSpace(o.AutostartMode)) return Fail(out error, "--autostart needs a mode, e.g. empty");
                    break;
                case "--seed":
                    if (!TryInt(Value(), int.MinValue, int.MaxValue, out int s)) return Fail(out error, "--seed needs a whole number");
                    o.Seed = s;
                    break;
                case "--adverts":
                    switch (Value())
                    {
                        case "on": o.Adverts = true; break;
                        case "off": o.Adverts = false; break;
                        default: return Fail(out error, "--adverts takes on or off");
                    }
                    break;
                case "--hold":
                    if (!TryHold(Value(), out var hold)) return Fail(out error, "--hold takes KEY:START:SECONDS, e.g. W:1:3");
                    o.Holds.Add(hold);
                    break;
                case "--fixed-dt":
                    if (!TryFloat(Value(), out float dt) || dt <= 0f || dt > 1f) return Fail(out error, "--fixed-dt needs seconds above 0 and at most 1, e.g. 0.0166");
                    o.FixedDt = dt;
                    break;
                case "--pointer":
                {
                    var parts = Value()?.Split(':');
                    if (parts is not { Length: 2 } || !TryFloat(parts[0], out float px) || !TryFloat(parts[1], out float py))
                        return Fail(out error, "--pointer takes X:Y in pixels, e.g. 640:500");
                    o.Pointer = new System.Numerics.Vector2(px, py);
                    break;
                }
                case "--drag":
                {
                    var parts = Value()?.Split(':');
                    var n = new float[6];
                    if (parts is not { Length: 6 } || !parts.Select((p, k) => TryFloat(p, out n[k])).All(ok => ok) || n[4] < 0 || n[5] <= 0)
                        return Fail(out error, "--drag takes X0:Y0:X1:Y1:START:SECONDS, e.g. 640:360:640:420:2:0.5");
                    o.Drags.Add(new PointerDrag(new System.Numerics.Vector2(n[0], n[1]), new System.Numerics.Vector2(n[2], n[3]), n[4], n[5]));
                    break;
                }
                case "--debug-scene":
                    o.DebugScene = true;
                    break;
                case "--help":
                case "-h":
                    o.HelpRequested = true;
                    break;
                default:
                    return Fail(out error, $"unknown option {arg}");
            }
        }
        return o;
    }

    private static DesktopOptions? Fail(out string? error, string message)
    {
        error = message;
        return null;
    }

    private static bool TryInt(string? text, int min, int max, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;

    // Automation scripts are written with a dot whatever the machine's locale is.
    private static bool TryFloat(string? text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    private static bool TryHold(string? text, out KeyHold hold)
    {
        hold = default;
        if (text == null) return false;
        var parts = text.Split(':');
        if (parts.Length != 3) return false;
        if (!Enum.TryParse(parts[0], ignoreCase: true, out Key key) || key == Key.None || int.TryParse(parts[0], out _)) return false;
        if (!double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double start) || !double.IsFinite(start) || start < 0) return false;
        if (!double.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out double secs) || !double.IsFinite(secs) || secs <= 0) return false;
        hold = new KeyHold(key, start, secs);
        return true;
    }
}
