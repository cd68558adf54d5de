/*
 * Times NPCRegistry.FindClosestTarget and returns the figures as a dictionary. Run calls Measure
 * twice, once per cell size, and each call builds its own runtime, registry and creatures and
 * disposes the runtime on return. Inside Measure every frame first moves the creatures, then steps
 * the engine, and only then times the queries.
 */
using TalonRidge.Bench.Engine;
using TalonRidge.Platform.Hosting;
// Shows what the NPC registry's closest-target query costs with 200 creatures in herds over a
// valley-sized map: every creature asks once a frame (the worst case; in play each asks every
// 0.3 s), the creatures drift so the grid is rebuilt each frame, and the same run with one huge
// cell stands for a plain scan of the list. Figures: µs per query p50/p99, ms for all 200, bytes.
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Kit;

namespace TalonRidge.Bench.Kit;

internal static class RegistryScenario
{
    /// <summary>
    /// The overrides do nothing, and RotateTowards ends at its first step, so none of them moves a
    /// creature during the measurement.
    /// </summary>
    sealed class BenchNpc : NpcAI
    {
        public override void SpawnNPC() { }
        public override void GoToPosition(Vector3 position, bool runToPos) { }
        public override void CommandNPC() { }
        public override IEnumerator RotateTowards(Vector3 position, float rotationSpeed, float turnTimer, bool attacking) { yield break; }
    }

    public static Dictionary<string, object> Run(int npcs = 200, int frames = 600)
    {
        // A cell of 32 is slightly wider than the search range of 30 that Measure passes.
        var grid = Measure(npcs, frames, cellSize: 32f);
        var plain = Measure(npcs, frames, cellSize: 1e7f);
        return new Dictionary<string, object>
        {
            ["scenario"] = "npc-registry",
            ["npcs"] = npcs,
            ["query_us_p50"] = grid.P50,
            ["query_us_p99"] = grid.P99,
            ["all_queries_ms_median"] = grid.FrameMs,
            ["bytes_per_frame"] = grid.Bytes,
            ["plain_scan_query_us_p50"] = plain.P50,
            ["plain_scan_all_queries_ms_median"] = plain.FrameMs,
        };
    }

    /// <summary>
    /// Needs at least one creature and one frame; with either at zero the sample lists stay empty
    /// and indexing them at the end throws.
    /// </summary>
    static (double P50, double P99, double FrameMs, double Bytes) Measure(int npcs, int frames, float cellSize)
    {
        using var assembly = RuntimeAssembly.Create(new RuntimeOptions { Seed = 1 });
        var rt = assembly.Runtime;
        var registry = rt.CreateObject(NPCRegistry.ObjectName).AddComponent<NPCRegistry>();
        registry.cellSize = cellSize;
        var player = rt.CreateObject("Player");
        player.AddComponent<FpsWalker>().Enabled = false;
        registry.playerObj = player;
        // The fixed seed gives both cell sizes the same creature positions, so their figures
        // compare like with like.
        var rng = new GameRandom(5);
        var all = new BenchNpc[npcs];
        for (int i = 0; i < npcs; i++)
        {
            // Herds of ten, spread over a map 800 units across.
            int herd = i / 10;
            // The remainders spread herds over -380..380 in x and -378..378 in z; herd 1 gives 11
            // - 10 = 1 and 14 - 9 = 5, so its centre is (38, 0, 210).
            var centre = new Vector3((herd * 137 % 21 - 10) * 38f, 0f, (herd * 71 % 19 - 9) * 42f);
            var o = rt.CreateObject("Npc" + i);
            o.Transform.Position = centre + new Vector3(rng.Range(-15f, 15f), 0f, rng.Range(-15f, 15f));
            var npc = o.AddComponent<BenchNpc>();
            npc.factionNum = 1 + herd % 3;
            registry.Register(npc);
            all[i] = npc;
        }
        // Sized for all samples up front, so adding one never grows the list and adds to the bytes
        // counted.
        var perQuery = new List<double>(frames * npcs);
        var perFrame = new List<double>(frames);
        long bytes = 0;
        // The first fifth runs unrecorded: of 600 frames 120 are dropped, leaving 480.
        int warm = frames / 5;
        for (int f = 0; f < frames; f++)
        {
            for (int i = 0; i < npcs; i++) all[i].Transform.Position += new Vector3(MathF.Sin(f * 0.01f + i) * 0.05f, 0f, MathF.Cos(f * 0.013f + i) * 0.05f);
            rt.Frame(1f / 60f);
            // Read after the engine step, so the step's own allocations and time stay out of the
            // figures.
            long before = Allocations.Total();
            long frameStart = Stopwatch.GetTimestamp();
            for (int i = 0; i < npcs; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                var npc = all[i];
                registry.FindClosestTarget(npc.SceneObject, npc, npc.Transform.Position, 30f, npc.factionNum);
                if (f >= warm) perQuery.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1000.0);
            }
            if (f >= warm)
            {
                // Includes the timestamp calls and list adds around the queries, so it runs a
                // little over their sum.
                perFrame.Add(Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds);
                bytes += Allocations.Total() - before;
            }
        }
        perQuery.Sort();
        perFrame.Sort();
        return (Math.Round(perQuery[perQuery.Count / 2], 2), Math.Round(perQuery[(int)(perQuery.Count * 0.99)], 2),
            Math.Round(perFrame[perFrame.Count / 2], 3), Math.Round((double)bytes / (frames - warm), 2));
    }
}
