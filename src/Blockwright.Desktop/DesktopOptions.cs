// Command-line options of the desktop host: window size, data folder and the automation switches.
using System.Globalization;
using Blockwright.Platform;
using Blockwright.Scenes;

namespace Blockwright.Desktop;

/// <summary>What the command line asked for. <see cref="Parse"/> never throws; errors come back as text.</summary>
public sealed class DesktopOptions
{
    /// <summary>
    /// Typed by hand: the ranges, defaults, key names and exit codes here repeat what Parse, the
    /// property initialisers, KeyMap and DesktopHost.Run hold, so a change there needs one here
    /// too. The closing quotes set the margin that is stripped from each line; a line of text
    /// indented less than they are does not compile.
    /// </summary>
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
                                  e.g. --hold W:1:3 ; KEY is one of the names below
          --look DX:DY:START:SECS move the mouse by DX, DY pixels (right, down) spread over SECS
                                  seconds from START (repeatable); it turns the view only while
                                  the mouse is captured: click in the world first, e.g.
                                  --hold MouseLeft:1:0.1 --look 600:0:2:1 turns 90 degrees
          --mouse-sensitivity D   degrees the view turns per pixel of mouse movement (default 0.15)
          --fixed-dt S            step the game by S seconds per frame (default: real frame time)
          --pointer X:Y           keep the mouse pointer at window pixel X, Y (from the top left)
          --move X:Y:START:SECS   glide the free mouse pointer to window pixel X, Y from START in SECS
                                  seconds of game time (repeatable, in time order); with
                                  --hold MouseLeft it drags, e.g. --move 440:268:3:0.2
          --sound on|off          play sound and music (default on; off never opens the audio device)
          --consent-url URL       address of the advert service's consent lookup (default: none, no lookup)
          --dev                   development editor: P pauses, I saves the world into ./Assets,
                                  K and L save screen captures
          --debug-scene           show the renderer's test scene instead of the game
          --ao on|off             shade the corners of block faces (ambient occlusion; default on)
          --frame-times           print the median and mean wall time of a frame when the run ends
          --chunk-drawing MODE    whole, culled or merged (default): draw the chunks' own meshes, or
                                  meshes without hidden faces, or with equal faces merged too
          --occlusion on|off      leave out land hidden behind nearer hills (default on)
          --stats                 print frame, draw time, triangle and draw-call figures as JSON
                                  lines when the run ends (frames after the world first stands)
          --view N                view distance in blocks: 64, 128, 192 or 256 (stored as the setting)
          --horizon N             far land to N blocks: 0 (none), 512, 1024 or 2048 (stored as the setting)
          --time HH:MM            the time of day a world starts at (default 12:00, noon), e.g. 00:00
          --window-pos X:Y        put the window's top left corner at X, Y on the screen (two windows side by side)
          --type START:TEXT       type TEXT at START seconds of game time (repeatable, in time order), as
                                  the keyboard would into a field or the chat line, e.g. --type 3:hello
          --host PORT             open the world to the network on PORT once it runs (with --autostart)
          --join ADDRESS:PORT     join the world open at ADDRESS:PORT from the title, e.g. 127.0.0.1:28500
          --password P            the password --host sets or --join gives (default: none)
          --name N                the player's name in a shared world (default: the one remembered)
          --help                  show this text
        key names for --hold:
          letters A to Z; digits Alpha0 to Alpha9 (the main row); Keypad0 to Keypad9;
          Space Escape Backspace Return Tab LeftShift RightShift LeftControl RightControl
          PageUp PageDown UpArrow DownArrow LeftArrow RightArrow F1 F2 F3 F4 F5 F11 F12;
          mouse buttons MouseLeft MouseRight MouseMiddle
        without a display, run it under a virtual one:
          xvfb-run -a -s "-screen 0 1280x720x24" Blockwright.Desktop --autostart empty ...
        exit codes: 0 done, 1 no display, no window or screenshot not written, 2 bad options,
                    3 unknown autostart mode, or the autostart never found its start control or
                      could not press it (--autostart save with nothing saved),
                    4 --host could not open the world, or --join was refused or got no answer
        """;

    /// <summary>Shortest and longest step --fixed-dt accepts: below it a run crawls, above it physics skips through walls.</summary>
    public const float MinFixedDt = 0.0001f, MaxFixedDt = 1f;

    /// <summary>
    /// Null when the option is absent; the host passes it to the engine's options as it stands.
    /// </summary>
    public string? DataDir { get; private set; }
    /// <summary>
    /// The size asked for, used when the window opens. The window can be resized, so the host reads
    /// the real size back from Raylib each frame; code that lays out or draws should use that one.
    /// </summary>
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    /// <summary>Frames to run before quitting; null runs until the window closes.</summary>
    public int? Frames { get; private set; }
    /// <summary>
    /// Written from the last drawn frame, after the interface and adverts are on it. The last frame
    /// is the one where the game asks to quit or the frame budget runs out; closing the window
    /// leaves the loop before another frame is drawn, so no picture is written then.
    /// </summary>
    public string? ScreenshotPath { get; private set; }
    /// <summary>
    /// Null makes the host treat the start as already done. Otherwise it looks for the start
    /// control on each frame after the first until the start succeeds or fails. Parse takes any
    /// text that is not blank; Read compares it with the known modes.
    /// </summary>
    public string? AutostartMode { get; private set; }
    public int? Seed { get; private set; }
    public bool Adverts { get; private set; } = true;
    /// <summary>
    /// Kept in command-line order. Unlike Moves and Typing, holds and looks need not be given in
    /// time order.
    /// </summary>
    public List<KeyHold> Holds { get; } = new();
    public List<LookScript> Looks { get; } = new();
    /// <summary>Scripted moves of the free pointer, in time order.</summary>
    public List<PointerMove> Moves { get; } = new();
    /// <summary>Degrees per pixel of captured mouse movement for this run; null keeps the stored setting.</summary>
    public float? MouseSensitivity { get; private set; }
    /// <summary>A pointer position that replaces the mouse's (automation), in window pixels from the top left.</summary>
    public System.Numerics.Vector2? Pointer { get; private set; }
    /// <summary>Frame time fed to the engine; null uses the measured frame time.</summary>
    public float? FixedDt { get; private set; }
    public bool DebugScene { get; private set; }
    public bool Sound { get; private set; } = true;
    /// <summary>
    /// When null, the host leaves the setting's key out of the engine's settings altogether instead
    /// of storing a blank.
    /// </summary>
    public string? ConsentUrl { get; private set; }
    /// <summary>Draw the corner shading of block faces (ambient occlusion).</summary>
    public bool Occlusion { get; private set; } = true;
    /// <summary>Leave out the land hidden behind nearer hills (occlusion culling); off draws it for comparison.</summary>
    public bool HiddenLand { get; private set; } = true;
    public bool FrameTimes { get; private set; }
    public Drawing.ChunkDrawing ChunkDrawing { get; private set; } = Drawing.ChunkDrawing.Merged;
    /// <summary>Print the window's frame figures at the end, one JSON line each.</summary>
    public bool Stats { get; private set; }
    /// <summary>View distance in blocks to store before the game starts; null keeps the stored one.</summary>
    public int? View { get; private set; }
    /// <summary>Horizon of the far land in blocks to store before the game starts; null keeps the stored one.</summary>
    public int? Horizon { get; private set; }
    /// <summary>The hour of the day a world starts at (0 to 24, fractions are minutes); null starts at noon.</summary>
    public float? StartHour { get; private set; }
    /// <summary>Runs as the development editor: its keys and controls are on.</summary>
    public bool Dev { get; private set; }
    /// <summary>
    /// Set without stopping the parse, so a bad option elsewhere on the line still ends in an
    /// error. DesktopHost.Run does not look at it: the caller has to check it before starting the
    /// host.
    /// </summary>
    public bool HelpRequested { get; private set; }
    /// <summary>Where the window's top left corner goes on the screen; null leaves it where the system puts it.</summary>
    public (int x, int y)? WindowPos { get; private set; }
    /// <summary>Scripted typing: texts typed at moments of game time, in time order.</summary>
    public List<(double start, string text)> Typing { get; } = new();
    /// <summary>The port to open the started world to the network on.</summary>
    public int? HostPort { get; private set; }
    /// <summary>The host's address and port to join from the title.</summary>
    public string? JoinAddress { get; private set; }
    /// <summary>
    /// Has a meaning only while JoinAddress is not null; the two are set together, and without
    /// --join this stays 0.
    /// </summary>
    public int JoinPort { get; private set; }
    public string? Password { get; private set; }
    /// <summary>
    /// The text as typed. NetForm.Name is asked only whether it accepts the name; what it returns
    /// is not stored.
    /// </summary>
    public string? PlayerName { get; private set; }

    /// <summary>
    /// Everything the command line decides before a window opens: the options, or null with the
    /// exit code and the message to stop with (2 bad options, 3 a start mode the game does not
    /// know). Help comes back as options with <see cref="HelpRequested"/> set.
    /// </summary>
    public static DesktopOptions? Read(string[] args, out int exitCode, out string? error)
    {
        // Stays 0 for good options, a request for help included; the two failure paths below
        // overwrite it.
        exitCode = 0;
        var o = Parse(args, out error);
        if (o == null)
        {
            // Parse has already put the message into error, so only the code is added here.
            exitCode = 2;
            return null;
        }
        // Checked here and not in Parse so that it gets its own exit code. It runs after Parse, so
        // a line with both an unknown mode and, say, --width 5 ends with 2, not 3. Asking for help
        // does not skip it.
        if (o.AutostartMode != null && !GameBoot.AutostartModes.Contains(o.AutostartMode))
        {
            exitCode = 3;
            error = $"unknown autostart mode {o.AutostartMode}; known modes: {string.Join(", ", GameBoot.AutostartModes)}";
            return null;
        }
        return o;
    }

    /// <summary>Parses the arguments; on failure returns null and a message naming the bad option.</summary>
    public static DesktopOptions? Parse(string[] args, out string? error)
    {
        // Starts from the defaults in the property initialisers. A repeated option overwrites the
        // earlier value, while --hold, --look, --move and --type add to their lists. The first bad
        // option ends the parse and this object is dropped, which is why some cases below may
        // store a value before checking it.
        var o = new DesktopOptions();
        error = null;
        // The index is also moved by Value, so an option with a value takes two arguments per
        // pass. With --width 800 --dev, i is 0, Value moves it to 1, and the loop goes on at 2.
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            // The option that stood where a value should have been, so the message can say so.
            string? swallowed = null;
            // Takes the argument after the option and moves the index onto it. Null means there is
            // none, either because the line ended or because the next argument is itself an
            // option; only the second sets swallowed. A single dash is let through, so --seed -5
            // works. Call it once per option, since a second call would eat the next argument.
            string? Value()
            {
                if (i + 1 >= args.Length) return null;
                // A value never starts like an option: "--screenshot --debug-scene" lacks a file
                // name, it does not name a file "--debug-scene".
                if (args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    swallowed = args[i + 1];
                    return null;
                }
                return args[++i];
            }
            // Call it after Value, as it reads swallowed at that moment: --width --dev gives
            // "--width needs a whole number from 160 to 16384 (found the option --dev instead)".
            // It has its own out parameter because a local function may not capture the enclosing
            // method's error.
            DesktopOptions? Bad(out string? e, string message) =>
                Fail(out e, swallowed != null ? $"{message} (found the option {swallowed} instead)" : message);

            // Names are matched exactly, letter case included, and a value must be a separate
            // argument: --width=800 is an unknown option. Switches such as --dev never call Value,
            // so a word after them is read as the next option and --dev on fails at "on".
            switch (arg)
            {
                case "--data-dir":
                    o.DataDir = Value();
                    if (string.IsNullOrWhiteSpace(o.DataDir)) return Bad(out error, "--data-dir needs a folder");
                    break;
                case "--width":
                    if (!TryInt(Value(), 160, 16384, out int w)) return Bad(out error, "--width needs a whole number from 160 to 16384");
                    o.Width = w;
                    break;
                case "--height":
                    if (!TryInt(Value(), 120, 16384, out int h)) return Bad(out error, "--height needs a whole number from 120 to 16384");
                    o.Height = h;
                    break;
                case "--frames":
                    // With 1 the first frame is also the last, as the host counts a frame before
                    // comparing. The autostart is tried from the second frame on, so --autostart
                    // empty --frames 1 ends with exit code 3.
                    if (!TryInt(Value(), 1, int.MaxValue, out int f)) return Bad(out error, "--frames needs a whole number of at least 1");
                    o.Frames = f;
                    break;
                case "--screenshot":
                    o.ScreenshotPath = Value();
                    if (string.IsNullOrWhiteSpace(o.ScreenshotPath)) return Bad(out error, "--screenshot needs a file name");
                    break;
                case "--autostart":
                    o.AutostartMode = Value();
                    if (string.IsNullOrWhiteSpace(o.AutostartMode)) return Bad(out error, "--autostart needs a mode, e.g. empty");
                    break;
                case "--seed":
                    // The whole int range is open, so this refuses just text that is not a number
                    // or does not fit an int.
                    if (!TryInt(Value(), int.MinValue, int.MaxValue, out int s)) return Bad(out error, "--seed needs a whole number");
                    o.Seed = s;
                    break;
                case "--adverts":
                    // A missing value comes back as null and lands in the default branch with
                    // every other word. The match is exact, so "On" is refused; the other on/off
                    // options work the same way.
                    switch (Value())
                    {
                        case "on": o.Adverts = true; break;
                        case "off": o.Adverts = false; break;
                        default: return Bad(out error, "--adverts takes on or off");
                    }
                    break;
                case "--hold":
                {
                    // TryHold hands back the message itself, not a bool, because an unknown key is
                    // reported differently from a badly shaped value.
                    var problem = TryHold(Value(), out var hold);
                    if (problem != null) return Bad(out error, problem);
                    o.Holds.Add(hold);
                    break;
                }
                case "--move":
                {
                    var parts = Value()?.Split(':');
                    // The last test compares with the move added before: equal starts pass, but a
                    // move at 3 followed by one at 2 is refused. SECONDS may be 0 here, unlike in
                    // --hold and --look. X and Y may be negative or fractional and are not checked
                    // against the window size.
                    if (parts is not { Length: 4 } || !TryFloat(parts[0], out float mx) || !TryFloat(parts[1], out float my)
                        || !TryFloat(parts[2], out float mstart) || mstart < 0 || !TryFloat(parts[3], out float msecs) || msecs < 0
                        || (o.Moves.Count > 0 && mstart < o.Moves[^1].Start))
                        return Bad(out error, "--move takes X:Y:START:SECONDS in time order, e.g. 440:268:3:0.2");
                    o.Moves.Add(new PointerMove(new System.Numerics.Vector2(mx, my), mstart, msecs));
                    break;
                }
                case "--look":
                    if (!TryLook(Value(), out var look)) return Bad(out error, "--look takes DX:DY:START:SECONDS, e.g. 600:0:2:1");
                    o.Looks.Add(look);
                    break;
                case "--mouse-sensitivity":
                    // Zero is refused and 10 itself is accepted. The host sets the value as an
                    // override after the game is installed, because installing starts that state
                    // afresh.
                    if (!TryFloat(Value(), out float sens) || sens <= 0f || sens > 10f) return Bad(out error, "--mouse-sensitivity needs degrees per pixel above 0 and at most 10, e.g. 0.15");
                    o.MouseSensitivity = sens;
                    break;
                case "--fixed-dt":
                    // Both limits are accepted. The host passes this step to the engine as it is,
                    // without the cap it puts on measured frame times: --fixed-dt 0.5 really steps
                    // by half a second, although a measured frame is cut to 0.1. It also lifts the
                    // 60 frames per second target.
                    if (!TryFloat(Value(), out float dt) || dt < MinFixedDt || dt > MaxFixedDt)
                        return Bad(out error, $"--fixed-dt needs seconds from {MinFixedDt.ToString(CultureInfo.InvariantCulture)} to {MaxFixedDt.ToString(CultureInfo.InvariantCulture)}, e.g. 0.0166");
                    o.FixedDt = dt;
                    break;
                case "--pointer":
                {
                    var parts = Value()?.Split(':');
                    if (parts is not { Length: 2 } || !TryFloat(parts[0], out float px) || !TryFloat(parts[1], out float py))
                        return Bad(out error, "--pointer takes X:Y in pixels, e.g. 640:500");
                    o.Pointer = new System.Numerics.Vector2(px, py);
                    break;
                }
                case "--view":
                    // TryInt only makes sure there is a number; the list in ViewDistance.Choices
                    // decides. The message and Usage spell the choices out by hand, so they must
                    // follow when that list changes.
                    if (!TryInt(Value(), 0, int.MaxValue, out int view) || Array.IndexOf(Blockwright.World.ViewDistance.Choices, view) < 0)
                        return Bad(out error, "--view takes 64, 128, 192 or 256");
                    o.View = view;
                    break;
                case "--horizon":
                    // The same two steps as --view. The range has to begin at 0 because 0, no far
                    // land, is a choice of its own.
                    if (!TryInt(Value(), 0, int.MaxValue, out int horizon) || Array.IndexOf(Blockwright.World.HorizonDistance.Choices, horizon) < 0)
                        return Bad(out error, "--horizon takes 0, 512, 1024 or 2048");
                    o.Horizon = horizon;
                    break;
                case "--time":
                    if (!TryClock(Value(), out float hour)) return Bad(out error, "--time takes HH:MM from 00:00 to 23:59, e.g. 18:30");
                    o.StartHour = hour;
                    break;
                case "--sound":
                    switch (Value())
                    {
                        case "on": o.Sound = true; break;
                        case "off": o.Sound = false; break;
                        default: return Bad(out error, "--sound takes on or off");
                    }
                    break;
                case "--consent-url":
                {
                    // Kept in one piece, colons included. Apart from being there and not blank,
                    // its form is not checked here.
                    var url = Value();
                    if (string.IsNullOrWhiteSpace(url) || url.StartsWith("--", StringComparison.Ordinal))
                        return Bad(out error, "--consent-url needs an address, e.g. http://127.0.0.1:8080");
                    o.ConsentUrl = url;
                    break;
                }
                case "--dev":
                    o.Dev = true;
                    break;
                case "--debug-scene":
                    o.DebugScene = true;
                    break;
                case "--ao":
                    // Mind the names: --ao sets Occlusion, the corner shading, while --occlusion
                    // below sets HiddenLand, the culling of land behind hills. The host passes
                    // both to SceneRenderer as separate arguments, so swapping them would still
                    // compile.
                    switch (Value())
                    {
                        case "on": o.Occlusion = true; break;
                        case "off": o.Occlusion = false; break;
                        default: return Bad(out error, "--ao takes on or off");
                    }
                    break;
                case "--occlusion":
                    switch (Value())
                    {
                        case "on": o.HiddenLand = true; break;
                        case "off": o.HiddenLand = false; break;
                        default: return Bad(out error, "--occlusion takes on or off");
                    }
                    break;
                case "--frame-times":
                    o.FrameTimes = true;
                    break;
                case "--chunk-drawing":
                    switch (Value())
                    {
                        case "whole": o.ChunkDrawing = Drawing.ChunkDrawing.Whole; break;
                        case "culled": o.ChunkDrawing = Drawing.ChunkDrawing.Culled; break;
                        case "merged": o.ChunkDrawing = Drawing.ChunkDrawing.Merged; break;
                        default: return Bad(out error, "--chunk-drawing takes whole, culled or merged");
                    }
                    break;
                case "--stats":
                    o.Stats = true;
                    break;
                case "--window-pos":
                {
                    var parts = Value()?.Split(':');
                    // Negative positions are allowed because a screen to the left of or above the
                    // main one has negative coordinates. -1300:0 starts with a single dash, so
                    // Value does not take it for an option.
                    if (parts is not { Length: 2 } || !TryInt(parts[0], -16384, 16384, out int wx) || !TryInt(parts[1], -16384, 16384, out int wy))
                        return Bad(out error, "--window-pos takes X:Y in pixels, e.g. 1300:0");
                    o.WindowPos = (wx, wy);
                    break;
                }
                case "--type":
                {
                    var v = Value();
                    // Only the first colon separates, so the text may hold more of them: 3:a:b
                    // types "a:b" at 3 seconds. No value and no colon both give -1, which the test
                    // below refuses together with an empty START at 0. A colon in last place means
                    // there is no text and is refused as well.
                    int colon = v?.IndexOf(':') ?? -1;
                    if (v == null || colon <= 0 || !double.TryParse(v[..colon], NumberStyles.Float, CultureInfo.InvariantCulture, out double at)
                        || !double.IsFinite(at) || at < 0 || colon == v.Length - 1 || (o.Typing.Count > 0 && at < o.Typing[^1].start))
                        return Bad(out error, "--type takes START:TEXT in time order, e.g. 3:hello");
                    o.Typing.Add((at, v[(colon + 1)..]));
                    break;
                }
                case "--host":
                    // NetForm.Port holds the rule for a port and its second result is dropped in
                    // favour of this option's own message. A missing value is passed as an empty
                    // text, not as null.
                    if (Blockwright.UI.NetForm.Port(Value() ?? "", out _) is not int hostPort)
                        return Bad(out error, $"--host needs a port from {Blockwright.UI.NetForm.MinPort} to {Blockwright.UI.NetForm.MaxPort}, e.g. 28500");
                    o.HostPort = hostPort;
                    break;
                case "--join":
                {
                    if (!Blockwright.UI.NetForm.TrySplit(Value() ?? "", out string address, out int joinPort))
                        return Bad(out error, "--join takes ADDRESS:PORT, e.g. 127.0.0.1:28500");
                    (o.JoinAddress, o.JoinPort) = (address, joinPort);
                    break;
                }
                case "--password":
                    // Checked for presence and length only. Value's rule holds here too: a
                    // password that starts with two dashes is taken for an option and refused.
                    o.Password = Value();
                    if (o.Password == null || o.Password.Length > Blockwright.UI.NetForm.MaxPassword)
                        return Bad(out error, $"--password needs a password of at most {Blockwright.UI.NetForm.MaxPassword} characters");
                    break;
                case "--name":
                    o.PlayerName = Value();
                    if (Blockwright.UI.NetForm.Name(o.PlayerName ?? "", out _) == null)
                        return Bad(out error, "--name needs a name, e.g. --name Ann");
                    break;
                case "--help":
                case "-h":
                    // No early return: the arguments after it are still parsed and can still fail.
                    o.HelpRequested = true;
                    break;
                default:
                    // Also reached by stray words that no option took. Nothing has called Value at
                    // this point, so there is no swallowed option to mention and Fail is enough.
                    return Fail(out error, $"unknown option {arg}");
            }
        }
        // The checks on pairs of options wait until the loop is over, so the order on the command
        // line does not matter.
        if (o.HostPort != null && o.JoinAddress != null) return Fail(out error, "--host and --join do not go together: one game holds the world, the other joins it");
        // The host opens the network only once the autostart has succeeded; without a start mode
        // there would be no such moment to wait for.
        if (o.HostPort != null && o.AutostartMode == null) return Fail(out error, "--host needs --autostart: a world must run to be opened to the network");
        // Without a start mode the host counts the start as done, so joining is tried from the
        // second frame on, while the title is up.
        if (o.JoinAddress != null && o.AutostartMode != null) return Fail(out error, "--join starts from the title: leave --autostart out");
        return o;
    }

    /// <summary>
    /// Sets the message and returns null in one go, so a caller can write "return Fail(...)" and
    /// cannot leave with null but no message.
    /// </summary>
    private static DesktopOptions? Fail(out string? error, string message)
    {
        error = message;
        return null;
    }

    /// <summary>
    /// Both limits are included. Null, text that is no number and numbers too big for an int all
    /// fail alike. A number outside the range is still left in value (159 against a minimum of 160
    /// gives false and 159), so use value only when the result is true.
    /// </summary>
    private static bool TryInt(string? text, int min, int max, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;

    // Automation scripts are written with a dot whatever the machine's locale is.
    private static bool TryFloat(string? text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// <summary>Reads HH:MM (one or two digits of hours, two of minutes) as hours with the minutes as a fraction.</summary>
    private static bool TryClock(string? text, out float hours)
    {
        hours = 0f;
        var parts = text?.Split(':');
        if (parts is not { Length: 2 } || parts[0].Length is < 1 or > 2 || parts[1].Length != 2) return false;
        // Needed although TryInt follows, because that accepts signs and blanks: "+5:30" has the
        // right lengths and would otherwise pass as half past five.
        foreach (var part in parts)
            foreach (char c in part)
                if (!char.IsAsciiDigit(c)) return false;
        if (!TryInt(parts[0], 0, 23, out int h) || !TryInt(parts[1], 0, 59, out int m)) return false;
        // 18:30 becomes 18 + 30 / 60 = 18.5, and 23:59 about 23.98, so 24 is never reached. The
        // 60f matters: with whole numbers the division would drop the minutes.
        hours = h + m / 60f;
        return true;
    }

    private static bool TryLook(string? text, out LookScript look)
    {
        // Stays the default unless all four parts are good; the caller adds it to the list only on
        // true.
        look = default;
        var parts = text?.Split(':');
        if (parts is not { Length: 4 }) return false;
        // Negative values turn left or up, so only finite numbers are asked for.
        if (!TryFloat(parts[0], out float dx) || !TryFloat(parts[1], out float dy)) return false;
        // The test for finite numbers is needed on its own: the parser accepts NaN, and NaN < 0 is
        // false, so the sign test alone would let it in.
        if (!double.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out double start) || !double.IsFinite(start) || start < 0) return false;
        // Zero is refused because the movement is spread over this time.
        if (!double.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out double secs) || !double.IsFinite(secs) || secs <= 0) return false;
        // 600:0:2:1 gives 600 pixels to the right between seconds 2 and 3; at the default 0.15
        // degrees per pixel that is a turn of 90 degrees.
        look = new LookScript(dx, dy, start, secs);
        return true;
    }

    /// <summary>Reads KEY:START:SECONDS; null when it is good, else the message saying what is wrong.</summary>
    private static string? TryHold(string? text, out KeyHold hold)
    {
        const string shape = "--hold takes KEY:START:SECONDS, e.g. W:1:3";
        hold = default;
        // Null is what Value gives for a missing value. Bad then adds the option found in its
        // place, if there was one.
        if (text == null) return shape;
        var parts = text.Split(':');
        if (parts.Length != 3) return shape;
        // The list of keys comes from the table itself, so this message stays right when keys are
        // added; the list in Usage does not follow by itself.
        if (!TryKey(parts[0], out var key)) return $"--hold: unknown key '{parts[0]}'; the keys are {string.Join(", ", KeyNames.Keys)}";
        if (!double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double start) || !double.IsFinite(start) || start < 0) return shape;
        if (!double.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out double secs) || !double.IsFinite(secs) || secs <= 0) return shape;
        hold = new KeyHold(key, start, secs);
        return null;
    }

    /// <summary>
    /// A key by its name in the key table, in any letter case, and nothing else: no numbers, no
    /// blanks, no "A,B" (which the enumeration parser reads as the union of two keys, a key that
    /// may not exist).
    /// </summary>
    public static bool TryKey(string name, out Key key) => KeyNames.TryGetValue(name, out key);

    /// <summary>
    /// Built once, when the class is initialised, and only read afterwards.
    /// </summary>
    private static readonly Dictionary<string, Key> KeyNames = BuildKeyNames();

    private static Dictionary<string, Key> BuildKeyNames()
    {
        // The comparer is what makes "w" and "W" the same key for TryKey.
        var names = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase);
        // A key added to KeyMap.Rows becomes usable in --hold without a change here. TryAdd keeps
        // the first entry when a key has several rows, where Add would throw and make the whole
        // class fail to initialise.
        foreach (var (key, _) in KeyMap.Rows) names.TryAdd(key.ToString(), key);
        // The mouse buttons are not keyboard rows, but scripts click with them.
        foreach (var button in new[] { Key.MouseLeft, Key.MouseRight, Key.MouseMiddle }) names.TryAdd(button.ToString(), button);
        return names;
    }
}
