using System.Diagnostics;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Tests.Engine;

public sealed class PrefsTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("prefs-test").FullName;
    string FilePath => Path.Combine(dir, "prefs.json");
    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void ValuesRoundTripThroughTheFileWithTheirTypes()
    {
        var log = new PlatformLog();
        var a = new Prefs(FilePath, log.Engine);
        a.SetInt("levels", 11);
        a.SetFloat("volume", 0.1f);
        a.SetString("name", "Ranger \"Ada\" ✓");
        a.SetInt("gone", 3);
        a.DeleteKey("gone");
        a.Save();

        var b = new Prefs(FilePath, log.Engine);
        Assert.Equal(11, b.GetInt("levels"));
        Assert.Equal(0.1f, b.GetFloat("volume"));
        Assert.Equal("Ranger \"Ada\" ✓", b.GetString("name"));
        Assert.False(b.HasKey("gone"));
        Assert.Equal(0, b.GetInt("missing"));
        Assert.Equal(0, b.GetInt("volume"));        // a float is not an int
        Assert.Equal(0f, b.GetFloat("name"));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void ChangesReachDiskAtTheEndOfTheFrame()
    {
        using var rt = TestRuntime.Create(FilePath);
        rt.Prefs.SetInt("k", 5);
        Assert.False(File.Exists(FilePath));
        rt.Frame(TestRuntime.Dt);
        Assert.Equal(5, new Prefs(FilePath, rt.Log.Engine).GetInt("k"));
    }

    [Theory]
    [InlineData("{\"format\":\"talon-ridge-prefs/1\",\"values\":{\"a\":{\"type\":\"int\",\"val")] // truncated
    [InlineData("not json at all")]
    [InlineData("\u0000\u0001\u0002binary\u00ff")]
    [InlineData("{\"values\":{\"a\":{\"type\":\"int\",\"value\":\"seven\"}}}")]
    [InlineData("[1,2,3]")]
    public void AnUnreadableFileIsSetAsideAndTheGameStartsFromDefaults(string content)
    {
        File.WriteAllText(FilePath, content);
        var log = new PlatformLog();
        var p = new Prefs(FilePath, log.Engine);
        Assert.False(p.HasKey("a"));
        Assert.NotNull(p.SetAsidePath);
        Assert.Equal(content, File.ReadAllText(p.SetAsidePath!));          // nothing is lost
        Assert.Single(log.Engine.Recent, l => l.Contains("unreadable") && l.Contains(p.SetAsidePath!));
        p.SetInt("a", 1);
        p.Save();
        Assert.Equal(1, new Prefs(FilePath, log.Engine).GetInt("a"));
    }

    [Fact]
    public void AWriterKilledMidWriteLeavesAWholeFileHoldingAValueItWrote()
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "PrefsWriter.dll");
        for (int round = 0; round < 3; round++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(exe);
            psi.ArgumentList.Add(FilePath);
            using var child = Process.Start(psi)!;
            Assert.Equal("writing", child.StandardOutput.ReadLine());
            Thread.Sleep(150 + round * 70);
            child.Kill();
            child.WaitForExit();

            var log = new PlatformLog();
            var p = new Prefs(FilePath, log.Engine);
            Assert.Null(p.SetAsidePath);
            Assert.True(p.GetInt("counter") >= 1, "the file must hold a counter the writer stored");
        }
    }
}
