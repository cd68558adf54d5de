// Timing of a windowed run: the first presented frame measured from process start, and every
// frame interval at the buffer swap, reported as percentiles when the run ends: once for the
// whole run, and once for the hunt frames alone (a frame of a hunting scene with game time
// running, whose interval holds no scene load and no collection after one), since menus, loads
// and paused panels say nothing about what playing costs.
using System.Diagnostics;

namespace TalonRidge.Desktop.Host;

internal sealed partial class GameHost
{
    readonly FrameStats frameStats = new();
    readonly FrameStats huntStats = new();
    bool inHuntScene;     // the active scene is one where the player hunts
    bool intervalHasLoad; // a scene load or its collection fell in the interval being timed
    readonly Stopwatch presentClock = new();
    bool presentedOnce;
    // Where a hunt frame's time goes, by phase of the loop: the simulation (input, drive, runtime
    // frame), the world pass's calls (and, with the edge filter, its wait for the world's raster),
    // the UI's, and the buffer swap (the raster work still queued, then the copy to the window).
    readonly FrameStats simPhase = new(), worldPhase = new(), uiPhase = new(), swapPhase = new();
    long frameStart, simEnd, worldEnd, uiEnd;
    long huntTriangles, huntDrawCalls;

    /// <summary>Called right after each buffer swap of the frame loop.</summary>
    void OnFramePresented()
    {
        NoteFirstPresent();
        if (presentClock.IsRunning)
        {
            double ms = presentClock.Elapsed.TotalMilliseconds;
            frameStats.Add(ms);
            if (inHuntScene && !intervalHasLoad && runtime.Time.TimeScale > 0f)
            {
                huntStats.Add(ms);
                long swapEnd = Stopwatch.GetTimestamp();
                simPhase.Add(Stopwatch.GetElapsedTime(frameStart, simEnd).TotalMilliseconds);
                worldPhase.Add(Stopwatch.GetElapsedTime(simEnd, worldEnd).TotalMilliseconds);
                uiPhase.Add(Stopwatch.GetElapsedTime(worldEnd, uiEnd).TotalMilliseconds);
                swapPhase.Add(Stopwatch.GetElapsedTime(uiEnd, swapEnd).TotalMilliseconds);
                if (worldRenderer != null) { huntTriangles += worldRenderer.VisibleTriangles; huntDrawCalls += worldRenderer.DrawCalls; }
            }
        }
        else
        {
            log.Engine.Info($"first frame of the scene presented {SinceStart():0.000} s after start");
            if (window) WorldRendererNow();
            StartValleyPlan();
            StartJitWarmup();
        }
        presentClock.Restart();
        intervalHasLoad = false;
    }

    void NoteSceneLoad(string scene)
    {
        inHuntScene = StartsInValley(scene);
        intervalHasLoad = true;
    }

    /// <summary>Logs, once, how long after the process started the first frame (a cover or a scene) was presented.</summary>
    void NoteFirstPresent()
    {
        if (presentedOnce) return;
        presentedOnce = true;
        log.Engine.Info($"first frame presented {SinceStart():0.000} s after start");
    }

    // Where the main thread's time went before the first scene's frame, step by step; logged as one
    // line when that frame is presented (the last step, "draw").
    readonly System.Text.StringBuilder startupSteps = new();
    double lastMark;

    void Mark(string step, double? at = null)
    {
        double now = at ?? SinceStart();
        if (startupSteps.Length > 0) startupSteps.Append(", ");
        startupSteps.Append(step).Append(' ').Append(((now - lastMark) * 1000).ToString("0", System.Globalization.CultureInfo.InvariantCulture)).Append(" ms");
        lastMark = now;
        if (step == "draw") log.Engine.Info($"start-up: {startupSteps}");
    }

    /// <summary>Starts the step timing at <paramref name="seconds"/> after process start, the first step taking that long.</summary>
    void MarkFrom(double seconds)
    {
        startupSteps.Append(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"process start {seconds * 1000:0} ms"));
        lastMark = seconds;
    }

    static double SinceStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;

    void ReportFrameTimes(int frames, double seconds)
    {
        if (frames > 0 && seconds > 0) log.Engine.Info($"{frames} frames in {seconds:0.0} s: {frames / seconds:0.0} fps");
        if (frameStats.Count > 0) log.Engine.Info(frameStats.Summary());
        if (huntStats.Count > 0)
        {
            log.Engine.Info($"hunt frames {huntStats.Count} of {frameStats.Count}: {huntStats.Summary()}");
            log.Engine.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"hunt frame phases p50 / p99: simulation {simPhase.Percentile(0.5):0.0} / {simPhase.Percentile(0.99):0.0} ms, world {worldPhase.Percentile(0.5):0.0} / {worldPhase.Percentile(0.99):0.0} ms, UI {uiPhase.Percentile(0.5):0.0} / {uiPhase.Percentile(0.99):0.0} ms, swap {swapPhase.Percentile(0.5):0.0} / {swapPhase.Percentile(0.99):0.0} ms; {huntTriangles / huntStats.Count} triangles and {huntDrawCalls / huntStats.Count} draw calls a frame"));
        }
        log.Engine.Info($"collections in the run: gen0 {GC.CollectionCount(0)}, gen1 {GC.CollectionCount(1)}, gen2 {GC.CollectionCount(2)}; {GC.GetTotalAllocatedBytes() / (1024 * 1024)} MB allocated in all");
    }
}
