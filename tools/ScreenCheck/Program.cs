// Checks the game's screenshots: `ScreenCheck lens FILE... [--radius F] [--ignore X0,Y0,X1,Y1]...`
// prints one line a file and exits 1 if any fails. `ScreenCheck readability [--min RATIO]
// [--distance M] [--shots DIR]` renders the valley with each species 60 m off (needs a display)
// and exits 1 if any animal's contrast with what stands round it is under RATIO.
using System.Globalization;
using Raylib_cs;
using TalonRidge.ScreenCheck;

if (args.Length >= 1 && args[0] == "readability")
{
    double min = 1.5;
    float distance = 60f;
    string? shots = null;
    for (int i = 1; i < args.Length - 1; i++)
    {
        if (args[i] == "--min") min = double.Parse(args[++i], CultureInfo.InvariantCulture);
        else if (args[i] == "--distance") distance = float.Parse(args[++i], CultureInfo.InvariantCulture);
        else if (args[i] == "--shots") shots = args[++i];
    }
    int bad = 0;
    foreach (var s in Readability.Run(1280, 720, distance, shots))
    {
        bool ok = s.Pixels >= 40 && s.Contrast >= min;
        if (!ok) bad++;
        Console.WriteLine($"readability q{s.Quality} {s.Species,-14} {s.BearingToSun,3:0} deg from the sun: {s.Pixels,5} px, contrast {s.Contrast:0.00}:1 (animal {s.AnimalLuminance:0.000}, round it {s.RingLuminance:0.000}){(ok ? "" : "  FAILED")}");
    }
    return bad == 0 ? 0 : 1;
}
if (args.Length < 2 || args[0] != "lens")
{
    Console.Error.WriteLine("usage: ScreenCheck lens FILE... [--radius FRACTION_OF_HEIGHT] [--ignore X0,Y0,X1,Y1 (fractions of the window)]...");
    return 2;
}
var files = new List<string>();
var ignore = new List<Box>();
double radius = 0.46;
for (int i = 1; i < args.Length; i++)
{
    if (args[i] == "--radius" && i + 1 < args.Length) radius = double.Parse(args[++i], CultureInfo.InvariantCulture);
    else if (args[i] == "--ignore" && i + 1 < args.Length)
    {
        var v = args[++i].Split(',').Select(p => double.Parse(p, CultureInfo.InvariantCulture)).ToArray();
        if (v.Length != 4) { Console.Error.WriteLine($"--ignore wants four fractions, not '{args[i]}'"); return 2; }
        ignore.Add(new Box(v[0], v[1], v[2], v[3]));
    }
    else files.Add(args[i]);
}
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
int failed = 0;
foreach (var file in files)
{
    var screen = PngFile.Load(file);
    if (screen == null) { Console.WriteLine($"{file}: cannot be read"); failed++; continue; }
    var result = LensCheck.Run(screen, radius, ignore);
    Console.WriteLine($"{file} ({screen.Width}x{screen.Height}): {(result.Passed ? "ok" : "FAILED")}, {result}");
    if (!result.Passed) failed++;
}
return failed == 0 ? 0 : 1;
