using System.Diagnostics;

namespace TalonRidge.Tests.Desktop;

/// <summary>Runs the real executable headless, as a player's machine would without a display.</summary>
public sealed class HeadlessRunTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("talon-run").FullName;
    public void Dispose() => Directory.Delete(dir, true);

    (int Code, string Out, string Err) Run(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "TalonRidge.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the run must end");
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Fact]
    public void AFirstHeadlessRunBootsIntoTheMenuAndStoresTheUnlockKeys()
    {
        var (code, stdout, _) = Run("--headless", "--frames", "300", "--data-dir", dir, "--seed", "1");
        Assert.Equal(0, code);
        Assert.Contains("Setting Career Mode Levels to 1", stdout);
        Assert.Contains("Setting TimeChallenge Mode Levels to   1", stdout);
        Assert.Contains("scene 'MainMenu' loaded", stdout);
        var prefs = File.ReadAllText(Path.Combine(dir, "prefs.json"));
        Assert.Contains("\"levelsUnlockedCareerMode\"", prefs);
        Assert.Contains("\"levelsUnlockedTimeMode\"", prefs);
        Assert.Contains("Setting Career Mode Levels to 1", File.ReadAllText(Path.Combine(dir, "talon-ridge.log")));
    }

    [Theory]
    [InlineData(new[] { "--headless", "--scene", "Nope" }, 2, "unknown scene 'Nope'; known scenes: Boot, MainMenu")]
    [InlineData(new[] { "--frames", "5" }, 1, "no display found")]
    [InlineData(new[] { "--headless", "--drive", "/nonexistent/walk.drive" }, 2, "cannot be read")]
    public void FailuresExitNonZeroWithOneLineSayingWhy(string[] args, int expectedCode, string expected)
    {
        var (code, _, stderr) = Run(args.Append("--data-dir").Append(dir).ToArray());
        Assert.Equal(expectedCode, code);
        Assert.Contains(expected, stderr);
    }
}
