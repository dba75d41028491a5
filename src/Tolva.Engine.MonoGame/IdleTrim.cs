using System.Runtime;
using System.Runtime.InteropServices;

namespace Tolva.Engine.MonoGame;

/// <summary>
/// Gives memory back once the screen has stood still for a while after a burst of allocation (a scene built, art
/// drawn): the managed heap is compacted and its free space returned to the system, then the C allocator's free pages.
/// Loading leaves the heap's budgets and the allocator's arenas sized for its peak; idle, that is all resident.
/// Runs once per burst, never while anything moves, on a worker thread; the frame loop is held only for the
/// collection itself (tens of milliseconds).
/// </summary>
public sealed class IdleTrim
{
    /// <summary>Unchanged frames in a row before a trim (half a second at 60 frames a second).</summary>
    public const int kIdleFrames = 30;

    /// <summary>Managed bytes allocated since the last trim that make another worth its pause.</summary>
    public const long kAllocatedBytes = 4L << 20;

    int m_idle;
    long m_allocatedAtTrim;

    public IdleTrim(long allocatedNow = 0) => m_allocatedAtTrim = allocatedNow;

    /// <summary>
    /// Called once a frame: whether it drew anything and the bytes allocated so far. True when the trim is due now;
    /// the caller then runs <see cref="Run"/> and reports it through <see cref="Trimmed"/>.
    /// </summary>
    public bool Due(bool drew, long allocatedBytes)
    {
        if (drew)
        {
            m_idle = 0;
            return false;
        }
        if (++m_idle < kIdleFrames) return false;
        return m_requested || allocatedBytes - m_allocatedAtTrim >= kAllocatedBytes;
    }

    bool m_requested;

    /// <summary>Makes the next trim due once the screen has stood still, however little was allocated (pixels to pack).</summary>
    public void Request() => m_requested = true;

    /// <summary>The trim ran; the allocation it is measured against starts again from here.</summary>
    public void Trimmed(long allocatedBytes)
    {
        m_allocatedAtTrim = allocatedBytes;
        m_idle = 0;
        m_requested = false;
    }

    static bool s_noMallocTrim = !OperatingSystem.IsLinux();

    /// <summary>
    /// Packs the pixels of art not shown yet (<see cref="Texture2D.ParkUnused"/>), compacts the whole managed heap (the
    /// large-object heap too) and returns its free space, then asks glibc to hand back free pages of every arena.
    /// Where there is no glibc that last step is skipped. Safe on a worker thread; returns the pixel bytes packed away.
    /// </summary>
    public static long Run()
    {
        long parked = Texture2D.ParkUnused();
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (s_noMallocTrim) return parked;
        try { malloc_trim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_noMallocTrim = true; // musl and other C libraries have no malloc_trim
        }
        return parked;
    }

    /// <summary>Allocations from this size up get their own mapping, given back whole when freed.</summary>
    public const int kMapThresholdBytes = 256 * 1024;

    /// <summary>
    /// Fixes glibc's threshold for mapping large allocations (pixel buffers, the GL driver's textures) on their own.
    /// Left to itself the threshold rises after the first large free, and from then on such buffers are carved from
    /// the heaps, where what a level's load leaves between them stays resident. Called first thing at start-up.
    /// </summary>
    public static void TuneAllocator()
    {
        if (s_noMallocTrim) return;
        try { mallopt(kMallocMmapThreshold, kMapThresholdBytes); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_noMallocTrim = true;
        }
    }

    const int kMallocMmapThreshold = -3;

    [DllImport("libc", EntryPoint = "mallopt")]
    static extern int mallopt(int param, int value);

    [DllImport("libc", EntryPoint = "malloc_trim")]
    static extern int malloc_trim(nuint pad);
}
