// Frame intervals of a windowed run, taken at the buffer swap, kept as a histogram of 0.1 ms bins
// so that a run of any length costs a fixed 20 KB and recording a frame allocates nothing.
// Percentiles read from it are exact to the bin width; longer frames land in the last bin.
using System.Globalization;

namespace TalonRidge.Desktop.Host;

/// <summary>Collects frame times and reports their percentiles against the 60 fps budget.</summary>
internal sealed class FrameStats
{
    /// <summary>Milliseconds one frame may take at 60 fps.</summary>
    public const double BudgetMs = 1000.0 / 60.0;
    const double BinMs = 0.1;
    const int Bins = 5000; // up to 500 ms

    readonly int[] counts = new int[Bins];
    double totalMs;

    /// <summary>Frames recorded.</summary>
    public int Count { get; private set; }

    /// <summary>Records one frame of <paramref name="ms"/> milliseconds.</summary>
    public void Add(double ms)
    {
        if (!double.IsFinite(ms) || ms < 0) return;
        counts[Math.Min(Bins - 1, (int)(ms / BinMs))]++;
        totalMs += ms;
        Count++;
    }

    /// <summary>The frame time in milliseconds that <paramref name="fraction"/> of the frames do not exceed (upper edge of its bin).</summary>
    public double Percentile(double fraction)
    {
        if (Count == 0) return 0;
        long rank = (long)Math.Ceiling(Math.Clamp(fraction, 0, 1) * Count);
        if (rank < 1) rank = 1;
        long seen = 0;
        for (int i = 0; i < Bins; i++)
        {
            seen += counts[i];
            if (seen >= rank) return (i + 1) * BinMs;
        }
        return Bins * BinMs;
    }

    /// <summary>Mean frames per second over the recorded frames.</summary>
    public double MeanFps => totalMs > 0 ? Count * 1000.0 / totalMs : 0;

    /// <summary>One line: percentiles, fps and p99 as a share of the budget.</summary>
    public string Summary()
    {
        double p99 = Percentile(0.99);
        return string.Format(CultureInfo.InvariantCulture,
            "frame time p50 {0:0.0} ms, p95 {1:0.0} ms, p99 {2:0.0} ms ({3:0.00} of the {4:0.0} ms budget); {5:0.0} fps",
            Percentile(0.5), Percentile(0.95), p99, p99 / BudgetMs, BudgetMs, MeanFps);
    }
}
