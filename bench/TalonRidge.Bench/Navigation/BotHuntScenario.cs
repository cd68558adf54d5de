// Shows whether the bot keeps hunting in the free hunt (the mode that never ends): "GamePlay" in
// free mode, headless with physics, the bot playing for N minutes of game time. Reported: kills,
// the longest stretch of game time without one, and kills in each 5-minute window (a killed
// player restarts the hunt, as the failed panel's button does; the bot presses it).
using TalonRidge.Game;
using TalonRidge.Game.Data;
using TalonRidge.Game.Flow;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Hosting;

namespace TalonRidge.Bench.Navigation;

internal static class BotHuntScenario
{
    // The panels and canvases up when the game's clock stands still at the end.
    static string HeldBy(Runtime rt)
    {
        if (rt.Time.TimeScale != 0f) return "";
        var up = new List<string>();
        foreach (var o in rt.Objects)
            if (o.ActiveInHierarchy && (o.GetComponent<TalonRidge.Platform.UI.Canvas>() != null || o.Name.Contains("Panel") || o.Name.Contains("Failed") || o.Name.Contains("Complete") || o.Name.Contains("Over") || o.Name.Contains("Prompt"))) up.Add(o.Name);
        return string.Join(", ", up);
    }

    public static Dictionary<string, object> Run(float minutes = 60f, int seed = 1)
    {
        // The UI too: the bot presses the failed panel's button when a dinosaur has killed the player.
        using var assembly = RuntimeAssembly.Create(new RuntimeOptions { Seed = seed }, RuntimeParts.Physics | RuntimeParts.Kit | RuntimeParts.Ui);
        var rt = assembly.Runtime;
        GameContent.Register(rt, new ContentOptions
        {
            ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"),
            DataDir = Path.Combine(Path.GetTempPath(), "talonridge-bothunt"),
            Autoplay = true,
        });
        // The game state that a player's choice in the mode selection leaves behind.
        rt.Scenes.RegisterOutsideBuild("FreeHuntChosen", r => r.CreateObject("GameManager").AddComponent<GameManager>().currentSelectedMode = GameUtils.FREE_MODE);
        rt.Scenes.LoadImmediately("FreeHuntChosen");
        rt.Scenes.LoadImmediately("GamePlay");

        const float dt = 1f / 60f;
        int frames = (int)(minutes * 60f / dt);
        var killTimes = new List<float>();
        int lastKills = 0, restarts = 0;
        rt.Scenes.SceneLoaded += _ => restarts++;
        float start = rt.Time.Now;
        int frozenFrames = 0;
        for (int f = 0; f < frames * 3 && rt.Time.Now - start < minutes * 60f; f++)
        {
            rt.Frame(dt);
            if (rt.Time.TimeScale == 0f) frozenFrames++; // a panel or prompt holds the game
            int kills = GameManager.Instance?.totalKilledDinos ?? 0;
            if (kills < lastKills) lastKills = 0; // the count starts again with the scene (the player was killed)
            for (; lastKills < kills; lastKills++) killTimes.Add(rt.Time.Now - start);
        }
        float end = rt.Time.Now - start, longest = 0f, previous = 0f;
        foreach (float t in killTimes) { longest = MathF.Max(longest, t - previous); previous = t; }
        longest = MathF.Max(longest, end - previous);
        var windows = new int[(int)MathF.Ceiling(minutes / 5f)];
        foreach (float t in killTimes) windows[Math.Min(windows.Length - 1, (int)(t / 300f))]++;
        return new Dictionary<string, object>
        {
            ["scenario"] = "bot-hunt",
            ["seed"] = seed,
            ["mode"] = GameManager.Instance?.currentSelectedMode ?? "none",
            ["game_minutes"] = minutes,
            ["game_minutes_played"] = Math.Round((rt.Time.Now - start) / 60f, 1),
            ["frames_with_the_game_held"] = frozenFrames,
            ["held_at_end_by"] = HeldBy(rt),
            ["kills"] = killTimes.Count,
            ["scene_loads"] = restarts, // a restart after the player was killed counts
            ["longest_without_a_kill_s"] = Math.Round(longest, 1),
            ["kills_per_5_minutes"] = windows,
        };
    }
}
