/*
 * Starts the built game as a child process without a display and judges it from outside, by exit
 * code, output and the files it leaves. Run handles the runs that should end by themselves; the
 * test of two games starts its first process directly, because that one must stay alive while
 * others try to join it. The tests share the temporary directory in dir as the game's data
 * directory, and Dispose deletes it after each test, since xUnit creates a new instance for each.
 */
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
        // Without these two variables the child finds no display even on a desktop machine, which
        // the "no display found" case depends on.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(psi)!;
        // Both streams are drained while the child runs. Reading one to its end first, or waiting
        // for exit before reading, could deadlock once a pipe fills and the child blocks on
        // writing.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the run must end");
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Fact]
    public void AFirstHeadlessRunBootsIntoTheMenuAndStoresTheUnlockKeys()
    {
        // The directory starts empty, so this is a first run; the fixed frame count makes it end
        // by itself.
        var (code, stdout, _) = Run("--headless", "--frames", "300", "--data-dir", dir, "--seed", "1");
        Assert.Equal(0, code);
        Assert.Contains("Setting Career Mode Levels to 1", stdout);
        Assert.Contains("Setting TimeChallenge Mode Levels to   1", stdout);
        Assert.Contains("scene 'MainMenu' loaded", stdout);
        // Read after the process has exited, so these are the settings as stored on disk, not a
        // state still in memory.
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
        // Failing runs get the temporary directory too, which keeps whatever they write out of the
        // user's own data.
        var (code, _, stderr) = Run(args.Append("--data-dir").Append(dir).ToArray());
        Assert.Equal(expectedCode, code);
        Assert.Contains(expected, stderr);
    }

    [Fact]
    public void ADataDirThatCannotHoldFilesIsRefusedAtStart()
    {
        var file = Path.Combine(dir, "a-file");
        File.WriteAllText(file, "x");
        // Three ways a directory can be unusable: the path is a file, its parent is a file, or it
        // lies in /proc, where no directory can be created.
        foreach (var bad in new[] { file, Path.Combine(file, "below"), "/proc/talon-ridge" })
        {
            var (code, _, stderr) = Run("--headless", "--frames", "5", "--data-dir", bad);
            Assert.Equal(1, code);
            Assert.Contains("cannot hold files", stderr);
            // The user gets one line, not a stack trace; trimming drops the final line end before
            // the lines are counted.
            Assert.Single(stderr.Trim().Split('\n'));
        }
    }

    [Fact]
    public void ASecondGameOnTheSameDataDirSaysSoAndAKilledGamesLockDoesNotBlock()
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "TalonRidge.dll"), "--headless", "--data-dir", dir, "--seed", "1", "--frames", "5000000" }) psi.ArgumentList.Add(a); // killed below; ends by itself at worst (a menu frame headless is tens of microseconds, so 100,000 could run out mid-test)
        using var first = Process.Start(psi)!;
        try
        {
            // Wait (bounded) until the first game has loaded its menu, so it holds the lock.
            string? line;
            // ReadLine gives null once the child has closed its output, so a first game that dies
            // early ends the loop and fails the next assertion.
            while ((line = first.StandardOutput.ReadLine()) != null && !line.Contains("scene 'MainMenu' loaded")) { }
            Assert.NotNull(line);
            // Repeated to show that a refused start does not release or damage the lock the first
            // game holds.
            for (int round = 0; round < 3; round++)
            {
                var (code, _, stderr) = Run("--headless", "--frames", "5", "--data-dir", dir);
                Assert.Equal(1, code);
                Assert.Contains($"the game is already running with the data directory '{dir}'", stderr);
                Assert.Single(stderr.Trim().Split('\n'));
            }
        }
        finally
        {
            first.Kill();                                   // SIGKILL: the lock file stays behind
            // The system drops a process's locks when it ends, so the next start must not come
            // before that.
            first.WaitForExit();
        }
        // The file is still there, so the start below succeeds only if a leftover file by itself
        // does not count as a running game.
        Assert.True(File.Exists(Path.Combine(dir, "talon-ridge.lock")));
        var after = Run("--headless", "--frames", "300", "--data-dir", dir);
        Assert.Equal(0, after.Code);
        Assert.True(after.Out.Contains("scene 'MainMenu' loaded") && File.ReadAllText(Path.Combine(dir, "prefs.json")).Contains("\"levelsUnlockedCareerMode\""), after.Out + after.Err);
    }
}
