// Peak resident memory and start-up of the real game, windowed (run under Xvfb): career level 1
// and the Range, each a 60 s hunt with the bot (3,600 frames), the load included; and a plain
// start at the boot card. The game runs in a child process; its VmHWM is read from /proc while it
// runs (the last reading before it exits is the peak), and the first-frame lines it logs are parsed.
// The child is the player's build (GameBuild); `game` and `game_precompiled` say which ran.
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace TalonRidge.Bench.Memory;

internal static partial class PeakMemoryScenario
{
    [GeneratedRegex(@"first frame presented ([\d.]+) s after start")]
    private static partial Regex FirstFrame();

    [GeneratedRegex(@"first frame of the scene presented ([\d.]+) s after start")]
    private static partial Regex SceneFirstFrame();

    public static Dictionary<string, object> Run(int frames = 3600)
    {
        var result = new Dictionary<string, object> { ["scenario"] = "peak-memory", ["frames"] = frames };
        string game = GameBuild.Path();
        result["game"] = game;
        result["game_precompiled"] = GameBuild.IsPrecompiled(System.IO.Path.Combine(System.IO.Path.GetDirectoryName(game)!, "TalonRidge.Game.dll"));
        foreach (var (name, args) in new[]
        {
            ("career1", new[] { "--level", "1", "--mode", "career", "--autoplay", "--frames", frames.ToString(CultureInfo.InvariantCulture) }),
            ("range", new[] { "--scene", "Range", "--autoplay", "--frames", frames.ToString(CultureInfo.InvariantCulture) }),
            ("boot", new[] { "--frames", "120" }),
        })
        {
            var (peakKb, output, exit) = RunGame(game, args);
            if (exit != 0) result[name + "_error"] = $"exit {exit}; is a display (xvfb-run) there?";
            if (name != "boot") result[name + "_peak_resident_mb"] = peakKb >> 10;
            var f = FirstFrame().Match(output);
            if (f.Success) result[name + "_first_frame_s"] = double.Parse(f.Groups[1].Value, CultureInfo.InvariantCulture);
            var s = SceneFirstFrame().Match(output);
            if (s.Success) result[name + "_scene_first_frame_s"] = double.Parse(s.Groups[1].Value, CultureInfo.InvariantCulture);
        }
        result["load_average"] = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";
        return result;
    }

    static (long PeakKb, string Output, int Exit) RunGame(string game, string[] args)
    {
        var dir = Directory.CreateTempSubdirectory("peak-memory").FullName;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false, WorkingDirectory = dir };
        psi.ArgumentList.Add(game);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--seed"); psi.ArgumentList.Add("1");
        psi.ArgumentList.Add("--data-dir"); psi.ArgumentList.Add(dir);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        long peak = 0;
        while (!p.HasExited)
        {
            long hwm = ProcStatus.Kilobytes(p.Id, "VmHWM");
            if (hwm > peak) peak = hwm;
            Thread.Sleep(50);
        }
        p.WaitForExit();
        Directory.Delete(dir, true);
        return (peak, output.Result, p.ExitCode);
    }
}
