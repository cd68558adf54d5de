using System.Diagnostics;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Bench.Engine;

/// <summary>Times whole runtime frames after a warm-up: median, 95th percentile and managed bytes a frame.</summary>
internal static class FrameSampler
{
    public readonly record struct Result(double MedianMs, double P95Ms, double BytesPerFrame);

    public static Result Run(Runtime rt, int warmup, int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < warmup; i++) rt.Frame(dt);
        var times = new double[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            rt.Frame(dt);
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        return new Result(times[frames / 2], times[(int)(frames * 0.95)], (double)allocated / frames);
    }
}
