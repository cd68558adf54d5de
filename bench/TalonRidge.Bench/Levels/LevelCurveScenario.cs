// The difficulty curve as the bot feels it: every career and time-challenge level played headless
// by the autoplay bot on several seeds, each in a fresh runtime (so the bot plays to win), until
// the level completes, the hunter dies, the countdown runs out or a cap of game time passes.
// Per level: how many seeds it cleared, the median clear time (game seconds from the scene's
// start) and the median health lost; per mode, how many levels go up from the one before.
// dotnet run -c Release --project bench/TalonRidge.Bench -- level-curve
using TalonRidge.Game;
using TalonRidge.Game.Data;
using TalonRidge.Game.Flow;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Hosting;
using TalonRidge.Platform.Kit;

namespace TalonRidge.Bench.Levels;

internal static class LevelCurveScenario
{
    sealed record Outcome(string Mode, int Level, int Seed, bool Cleared, float Seconds, float HealthLost, int Kills, string End);

    public static Dictionary<string, object> Run(int seeds = 5)
    {
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        var dataDir = Path.Combine(Path.GetTempPath(), "talonridge-bench-levels");
        Directory.CreateDirectory(dataDir);
        var levels = LevelSet.Load(Path.Combine(content, "levels.json"), SpeciesIds(content));
        // One run first, alone, so the valley's plan and navigation cache exist before the parallel runs.
        Play(content, dataDir, GameUtils.CAREER_MODE, 1, 1, levels.Levels[0].TimeLimit);

        var jobs = new List<(string Mode, int Level, int Seed)>();
        foreach (var mode in new[] { GameUtils.CAREER_MODE, GameUtils.TIMECHALLENGE_MODE })
            for (int level = 1; level <= levels.Levels.Count; level++)
                for (int seed = 1; seed <= seeds; seed++) jobs.Add((mode, level, seed));
        var outcomes = new Outcome[jobs.Count];
        Parallel.For(0, jobs.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) }, i =>
        {
            var (mode, level, seed) = jobs[i];
            outcomes[i] = Play(content, dataDir, mode, level, seed, levels.Levels[level - 1].TimeLimit);
        });

        var figures = new Dictionary<string, object> { ["scenario"] = "level-curve", ["seeds"] = seeds };
        foreach (var mode in new[] { GameUtils.CAREER_MODE, GameUtils.TIMECHALLENGE_MODE })
        {
            var rows = new List<Dictionary<string, object>>();
            float lastTime = 0f, lastHealth = 0f;
            int timeRises = 0, healthRises = 0;
            for (int level = 1; level <= levels.Levels.Count; level++)
            {
                var mine = outcomes.Where(o => o.Mode == mode && o.Level == level).ToList();
                var cleared = mine.Where(o => o.Cleared).ToList();
                float time = Median(cleared.Select(o => o.Seconds));
                float health = Median(mine.Select(o => o.HealthLost));
                if (level > 1 && time >= lastTime) timeRises++;
                if (level > 1 && health >= lastHealth) healthRises++;
                lastTime = time; lastHealth = health;
                rows.Add(new Dictionary<string, object>
                {
                    ["level"] = level,
                    ["name"] = levels.Levels[level - 1].Name,
                    ["time_limit_s"] = levels.Levels[level - 1].TimeLimit,
                    ["cleared"] = $"{cleared.Count}/{mine.Count}",
                    ["within_limit"] = $"{cleared.Count(o => o.Seconds <= levels.Levels[level - 1].TimeLimit)}/{mine.Count}",
                    ["clear_s_median"] = MathF.Round(time, 1),
                    ["health_lost_median"] = MathF.Round(health, 1),
                    ["ends"] = string.Join(" ", mine.Select(o => $"{o.Seed}:{o.End}:{o.Seconds:0}s:{o.HealthLost:0}hp:{o.Kills}k")),
                });
            }
            figures[mode] = rows;
            figures[mode + "_clear_time_rises"] = $"{timeRises}/{levels.Levels.Count - 1}";
            figures[mode + "_health_lost_rises"] = $"{healthRises}/{levels.Levels.Count - 1}";
        }
        return figures;
    }

    static Outcome Play(string content, string dataDir, string mode, int level, int seed, float timeLimit)
    {
        using var assembly = RuntimeAssembly.Create(new RuntimeOptions { Seed = seed }, RuntimeParts.Physics | RuntimeParts.Kit);
        var rt = assembly.Runtime;
        GameContent.Register(rt, new ContentOptions { ContentRoot = content, DataDir = dataDir, Autoplay = true });
        rt.Scenes.Register("Holder", r => r.CreateObject("GameManager").AddComponent<GameManager>());
        rt.Scenes.LoadImmediately("Holder");
        var game = GameManager.Instance!;
        game.currentSelectedMode = mode;
        game.levelIndex = level;
        rt.Scenes.LoadImmediately(SceneNames.GamePlay);
        var player = rt.FindObjectOfType<FpsPlayer>()!;
        float lost = 0f;
        player.HealthChanged += (_, amount) => { if (amount < 0f) lost -= amount; };
        var timeOver = rt.Find("TimeOver");

        const float dt = 1f / 60f;
        // Career has no clock: a cap of twice the time-challenge limit stands for a player who gives up.
        float cap = mode == GameUtils.CAREER_MODE ? timeLimit * 2f : timeLimit + 30f;
        string end = "cap";
        float t = 0f;
        while (t < cap)
        {
            rt.Frame(dt);
            t += dt;
            if (game.isLevelCompleted) { end = "clear"; break; }
            if (game.isLevelFailed || player.Dead) { end = "dead"; break; }
            if (timeOver != null && timeOver.ActiveSelf) { end = "timeover"; break; }
        }
        return new Outcome(mode, level, seed, end == "clear", t, lost, game.totalKilledDinos, end);
    }

    static IReadOnlyCollection<string> SpeciesIds(string content)
    {
        var species = SpeciesData.Load(Path.Combine(content, "species.json"));
        return species.Select(s => s.Id).ToList();
    }

    static float Median(IEnumerable<float> values)
    {
        var a = values.OrderBy(v => v).ToArray();
        if (a.Length == 0) return -1f; // nothing to take the middle of (no seed cleared)
        return a.Length % 2 == 1 ? a[a.Length / 2] : 0.5f * (a[a.Length / 2 - 1] + a[a.Length / 2]);
    }
}
