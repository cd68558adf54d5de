using System.Collections.Concurrent;

namespace TalonRidge.Platform.Engine;

/// <summary>Work posted from any thread, run on the main thread at the start of the next frame.</summary>
public sealed class MainThreadDispatcher
{
    readonly ConcurrentQueue<Action> queue = new();
    readonly int mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>True on the thread that created the dispatcher (the game's main thread).</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    /// <summary>Queues work for the main thread; safe from any thread.</summary>
    public void Post(Action work) => queue.Enqueue(work);

    /// <summary>Number of queued items.</summary>
    public int Pending => queue.Count;

    internal void Drain(EngineLog log)
    {
        // Only what was queued before this frame began; work posted meanwhile waits a frame.
        int n = queue.Count;
        while (n-- > 0 && queue.TryDequeue(out var work))
        {
            try { work(); }
            catch (Exception e) { log.Warn($"posted work failed: {e}"); }
        }
    }
}
