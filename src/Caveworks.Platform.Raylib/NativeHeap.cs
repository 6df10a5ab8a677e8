using System.Runtime.InteropServices;

namespace Caveworks.Platform.Raylib;

/// <summary>
/// Keeps the C heap from shrinking and growing back every frame. The GL driver and raylib allocate and free
/// large buffers per draw (instance data, vertex uploads); with glibc's defaults a freed top of the heap is
/// trimmed and big blocks are unmapped, so the next frame page-faults them in again (≈ 10 ms a frame measured
/// on a large instanced scene under software GL). Call once at start-up, before the window opens.
/// </summary>
public static partial class NativeHeap
{
    // glibc's mallopt parameters.
    private const int TrimThreshold = -1, MmapThreshold = -3;

    /// <summary>Heap tops up to this size stay mapped when freed.</summary>
    public const int KeptTopBytes = 256 << 20;

    /// <summary>Blocks below this size come from the heap (reused) rather than from a fresh mapping each time; glibc's largest.</summary>
    public const int MappedFromBytes = 32 << 20;

    /// <summary>
    /// Sets the thresholds on Linux with glibc; true when they were taken. Elsewhere (or with another C library)
    /// it does nothing and returns false. Safe to call more than once.
    /// </summary>
    public static bool KeepWarm()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return mallopt(TrimThreshold, KeptTopBytes) == 1 & mallopt(MmapThreshold, MappedFromBytes) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false; // not glibc (musl has no mallopt)
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);
}
