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
            var until = Stopwatch.GetTimestamp() + (long)(ms * Stopwatch.Frequency / 1000f);
            ms = 0f;
            while (Stopwatch.GetTimestamp() < until) { }
        }
    }

    static Runtime Make(float thresholdMs)
    {
        return RuntimeAssembly.Create(new RuntimeOptions { Seed = 1, SlowFrameMilliseconds = thresholdMs }).Runtime;
    }

    static string[] SlowLines(Runtime rt) { lock (rt.Log.Engine.Recent) return rt.Log.Engine.Recent.Where(l => l.Contains("slow frame")).ToArray(); }

    [Fact]
    public void AFrameOverTheThresholdIsLoggedWithItsSlowSectionsAndTypes()
    {
        using var rt = Make(3f);
        var stall = rt.CreateObject("stall").AddComponent<Stall>();
        stall.StartCoroutine(stall.Loop());
        rt.Frame(TestRuntime.Dt);
        int before = SlowLines(rt).Length;

        stall.UpdateMs = 12f;
        stall.RoutineMs = 6f;
        rt.Frame(TestRuntime.Dt);

        var lines = SlowLines(rt);
        Assert.Equal(before + 1, lines.Length);
        var line = lines[^1];
        Assert.Contains($"slow frame {rt.Time.FrameCount - 1} ", line);
        Assert.Matches(@"update 1\d\.\d", line);          // the 12 ms Update
        Assert.Matches(@"routines [6-9]\.\d", line);      // the 6 ms routine step
        Assert.Matches(@"by type: Stall 1\d\.\d, Stall routines [6-9]\.\d", line);
        Assert.True(line.IndexOf("update ") < line.IndexOf("routines "), "sections are listed largest first");
    }

    [Fact]
    public void WithoutAThresholdOrUnderItNothingIsLogged()
    {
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
