// How the raptors' fights with the grazers go in "Reed Marsh" (career level 2): the gameplay scene
// headless, the player standing still at the level's start, far from the marsh. Each time a
// raptor takes a crestbill for its target a fight begins; it ends when the crestbill dies, when
// the raptor lets it go, when it gets away (out of range or sight), or at the cap (or when the
// level ends). Per seed: every fight with its start, length, bites that reached the crestbill of
// those fired, hit points it cost and how it ended; the player's kill counter (which a raptor's
// kill must not move) and the crestbills dead. PREYFIGHT_TRACE=DIR writes a line a second per
// animal to DIR/seedN.txt.
// dotnet run -c Release --project bench/TalonRidge.Bench -- prey-fight
using System.Numerics;
using TalonRidge.Game;
using TalonRidge.Game.Data;
using Behaviour = TalonRidge.Game.Dinosaurs.AI;
using TalonRidge.Game.Flow;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Hosting;
using TalonRidge.Platform.Kit;

namespace TalonRidge.Bench.Levels;

internal static class PreyFightScenario
{
    const int Level = 2;

    sealed class Fight
    {
        public required string Raptor;
        public required Behaviour Prey;
        public required CharacterDamage PreyDamage;
        public float Start, End = -1f, HpAtStart;
        public int BitesAtStart, BitesLanded, FiredAtStart, Fired;
        public float HpLost;
        public string Ending = "cap";
    }

    public static Dictionary<string, object> Run(int seeds = 4, float capSeconds = 240f)
    {
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        var dataDir = Path.Combine(Path.GetTempPath(), "talonridge-bench-preyfight");
        Directory.CreateDirectory(dataDir);
        Play(content, dataDir, 1, 1f); // the valley's plan and navigation cache, before the parallel runs
        var results = new List<Fight>[seeds];
        var kills = new int[seeds];
        var completed = new float[seeds];
        var failed = new float[seeds];
        var dead = new int[seeds];
        Parallel.For(0, seeds, i => (results[i], kills[i], completed[i], failed[i], dead[i]) = Play(content, dataDir, i + 1, capSeconds));

        var all = results.SelectMany(r => r).ToList();
        var ended = all.Where(f => f.Ending is not ("cap" or "level-over")).Select(f => f.End - f.Start).OrderBy(s => s).ToList();
        var figures = new Dictionary<string, object>
        {
            ["scenario"] = "prey-fight",
            ["level"] = Level,
            ["seeds"] = seeds,
            ["cap_s"] = capSeconds,
            ["fights"] = all.Count,
            ["fights_ended"] = ended.Count,
            ["fight_s_median"] = ended.Count > 0 ? MathF.Round(ended[ended.Count / 2], 1) : -1f,
            ["fight_s_max"] = ended.Count > 0 ? MathF.Round(ended[^1], 1) : -1f,
            ["endings"] = string.Join(" ", all.GroupBy(f => f.Ending).Select(g => $"{g.Key}:{g.Count()}")),
        };
        for (int i = 0; i < seeds; i++)
        {
            figures[$"seed{i + 1}"] = string.Join(" | ", results[i].Select(f =>
                $"{f.Raptor}->{f.Prey.SceneObject.Name} at {f.Start:0}s for {f.End - f.Start:0.0}s, {f.BitesLanded}/{f.Fired} bites, -{f.HpLost:0}hp, {f.Ending}"));
            figures[$"seed{i + 1}_players_kills"] = kills[i];
            figures[$"seed{i + 1}_crestbills_dead"] = dead[i];
            figures[$"seed{i + 1}_completed_s"] = MathF.Round(completed[i], 1);
            figures[$"seed{i + 1}_player_killed_s"] = MathF.Round(failed[i], 1);
        }
        return figures;
    }

