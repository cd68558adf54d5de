namespace TalonRidge.Bench.Engine;

/// <summary>Managed bytes allocated by every thread of the process. Physics steps on worker threads,
/// so the calling thread's own count misses part of what a frame allocates.</summary>
internal static class Allocations
{
    /// <summary>Bytes allocated so far by all threads, exact (briefly pauses the runtime: read it outside timed sections).</summary>
    public static long Total() => GC.GetTotalAllocatedBytes(precise: true);
}
