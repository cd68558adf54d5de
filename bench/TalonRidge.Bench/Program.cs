// Runs the performance scenarios named on the command line (all when none) and prints one JSON
// object per scenario. Run in Release: dotnet run -c Release --project bench/TalonRidge.Bench -- objects
using System.Text.Json;
using TalonRidge.Bench.Engine;
using TalonRidge.Bench.Physics;

// The render scenario opens a window (run it under Xvfb) and takes its own arguments.
if (args.Length > 0 && args[0] == "render") return TalonRidge.Bench.Rendering.RenderBench.Run(args[1..]);
// The bot's difficulty curve plays every level several times (minutes, not a frame cost): only by name, with the seed count.
if (args.Length > 0 && args[0] == "level-curve")
{
    int seeds = args.Length > 1 && int.TryParse(args[1], out var n) && n > 0 ? n : 5;
    Console.WriteLine(JsonSerializer.Serialize(TalonRidge.Bench.Levels.LevelCurveScenario.Run(seeds)));
    return 0;
}

// The raptors' fights with the grazers of level 2: game time, several seeds, only by name.
if (args.Length > 0 && args[0] == "prey-fight")
{
    int seeds = args.Length > 1 && int.TryParse(args[1], out var n) && n > 0 ? n : 4;
    Console.WriteLine(JsonSerializer.Serialize(TalonRidge.Bench.Levels.PreyFightScenario.Run(seeds)));
    return 0;
}

// The herd's long walk with other seeds: nav-herd 2 3 5 runs each (seed 1, the default, is the standing run);
// fails when any run has a freeze of 20 s or more.
if (args.Length > 1 && args[0] == "nav-herd")
    return RunSeeds("nav-herd", args[1..], seed => TalonRidge.Bench.Navigation.HerdWalkScenario.Herd(seed: seed), f => f["frozen_20s_or_more"] is int n && n > 0);

// The hour of free hunt with other seeds: bot-hunt 2 3 5 runs each; fails when any run goes 5 minutes without a kill.
if (args.Length > 1 && args[0] == "bot-hunt")
    return RunSeeds("bot-hunt", args[1..], seed => TalonRidge.Bench.Navigation.BotHuntScenario.Run(seed: seed), f => f["longest_without_a_kill_s"] is double longest && longest > 300);

// One JSON line a seed; exit 1 when any run missed its goal, 2 on an argument that is not a seed.
static int RunSeeds(string name, string[] seeds, Func<int, Dictionary<string, object>> run, Func<Dictionary<string, object>, bool> failed)
{
    bool any = false;
    foreach (var a in seeds)
    {
        if (!int.TryParse(a, out int seed)) { Console.Error.WriteLine($"{name} takes seeds, not '{a}'"); return 2; }
        var figures = run(seed);
        Console.WriteLine(JsonSerializer.Serialize(figures));
        if (failed(figures)) any = true;
    }
    return any ? 1 : 0;
}

var scenarios = new Dictionary<string, Func<Dictionary<string, object>?>>
{
    ["objects"] = () => ObjectsScenario.Run(),
    ["empty"] = () => ObjectsScenario.Run(0),
    ["range-frame"] = () => RangeAllocScenario.Run(),
    ["level10-frame"] = () => LevelFrameScenario.Run(hunting: true),
    ["level10-frame-still"] = () => LevelFrameScenario.Run(hunting: false),
    ["hunt-frame"] = () => HuntAllocScenario.Run(),
    ["physics-step"] = () => PhysicsStepScenario.Run(),
    ["sight-rays"] = () => SightRayScenario.Run(),
    ["herd"] = () => TalonRidge.Bench.Creatures.HerdScenario.Run(),
    ["ai-herd"] = () => TalonRidge.Bench.AI.AiHerdScenario.RunAll(),
    ["ai-herd-mixed"] = () => TalonRidge.Bench.AI.AiHerdScenario.Mixed(200),
    ["ai-herd-500"] = () => TalonRidge.Bench.AI.AiHerdScenario.Mixed(500),
    ["range-fps"] = () => TalonRidge.Bench.Rendering.RangeFpsScenario.Run(), // needs a display
    ["nav-bake"] = () => TalonRidge.Bench.Navigation.NavigationScenario.Bake(),
    ["nav-path"] = () => TalonRidge.Bench.Navigation.NavigationScenario.Paths(),
    ["nav-optimum"] = () => TalonRidge.Bench.Navigation.NavigationScenario.Optimum(),
    ["nav-agents"] = () => TalonRidge.Bench.Navigation.NavigationScenario.Agents(),
    ["nav-herd"] = () => TalonRidge.Bench.Navigation.HerdWalkScenario.Herd(),
    ["nav-herd-short"] = () => TalonRidge.Bench.Navigation.HerdWalkScenario.Herd(minutes: 2f, failOnFreeze: true), // CI: fails on a freeze
    ["nav-charge"] = () => TalonRidge.Bench.Navigation.HerdWalkScenario.Charges(),
    ["bot-hunt"] = () => TalonRidge.Bench.Navigation.BotHuntScenario.Run(),
    ["bot-hunt-short"] = () => TalonRidge.Bench.Navigation.BotHuntScenario.Run(minutes: 5f),
    ["npc-registry"] = () => TalonRidge.Bench.Kit.RegistryScenario.Run(),
    ["npc-registry-1000"] = () => TalonRidge.Bench.Kit.RegistryScenario.Run(1000, 200),
    ["gameplay-fps"] = () => TalonRidge.Bench.Rendering.RangeFpsScenario.Run("GamePlay", "gameplay-fps"), // needs a display
    ["level10-fps"] = () => TalonRidge.Bench.Rendering.RangeFpsScenario.Level10(), // needs a display
    ["load-memory"] = () => TalonRidge.Bench.Memory.LoadMemoryScenario.Run(),
    ["reload-memory"] = () => TalonRidge.Bench.Memory.ReloadMemoryScenario.Run(),
    ["peak-memory"] = () => TalonRidge.Bench.Memory.PeakMemoryScenario.Run(), // needs a display
    ["terrain-lod"] = () => TalonRidge.Bench.Rendering.TerrainLodScenario.Run(),
    ["audio-mix"] = () => { TalonRidge.Bench.AudioBench.Run(); return null; }, // prints its own line
};

bool failed = false;
var chosen = args.Length == 0 ? scenarios.Keys.ToList() : args.ToList();
foreach (var name in chosen)
{
    if (!scenarios.TryGetValue(name, out var run))
    {
        Console.Error.WriteLine($"unknown scenario '{name}'; known: {string.Join(", ", scenarios.Keys)}");
        return 2;
    }
    Dictionary<string, object>? figures;
    try { figures = run(); }
    catch (InvalidOperationException e)
    {
        // A scenario that finds it is not measuring what it says stops here rather than print figures.
        Console.Error.WriteLine($"{name}: {e.Message}");
        return 1;
    }
    if (figures == null) continue;
    Console.WriteLine(JsonSerializer.Serialize(figures));
    if (figures.TryGetValue("pass", out var pass) && pass is false) failed = true;
}
return failed ? 1 : 0;
