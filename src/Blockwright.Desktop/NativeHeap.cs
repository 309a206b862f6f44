// Asks the C library to keep the heap it frees instead of handing it back to the system.
using System.Runtime.InteropServices;

namespace Blockwright.Desktop;

/// <summary>
/// Mesa's software renderer allocates and frees large buffers on every frame. glibc's allocator
/// by default returns the freed top of its heaps to the system at once and serves big blocks from
/// fresh mappings, so the next frame faults the same pages back in, zeroed, one by one. Keeping
/// what was freed (a high trim threshold) and serving big blocks from the heap (a fixed, high
/// mapping threshold) leaves those pages mapped, and a heap that grows by 64 MB at a time grows
/// seldom. Standing at 256 blocks the frame fell by about a sixth (runs alternated on a loaded
/// machine: 41 to 34 ms, and 51 to 42), a 128-block flight from 22 to 17 ms, with the peak memory
/// about 10 MB higher; at 64 blocks it makes no difference. The trim threshold alone gained about
/// half of that (41 to 38 ms); the growth step measured no further gain and no cost, and is kept
/// with the pair it was measured with. Called once, before the window opens. mallopt is looked up
/// in glibc; where it is missing (Windows, macOS, musl), nothing changes.
/// </summary>
public static unsafe class NativeHeap
{
    private const int TrimThreshold = -1, TopPad = -2, MmapThreshold = -3; // glibc's M_TRIM_THRESHOLD, M_TOP_PAD, M_MMAP_THRESHOLD

    /// <summary>Freed heap below this much at the top is kept.</summary>
    private const int KeptBytes = 256 << 20;

    /// <summary>Blocks below this size come from the heap, not from a mapping of their own (glibc's upper limit).</summary>
    private const int HeapBlockBytes = 32 << 20;

    /// <summary>How much more than asked for a heap grows by at a time, so it grows seldom.</summary>
    private const int GrowthBytes = 64 << 20;

    public static void Keep()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libc.so.6", out var libc)) return;
        // Only glibc names its version this way; another C library under the same name keeps its own ways.
        if (!NativeLibrary.TryGetExport(libc, "gnu_get_libc_version", out _)) return;
        if (!NativeLibrary.TryGetExport(libc, "mallopt", out var address)) return;
        var mallopt = (delegate* unmanaged<int, int, int>)address;
        mallopt(TrimThreshold, KeptBytes);
        mallopt(MmapThreshold, HeapBlockBytes);
        mallopt(TopPad, GrowthBytes);
    }
}
