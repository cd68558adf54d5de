using System.Collections;

namespace TalonRidge.Platform.Engine;

/// <summary>Steps every routine once a frame, after Update; a routine dies with its owner's object.</summary>
/// <remarks>
/// Spread waits (<see cref="WaitForSecondsSpread"/>) share a budget a frame: as many as end in an
/// average frame (from how many were waiting, and how long, in the last one), with some slack.
/// A spread wait that ends past the budget resumes in the next frame, budget or not.
/// </remarks>
public sealed class RoutineRunner
{
    // A handle started again in place leaves its old entry behind until the next pass drops it:
    // an entry is live only while its run is the handle's run.
    readonly List<Entry> running = new();
    readonly struct Entry
    {
        public readonly Routine Routine;
        public readonly int Run;
        public Entry(Routine r) { Routine = r; Run = r.run; }
        public bool Stale => Run != Routine.run;
    }
    float spreadRate; // spread waits ending per second of game time, as counted in the last frame
    readonly GameTime time;
    readonly EngineLog log;

    internal RoutineRunner(GameTime time, EngineLog log) { this.time = time; this.log = log; }

    internal SlowFrameLog? Slow; // times each step by its owner's type when slow frames are logged

    /// <summary>Number of routines still running.</summary>
    public int Count => running.Count;

    internal Routine Start(Component owner, IEnumerator body) => Launch(new Routine(owner, body));

    /// <summary>
    /// Starts <paramref name="body"/> in the handle of <paramref name="slot"/> when that one has
    /// finished (a new handle otherwise, or for a slot of another owner), and leaves it in the slot.
    /// </summary>
    internal Routine Start(Component owner, ref Routine? slot, IEnumerator body)
    {
        var r = slot;
        if (r == null || !r.IsDone || r.owner != owner || r == advancing) return slot = Start(owner, body);
        Release(r); // a handle stopped this frame still holds its bodies until the pass drops it
        r.run++;
        r.top = body;
        r.outer?.Clear();
        r.resumeAt = float.NegativeInfinity;
        r.resumeUnscaled = false;
        r.waitFor = null;
        r.waitUntil = null;
        r.spreadSeconds = 0f;
        r.spreadDeferred = false;
        r.released = false;
        r.IsDone = false;
        return Launch(r);
    }

    Routine Launch(Routine r)
    {
        var owner = r.owner;
        if (!owner.IsAlive || !owner.SceneObject.ActiveInHierarchy)
        {
            log.Warn($"routine not started: '{owner.SceneObject.Name}' is inactive or destroyed");
            r.IsDone = true;
            Release(r);
            return r;
        }
        running.Add(new Entry(r));
        Advance(r); // the first step runs at once, up to the first yield
        return r;
    }

    // Hands the bodies of a routine that is over back to whoever made them.
    static void Release(Routine r)
    {
        if (r.released) return;
        r.released = true;
        if (r.top is RoutineBody b) b.Ended();
        if (r.outer == null) return;
        while (r.outer.Count > 0)
            if (r.outer.Pop() is RoutineBody o) o.Ended();
    }

    internal void Stop(Routine r) => r.IsDone = true;

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < running.Count; i++)
            if (running[i].Routine.owner == owner) running[i].Routine.IsDone = true;
    }

    internal void StopAllOf(SceneObject obj)
    {
        for (int i = 0; i < running.Count; i++)
            if (running[i].Routine.owner.SceneObject == obj) running[i].Routine.IsDone = true;
    }

    internal void Step()
    {
        int n = running.Count; // routines started during this pass wait for the next frame
        int spreadBudget = 1 + (int)MathF.Ceiling(spreadRate * time.DeltaTime * 1.25f);
        int spreadResumed = 0;
        float rate = 0f;
        for (int i = 0; i < n; i++)
        {
            var e = running[i];
            if (e.Stale) continue;
            var r = e.Routine;
            if (r.IsDone) continue;
            if (!r.owner.IsAlive || !r.owner.SceneObject.ActiveInHierarchy) { r.IsDone = true; continue; }
            if (r.spreadSeconds > 0f) rate += 1f / r.spreadSeconds;
            if (!Ready(r)) continue;
            if (r.spreadSeconds > 0f)
            {
                if (!r.spreadDeferred && spreadResumed >= spreadBudget) { r.spreadDeferred = true; continue; }
                spreadResumed++;
                r.spreadDeferred = false;
            }
            long t0 = Slow != null ? SlowFrameLog.Now() : 0;
            Advance(r);
            Slow?.Routine(r.owner.GetType(), SlowFrameLog.Now() - t0);
        }
        spreadRate = rate;
        Compact();
    }

    // Drops stale entries and finished routines in place, keeping the order, and releases the bodies of the finished.
    void Compact()
    {
        int kept = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var e = running[i];
            if (e.Stale) continue;
            if (e.Routine.IsDone) { Release(e.Routine); continue; }
            running[kept++] = e;
        }
        running.RemoveRange(kept, running.Count - kept);
    }

    bool Ready(Routine r)
    {
        if (r.waitFor != null) { if (!r.waitFor.IsDone && r.waitFor.run == r.waitForRun) return false; r.waitFor = null; }
        if (r.waitUntil != null) { if (!r.waitUntil.Condition()) return false; r.waitUntil = null; }
        float now = r.resumeUnscaled ? time.UnscaledTime : time.Now;
        return now >= r.resumeAt;
    }

    Routine? advancing; // the routine whose step runs now: not started again in place from inside itself

    void Advance(Routine r)
    {
        var outerAdvancing = advancing;
        advancing = r;
        try { AdvanceSteps(r); }
        finally { advancing = outerAdvancing; }
    }

    void AdvanceSteps(Routine r)
    {
        while (true)
        {
            bool moved;
            try { moved = r.top.MoveNext(); }
            catch (Exception e)
            {
                log.Warn($"routine of '{r.owner.SceneObject.Name}' ({r.owner.GetType().Name}) failed: {e}");
                r.IsDone = true;
                return;
            }
            if (r.IsDone) return; // stopped from inside its own step
            if (!moved)
            {
                if (r.outer != null && r.outer.Count > 0)
                {
                    if (r.top is RoutineBody done) done.Ended();
                    r.top = r.outer.Pop();
                    continue;
                }
                r.IsDone = true;
                return;
            }
            r.resumeAt = float.NegativeInfinity;
            r.resumeUnscaled = false;
            r.spreadSeconds = 0f;
            switch (r.top.Current)
            {
                case null: return;
                case WaitForSeconds w: r.resumeAt = time.Now + w.Seconds; return;
                case WaitForSecondsSpread w: r.resumeAt = time.Now + w.Seconds; r.spreadSeconds = w.Seconds; return;
                case WaitForUnscaledSeconds w: r.resumeAt = time.UnscaledTime + w.Seconds; r.resumeUnscaled = true; return;
                case WaitUntil u: if (u.Condition()) continue; r.waitUntil = u; return;
                case Routine other: if (other.IsDone) continue; r.waitFor = other; r.waitForRun = other.run; return;
                case IEnumerator nested:
                    (r.outer ??= new Stack<IEnumerator>()).Push(r.top);
                    r.top = nested;
                    continue;
                default: return; // any other value: next frame
            }
        }
    }
}
