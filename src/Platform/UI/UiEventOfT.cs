using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.UI;

/// <summary>A list of handlers taking a value (a slider's change); same rules as <see cref="UiEvent"/>.</summary>
public sealed class UiEvent<T>
{
    readonly List<Action<T>> listeners = new();
    Action<T>[] snapshot = [];
    bool dirty;

    /// <summary>Number of handlers.</summary>
    public int Count => listeners.Count;

    /// <summary>Adds a handler.</summary>
    public void AddListener(Action<T> handler) { listeners.Add(handler); dirty = true; }

    /// <summary>Removes a handler.</summary>
    public void RemoveListener(Action<T> handler) { if (listeners.Remove(handler)) dirty = true; }

    /// <summary>Removes every handler.</summary>
    public void RemoveAllListeners() { listeners.Clear(); dirty = true; }

    /// <summary>Calls every handler; exceptions propagate.</summary>
    public void Invoke(T value)
    {
        var run = Snapshot();
        for (int i = 0; i < run.Length; i++) run[i](value);
    }

    internal void InvokeSafe(T value, EngineLog log, string owner)
    {
        var run = Snapshot();
        for (int i = 0; i < run.Length; i++)
        {
            try { run[i](value); }
            catch (Exception e) { log.Warn($"change handler of '{owner}' failed: {e}"); }
        }
    }

    Action<T>[] Snapshot()
    {
        if (dirty) { snapshot = listeners.ToArray(); dirty = false; }
        return snapshot;
    }
}
