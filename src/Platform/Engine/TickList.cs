namespace TalonRidge.Platform.Engine;

/// <summary>
/// The components on one per-frame hook. Adds and removes made while the list runs take effect
/// after the pass, so the pass never sees the list change under it.
/// </summary>
internal sealed class TickList
{
    readonly List<Component> items = new();
    readonly List<Component> toAdd = new();
    readonly byte bit; // membership is a bit on the component: no set lookup per component a frame
    int count;
    bool running, needsCompact;

    public TickList(int index) => bit = (byte)(1 << index);

    public int Count => count;

    bool Member(Component c) => (c.tickLists & bit) != 0;

    public void Add(Component c)
    {
        if (Member(c)) return;
        c.tickLists |= bit;
        count++;
        if (running) toAdd.Add(c); else items.Add(c);
    }

    public void Remove(Component c)
    {
        if (!Member(c)) return;
        c.tickLists &= (byte)~bit;
        count--;
        needsCompact = true;
    }

    public void Run(Action<Component> hook, EngineLog log, SlowFrameLog? slow = null)
    {
        running = true;
        for (int i = 0; i < items.Count; i++)
        {
            var c = items[i];
            if (!c.started || !Member(c) || c.SceneObject.destroyRequested) continue; // no hook before Start
            long t0 = slow != null ? SlowFrameLog.Now() : 0;
            try { hook(c); }
            catch (Exception e) { log.Warn($"{c.GetType().Name} on '{c.SceneObject.Name}' failed: {e}"); }
            slow?.Hook(c.GetType(), SlowFrameLog.Now() - t0);
        }
        running = false;
        if (needsCompact) { Compact(); needsCompact = false; }
        if (toAdd.Count > 0) { items.AddRange(toAdd); toAdd.Clear(); }
    }

    // Drops removed components in place, keeping the order; a RemoveAll lambda would allocate a delegate each time.
    void Compact()
    {
        int kept = 0;
        for (int i = 0; i < items.Count; i++)
            if (Member(items[i])) items[kept++] = items[i];
        items.RemoveRange(kept, items.Count - kept);
    }
}

