// Hands the driver what has been drawn so far, so a software renderer starts on it at once.
using System.Runtime.InteropServices;

namespace Blockwright.Desktop.Drawing;

/// <summary>
/// Mesa's software renderer (llvmpipe) sorts a frame's triangles into screen tiles on the calling
/// thread and leaves the pixels to its worker threads, which start on them when the frame is
/// flushed; left alone, that is mostly at the swap, and the main thread then waits there for all
/// the pixel work. The chunks flush once after their first batch of triangles and once after the
/// last region, so the workers colour the land while the main thread feeds the rest of it, the
/// plants, the water and the interface: at 128 blocks the frame drops from about 15 ms to 10.
/// More flushes than that measured no better, and slower at 256 blocks, where the driver flushes
/// by itself as its tile lists fill. Measured again with the C library keeping its freed heap
/// (<see cref="NativeHeap"/>), standing at 64 to 256 blocks, the frame was slower without these two
/// flushes at every distance (median ms, with against without: 12 / 15 at 64, 21 / 28 at 128,
/// 28 / 40 at 192, 42 / 45 at 256), so they stay at every distance. On a GPU a flush is a cheap
/// hint. glFlush is looked up once in the system's GL library (Raylib keeps its own loader to
/// itself); where none is found, flushing does nothing.
/// </summary>
public static unsafe class DriverFlush
{
    /// <summary>Triangles of the first batch, flushed on their own so the workers start early.</summary>
    public const int FirstBatch = 20_000;

    private static readonly delegate* unmanaged<void> flush = Find();

    public static void Now()
    {
        if (flush != null) flush();
    }

    private static delegate* unmanaged<void> Find()
    {
        string[] names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glFlush", out var address))
                return (delegate* unmanaged<void>)address;
        return null;
    }
}