    static (List<Fight>, int, float, float, int) Play(string content, string dataDir, int seed, float capSeconds)
    {
        using var assembly = RuntimeAssembly.Create(new RuntimeOptions { Seed = seed }, RuntimeParts.Physics | RuntimeParts.Kit);
        var rt = assembly.Runtime;
        GameContent.Register(rt, new ContentOptions { ContentRoot = content, DataDir = dataDir });
        rt.Scenes.Register("Holder", r => r.CreateObject("GameManager").AddComponent<GameManager>());
        rt.Scenes.LoadImmediately("Holder");
        var game = GameManager.Instance!;
        game.currentSelectedMode = GameUtils.CAREER_MODE;
        game.levelIndex = Level;
        rt.Scenes.LoadImmediately(SceneNames.GamePlay);

        string? traceDir = Environment.GetEnvironmentVariable("PREYFIGHT_TRACE");
        using var trace = traceDir != null ? new StreamWriter(Path.Combine(traceDir, $"seed{seed}.txt")) : null;

        var dinos = new List<Behaviour>();
        foreach (var o in rt.Objects)
            if (o.GetComponent<Behaviour>() is { } found) dinos.Add(found);
        // Bites that reached a crestbill, by the biter.
        var preyBites = new Dictionary<SceneObject, int>();
        foreach (var ai in dinos)
            if (ai.factionNum == 1)
                ai.GetComponent<CharacterDamage>()!.Hit += (_, hit) =>
                {
                    if (hit.Attacker != null) preyBites[hit.Attacker] = preyBites.GetValueOrDefault(hit.Attacker) + 1;
                };
        // Bites fired, by the biter.
        var fired = new Dictionary<Behaviour, int>();
        foreach (var ai in dinos)
        {
            var me = ai;
            if (ai.factionNum != 1) ai.GetComponent<NPCAttack>()!.Bitten += (_, _, _) => fired[me] = fired.GetValueOrDefault(me) + 1;
        }
        var registry = NPCRegistry.Find(rt);
        var fights = new List<Fight>();
        var open = new Dictionary<Behaviour, Fight>();
        const float dt = 1f / 60f;
        float start = rt.Time.Now, nextTrace = 0f, completedAt = -1f, failedAt = -1f;
        while (rt.Time.Now - start < capSeconds)
        {
            rt.Frame(dt);
            float t = rt.Time.Now - start;
            if (game.isLevelCompleted && completedAt < 0f) completedAt = t;
            if (game.isLevelFailed) failedAt = t;
            if (rt.Time.TimeScale == 0f) break; // a panel holds the game (the level is over)
            foreach (var ai in dinos)
            {
                if (!ai.IsAlive || ai.factionNum == 1) continue;
                bool live = ai.IsActiveAndEnabled;
                var prey = live && ai.TargetAIComponent is Behaviour b && ai.target == b.SceneObject ? b : null;
                int bites = preyBites.GetValueOrDefault(ai.SceneObject);
                if (open.TryGetValue(ai, out var fight) && prey != fight.Prey)
                {
                    Close(fight, t, bites, fired.GetValueOrDefault(ai));
                    fight.Ending = !fight.Prey.IsAlive || fight.PreyDamage.Dead ? "prey-dead" : !live ? "raptor-dead" : prey != null ? "switched" : registry?.PassedOver(ai) == fight.Prey ? "let-go" : "got-away";
                    open.Remove(ai);
                    fight = null;
                }
                if (fight == null && prey != null && prey.factionNum == 1)
                {
                    var d = prey.GetComponent<CharacterDamage>()!;
                    fight = new Fight { Raptor = ai.SceneObject.Name, Prey = prey, PreyDamage = d, Start = t, HpAtStart = d.hitPoints, BitesAtStart = bites, FiredAtStart = fired.GetValueOrDefault(ai) };
                    fights.Add(fight);
                    open[ai] = fight;
                }
            }
            if (trace != null && t >= nextTrace)
            {
                nextTrace += 1f;
                foreach (var ai in dinos)
                {
                    if (!ai.IsAlive || !ai.SceneObject.ActiveInHierarchy) continue;
                    var p = ai.Transform.Position;
                    var line = $"t={t:0} {ai.SceneObject.Name} en={ai.IsActiveAndEnabled} pos=({p.X:0.0},{p.Y:0.0},{p.Z:0.0}) hp={ai.GetComponent<CharacterDamage>()!.hitPoints:0} tgt={ai.target?.Name} vis={ai.targetVisible} bites={ai.GetComponent<NPCAttack>()!.BitesLanded}/{preyBites.GetValueOrDefault(ai.SceneObject)}";
                    if (ai.target != null) line += $" d={Vector3.Distance(p, ai.target.Transform.Position):0.00}";
                    trace.WriteLine(line);
                }
            }
        }
        float last = rt.Time.Now - start;
        foreach (var (ai, fight) in open)
        {
            Close(fight, last, preyBites.GetValueOrDefault(ai.SceneObject), fired.GetValueOrDefault(ai));
            if (last < capSeconds - 0.1f) fight.Ending = "level-over";
        }
        return (fights, game.totalKilledDinos, completedAt, failedAt, dinos.Count(d => d.factionNum == 1 && (!d.IsAlive || d.GetComponent<CharacterDamage>()!.Dead)));
    }

    static void Close(Fight fight, float t, int bites, int firedBites)
    {
        fight.Fired = firedBites - fight.FiredAtStart;
        fight.End = t;
        fight.HpLost = fight.HpAtStart - MathF.Max(0f, fight.PreyDamage.hitPoints);
        fight.BitesLanded = bites - fight.BitesAtStart;
    }
}
