/*
 * Makes single frames slow on purpose and checks the "slow frame" line that the runtime writes to
 * its engine log. Stall burns a requested number of milliseconds in Update or in a routine step,
 * Make sets the threshold, and SlowLines and Entries pull the logged line apart into names and
 * times. The stall must be set after the routine has started and a first frame has run, so that it
 * lands in the measured frame.
 */
using System.Collections;
using System.Diagnostics;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Hosting;

namespace TalonRidge.Tests.Engine;

public sealed class SlowFrameLogTests
{
    // Spins in its Update (once asked to) and in a routine step, so that one frame is slow for known reasons.
    sealed class Stall : Component
    {
        public float UpdateMs, RoutineMs;
        protected override void Update() => Spin(ref UpdateMs);
        public IEnumerator Loop() { while (true) { Spin(ref RoutineMs); yield return null; } }
        static void Spin(ref float ms)
        {
            // Converts milliseconds to Stopwatch ticks: at a frequency of 1,000,000,000, 20 ms
            // becomes 20,000,000 ticks.
            var until = Stopwatch.GetTimestamp() + (long)(ms * Stopwatch.Frequency / 1000f);
            // Clearing the caller's field through the ref makes each request last for one call, so
            // later frames are not slowed again.
            ms = 0f;
            while (Stopwatch.GetTimestamp() < until) { }
        }
    }

    static Runtime Make(float thresholdMs)
    {
        return RuntimeAssembly.Create(new RuntimeOptions { Seed = 1, SlowFrameMilliseconds = thresholdMs }).Runtime;
    }

    /// <summary>
    /// ToArray runs the lazy filter while the lock is held, so the caller gets a snapshot and not a
    /// live view.
    /// </summary>
    static string[] SlowLines(Runtime rt) { lock (rt.Log.Engine.Recent) return rt.Log.Engine.Recent.Where(l => l.Contains("slow frame")).ToArray(); }

    [Fact]
    public void AFrameOverTheThresholdIsLoggedWithItsSlowSectionsAndTypes()
    {
        using var rt = Make(3f);
        var stall = rt.CreateObject("stall").AddComponent<Stall>();
        stall.StartCoroutine(stall.Loop());
        rt.Frame(TestRuntime.Dt);
        // The first frame may itself pass 3 ms, so the test counts lines from here instead of
        // expecting none.
        int before = SlowLines(rt).Length;

        stall.UpdateMs = 20f;
        stall.RoutineMs = 4f;
        rt.Frame(TestRuntime.Dt);

        var lines = SlowLines(rt);
        Assert.Equal(before + 1, lines.Length);
        var line = lines[^1];
        // FrameCount has already moved on when Frame returns, so the measured frame is one less.
        Assert.Contains($"slow frame {rt.Time.FrameCount - 1} ", line);
        // "...; update 20.1, routines 4.0, ...; by type: Stall 20.1, Stall routines 4.0": each list largest first.
        var parts = line.Split(';');
        var sections = Entries(parts[1]);
        var types = Entries(parts[2].Replace(" by type: ", ""));
        Assert.True(sections["update"] >= 20f, line);
        Assert.True(sections["routines"] >= 4f, line);
        Assert.True(types["Stall"] >= 20f, line);
        Assert.True(types["Stall routines"] >= 4f, line);
        Assert.Equal(sections.Values.OrderByDescending(v => v), sections.Values);
        Assert.Equal(types.Values.OrderByDescending(v => v), types.Values);
    }

    // "name 1.2, other name 0.4" in order.
    static Dictionary<string, float> Entries(string list)
    {
        var d = new Dictionary<string, float>();
        foreach (var e in list.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            // Names may hold spaces, so the split is at the last one: "Stall routines 4.0" gives
            // "Stall routines" and 4.0.
            int space = e.LastIndexOf(' ');
            d.Add(e[..space], float.Parse(e[(space + 1)..], System.Globalization.CultureInfo.InvariantCulture));
        }
        return d;
    }

    [Fact]
    public void WithoutAThresholdOrUnderItNothingIsLogged()
    {
        // Zero turns the log off: taken as a real limit, it would report the 5 ms stall. The other
        // threshold is far above that stall.
        foreach (float threshold in new[] { 0f, 10_000f })
        {
            using var rt = Make(threshold);
            var stall = rt.CreateObject("stall").AddComponent<Stall>();
            stall.UpdateMs = 5f;
            for (int i = 0; i < 3; i++) rt.Frame(TestRuntime.Dt);
            Assert.Empty(SlowLines(rt));
        }
    }
}
