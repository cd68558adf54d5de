using TalonRidge.Platform.Hosting;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Tests.Engine;

internal static class TestRuntime
{
    public const float Dt = 1f / 60f;

    public static Runtime Create(string? prefsPath = null)
    {
        var rt = RuntimeAssembly.Create(new RuntimeOptions { Seed = 1, PrefsPath = prefsPath }).Runtime;
        rt.Log.EnableCapture();
        return rt;
    }

    /// <summary>A runtime with services from the one assembly point; dispose the assembly, not its runtime.</summary>
    public static RuntimeAssembly Assemble(RuntimeParts parts, string? prefsPath = null)
    {
        var a = RuntimeAssembly.Create(new RuntimeOptions { Seed = 1, PrefsPath = prefsPath }, parts);
        a.Runtime.Log.EnableCapture();
        return a;
    }

    /// <summary>Steps whole frames of <paramref name="dt"/> until <paramref name="seconds"/> of wall time have passed.</summary>
    public static void Run(this Runtime rt, float seconds, float dt = Dt)
    {
        int frames = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < frames; i++) rt.Frame(dt);
    }
}
