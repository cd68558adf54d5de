using TalonRidge.Game;
using TalonRidge.Game.Data;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Hosting;

namespace TalonRidge.Bench.Memory;

/// <summary>The headless runtime the memory scenarios load the game into: every part, the game's content, a data folder of its own.</summary>
internal static class MemoryRuntime
{
    public static RuntimeAssembly Create(string scenario)
    {
        var assembly = RuntimeAssembly.Create(new RuntimeOptions { Seed = 1 }, RuntimeParts.All);
        GameContent.Register(assembly.Runtime, new ContentOptions
        {
            ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"),
            DataDir = Directory.CreateTempSubdirectory(scenario).FullName,
        });
        return assembly;
    }
}
