/*
 * Runs the network's jobs one at a time, which is how its events reach their handlers. Schedule
 * queues a job with its due time and starts the thread at the first one; Work sleeps until the
 * earliest job is due, then runs it. WaitIdle and Dispose work through the same queueGate, which
 * is both the lock and the wake-up signal and is separate from sync.
 */
using System.Diagnostics;

namespace TalonRidge.Platform.Services;

// One dedicated background thread delivers every answer in due order; jobs due at the same time
// run in the order they were scheduled.
public sealed partial class LocalAdNetwork : IDisposable
{
    readonly object queueGate = new();
    /// <summary>
    /// PriorityQueue does not keep equal priorities in insertion order, so the rising Order breaks
    /// ties.
    /// </summary>
    readonly PriorityQueue<Action, (double Due, long Order)> jobs = new();
    Thread? worker;
    long jobOrder;
    bool busy, stopping;

    static double Now => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    void Schedule(double delaySeconds, Action job)
    {
        lock (queueGate)
        {
            if (stopping) return;
            jobs.Enqueue(job, (Now + Math.Max(0.0, delaySeconds), jobOrder++));
            if (worker == null)
            {
                worker = new Thread(Work) { IsBackground = true, Name = "house-ad-network" };
                worker.Start();
            }
            Monitor.PulseAll(queueGate);
        }
    }

    void Work()
    {
        while (true)
        {
            Action job;
            lock (queueGate)
            {
                while (true)
                {
                    if (stopping) return;
                    if (jobs.TryPeek(out _, out var key))
                    {
                        double wait = key.Due - Now;
                        if (wait <= 0) { job = jobs.Dequeue(); busy = true; break; }
                        // A new job's pulse ends this wait early, and the loop peeks again in case
                        // that job is due sooner.
                        Monitor.Wait(queueGate, TimeSpan.FromSeconds(Math.Min(wait, 60.0)));
                    }
                    else
                    {
                        Monitor.PulseAll(queueGate); // wake WaitIdle
                        Monitor.Wait(queueGate);
                    }
                }
            }
            // Runs outside queueGate, so a handler may schedule more work. An exception skips the
            // rest of this job, but the thread lives on.
            try { job(); }
            catch (Exception e) { log?.Warn($"ad network: an event handler failed: {e}"); }
            lock (queueGate) { busy = false; Monitor.PulseAll(queueGate); }
        }
    }

    /// <summary>Blocks until every scheduled answer has been delivered; false when the timeout passes first.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        var deadline = Now + timeout.TotalSeconds;
        lock (queueGate)
        {
            // busy covers the job already taken off the queue; inside a handler it is true, so a
            // wait made there can only time out.
            while (jobs.Count > 0 || busy)
            {
                double left = deadline - Now;
                if (left <= 0) return false;
                Monitor.Wait(queueGate, TimeSpan.FromSeconds(left));
            }
            return true;
        }
    }

    /// <summary>Stops the worker; answers not yet delivered are dropped.</summary>
    public void Dispose()
    {
        Thread? t;
        lock (queueGate)
        {
            stopping = true;
            jobs.Clear();
            t = worker;
            Monitor.PulseAll(queueGate);
        }
        if (t != null && t != Thread.CurrentThread) t.Join(TimeSpan.FromSeconds(2));
    }
}
