using System.Diagnostics;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Bench.Engine;

/// <summary>Times whole runtime frames after a warm-up: percentiles and managed bytes per frame, frame by frame.</summary>
internal static class FrameSampler
{
    public sealed record Result(double MedianMs, double P95Ms, double P99Ms, double BytesPerFrame, long[] FrameBytes)
    {
        /// <summary>Frames that allocated anything at all.</summary>
        public int AllocatingFrames => FrameBytes.Count(b => b > 0);
        /// <summary>The most one frame allocated.</summary>
        public long MaxFrameBytes => FrameBytes.Length == 0 ? 0 : FrameBytes.Max();
    }

    public static Result Run(Runtime rt, int warmup, int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < warmup; i++) rt.Frame(dt);
        var times = new double[frames];
        var bytes = new long[frames];
        var sw = new Stopwatch();
        long start = Allocations.Total();
        for (int i = 0; i < frames; i++)
        {
            long before = Allocations.Total();
            sw.Restart();
            rt.Frame(dt);
            times[i] = sw.Elapsed.TotalMilliseconds;
            bytes[i] = Allocations.Total() - before;
        }
        long allocated = Allocations.Total() - start;
        Array.Sort(times);
        return new Result(times[frames / 2], times[(int)(frames * 0.95)], times[(int)(frames * 0.99)], (double)allocated / frames, bytes);
    }
}
