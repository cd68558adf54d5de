// Shows what a gameplay frame of career level 10 costs headless: the valley with physics, the
// player, the level run with its eleven-dinosaur roster (three in play, the rest coming in as
// they fall), and the bot hunting; or, for the steady state, the player standing still
// (unkillable) while the dinosaurs find him and bite. The run
// starts straight in level 10 and checks that the level is really being played (player alive,
// time running, dinosaurs after the player, a kill by the bot) before anything is timed, and that
// it still was when the sample ends: p50/p95/p99 per frame and bytes a frame on all threads.
using System.Diagnostics;
using TalonRidge.Game;
using TalonRidge.Game.Data;
using TalonRidge.Game.Flow;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Hosting;
using TalonRidge.Platform.Kit;
using DinoAI = TalonRidge.Game.Dinosaurs.AI;

namespace TalonRidge.Bench.Engine;

internal static class LevelFrameScenario
{
    const float Dt = 1f / 60f;
    const float PlayerHitPoints = 1e6f; // small enough that a bite still shows in a float

    public static Dictionary<string, object> Run(bool hunting, int warmup = 600, int frames = 1800)
    {
        using var assembly = RuntimeAssembly.Create(new RuntimeOptions { Seed = 1 }, RuntimeParts.Physics | RuntimeParts.Kit);
        var rt = assembly.Runtime;
        GameContent.Register(rt, new ContentOptions { ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"), Autoplay = hunting });
        var game = DirectStart.Prepare(rt, GameUtils.CAREER_MODE, 10);
        var build = Stopwatch.StartNew();
        rt.Scenes.LoadImmediately(SceneNames.GamePlay);
        double buildMs = build.Elapsed.TotalMilliseconds;
        double rebuildMs = -1;
        if (!hunting)
        {
            // A restart or the next level: the valley's plan is made once a run, the scene's objects again.
            // Only without the bot, which must see a single level start.
            build.Restart();
            rt.Scenes.LoadImmediately(SceneNames.GamePlay);
            rebuildMs = build.Elapsed.TotalMilliseconds;
        }
        var player = Find<FpsPlayer>(rt) ?? throw new InvalidOperationException("level 10 has no player");
        // Level 10's pack brings a player down within seconds of the first charge; so that the
        // sample is of the level being played, and not of the failed panel, he cannot die here.
        player.HitPoints = player.MaximumHitPoints = PlayerHitPoints;
        var dinosaurs = new List<DinoAI>();
        foreach (var o in rt.Objects)
            if (o.GetComponent<DinoAI>() is { } ai) dinosaurs.Add(ai);

        // Warm up until the level is under way: at least the given frames, and for the bot its first
        // kill and two seconds after it (the first body to fall runs the ragdoll's contact code for
        // the first time: ~60 ms of compiling once, which fell into the sample's first frame when
        // the kill came on the last warm-up frame).
        int warmed = 0, mostAfterPlayer = 0, firstKill = -1;
        while (warmed < warmup || (hunting && (firstKill < 0 || warmed < firstKill + 120)))
        {
            if (warmed >= 60 * 120) break;
            rt.Frame(Dt);
            warmed++;
            if (firstKill < 0 && game.totalKilledDinos > 0) firstKill = warmed;
            mostAfterPlayer = Math.Max(mostAfterPlayer, AfterPlayer(dinosaurs));
            Check(rt, player, $"after {warmed} warm-up frames");
        }
        if (hunting && game.totalKilledDinos == 0) throw new InvalidOperationException($"the bot killed nothing in {warmed} warm-up frames: level 10 is not being hunted");
        if (mostAfterPlayer == 0) throw new InvalidOperationException($"no dinosaur went after the player in {warmed} warm-up frames");

        var times = new double[frames];
        int gcBefore = GC.CollectionCount(0);
        int killsBefore = game.totalKilledDinos;
        long before = Allocations.Total();
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            rt.Frame(Dt);
            times[i] = sw.Elapsed.TotalMilliseconds;
            mostAfterPlayer = Math.Max(mostAfterPlayer, AfterPlayer(dinosaurs));
            if (player.Dead || rt.Time.TimeScale == 0f) Check(rt, player, $"{i + 1} frames into the sample");
        }
        long allocated = Allocations.Total() - before;
        int collections = GC.CollectionCount(0) - gcBefore;
        Array.Sort(times);
        return new Dictionary<string, object>
        {
            ["scenario"] = hunting ? "level10-frame" : "level10-frame-still",
            ["frames"] = frames,
            ["warmup_frames"] = warmed,
            ["scene_build_ms"] = Math.Round(buildMs, 1),
            ["scene_rebuild_ms"] = Math.Round(rebuildMs, 1),
            ["frame_ms_p50"] = Math.Round(times[frames / 2], 3),
            ["frame_ms_p95"] = Math.Round(times[(int)(frames * 0.95)], 3),
            ["frame_ms_p99"] = Math.Round(times[(int)(frames * 0.99)], 3),
            ["frame_ms_max"] = Math.Round(times[^1], 3),
            ["bytes_allocated_per_frame"] = Math.Round((double)allocated / frames, 1),
            ["kills_before_sample"] = killsBefore,
            ["kills_in_sample"] = game.totalKilledDinos - killsBefore,
            ["most_dinosaurs_after_player"] = mostAfterPlayer,
            ["damage_taken"] = Math.Round(PlayerHitPoints - player.HitPoints, 1),
            ["gen0_collections"] = collections,
        };
    }

    // A timed frame must be one of a level being played: the player alive and game time running.
    static void Check(Runtime rt, FpsPlayer player, string when)
    {
        if (player.Dead) throw new InvalidOperationException($"the player died {when}: level 10 is no longer being played");
        if (rt.Time.TimeScale == 0f) throw new InvalidOperationException($"game time stopped {when} (a panel is up): level 10 is no longer being played");
    }

    static int AfterPlayer(List<DinoAI> dinosaurs)
    {
        int n = 0;
        for (int i = 0; i < dinosaurs.Count; i++)
            if (Component.Live(dinosaurs[i]) && dinosaurs[i].IsActiveAndEnabled && dinosaurs[i].target != null) n++;
        return n;
    }

    static T? Find<T>(Runtime rt) where T : Component
    {
        foreach (var o in rt.Objects)
            if (o.GetComponent<T>() is { } c) return c;
        return null;
    }
}
