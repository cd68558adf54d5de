/*
 * Tests the desktop URL opener in two layers. TryValidate is checked alone, as a yes-or-no
 * decision on a string plus the normalized address. Open is then run with the engine log of a
 * fresh runtime, where refusals and failures leave their lines. Two tests pass their own program
 * path to the constructor, so a missing or failing program takes the place of the desktop's
 * opener. A program that cannot start is reported before Open returns false; one that starts and
 * then fails is reported through OpenFailed after Open has returned true.
 */
using TalonRidge.Platform.Hosting;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Services;

namespace TalonRidge.Tests.Services;

public class DesktopUrlOpenerTests
{
    /// <summary>
    /// The rows cover null and empty input, other schemes, a leading dash that a command line could
    /// take for an option, a missing scheme, whitespace, quoting and shell characters, a non-ASCII
    /// host and an empty host.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://talonridge.example/x")]
    [InlineData("-https://talonridge.example")]
    [InlineData("--help")]
    [InlineData("talonridge.example/rate")]
    [InlineData("https://talonridge.example/a b")]
    [InlineData("https://talonridge.example/\nrm")]
    [InlineData("https://talonridge.example/\tx")]
    [InlineData("https://talonridge.example/`id`")]
    [InlineData("https://talonridge.example/x|sh")]
    [InlineData("https://talonridge.example/\"x\"")]
    [InlineData("https://talonridge.example/<x>")]
    [InlineData("https://talonridge.example/x\\y")]
    [InlineData("https://talönridge.example/")]
    [InlineData("https:///nohost")]
    public void AnythingButAPlainAbsoluteHttpAddressIsRefused(string? url) =>
        Assert.False(DesktopUrlOpener.TryValidate(url, out _, out _));

    /// <summary>
    /// The second column is the normalized form: scheme and host in lower case and an empty path
    /// turned into "/", with path, query and fragment unchanged.
    /// </summary>
    [Theory]
    [InlineData("https://talonridge.example/rate", "https://talonridge.example/rate")]
    [InlineData("http://talonridge.example", "http://talonridge.example/")]
    [InlineData("HTTPS://TalonRidge.example/games?ref=menu&lang=en#top", "https://talonridge.example/games?ref=menu&lang=en#top")]
    public void AbsoluteHttpAndHttpsAddressesPassInNormalForm(string url, string handedOn)
    {
        // Passing why as the assert message makes a failing row print the validator's own reason.
        Assert.True(DesktopUrlOpener.TryValidate(url, out var address, out var why), why);
        Assert.Equal(handedOn, address);
    }

    [Fact]
    public void ARefusedAddressIsLoggedOnceAndStartsNothing()
    {
        using var runtimeAssembly = RuntimeAssembly.Create(new RuntimeOptions { Seed = 1 });
        var runtime = runtimeAssembly.Runtime;
        var opener = new DesktopUrlOpener(runtime.Log.Engine);
        Assert.False(opener.Open("javascript:alert(1)"));
        // The log is not filtered here, so this also requires that creating the runtime and the
        // opener logs nothing.
        var line = Assert.Single(runtime.Log.Engine.Recent);
        Assert.Contains("url refused", line);
    }

    [Fact]
    public void WithoutAnOpenerTheFailureIsReportedWithTheAddress()
    {
        using var runtimeAssembly = RuntimeAssembly.Create(new RuntimeOptions { Seed = 1 });
        var runtime = runtimeAssembly.Runtime;
        var opener = new DesktopUrlOpener(runtime.Log.Engine, "/nonexistent/xdg-open");
        var failures = new List<string>();
        // The list has no lock and is read straight after Open, so the event must be raised before
        // Open returns.
        opener.OpenFailed += (address, _) => failures.Add(address);
        Assert.False(opener.Open("https://talonridge.example/rate"));
        Assert.Equal(new[] { "https://talonridge.example/rate" }, failures);
        Assert.Single(runtime.Log.Engine.Recent, l => l.Contains("was not opened"));
    }

    [Fact]
    public void AnOpenerThatExitsWithAnErrorIsReportedToo()
    {
        if (!File.Exists("/bin/false")) return; // no such program here: nothing to run
        using var runtimeAssembly = RuntimeAssembly.Create(new RuntimeOptions { Seed = 1 });
        var runtime = runtimeAssembly.Runtime;
        var opener = new DesktopUrlOpener(runtime.Log.Engine, "/bin/false");
        using var failed = new ManualResetEventSlim();
        string? why = null;
        // The reason is stored before the event is set, so the test thread sees it once Wait
        // returns.
        opener.OpenFailed += (_, reason) => { why = reason; failed.Set(); };
        Assert.True(opener.Open("https://talonridge.example/rate"), "the opener starts");
        // The 30 seconds are an upper limit, not a delay: Wait returns as soon as the handler
        // runs.
        Assert.True(failed.Wait(30_000), "its failing exit must be reported");
        Assert.Contains("exited with code 1", why);
    }
}
