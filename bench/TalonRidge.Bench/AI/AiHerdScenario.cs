// 200 dinosaurs of every species with their full behaviour in the valley, headless: a third hunt
// the player, a third patrol routes of three waypoints, a third keep watch. Simulation only
// (behaviour, navigation, physics, the kit's bites and the rigs' poses), no drawing: p50/p95/p99
// frame time and managed bytes a frame on all threads after a warm-up, also without the frames of
// a death (the roles fight each other) and the two seconds after it. The player cannot die, so
// the hunt goes on.
// Each role is also run alone (200 hunters crowd the player), and the mix once more with sight
// rays that meet nothing, which shows what seeing through a crowd costs.
using TalonRidge.Bench.Engine;
using System.Diagnostics;
using System.Numerics;
using TalonRidge.Game;
using TalonRidge.Game.Data;
using TalonRidge.Game.Dinosaurs;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Hosting;
using TalonRidge.Platform.Kit;
using TalonRidge.Platform.Navigation;
using DinoAI = TalonRidge.Game.Dinosaurs.AI;

namespace TalonRidge.Bench.AI;

internal static class AiHerdScenario
{
    /// <summary>All three roles, then each role alone, then the mix with sight rays that meet nothing.</summary>
    public static Dictionary<string, object> RunAll()
    {
        var result = new Dictionary<string, object> { ["scenario"] = "ai-herd", ["frame_dt"] = "1/60" };
        result["mixed"] = Run();
        result["hunting"] = Run(onlyRole: 0);
        result["patrolling"] = Run(onlyRole: 1);
        result["watching"] = Run(onlyRole: 2);
        result["mixed_no_sight_hits"] = Run(sightRays: false);
        return result;
    }

    /// <summary>The three roles mixed, <paramref name="count"/> dinosaurs.</summary>
    public static Dictionary<string, object> Mixed(int count) =>
        new() { ["scenario"] = count == 200 ? "ai-herd-mixed" : $"ai-herd-{count}", ["frame_dt"] = "1/60", ["mixed"] = Run(count) };

    public static Dictionary<string, object> Run(int count = 200, int warmup = 900, int frames = 3600, int onlyRole = -1, bool sightRays = true)
    {
        using var assembly = RuntimeAssembly.Create(new RuntimeOptions { Seed = 1 }, RuntimeParts.Physics | RuntimeParts.Kit);
        var rt = assembly.Runtime;
        var dataDir = Path.Combine(Path.GetTempPath(), "talonridge-aibench");
        var content = GameContent.Register(rt, new ContentOptions { ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"), DataDir = dataDir });
        var roles = new int[3];
        rt.Scenes.RegisterOutsideBuild("AiHerd", r =>
        {
            var ground = HuntingGround.Build(r, content, w => new Vector2(w.Clearings[0].Center.X, w.Clearings[0].Center.Z));
            ground.Player.FpsPlayer.HitPoints = 1e12f;
            DinosaurTemplates.Register(r, content.Species);
            var mesh = NavMeshSurface.Of(r).Mesh ?? throw new InvalidOperationException("the valley has no navigation mesh");
            var rng = new GameRandom(7);
            var clearings = ground.World.Clearings;
            for (int i = 0; i < count; i++)
            {
                var species = content.Species[i % content.Species.Count];
                var around = clearings[i % clearings.Count];
                int role = onlyRole >= 0 ? onlyRole : i % 3;
                if (!HerdPlacement.Place(r, species, around, mesh, rng, i, role)) continue;
                roles[role]++;
            }
        });
        rt.Scenes.LoadImmediately("AiHerd");
        if (!sightRays)
            foreach (var o in rt.Objects) if (o.GetComponent<DinoAI>() is { } a) a.searchMask = 0; // rays meet nothing: what sight costs

        // Deaths (the herd's roles fight each other) are stamped with the frame they fall in.
        int frame = -warmup;
        var deathFrames = new List<int>(256);
        foreach (var o in rt.Objects)
            if (o.GetComponent<CharacterDamage>() is { } d)
                d.Died += _ => { if (frame >= 0) deathFrames.Add(frame); };
        for (int i = 0; i < warmup; i++) { rt.Frame(1f / 60f); frame++; }
        var times = new double[frames];
        var frameBytes = new long[frames];
        var sw = new Stopwatch();
        int gcBefore = GC.CollectionCount(0);
        for (int i = 0; i < frames; i++)
        {
            long before = Allocations.Total();
            sw.Restart();
            rt.Frame(1f / 60f);
            times[i] = sw.Elapsed.TotalMilliseconds;
            frameBytes[i] = Allocations.Total() - before;
            frame++;
        }
        // A death's own cost: its frame and the two seconds of the body settling after it.
        var inDeath = new bool[frames];
        foreach (int k in deathFrames)
            for (int f = k; f < Math.Min(frames, k + 120); f++) inDeath[f] = true;
        long allocated = 0, steadyBytes = 0;
        int steadyFrames = 0, steadyAllocating = 0;
        for (int i = 0; i < frames; i++)
        {
            allocated += frameBytes[i];
            if (inDeath[i]) continue;
            steadyFrames++;
            steadyBytes += frameBytes[i];
            if (frameBytes[i] > 0) steadyAllocating++;
        }
        int gcs = GC.CollectionCount(0) - gcBefore;

        int attacking = 0, moving = 0;
        foreach (var o in rt.Objects)
        {
            var ai = o.GetComponent<DinoAI>();
            if (ai == null || !ai.IsActiveAndEnabled) continue;
            if (ai.target != null) attacking++;
            if (ai.agent != null && ai.agent.Velocity.LengthSquared() > 0.01f) moving++;
        }
        Array.Sort(times);
        return new Dictionary<string, object>
        {
            ["dinosaurs"] = roles[0] + roles[1] + roles[2],
            ["hunting_patrolling_watching"] = $"{roles[0]}/{roles[1]}/{roles[2]}",
            ["with_target_at_end"] = attacking,
            ["moving_at_end"] = moving,
            ["frames"] = frames,
            ["p50_ms"] = Math.Round(times[frames / 2], 3),
            ["p95_ms"] = Math.Round(times[(int)(frames * 0.95)], 3),
            ["p99_ms"] = Math.Round(times[(int)(frames * 0.99)], 3),
            ["max_ms"] = Math.Round(times[^1], 3),
            ["bytes_per_frame"] = Math.Round((double)allocated / frames, 1),
            ["deaths"] = deathFrames.Count,
            ["steady_frames"] = steadyFrames,
            ["steady_bytes_per_frame"] = Math.Round((double)steadyBytes / Math.Max(1, steadyFrames), 1),
            ["steady_frames_allocating"] = steadyAllocating,
            ["gen0_collections"] = gcs,
        };
    }
}
