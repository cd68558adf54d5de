// Shows the frame rate of the real game in the shooting range, with the bot playing, at each
// quality level (run under Xvfb: it opens the game's window in a child process).
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace TalonRidge.Bench.Rendering;

internal static partial class RangeFpsScenario
{
    [GeneratedRegex(@"(\d+) frames in ([\d.]+) s: ([\d.]+) fps")]
    private static partial Regex FpsLine();

    public static Dictionary<string, object> Run(int frames = 1200)
    {
        var result = new Dictionary<string, object> { ["scenario"] = "range-fps", ["frames"] = frames };
        foreach (var (level, name) in new[] { (1, "low"), (2, "high") })
        {
            var dir = Directory.CreateTempSubdirectory("range-fps").FullName;
            File.WriteAllText(Path.Combine(dir, "prefs.json"),
                "{\"format\":\"talon-ridge-prefs/1\",\"values\":{\"" + TalonRidge.Platform.Engine.PlatformPrefKeys.PlatformQuality + "\":{\"type\":\"int\",\"value\":" + level + "}}}");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false, WorkingDirectory = dir };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "TalonRidge.dll"), "--scene", "Range", "--autoplay", "--seed", "1",
                         "--frames", frames.ToString(CultureInfo.InvariantCulture), "--data-dir", dir })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            var m = FpsLine().Match(output);
            result[name + "_fps"] = m.Success ? double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture) : -1.0;
            if (!m.Success) result[name + "_error"] = $"exit {p.ExitCode}; is a display (xvfb-run) there?";
            Directory.Delete(dir, true);
        }
        return result;
    }
}
