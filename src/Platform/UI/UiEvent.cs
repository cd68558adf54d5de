using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.UI;

/// <summary>
/// A list of handlers a control calls (a button's click). Handlers added or removed while it runs
/// take effect on the next call; a failing handler is logged and the rest still run.
/// </summary>
public sealed class UiEvent
{
    readonly List<Action> listeners = new();
    Action[] snapshot = [];
    bool dirty;

    /// <summary>Number of handlers.</summary>
    public int Count => listeners.Count;

    /// <summary>Adds a handler.</summary>
    public void AddListener(Action handler) { listeners.Add(handler); dirty = true; }

    /// <summary>Removes a handler.</summary>
    public void RemoveListener(Action handler) { if (listeners.Remove(handler)) dirty = true; }

    /// <summary>Removes every handler.</summary>
    public void RemoveAllListeners() { listeners.Clear(); dirty = true; }

    /// <summary>Calls every handler; exceptions propagate.</summary>
    public void Invoke()
    {
        var run = Snapshot();
        for (int i = 0; i < run.Length; i++) run[i]();
    }

    internal void InvokeSafe(EngineLog log, string owner)
    {
        var run = Snapshot();
        for (int i = 0; i < run.Length; i++)
        {
            try { run[i](); }
            catch (Exception e) { log.Warn($"click handler of '{owner}' failed: {e}"); }
        }
    }

    Action[] Snapshot()
    {
        if (dirty) { snapshot = listeners.ToArray(); dirty = false; }
        return snapshot;
    }
}
