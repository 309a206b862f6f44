using System.Globalization;

namespace Blockwright.UI;

/// <summary>What the network forms take from their fields, checked before anything goes out, with the line they say when it is wrong.</summary>
public static class NetForm
{
    public const int DefaultPort = 28500;
    public const int MinPort = 1024, MaxPort = 65535;
    public const int MaxPassword = 32;
    public const int MaxAddress = 253;

    /// <summary>The port typed; null with the line to show when it is not one the game can use.</summary>
    public static int? Port(string typed, out string? error)
    {
        error = null;
        string t = typed.Trim();
        if (t.Length == 0)
        {
            error = $"Type a port, a number from {MinPort} to {MaxPort} (the game's own is {DefaultPort}).";
            return null;
        }
        if (t.Length > 5 || !int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port < MinPort || port > MaxPort)
        {
            error = $"The port must be a number from {MinPort} to {MaxPort}; {Shown(t)} is not.";
            return null;
        }
        return port;
    }

    /// <summary>The name typed, cleaned; null with the line to show when nothing is left of it.</summary>
    public static string? Name(string typed, out string? error)
    {
        string clean = NetText.Clean(typed, NetText.MaxName);
        error = clean.Length == 0 ? "Type a name: the others see it above you and beside what you say." : null;
        return error == null ? clean : null;
    }

    /// <summary>
    /// The host's address as typed: a name or a number (brackets around an IPv6 one are taken off);
    /// null with the line to show when it is empty or holds what no address holds.
    /// </summary>
    public static string? Address(string typed, out string? error)
    {
        error = null;
        string t = typed.Trim();
        if (t.StartsWith('[') && t.EndsWith(']')) t = t[1..^1];
        if (t.Length == 0)
        {
            error = "Type the host's address, e.g. 127.0.0.1 for a game on this machine.";
            return null;
        }
        if (t.Length > MaxAddress || !t.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or ':' or '%'))
        {
            error = "That is not an address: use a name like myhost.local or a number like 192.168.1.20.";
            return null;
        }
        return t;
    }

    /// <summary>"ADDRESS:PORT" (or "[v6]:PORT"), as the command line takes it.</summary>
    public static bool TrySplit(string text, out string address, out int port)
    {
        address = "";
        port = 0;
        int colon = text.LastIndexOf(':');
        if (colon <= 0) return false;
        string host = text[..colon];
        if (host.Contains(':') && !(host.StartsWith('[') && host.EndsWith(']'))) return false;
        if (Address(host, out _) is not { } a || Port(text[(colon + 1)..], out _) is not int p) return false;
        (address, port) = (a, p);
        return true;
    }

    private static string Shown(string t) => "\"" + NetText.Clean(t, 12) + "\"";
}
