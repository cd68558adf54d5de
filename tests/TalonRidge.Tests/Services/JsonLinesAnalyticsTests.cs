/*
 * Tests the analytics writer that appends one JSON object per event to a file. Most tests write
 * inside a using block and read the files only after it, since disposal is what must bring the
 * events to disk. Failures are looked for in the runtime's engine log, because the writer is
 * expected to report them there and not to throw. Each test works in its own temporary folder.
 */
using System.Text.Json;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Services;

namespace TalonRidge.Tests.Services;

public sealed class JsonLinesAnalyticsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so neither the folder nor the runtime
    /// and its log is shared between tests.
    /// </summary>
    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("tr-analytics-");
    readonly Runtime runtime = new(new RuntimeOptions { Seed = 1 });

    public void Dispose()
    {
        runtime.Dispose();
        dir.Delete(recursive: true);
    }

    string PathOf(string name) => Path.Combine(dir.FullName, name);

    /// <summary>
    /// Parses each line on its own, so an event split over two lines or cut short throws here.
    /// Clone gives elements that do not depend on the life of their JsonDocument.
    /// </summary>
    static List<JsonElement> Read(string file) =>
        File.ReadAllLines(file).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    [Fact]
    public void EachEventIsOneLineWithNameParametersAndUtcTime()
    {
        var file = PathOf("analytics.jsonl");
        using (var a = new JsonLinesAnalytics(file, runtime.Log.Engine))
        {
            a.LevelStart("level_start", new Dictionary<string, object> { ["level_index"] = 3 });
            a.LevelComplete("level_complete", new Dictionary<string, object> { ["level_index"] = 3 });
            a.CustomEvent("level_complete1", new Dictionary<string, object> { ["level_index"] = 3 });
            a.CustomEvent("AdIcon");
        }
        var lines = Read(file);
        Assert.Equal(new[] { "level_start", "level_complete", "level_complete1", "AdIcon" }, lines.Select(l => l.GetProperty("name").GetString()));
        // LevelStart puts its event name in front as level_name, while the custom event below
        // keeps just its own parameters. Comparing raw text also fixes the order of the keys.
        Assert.Equal("{\"level_name\":\"level_start\",\"level_index\":3}", lines[0].GetProperty("params").GetRawText());
        Assert.Equal("{\"level_index\":3}", lines[2].GetProperty("params").GetRawText());
        // An event sent without parameters still has an empty params object, so readers of the
        // file need no special case.
        Assert.Equal("{}", lines[3].GetProperty("params").GetRawText());
        // RoundtripKind keeps the kind written in the text. A plain parse would turn a UTC time
        // into local time and the check below would fail.
        var utc = DateTime.Parse(lines[0].GetProperty("utc").GetString()!, null, System.Globalization.DateTimeStyles.RoundtripKind);
        Assert.Equal(DateTimeKind.Utc, utc.Kind);
    }

    [Fact]
    public void ValuesJsonCannotHoldBecomeStringsWithOneLogLineAndNeverThrow()
    {
        var file = PathOf("analytics.jsonl");
        using (var a = new JsonLinesAnalytics(file, runtime.Log.Engine))
        {
            for (int i = 0; i < 3; i++)
                a.CustomEvent("odd", new Dictionary<string, object> { ["nan"] = double.NaN, ["inf"] = float.PositiveInfinity, ["obj"] = new Version(1, 2), ["ok"] = 0.5 });
        }
        var p = Read(file)[0].GetProperty("params");
        Assert.Equal(("NaN", "Infinity", "1.2", 0.5), (p.GetProperty("nan").GetString(), p.GetProperty("inf").GetString(), p.GetProperty("obj").GetString(), p.GetProperty("ok").GetDouble()));
        // Three events with three odd values each make nine conversions but only two log lines, so
        // repeats are not reported again.
        Assert.Equal(2, runtime.Log.Engine.Recent.Count(l => l.Contains("analytics")));
    }

    [Fact]
    public void AFileThatCannotBeWrittenIsReportedOnceAndTheGameGoesOn()
    {
        var blocker = PathOf("not-a-dir");
        File.WriteAllText(blocker, "a file where a folder should be");
        // The parent of this path is an ordinary file, so opening it fails whatever rights the
        // test runs with.
        using var a = new JsonLinesAnalytics(Path.Combine(blocker, "analytics.jsonl"), runtime.Log.Engine);
        for (int i = 0; i < 5; i++) a.CustomEvent("AdIcon");
        // The writer is still open here, so Flush is needed to have the write attempted before the
        // log is read. Five events must leave one report.
        a.Flush();
        Assert.Single(runtime.Log.Engine.Recent, l => l.Contains("analytics: cannot write"));
    }

    [Fact]
    public void AnEventFileNamePlantedAsALinkIsNeverWrittenThrough()
    {
        var victim = PathOf("someone-elses-file");
        File.WriteAllText(victim, "not yours\n");
        var file = PathOf("analytics.jsonl");
        File.CreateSymbolicLink(file, victim);
        // The writer is disposed at the end of this statement, so the attempt is over before the
        // target and the log are checked.
        using (var a = new JsonLinesAnalytics(file, runtime.Log.Engine)) a.CustomEvent("AdIcon");
        Assert.Equal("not yours\n", File.ReadAllText(victim));
        Assert.Single(runtime.Log.Engine.Recent, l => l.Contains("analytics: cannot write") && l.Contains("symbolic link"));
    }

    [Fact]
    public void RotationBoundsEveryFileAndKeepsThreeOldOnes()
    {
        var file = PathOf("analytics.jsonl");
        const int bound = 1024;
        // An event takes at least 32 bytes even without its time, so 400 of them exceed 12,000
        // bytes while four files hold at most 4 × 1024 = 4096. Rotation must therefore drop the
        // oldest events.
        using (var a = new JsonLinesAnalytics(file, runtime.Log.Engine, maxFileBytes: bound, rotatedFiles: 3))
            for (int i = 0; i < 400; i++) a.CustomEvent("tick", new Dictionary<string, object> { ["n"] = i });

        var files = new[] { file, file + ".1", file + ".2", file + ".3" };
        Assert.All(files, f => Assert.True(new FileInfo(f).Length <= bound, $"{f} stays within {bound} bytes"));
        Assert.False(File.Exists(file + ".4"));
        var newest = Read(file).Last().GetProperty("params").GetProperty("n").GetInt32();
        Assert.Equal(399, newest);
        // Reversed, the files run from the oldest, ".3", to the current one, so the numbers should
        // come out rising.
        var kept = files.Reverse().SelectMany(Read).Select(l => l.GetProperty("params").GetProperty("n").GetInt32()).ToList();
        // If 60 events were kept, for example, they must be exactly 340 to 399; a gap or a repeat
        // at a file boundary breaks the sequence.
        Assert.Equal(Enumerable.Range(400 - kept.Count, kept.Count), kept); // the newest events, in order, none lost between files
    }
}
