// Looks for a display before the window library is asked for a window: without one it crashes.
using System.Runtime.InteropServices;

namespace Blockwright.Desktop;

/// <summary>
/// On Linux and the BSDs the window library dies with a segmentation fault when there is no X
/// display to talk to, so the host asks first: DISPLAY or WAYLAND_DISPLAY must be set, and an X
/// display named by DISPLAY must accept a connection. Other systems always have their desktop.
/// The test connection stays open until the window is up: a virtual display resets itself when its
/// last client leaves, and a window asked for in the middle of that reset finds no display.
/// </summary>
public static partial class DisplayCheck
{
    /// <summary>Null when a window can be opened; otherwise the reason, to tell the player.</summary>
    public static string? WhyNoDisplay()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        string? x = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x))
            return string.IsNullOrEmpty(wayland) ? "no display (DISPLAY is not set); run it under a desktop or a virtual display such as xvfb-run" : null;
        try
        {
            var display = XOpenDisplay(null);
            if (display == IntPtr.Zero) return $"cannot connect to the display {x}; run it under a desktop or a virtual display such as xvfb-run";
            held = display;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No X library to ask: leave it to the window library.
        }
        return null;
    }

    private static IntPtr held;

    /// <summary>Lets go of the connection the check made, once the window has its own.</summary>
    public static void Release()
    {
        if (held == IntPtr.Zero) return;
        XCloseDisplay(held);
        held = IntPtr.Zero;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
