using System.Collections;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Tests.Engine;

public class RoutineAndInvokeTests
{
    sealed class Host : Component
    {
        public readonly List<string> Events = new();
        public int Ticks;
        public void Tick() { Ticks++; Events.Add($"tick@{Time.Now:0.00}"); }
        void Hidden() => Events.Add("hidden");

        public IEnumerator Story(float wait)
        {
            Events.Add("begin");
            yield return new WaitForSeconds(wait);
            Events.Add($"after-wait@{Time.Now:0.00}");
            yield return Inner();
            Events.Add("end");
        }

        IEnumerator Inner()
        {
            Events.Add("inner");
            yield return null;
            Events.Add("inner-done");
        }
    }

    [Fact]
    public void RoutineWaitsInGameTimeRunsNestedRoutinesAndFreezesAtTimeScaleZero()
    {
        using var rt = TestRuntime.Create();
        var h = rt.CreateObject("h").AddComponent<Host>();
        h.StartCoroutine(h.Story(0.5f));
        Assert.Equal(new[] { "begin" }, h.Events);   // first step runs at once

        rt.Time.TimeScale = 0f;
        rt.Run(2f);
        Assert.Equal(new[] { "begin" }, h.Events);

        rt.Time.TimeScale = 1f;
        rt.Run(0.5f, 0.05f);
        Assert.Equal(new[] { "begin", "after-wait@0.50", "inner" }, h.Events);
        rt.Frame(0.05f);
        Assert.Equal("end", h.Events[^1]);
    }

    [Fact]
    public void RoutinesDieWithTheirObjectAndCanBeStopped()
    {
        using var rt = TestRuntime.Create();
        var h = rt.CreateObject("h").AddComponent<Host>();
        var a = h.StartCoroutine(h.Story(0.1f));
        var b = h.StartCoroutine(h.Story(0.1f));
        h.StopCoroutine(a);
        h.SceneObject.SetActive(false);
        h.SceneObject.SetActive(true);
        rt.Run(1f);
        Assert.True(a.IsDone && b.IsDone);
        Assert.Equal(2, h.Events.Count); // two "begin", nothing after
    }

    [Fact]
    public void DelayedCallsByNameRunInGameTimeRepeatAndCancel()
    {
        using var rt = TestRuntime.Create();
        var h = rt.CreateObject("h").AddComponent<Host>();
        h.Invoke("Hidden", 0.25f);                     // private methods are reachable by name
        h.InvokeRepeating(nameof(Host.Tick), 0.5f, 1f);
        rt.Run(0.375f, 0.0625f);
        Assert.Equal(new[] { "hidden" }, h.Events);
        rt.Time.TimeScale = 0f;
        rt.Run(5f, 0.0625f);
        Assert.Equal(0, h.Ticks);
        rt.Time.TimeScale = 1f;
        rt.Run(2.25f, 0.0625f);
        Assert.Equal(new[] { "hidden", "tick@0.50", "tick@1.50", "tick@2.50" }, h.Events);
        Assert.True(h.IsInvoking(nameof(Host.Tick)));
        h.CancelInvoke(nameof(Host.Tick));
        Assert.False(h.IsInvoking(nameof(Host.Tick)));
        rt.Run(3f, 0.0625f);
        Assert.Equal(3, h.Ticks);
    }

    [Fact]
    public void UnknownMethodIsReportedAndDestroyedOwnersGetNoCalls()
    {
        using var rt = TestRuntime.Create();
        var h = rt.CreateObject("h").AddComponent<Host>();
        h.Invoke("NoSuchMethod", 0f);
        Assert.Contains(rt.Log.Engine.Recent, l => l.Contains("no parameterless method 'NoSuchMethod'"));
        h.Invoke(nameof(Host.Tick), 0.1f);
        rt.Destroy(h.SceneObject);
        rt.Run(1f);
        Assert.Equal(0, h.Ticks);
    }

    [Fact]
    public void PostedWorkRunsOnTheMainThreadAtTheStartOfTheNextFrame()
    {
        using var rt = TestRuntime.Create();
        int mainId = Environment.CurrentManagedThreadId;
        int ranOn = -1;
        var t = new Thread(() => rt.Dispatcher.Post(() => ranOn = Environment.CurrentManagedThreadId));
        t.Start(); t.Join();
        Assert.Equal(-1, ranOn);
        rt.Frame(TestRuntime.Dt);
        Assert.Equal(mainId, ranOn);
    }
}
