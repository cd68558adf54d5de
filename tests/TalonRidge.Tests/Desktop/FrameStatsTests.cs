/*
 * Checks the frame time statistics: percentiles read from bins, the mean rate and the summary
 * text. The expected values show a sample reported at the upper edge of a 0.1 ms bin, so 10.0
 * reads as 10.1.
 */
using TalonRidge.Desktop.Host;

namespace TalonRidge.Tests.Desktop;

public class FrameStatsTests
{
    [Fact]
    public void PercentilesComeFromTheSlowTailNotTheMean()
    {
        var stats = new FrameStats();
        for (int i = 0; i < 980; i++) stats.Add(10.0);
        for (int i = 0; i < 20; i++) stats.Add(40.0); // 2 % hitches
        // Of 1000 frames 98 % took 10 ms, so the 95th percentile is still fast while the 99th
        // falls among the hitches.
        Assert.Equal(10.1, stats.Percentile(0.5), 3);
        Assert.Equal(10.1, stats.Percentile(0.95), 3);
        Assert.Equal(40.1, stats.Percentile(0.99), 3);
        Assert.Equal(1000 * 1000.0 / (980 * 10 + 20 * 40), stats.MeanFps, 3);
    }

    [Fact]
    public void NoFramesReadAsZeroAndBadSamplesAreIgnored()
    {
        var stats = new FrameStats();
        Assert.Equal(0, stats.Percentile(0.99));
        stats.Add(double.NaN);
        stats.Add(-1);
        Assert.Equal(0, stats.Count);
        stats.Add(9000); // past the last bin: counted there
        Assert.Equal(500.0, stats.Percentile(0.5), 3);
    }

    [Fact]
    public void SummaryStatesTheBudgetShare()
    {
        var stats = new FrameStats();
        for (int i = 0; i < 100; i++) stats.Add(33.35);
        // 33.35 reads as 33.4, and 33.4 / 16.7 = 2.00.
        Assert.Contains("p99 33.4 ms (2.00 of the 16.7 ms budget)", stats.Summary());
    }
}
