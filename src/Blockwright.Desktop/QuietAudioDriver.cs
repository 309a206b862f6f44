// Keeps the sound driver's own complaints off the terminal while the audio device is looked for.
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Blockwright.Desktop;

/// <summary>
/// A machine without an audio device is an ordinary case (a server, a container, CI): the game
/// says "sound off: no audio device" once and plays on, so the libraries below it must not print
/// their own account of the failure. Raylib (and miniaudio, which logs through it) is silenced by
/// its trace level for the length of the attempt; ALSA prints through its own error handler, which
/// is replaced by one that drops the lines, for good, since ALSA reports nothing the game acts on.
/// </summary>
public static class QuietAudioDriver
{
    private static bool alsaQuiet;

    /// <summary>Runs open (the device's start) with the drivers quiet, then gives Raylib back the trace level it had.</summary>
    public static T Open<T>(Func<T> open, TraceLogLevel restore)
    {
        SilenceAlsa();
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        try
        {
            return open();
        }
        finally
        {
            Raylib.SetTraceLogLevel(restore);
        }
    }

    private static unsafe void SilenceAlsa()
    {
        if (alsaQuiet || !OperatingSystem.IsLinux()) return;
        alsaQuiet = true;
        // Loading it here gives miniaudio the same library, with the handler already in place; a
        // machine without ALSA has nothing to silence.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)set)(&DropAlsaLine);
    }

    // ALSA's handler is variadic; the fixed arguments arrive as in a plain call and the rest are ignored.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void DropAlsaLine(nint file, int line, nint function, int err, nint format) { }
}
