// Timing of a windowed run: the first presented frame measured from process start, and every
// frame interval at the buffer swap, reported as percentiles when the run ends.
using System.Diagnostics;

namespace TalonRidge.Desktop.Host;

internal sealed partial class GameHost
{
    readonly FrameStats frameStats = new();
    readonly Stopwatch presentClock = new();
    bool presentedOnce;

    /// <summary>Called right after each buffer swap.</summary>
    void OnFramePresented()
    {
        if (!presentedOnce)
        {
            presentedOnce = true;
            presentClock.Start();
            var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
            log.Engine.Info($"first frame presented {sinceStart.TotalSeconds:0.000} s after start");
            return;
        }
        frameStats.Add(presentClock.Elapsed.TotalMilliseconds);
        presentClock.Restart();
    }

    void ReportFrameTimes(int frames, double seconds)
    {
        if (frames > 0 && seconds > 0) log.Engine.Info($"{frames} frames in {seconds:0.0} s: {frames / seconds:0.0} fps");
        if (frameStats.Count > 0) log.Engine.Info(frameStats.Summary());
    }
}
