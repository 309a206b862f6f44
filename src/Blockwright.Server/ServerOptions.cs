/*
 * Turns the command line into the settings that ServerHost runs with. Read walks the arguments as
 * option and value pairs over the property defaults, with Int checking the numbers, and stops at
 * the first mistake. It prints nothing and touches no files: the caller gets either an options
 * object or null with an error text, and Program picks the output stream and exit code from these.
 */
using System.Globalization;
using Blockwright.Net;

namespace Blockwright.Server;

/// <summary>The dedicated server's command line, read by a pure function so tests read it too.</summary>
public sealed class ServerOptions
{
    public string DataDir { get; private set; } = "";
    public int Port { get; private set; } = NetProtocol.DefaultPort;
    public string Password { get; private set; } = "";
    public string World { get; private set; } = "server";
    public int MaxPlayers { get; private set; } = NetProtocol.DefaultMaxPlayers;
    /// <summary>Stop after this many frames (0: run until stopped); for scripted runs.</summary>
    public int Frames { get; private set; }
    public bool HelpRequested { get; private set; }

    public const string Usage =
        "usage: Blockwright.Server --data-dir DIR [--port N] [--password P] [--world NAME] [--max-players N] [--frames N]\n" +
        "  --data-dir DIR    the data folder; the world lives in DIR/worlds/NAME, saved as the game saves it\n" +
        "  --port N          the UDP port to listen on (default 47800)\n" +
        "  --password P      players must give it to join (default: none)\n" +
        "  --world NAME      the world to continue, or to make when there is none of that name (default: server)\n" +
        "  --max-players N   how many may play at once, 1 to 256 (default 16)\n" +
        "  --frames N        stop after N frames (default: run until Ctrl+C)";

    /// <summary>The options, or null with the error said (or HelpRequested for --help).</summary>
    public static ServerOptions? Read(IReadOnlyList<string> args, out string? error)
    {
        var o = new ServerOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Help wins as soon as it is reached, before the data folder is checked, so it works
            // alone. Arguments after it are not read, but a mistake before it is still reported
            // instead.
            if (a is "--help" or "-h")
            {
                o.HelpRequested = true;
                return o;
            }
            // A value may not begin with two dashes, so "--port --world x" reports that --port
            // needs a value instead of taking "--world" as the port. A single dash passes: "--port
            // -1" gets as far as the range check.
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                error = a.StartsWith("--", StringComparison.Ordinal) ? $"{a} needs a value" : $"unknown option {a}";
                return null;
            }
            // Advancing the index here makes the loop step over the value. A repeated option
            // overwrites the earlier one.
            string v = args[++i];
            switch (a)
            {
                case "--data-dir": o.DataDir = v; break;
                case "--password": o.Password = v; break;
                case "--world":
                    if (v.Trim().Length == 0) { error = "--world needs a name"; return null; }
                    // Trimmed because ServerHost looks for an existing world by this name,
                    // ignoring case but not spaces.
                    o.World = v.Trim();
                    break;
                case "--port":
                    if (!Int(v, 0, 65535, out int port)) { error = "--port takes a number from 0 to 65535"; return null; }
                    o.Port = port;
                    break;
                case "--max-players":
                    if (!Int(v, 1, NetProtocol.MaxPlayersListed, out int max)) { error = "--max-players takes a number from 1 to 256"; return null; }
                    o.MaxPlayers = max;
                    break;
                case "--frames":
                    if (!Int(v, 0, int.MaxValue, out int frames)) { error = "--frames takes a number of 0 or more"; return null; }
                    o.Frames = frames;
                    break;
                default:
                    error = $"unknown option {a}";
                    return null;
            }
        }
        if (o.DataDir.Length == 0)
        {
            error = "--data-dir is needed";
            return null;
        }
        return o;
    }

    /// <summary>
    /// Both bounds are inclusive. Text that is not a whole number, or overflows an int, returns
    /// false like a number out of range.
    /// </summary>
    private static bool Int(string s, int lo, int hi, out int v) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v) && v >= lo && v <= hi;
}
