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
    readonly List<Routine> running = new();
    float spreadRate; // spread waits ending per second of game time, as counted in the last frame
    readonly GameTime time;
    readonly EngineLog log;

    internal RoutineRunner(GameTime time, EngineLog log) { this.time = time; this.log = log; }

    /// <summary>Number of routines still running.</summary>
    public int Count => running.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (!owner.IsAlive || !owner.SceneObject.ActiveInHierarchy)
        {
            log.Warn($"routine not started: '{owner.SceneObject.Name}' is inactive or destroyed");
            r.IsDone = true;
            return r;
        }
        running.Add(r);
        Advance(r); // the first step runs at once, up to the first yield
        return r;
    }

    internal void Stop(Routine r) => r.IsDone = true;

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < running.Count; i++)
            if (running[i].owner == owner) running[i].IsDone = true;
    }

    internal void StopAllOf(SceneObject obj)
    {
        for (int i = 0; i < running.Count; i++)
            if (running[i].owner.SceneObject == obj) running[i].IsDone = true;
    }

    internal void Step()
    {
        int n = running.Count; // routines started during this pass wait for the next frame
        int spreadBudget = 1 + (int)MathF.Ceiling(spreadRate * time.DeltaTime * 1.25f);
        int spreadResumed = 0;
        float rate = 0f;
        for (int i = 0; i < n; i++)
        {
            var r = running[i];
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
            Advance(r);
        }
        spreadRate = rate;
        running.RemoveAll(static r => r.IsDone);
    }

    bool Ready(Routine r)
    {
        if (r.waitFor != null) { if (!r.waitFor.IsDone) return false; r.waitFor = null; }
        if (r.waitUntil != null) { if (!r.waitUntil.Condition()) return false; r.waitUntil = null; }
        float now = r.resumeUnscaled ? time.UnscaledTime : time.Now;
        return now >= r.resumeAt;
    }

    void Advance(Routine r)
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
                if (r.outer != null && r.outer.Count > 0) { r.top = r.outer.Pop(); continue; }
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
                case Routine other: if (other.IsDone) continue; r.waitFor = other; return;
                case IEnumerator nested:
                    (r.outer ??= new Stack<IEnumerator>()).Push(r.top);
                    r.top = nested;
                    continue;
                default: return; // any other value: next frame
            }
        }
    }
}
