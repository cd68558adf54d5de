// The game a player runs is src/Desktop's own output (`dotnet run -c Release --project src/Desktop`),
// whose Release build on Linux x64 is precompiled (ReadyToRun); the copy of the game in the bench's
// output directory is plain IL, which the JIT compiles as it runs. The windowed scenarios start the
// player's build when it is there, so their memory and start-up are the player's.
using System.Reflection.PortableExecutable;

namespace TalonRidge.Bench.Memory;

internal static class GameBuild
{
    /// <summary>The game's TalonRidge.dll to start: src/Desktop's output of the bench's own configuration when found above the bench, else the bench's copy.</summary>
    public static string Path() => Find(AppContext.BaseDirectory) ?? System.IO.Path.Combine(AppContext.BaseDirectory, "TalonRidge.dll");

    // The bench runs from bench/TalonRidge.Bench/bin/CONFIG/TFM/; the game's output is src/Desktop/bin/CONFIG/TFM/.
    internal static string? Find(string benchDirectory)
    {
        var tfm = new DirectoryInfo(benchDirectory.TrimEnd(System.IO.Path.DirectorySeparatorChar));
        var config = tfm.Parent;
        if (config?.Parent?.Name != "bin") return null;
        for (var dir = config.Parent.Parent; dir != null; dir = dir.Parent)
        {
            var candidate = System.IO.Path.Combine(dir.FullName, "src", "Desktop", "bin", config.Name, tfm.Name, "TalonRidge.dll");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>True when the assembly carries precompiled code (a ReadyToRun image).</summary>
    public static bool IsPrecompiled(string assemblyPath)
    {
        try
        {
            using var pe = new PEReader(File.OpenRead(assemblyPath));
            return pe.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size > 0;
        }
        catch (Exception e) when (e is IOException or BadImageFormatException or UnauthorizedAccessException) { return false; }
    }
}
