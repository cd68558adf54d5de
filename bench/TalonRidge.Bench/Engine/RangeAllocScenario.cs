// Shows what a gameplay frame costs headless: the Range with physics, the player, two creatures
// and the bot playing — time per frame and managed bytes allocated per frame in steady state.
using System.Diagnostics;
using TalonRidge.Game.Content;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Kit;
using TalonRidge.Platform.Physics;

namespace TalonRidge.Bench.Engine;

internal static class RangeAllocScenario
{
    public static Dictionary<string, object> Run(int warmup = 900, int frames = 1200)
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        using var physics = new PhysicsWorld(rt);
        rt.Services.Set(physics);
        rt.Services.Set<IHitScan>(new PhysicsHitScan(physics));
        rt.Services.Set(new KitHooks());
        GameContent.Register(rt, new ContentOptions { ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"), Autoplay = true });
        rt.Scenes.LoadImmediately("Range");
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
            ["scenario"] = "range-frame",
            ["frames"] = frames,
            ["frame_ms_median"] = Math.Round(times[frames / 2], 3),
            ["frame_ms_p95"] = Math.Round(times[(int)(frames * 0.95)], 3),
            ["bytes_allocated_per_frame"] = Math.Round((double)allocated / frames, 1),
        };
    }
}
