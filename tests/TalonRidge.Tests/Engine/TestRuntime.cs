using TalonRidge.Platform.Engine;

namespace TalonRidge.Tests.Engine;

internal static class TestRuntime
{
    public const float Dt = 1f / 60f;

    public static Runtime Create(string? prefsPath = null)
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 1, PrefsPath = prefsPath });
        rt.Log.EnableCapture();
        return rt;
    }

    /// <summary>Steps whole frames of <paramref name="dt"/> until <paramref name="seconds"/> of wall time have passed.</summary>
    public static void Run(this Runtime rt, float seconds, float dt = Dt)
    {
        int frames = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < frames; i++) rt.Frame(dt);
    }
}
