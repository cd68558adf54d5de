using TalonRidge.Platform.Hosting;
// Shows that the game allocates nothing while the bot hunts in the valley ("GamePlay", headless,
// physics on): bytes per frame in steady state, how many frames allocate at all, and what the
// frames with a kill in them allocate (the death itself: ragdoll, corpse timers).
using TalonRidge.Game;
using TalonRidge.Game.Data;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Kit;

namespace TalonRidge.Bench.Engine;

internal static class HuntAllocScenario
{
    public static Dictionary<string, object> Run(string scene = "GamePlay", int warmup = 600, int frames = 3600)
    {
        using var assembly = RuntimeAssembly.Create(new RuntimeOptions { Seed = 1 }, RuntimeParts.Physics | RuntimeParts.Kit);
        var rt = assembly.Runtime;
        GameContent.Register(rt, new ContentOptions { ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"), Autoplay = true });
        rt.Scenes.LoadImmediately(scene);

        // Deaths are stamped with the measured frame they fall in; the handler is made once, here.
        int firstMeasured = rt.Time.FrameCount + warmup;
        var killFrames = new List<int>(64);
        foreach (var o in rt.Objects)
            if (o.GetComponent<CharacterDamage>() is { } d) d.Died += _ => { int frame = rt.Time.FrameCount - firstMeasured; if (frame >= 0) killFrames.Add(frame); };

        var r = FrameSampler.Run(rt, warmup, frames);
        // A death's own cost: the kill frame, then the ragdoll settling in the physics world (its contacts) for two seconds.
        const int DeathFrames = 120;
        var inDeath = new bool[frames];
        foreach (int k in killFrames)
            for (int f = k; f < Math.Min(frames, k + DeathFrames); f++) inDeath[f] = true;
        long deathBytes = 0, steadyBytes = 0;
        int steadyFrames = 0, steadyAllocating = 0;
        for (int i = 0; i < frames; i++)
        {
            if (inDeath[i]) { deathBytes += r.FrameBytes[i]; continue; }
            steadyFrames++;
            steadyBytes += r.FrameBytes[i];
            if (r.FrameBytes[i] > 0) steadyAllocating++;
        }
        long killFrameBytes = 0;
        foreach (int k in killFrames) if (k < frames) killFrameBytes += r.FrameBytes[k];
        return new Dictionary<string, object>
        {
            ["scenario"] = scene == "GamePlay" ? "hunt-frame" : "hunt-frame-" + scene.ToLowerInvariant(),
            ["frames"] = frames,
            ["frame_ms_median"] = Math.Round(r.MedianMs, 3),
            ["frame_ms_p99"] = Math.Round(r.P99Ms, 3),
            ["bytes_per_frame"] = Math.Round(r.BytesPerFrame, 1),
            ["steady_bytes_per_frame"] = steadyFrames > 0 ? Math.Round((double)steadyBytes / steadyFrames, 2) : 0.0,
            ["steady_allocating_frames"] = steadyAllocating,
            ["steady_frames"] = steadyFrames,
            ["kills"] = killFrames.Count,
            ["bytes_in_kill_frame"] = killFrames.Count > 0 ? killFrameBytes / killFrames.Count : 0,
            ["bytes_per_death_incl_ragdoll_settling"] = killFrames.Count > 0 ? deathBytes / killFrames.Count : 0,
        };
    }
}
