// Shows the frame times of the real game with the bot playing, in the shooting range and in the
// valley, or in career level 10, at each quality level: p50/p95/p99 and fps as the game logs them
// when its run ends, for the whole run and for its hunt frames alone (run under Xvfb: it opens the
// game's window in a child process).
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace TalonRidge.Bench.Rendering;

internal static partial class RangeFpsScenario
{
    /// <summary>
    /// Unanchored, so it finds the line anywhere in the child's output. Of its three groups only
    /// the third, the fps, is read.
    /// </summary>
    [GeneratedRegex(@"(\d+) frames in ([\d.]+) s: ([\d.]+) fps")]
    private static partial Regex FpsLine();

    /// <summary>
    /// The hunt line holds the same p50/p95/p99 text and Match returns the first hit, so the
    /// whole-run figures are right only while the game prints their line before the hunt line.
    /// </summary>
    [GeneratedRegex(@"p50 ([\d.]+) ms, p95 ([\d.]+) ms, p99 ([\d.]+) ms")]
    private static partial Regex PercentileLine();

    [GeneratedRegex(@"hunt frames (\d+) of \d+: frame time p50 ([\d.]+) ms, p95 ([\d.]+) ms, p99 ([\d.]+) ms")]
    private static partial Regex HuntLine();

    public static Dictionary<string, object> Run(int frames = 1200) => Run("Range", "range-fps", frames);

    public static Dictionary<string, object> Run(string scene, string scenario, int frames = 1200) =>
        Run(scenario, frames, "--scene", scene);

    /// <summary>Career level 10 started straight from the command line.</summary>
    public static Dictionary<string, object> Level10(int frames = 1800) => Run("level10-fps", frames, "--level", "10", "--mode", "career");

    /// <summary>
    /// Runs the game once per quality level, one after the other, and prefixes the keys with low_
    /// or high_. A percentile or hunt key is missing when its line was not printed, so readers must
    /// test for it.
    /// </summary>
    static Dictionary<string, object> Run(string scenario, int frames, params string[] start)
    {
        var result = new Dictionary<string, object> { ["scenario"] = scenario, ["frames"] = frames };
        foreach (var (level, name) in new[] { (1, "low"), (2, "high") })
        {
            // A fresh directory per level serves as working and data directory, so nothing saved
            // by the low run reaches the high run.
            var dir = Directory.CreateTempSubdirectory("range-fps").FullName;
            // Quality goes in through the preferences file, which must exist before the child
            // starts.
            File.WriteAllText(Path.Combine(dir, "prefs.json"),
                "{\"format\":\"talon-ridge-prefs/1\",\"values\":{\"" + TalonRidge.Platform.Engine.PlatformPrefKeys.PlatformQuality + "\":{\"type\":\"int\",\"value\":" + level + "}}}");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false, WorkingDirectory = dir };
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "TalonRidge.dll"));
            foreach (var a in start) psi.ArgumentList.Add(a);
            foreach (var a in new[] { "--autoplay", "--seed", "1", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--data-dir", dir })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // Read to the end before waiting: a child that fills the pipe would block on its write
            // and never exit.
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            var m = FpsLine().Match(output);
            // -1 marks a run that printed no fps line; the error entry below then carries the exit
            // code.
            result[name + "_fps"] = m.Success ? double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture) : -1.0;
            var pm = PercentileLine().Match(output);
            if (pm.Success)
            {
                result[name + "_p50_ms"] = double.Parse(pm.Groups[1].Value, CultureInfo.InvariantCulture);
                result[name + "_p95_ms"] = double.Parse(pm.Groups[2].Value, CultureInfo.InvariantCulture);
                double p99 = double.Parse(pm.Groups[3].Value, CultureInfo.InvariantCulture);
                result[name + "_p99_ms"] = p99;
                // Share of a 60 fps frame, 16.67 ms: a p99 of 25 ms gives 1.5, and anything above
                // 1 misses the budget.
                result[name + "_p99_per_budget"] = Math.Round(p99 / (1000.0 / 60.0), 2);
            }
            var hm = HuntLine().Match(output);
            if (hm.Success)
            {
                result[name + "_hunt_frames"] = int.Parse(hm.Groups[1].Value, CultureInfo.InvariantCulture);
                result[name + "_hunt_p50_ms"] = double.Parse(hm.Groups[2].Value, CultureInfo.InvariantCulture);
                result[name + "_hunt_p99_ms"] = double.Parse(hm.Groups[4].Value, CultureInfo.InvariantCulture);
            }
            if (!m.Success) result[name + "_error"] = $"exit {p.ExitCode}; is a display (xvfb-run) there?";
            Directory.Delete(dir, true);
        }
        return result;
    }
}
