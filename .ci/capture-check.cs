// Reads a capture of the game's sound (raw 32-bit float, interleaved stereo, 48 kHz, as ALSA's
// file plugin writes it) and prints one row: RMS, peak, clipped samples, and, once sound has
// begun, the share of 50 ms windows below -60 dBFS and the longest gap. Exits 1 when any sample
// reached full scale or a gap is longer than --max-gap-ms (when given).
// dotnet run .ci/capture-check.cs -- FILE.raw [--name NAME] [--max-gap-ms 50] [--skip-seconds S]
using System.Globalization;

const int Rate = 48000, Channels = 2;
const double SilentDb = -60.0;   // a 50 ms window below this counts as silence
const double GapDb = -70.0;      // a 5 ms slice below this counts towards a gap
if (args.Length == 0) { Console.Error.WriteLine("usage: capture-check FILE.raw [--name NAME] [--max-gap-ms MS] [--skip-seconds S]"); return 2; }
string file = args[0], name = Path.GetFileNameWithoutExtension(file);
double maxGapMs = double.PositiveInfinity, skipSeconds = 0;
for (int i = 1; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--name": name = args[i + 1]; break;
        case "--max-gap-ms": maxGapMs = double.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--skip-seconds": skipSeconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        default: Console.Error.WriteLine($"capture-check: unknown option {args[i]}"); return 2;
    }
}

var bytes = File.ReadAllBytes(file);
int frames = bytes.Length / (4 * Channels);
var x = new float[frames * Channels];
Buffer.BlockCopy(bytes, 0, x, 0, frames * Channels * 4);
int first = Math.Min(frames, (int)(skipSeconds * Rate));

double sum = 0, peak = 0;
long clipped = 0, nonFinite = 0;
for (int i = first * Channels; i < x.Length; i++)
{
    float v = x[i];
    if (!float.IsFinite(v)) { nonFinite++; continue; }
    double a = Math.Abs(v);
    sum += a * a;
    if (a > peak) peak = a;
    if (a >= 0.99999) clipped++;
}
int used = Math.Max(1, (frames - first) * Channels);

static double Db(double linear) => linear > 0 ? 20 * Math.Log10(linear) : double.NegativeInfinity;

double RmsDb(int from, int count)
{
    double s = 0;
    for (int f = from; f < from + count; f++)
        for (int c = 0; c < Channels; c++) { double v = x[f * Channels + c]; s += v * v; }
    return Db(Math.Sqrt(s / Math.Max(1, count * Channels)));
}

// Sound begins with the first 5 ms slice above GapDb; silence and gaps are counted from there
// (the loading cover before it is quiet by design).
int slice = Rate / 200, begin = frames;
for (int f = first; f + slice <= frames; f += slice)
    if (RmsDb(f, slice) >= GapDb) { begin = f; break; }

int window = Rate / 20, windows = 0, silent = 0;
for (int f = begin; f + window <= frames; f += window, windows++)
    if (RmsDb(f, window) < SilentDb) silent++;

// Silence at the very end is the game quitting, up to QuitSlices of it; beyond that it is a gap.
const int QuitSlices = 50; // 250 ms
int run = 0, longest = 0, longestAt = 0, end = begin;
for (int f = begin; f + slice <= frames; f += slice, end = f)
{
    if (RmsDb(f, slice) < GapDb) { run++; continue; }
    if (run > longest) { longest = run; longestAt = f - run * slice; }
    run = 0;
}
if (run - QuitSlices > longest) { longest = run - QuitSlices; longestAt = end - run * slice; }
double longestMs = longest * 1000.0 / 200.0;

string F(double v) => double.IsNegativeInfinity(v) ? "-inf" : v.ToString("0.0", CultureInfo.InvariantCulture);
Console.WriteLine($"| {name} | {(frames - first) / (double)Rate:0.0} s, sound from {begin / (double)Rate:0.0} s | {F(Db(Math.Sqrt(sum / used)))} dBFS | {F(Db(peak))} dBFS | {clipped} | " +
                  $"{100.0 * silent / Math.Max(1, windows):0} % | {longestMs:0} ms at {longestAt / (double)Rate:0.00} s |");
bool fail = false;
if (begin >= frames) { Console.Error.WriteLine($"capture-check: {file} holds no sound"); fail = true; }
if (clipped > 0 || nonFinite > 0) { Console.Error.WriteLine($"capture-check: {clipped} samples at full scale, {nonFinite} not finite"); fail = true; }
if (longestMs > maxGapMs) { Console.Error.WriteLine($"capture-check: a gap of {longestMs:0} ms (over {maxGapMs:0} ms) at {longestAt / (double)Rate:0.00} s"); fail = true; }
return fail ? 1 : 0;
