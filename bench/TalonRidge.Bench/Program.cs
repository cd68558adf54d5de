// Runs the performance scenarios named on the command line (all when none) and prints one JSON
// object per scenario. Run in Release: dotnet run -c Release --project bench/TalonRidge.Bench -- objects
using System.Text.Json;
using TalonRidge.Bench.Engine;

if (args.Length > 0 && args[0] == "render") return TalonRidge.Bench.Rendering.RenderBench.Run(args[1..]);

var scenarios = new Dictionary<string, Func<Dictionary<string, object>>>
{
    ["objects"] = () => ObjectsScenario.Run(),
    ["empty"] = () => ObjectsScenario.Run(0),
};

var chosen = args.Length == 0 ? scenarios.Keys.ToList() : args.ToList();
foreach (var name in chosen)
{
    if (!scenarios.TryGetValue(name, out var run))
    {
        Console.Error.WriteLine($"unknown scenario '{name}'; known: {string.Join(", ", scenarios.Keys)}");
        return 2;
    }
    Console.WriteLine(JsonSerializer.Serialize(run()));
}
return 0;
