using System.Collections;
using System.Runtime.CompilerServices;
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

    // A call not yet due when a load destroys its owner would hold the owner, and through it the
    // whole scene it belonged to, until it came due: the load lets them go; a survivor's stays.
    [Fact]
    public void ALoadLetsGoOfTheDelayedCallsOfWhatItDestroyed()
    {
        using var rt = TestRuntime.Create();
        rt.Scenes.Register("Play", r => r.CreateObject("scene-object"));
        rt.Scenes.LoadImmediately("Play");
        var keeper = rt.CreateObject("keeper").AddComponent<Host>();
        rt.Scenes.DontDestroyOnLoad(keeper.SceneObject);
        keeper.Invoke(nameof(Host.Tick), 10f);
        var gone = ScheduleOnSceneObject(rt);
        rt.Frame(TestRuntime.Dt);
        Assert.Equal(3, rt.Invokes.Count);

        rt.Scenes.LoadImmediately("Play");
        Assert.Equal(1, rt.Invokes.Count);
        GC.Collect(2, GCCollectionMode.Forced, true, true);
        GC.WaitForPendingFinalizers();
        Assert.False(gone.IsAlive, "the destroyed host is kept by nothing");
        rt.Run(11f, 0.1f);
        Assert.Equal(1, keeper.Ticks);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static WeakReference ScheduleOnSceneObject(Runtime rt)
    {
        var h = rt.CreateObject("doomed").AddComponent<Host>();
        h.InvokeRepeating(nameof(Host.Tick), 5f, 5f);
        h.Invoke("Hidden", 5f);
        return new WeakReference(h);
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

    // A thinker of a herd: a pass every 0.3 s, recorded by frame number.
    sealed class Thinker : Component
    {
        public readonly List<int> PassFrames = new();
        public bool Spread;

        public IEnumerator Think()
        {
            object wait = Spread ? new WaitForSecondsSpread(0.3f) : new WaitForSeconds(0.3f);
            while (true)
            {
                PassFrames.Add(Time.FrameCount);
                yield return wait;
            }
        }
    }

    [Fact]
    public void SpreadWaitsOfAHerdStartedTogetherDriftApartEachPassAtMostAFrameLate()
    {
        const float Dt = 1f / 60f;
        using var rt = TestRuntime.Create();
        var plain = rt.CreateObject("plain").AddComponent<Thinker>();
        plain.StartCoroutine(plain.Think());
        var herd = new List<Thinker>();
        for (int i = 0; i < 120; i++)
        {
            var t = rt.CreateObject("t" + i).AddComponent<Thinker>();
            t.Spread = true;
            t.StartCoroutine(t.Think());
            herd.Add(t);
        }
        for (int f = 0; f < 60 * 20; f++) rt.Frame(Dt);

        // The plain wait's intervals in frames are the reference (18 or 19 as game time's rounding
        // goes); a spread pass may come one frame later. The first pass ran before the first frame.
        var plainGaps = plain.PassFrames.Skip(1).Zip(plain.PassFrames.Skip(2), (a, b) => b - a).ToList();
        int shortest = plainGaps.Min(), longest = plainGaps.Max();
        var perFrame = new Dictionary<int, int>();
        foreach (var t in herd)
        {
            for (int k = 2; k < t.PassFrames.Count; k++)
            {
                int gap = t.PassFrames[k] - t.PassFrames[k - 1];
                Assert.True(gap >= shortest && gap <= longest + 1, $"a spread pass came {gap} frames after the last; a plain one takes {shortest}-{longest}");
            }
            Assert.True(t.PassFrames.Count >= 20 * 60 / (longest + 1), $"{t.PassFrames.Count} passes in 20 s: passes were skipped");
            foreach (int f in t.PassFrames) perFrame[f] = perFrame.GetValueOrDefault(f) + 1;
        }
        // Over the last 5 s the herd's 120 passes a period are spread over the frames: about 120 / 18 a frame.
        int lastFrame = herd.Max(t => t.PassFrames[^1]);
        int busiest = perFrame.Where(kv => kv.Key > lastFrame - 300).Max(kv => kv.Value);
        Assert.True(busiest <= 12, $"{busiest} of the 120 passes fell in one frame after 15 s");
    }

    // A body that counts its steps and its ends, for the handle and body reuse below.
    sealed class Counted : RoutineBody
    {
        public int Steps, Ends, Length;
        public Counted Begin(int length) { Steps = 0; Length = length; return this; }
        public override bool MoveNext() => ++Steps <= Length;
        protected internal override void Ended() => Ends++;
    }

    sealed class Looper : Component
    {
        public readonly List<string> Events = new(64); // sized ahead: the allocation checks measure the routine, not the log
        public readonly RepeatingRoutine Body;
        public Looper() => Body = new RepeatingRoutine(Runs);
        public int Made;

        IEnumerator Runs()
        {
            Made++;
            while (true)
            {
                Events.Add("top");
                yield return null;
                Events.Add("middle");
                yield return null;
                Events.Add("end");
                yield return RepeatingRoutine.End;
            }
        }
    }

    [Fact]
    public void AFinishedHandleIsStartedAgainInPlaceAndWhoWaitedOnItsEarlierRunIsLetGo()
    {
        using var rt = TestRuntime.Create();
        var h = rt.CreateObject("h").AddComponent<Host>();
        var body = new Counted();
        Routine? slot = null;
        var first = h.StartCoroutine(ref slot, body.Begin(2));
        Assert.Same(first, slot);
        // Still running: a second start in the slot gets a handle of its own and leaves the first running.
        var other = new Counted();
        var second = h.StartCoroutine(ref slot, other.Begin(5));
        Assert.NotSame(first, second);
        Assert.Same(second, slot);
        rt.Frame(0.1f);
        rt.Frame(0.1f);
        Assert.True(first.IsDone);
        Assert.Equal(1, body.Ends);
        Assert.False(second.IsDone);

        // A waiter on the first run; the handle is then started again for a long run.
        slot = first;
        bool waited = false;
        IEnumerator Waiter() { yield return first; waited = true; }
        var longer = new Counted();
        var again = h.StartCoroutine(ref slot, longer.Begin(1000));
        Assert.Same(first, again);
        Assert.False(first.IsDone);
        h.StartCoroutine(Waiter());
        rt.Frame(0.1f);
        Assert.False(waited); // waits on the run that is going now

        h.StopCoroutine(first);
        var body2 = new Counted();
        var restarted = h.StartCoroutine(ref slot, body2.Begin(1000)); // stopped this frame: started again at once
        Assert.Same(first, restarted);
        Assert.Equal(1, longer.Ends); // the stopped run's body was handed back
        rt.Frame(0.1f);
        Assert.True(waited, "the waiter is let go when the run it waited on is over, not held by the next");
        int steps = body2.Steps;
        rt.Frame(0.1f);
        Assert.Equal(steps + 1, body2.Steps); // stepped once a frame, not once per entry
    }

    [Fact]
    public void ARepeatingRoutineEndsAtEachEndAndComesBackToItsTopOrAfreshOnceStoppedMidRun()
    {
        using var rt = TestRuntime.Create();
        var l = rt.CreateObject("l").AddComponent<Looper>();
        Routine? slot = null;
        l.StartCoroutine(ref slot, l.Body.Take());
        Assert.True(l.Body.InUse);
        rt.Frame(0.1f);
        rt.Frame(0.1f);
        Assert.True(slot!.IsDone);
        Assert.Equal(new[] { "top", "middle", "end" }, l.Events);
        rt.Frame(0.1f);
        Assert.False(l.Body.InUse);

        l.StartCoroutine(ref slot, l.Body.Take());
        rt.Frame(0.1f);
        Assert.Equal(new[] { "top", "middle", "end", "top", "middle" }, l.Events);
        Assert.Equal(1, l.Made);

        l.StopAllCoroutines();
        rt.Frame(0.1f);
        Assert.False(l.Body.InUse);
        l.StartCoroutine(ref slot, l.Body.Take());
        Assert.Equal("top", l.Events[^1]); // not "end": a stopped run starts over
        Assert.Equal(2, l.Made);

        // Started again and again, the routine makes nothing new.
        rt.Frame(0.1f);
        rt.Frame(0.1f);
        rt.Frame(0.1f);
        Assert.Equal(0, AllocationMeter.Least(() =>
        {
            for (int i = 0; i < 20; i++)
            {
                l.StartCoroutine(ref slot, l.Body.Take());
                rt.Frame(0.1f);
                rt.Frame(0.1f);
                rt.Frame(0.1f);
            }
        }));
    }

    [Fact]
    public void APreparedSlotAndBodyMakeEvenTheFirstStartAllocateNothing()
    {
        using var rt = TestRuntime.Create();
        // Another looper first, so that the runner's list and the code paths are warm.
        var warm = rt.CreateObject("warm").AddComponent<Looper>();
        Routine? warmSlot = null;
        warm.StartCoroutine(ref warmSlot, warm.Body.Take());
        for (int i = 0; i < 4; i++) rt.Frame(0.1f);

        var l = rt.CreateObject("l").AddComponent<Looper>();
        Routine? slot = null;
        l.PrepareCoroutine(ref slot);
        var prepared = slot!;
        Assert.True(prepared.IsDone, "a prepared handle counts as finished: a waiter on it goes on at once");
        l.PrepareCoroutine(ref slot);
        Assert.Same(prepared, slot); // a slot that holds a handle keeps it
        l.Body.Prepare();

        long bytes = AllocationMeter.Least(() => l.StartCoroutine(ref slot, l.Body.Take()), tries: 1);
        Assert.Equal(0, bytes);
        Assert.Same(prepared, slot);
        Assert.False(prepared.IsDone);
        rt.Frame(0.1f);
        rt.Frame(0.1f);
        Assert.Equal(new[] { "top", "middle", "end" }, l.Events);
        Assert.True(prepared.IsDone);
        Assert.Equal(1, l.Made);
    }
}
