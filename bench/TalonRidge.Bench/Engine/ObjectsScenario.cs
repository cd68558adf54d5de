/*
 * Fills a bare runtime with objects that each turn a little every frame, then hands it to
 * FrameSampler, which warms it up, times whole frames and returns the figures reported here.
 */
using TalonRidge.Platform.Hosting;
// Shows the per-frame cost of the engine core: 1,000 objects with a trivial Update, headless.
using TalonRidge.Platform.Engine;

namespace TalonRidge.Bench.Engine;

internal static class ObjectsScenario
{
    sealed class Spinner : Component
    {
        float angle;
        protected override void Update()
        {
            // Scaled by the frame's time, so the speed does not depend on the frame rate: a 1/60 s
            // frame adds 1.5 degrees.
            angle += 90f * Time.DeltaTime;
            Transform.LocalRotation = MathEx.FromEuler(0f, angle, 0f);
        }
    }

    public static Dictionary<string, object> Run(int objectCount = 1000, int warmup = 300, int frames = 20000)
    {
        using var rtAssembly = RuntimeAssembly.Create(new RuntimeOptions { Seed = 1 });
        var rt = rtAssembly.Runtime;
        for (int i = 0; i < objectCount; i++) rt.CreateObject("o" + i).AddComponent<Spinner>();
        var r = FrameSampler.Run(rt, warmup, frames);
        return new Dictionary<string, object>
        {
            ["scenario"] = "objects",
            ["objects"] = objectCount,
            ["frames"] = frames,
            ["frame_ms_median"] = Math.Round(r.MedianMs, 4),
            ["frame_ms_p95"] = Math.Round(r.P95Ms, 4),
            ["bytes_allocated_per_frame"] = r.BytesPerFrame,
        };
    }
}
