namespace TalonRidge.Tests.Engine;

/// <summary>Bytes a piece of steady-state work allocates on the calling thread.</summary>
internal static class AllocationMeter
{
    /// <summary>
    /// Runs <paramref name="work"/> <paramref name="tries"/> times and returns the fewest bytes one
    /// run allocated: a one-off in the runtime (a tiered recompilation, a first-use cache) shows in
    /// one run, a real steady-state allocation in every run.
    /// </summary>
    public static long Least(Action work, int tries = 3)
    {
        long least = long.MaxValue;
        for (int i = 0; i < tries; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
