// Cost of one physics step with the 256 x 256 terrain and 50 dynamic bodies kept awake, on
// Jitter's worker threads and on one thread.
using TalonRidge.Bench.Engine;
using System.Diagnostics;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Hosting;

namespace TalonRidge.Bench.Physics;

internal static class PhysicsStepScenario
{
    public static Dictionary<string, object> Run(int steps = 600)
    {
        var result = new Dictionary<string, object> { ["scenario"] = "physics-step", ["dynamic_bodies"] = 50, ["terrain_triangles"] = PhysicsBenchWorld.Cells * PhysicsBenchWorld.Cells * 2 };
        result["empty_world_ms"] = EmptyWorldMs();
        long bytes0 = GC.GetTotalAllocatedBytes(precise: true); // all threads: the runtime may start work elsewhere
        using (RuntimeAssembly.Create(new RuntimeOptions { Seed = 1 }, RuntimeParts.Physics)) { }
        result["empty_world_kb"] = (GC.GetTotalAllocatedBytes(precise: true) - bytes0) / 1024;
        foreach (bool mt in new[] { true, false })
        {
            using var w = new PhysicsBenchWorld(multiThreaded: mt);
            w.Physics.AllowSleeping = false; // every body stays active for the measurement
            if (mt) result["terrain_build_ms"] = Math.Round(w.TerrainBuildMs, 1);
            var sw = Stopwatch.StartNew();
            w.Physics.Step(0.01f);
            if (mt) result["first_step_ms"] = Math.Round(sw.Elapsed.TotalMilliseconds, 2);
            for (int i = 0; i < 50; i++) w.Physics.Step(0.01f);
            var ms = new List<double>(steps);
            long alloc0 = Allocations.Total();
            for (int i = 0; i < steps; i++)
            {
                // Keep them moving: a pop now and then so they never settle.
                if (i % 100 == 0) foreach (var rb in w.Bodies) rb.AddImpulse(new System.Numerics.Vector3(0f, 60f, 0f));
                sw.Restart();
                w.Physics.Step(0.01f);
                ms.Add(sw.Elapsed.TotalMilliseconds);
            }
            long alloc = Allocations.Total() - alloc0;
            var f = PhysicsBenchWorld.Figures(ms);
            f["bytes_per_step_main_thread"] = alloc / steps;
            result[mt ? "multithreaded" : "single_thread"] = f;
        }
        return result;
    }

    // What making a runtime with a physics world costs (every test and scene runtime pays it): the
    // median of 21, after one to warm up.
    static double EmptyWorldMs()
    {
        var ms = new double[21];
        using (RuntimeAssembly.Create(new RuntimeOptions { Seed = 1 }, RuntimeParts.Physics)) { }
        for (int i = 0; i < ms.Length; i++)
        {
            var sw = Stopwatch.StartNew();
            using (RuntimeAssembly.Create(new RuntimeOptions { Seed = 1 }, RuntimeParts.Physics)) { }
            ms[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(ms);
        return Math.Round(ms[ms.Length / 2], 2);
    }
}
