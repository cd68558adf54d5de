// Shows the per-frame cost of the engine core: 1,000 objects with a trivial Update, headless.
using System.Diagnostics;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Bench.Engine;

internal static class ObjectsScenario
{
    sealed class Spinner : Component
    {
        float angle;
        protected override void Update()
        {
            angle += 90f * Time.DeltaTime;
            Transform.LocalRotation = MathEx.FromEuler(0f, angle, 0f);
        }
    }

    public static Dictionary<string, object> Run(int objectCount = 1000, int warmup = 300, int frames = 20000)
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        for (int i = 0; i < objectCount; i++) rt.CreateObject("o" + i).AddComponent<Spinner>();
        const float dt = 1f / 60f;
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
        return new Dictionary<string, object>
        {
            ["scenario"] = "objects",
            ["objects"] = objectCount,
            ["frames"] = frames,
            ["frame_ms_median"] = Math.Round(times[frames / 2], 4),
            ["frame_ms_p95"] = Math.Round(times[(int)(frames * 0.95)], 4),
            ["bytes_allocated_per_frame"] = (double)allocated / frames,
        };
    }
}
