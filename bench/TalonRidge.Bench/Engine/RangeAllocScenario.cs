using TalonRidge.Platform.Hosting;
// Shows what a gameplay frame costs headless: the Range with physics, the player, two creatures
// and the bot playing — time per frame and managed bytes allocated per frame in steady state.
using TalonRidge.Game;
using TalonRidge.Game.Data;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Bench.Engine;

internal static class RangeAllocScenario
{
    public static Dictionary<string, object> Run(int warmup = 900, int frames = 1200)
    {
        using var rtAssembly = RuntimeAssembly.Create(new RuntimeOptions { Seed = 1 }, RuntimeParts.Physics | RuntimeParts.Kit);
        var rt = rtAssembly.Runtime;
        GameContent.Register(rt, new ContentOptions { ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"), Autoplay = true });
        rt.Scenes.LoadImmediately("Range");
        var r = FrameSampler.Run(rt, warmup, frames);
        return new Dictionary<string, object>
        {
            ["scenario"] = "range-frame",
            ["frames"] = frames,
            ["frame_ms_median"] = Math.Round(r.MedianMs, 3),
            ["frame_ms_p95"] = Math.Round(r.P95Ms, 3),
            ["bytes_allocated_per_frame"] = Math.Round(r.BytesPerFrame, 1),
        };
    }
}
