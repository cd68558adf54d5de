using TalonRidge.Platform.Hosting;
// Shows what a gameplay frame of career level 10 costs headless: the valley with physics, the
// player, the level run with its eleven-dinosaur roster (three in play, the rest coming in as
// they fall), the other nine levels built and hidden, and the bot hunting (or, for the steady
// state, nobody: the animals amble and call) — time per frame as p50/p95/p99 and managed bytes
// allocated per frame.
using System.Diagnostics;
using TalonRidge.Game;
using TalonRidge.Game.Data;
using TalonRidge.Game.Flow;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Bench.Engine;

internal static class LevelFrameScenario
{
    public static Dictionary<string, object> Run(bool hunting, int warmup = 600, int frames = 1800)
    {
        using var assembly = RuntimeAssembly.Create(new RuntimeOptions { Seed = 1 }, RuntimeParts.Physics | RuntimeParts.Kit);
        var rt = assembly.Runtime;
        GameContent.Register(rt, new ContentOptions { ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"), Autoplay = hunting });
        rt.Scenes.Register("Holder", r => r.CreateObject("GameManager").AddComponent<GameManager>());
        rt.Scenes.LoadImmediately("Holder");
        var game = GameManager.Instance!;
        game.currentSelectedMode = GameUtils.CAREER_MODE;
        game.levelIndex = 10;
        var build = Stopwatch.StartNew();
        rt.Scenes.LoadImmediately(SceneNames.GamePlay);
        double buildMs = build.Elapsed.TotalMilliseconds;
        // Restart or next level: the valley's plan is made once a run, the scene's objects again.
        build.Restart();
        rt.Scenes.LoadImmediately(SceneNames.GamePlay);
        double rebuildMs = build.Elapsed.TotalMilliseconds;

        const float dt = 1f / 60f;
        for (int i = 0; i < warmup; i++) rt.Frame(dt);
        var times = new double[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        int gcBefore = GC.CollectionCount(0);
        int killsBefore = game.totalKilledDinos;
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            rt.Frame(dt);
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        int collections = GC.CollectionCount(0) - gcBefore;
        Array.Sort(times);
        return new Dictionary<string, object>
        {
            ["scenario"] = hunting ? "level10-frame" : "level10-frame-still",
            ["frames"] = frames,
            ["scene_build_ms"] = Math.Round(buildMs, 1),
            ["scene_rebuild_ms"] = Math.Round(rebuildMs, 1),
            ["frame_ms_p50"] = Math.Round(times[frames / 2], 3),
            ["frame_ms_p95"] = Math.Round(times[(int)(frames * 0.95)], 3),
            ["frame_ms_p99"] = Math.Round(times[(int)(frames * 0.99)], 3),
            ["bytes_allocated_per_frame"] = Math.Round((double)allocated / frames, 1),
            ["kills_in_sample"] = game.totalKilledDinos - killsBefore,
            ["gen0_collections"] = collections,
        };
    }
}
