// 1,000 sight rays in one frame, the way the dinosaurs cast them: from eye height, horizontal,
// 50 m, reporting every hit on the sight mask into a reused list.
using TalonRidge.Bench.Engine;
using System.Diagnostics;
using System.Numerics;
using TalonRidge.Platform.Physics;

namespace TalonRidge.Bench.Physics;

internal static class SightRayScenario
{
    public static Dictionary<string, object> Run(int frames = 120, int raysPerFrame = 1000)
    {
        using var w = new PhysicsBenchWorld();
        // One simulated second lets the bodies drop from their starting heights. The world is not
        // stepped again, so each frame casts against the same scene.
        for (int i = 0; i < 100; i++) w.Physics.Step(0.01f);
        var rng = new Random(11);
        float size = PhysicsBenchWorld.Cells * PhysicsBenchWorld.CellSize;
        var origins = new Vector3[raysPerFrame];
        var dirs = new Vector3[raysPerFrame];
        for (int i = 0; i < raysPerFrame; i++)
        {
            // The 60 m margin exceeds the 50 m ray length: origins lie between 60 and 452, so rays
            // end between 10 and 502, inside the 512 m terrain.
            float x = 60f + rng.NextSingle() * (size - 120f), z = 60f + rng.NextSingle() * (size - 120f);
            origins[i] = new Vector3(x, w.Terrain.SampleHeight(x, z) + 0.4f, z); // eyeHeight 0.4
            float a = rng.NextSingle() * MathF.Tau;
            dirs[i] = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
        }
        var hits = new List<RaycastHit>(64);
        long totalHits = 0;
        var ms = new List<double>(frames);
        var sw = new Stopwatch();
        long allocTotal = 0, allocMin = long.MaxValue;
        // The five frames below zero warm up the code and the list. Their times and allocations
        // are dropped, but their hits are counted, hence the division by frames + 5 later.
        for (int f = -5; f < frames; f++)
        {
            long alloc0 = Allocations.Total();
            sw.Restart();
            for (int i = 0; i < raysPerFrame; i++) totalHits += w.Physics.RaycastAll(origins[i], dirs[i], 50f, LayerMask.Sight, hits);
            // Read before the allocation counter, so the counter's own cost stays out of the time.
            double t = sw.Elapsed.TotalMilliseconds;
            long alloc = Allocations.Total() - alloc0;
            if (f >= 0) ms.Add(t);
            if (f >= 0) { allocTotal += alloc; allocMin = Math.Min(allocMin, alloc); }
        }
        var result = new Dictionary<string, object>
        {
            ["scenario"] = "sight-rays",
            ["rays_per_frame"] = raysPerFrame,
            ["ray_length_m"] = 50,
            ["mask"] = LayerMask.Sight,
            ["hits_per_ray"] = Math.Round(totalHits / (double)((frames + 5) * raysPerFrame), 2),
            ["frame"] = PhysicsBenchWorld.Figures(ms),
            ["bytes_per_frame_mean"] = allocTotal / frames,
            ["bytes_per_frame_min"] = allocMin,
        };
        // Converts frame milliseconds to microseconds per ray before Figures rounds to four
        // places: a 2 ms frame of 1,000 rays gives 2. The ms keys that Figures returns then hold
        // microseconds, so they are renamed below.
        var single = new List<double>(ms.Count);
        foreach (var v in ms) single.Add(v * 1000.0 / raysPerFrame);
        var perRay = PhysicsBenchWorld.Figures(single);
        result["per_ray_us"] = new Dictionary<string, object> { ["mean"] = perRay["mean_ms"], ["median"] = perRay["median_ms"], ["p95"] = perRay["p95_ms"] };
        return result;
    }
}
