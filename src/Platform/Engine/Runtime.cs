// The runtime owns every scene object and runs one frame in a fixed order:
//   0. started: debug draw, input, UI          5. routines, then delayed calls
//   1. work posted from other threads          6. LateUpdate
//   2. the clock advances                      7. deferred destroys, then a requested scene load
//   3. fixed steps (FixedUpdate, physics)      8. prefs reach disk; ended: painters, particles,
//   4. pending Start, then Update                 UI layout, audio mixer; then the host draws
// What services run at the frame's start, at each fixed step and at its end, and in which order,
// is written in one place: the phases that Hosting/RuntimeAssembly.cs sets. Structural changes (destroy, scene load) are deferred to
// step 7 so no list is mutated while it is iterated. The host feeds input before calling Frame.
using System.Reflection;

namespace TalonRidge.Platform.Engine;

/// <summary>The engine: objects, lifecycle, clock, scenes, templates, prefs, log and random.</summary>
public sealed class Runtime : IDisposable
{
    readonly List<SceneObject> objects = new();
    readonly List<Component> pendingStart = new();
    readonly TickList updates = new(0), lateUpdates = new(1), fixedUpdates = new(2);
    List<SceneObject> pendingDestroy = new(32), destroyBatch = new(32); // sized ahead: a corpse's removal grows neither
    readonly List<(SceneObject Obj, float Due)> timedDestroy = new();
    readonly Stack<List<Component>> buildBatches = new();
    int sceneHandle = 1;
    float fixedAccumulator;
    bool disposed;

    // The runtime of this flow of control (a test, the host's main loop): the newest made, or the
    // one whose frame ran last. Flows with async continuations and work queued from it, and is
    // never shared between two tests running side by side.
    static readonly AsyncLocal<Runtime?> current = new();

    /// <summary>The runtime running on this flow of control: the one whose frame ran last, or the newest made; null once it is disposed.</summary>
    public static Runtime? Current => current.Value;

    /// <summary>Creates a runtime with its services; a null prefs path keeps prefs in memory.</summary>
    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Log = options.Log ?? new PlatformLog();
        Time = new GameTime();
        Random = new GameRandom(options.Seed);
        Prefs = new Prefs(options.PrefsPath, Log.Engine, options.PrefsRules);
        Dispatcher = new MainThreadDispatcher();
        Routines = new RoutineRunner(Time, Log.Engine);
        Invokes = new InvokeScheduler(Time, Log.Engine);
        Scenes = new SceneManager(this);
        Templates = new TemplateRegistry(this);
        Services = new ServiceRegistry();
        Session = new Session();
        slow = SlowFrameLog.Create(options.SlowFrameMilliseconds, Log.Engine);
        Routines.Slow = slow;
        current.Value = this;
    }

    readonly SlowFrameLog? slow;

    /// <summary>The game clock.</summary>
    public GameTime Time { get; }
    /// <summary>The platform log.</summary>
    public PlatformLog Log { get; }
    /// <summary>The uniform random generator.</summary>
    public GameRandom Random { get; }
    /// <summary>The preferences store.</summary>
    public Prefs Prefs { get; }
    /// <summary>Work posted from other threads.</summary>
    public MainThreadDispatcher Dispatcher { get; }
    /// <summary>The routine runner.</summary>
    public RoutineRunner Routines { get; }
    /// <summary>The delayed-call scheduler.</summary>
    public InvokeScheduler Invokes { get; }
    /// <summary>Scene registry and loader.</summary>
    public SceneManager Scenes { get; }
    /// <summary>Stored templates.</summary>
    public TemplateRegistry Templates { get; }
    /// <summary>Subsystems by interface (input, physics, audio, ad network...), set up by the host.</summary>
    public ServiceRegistry Services { get; }
    /// <summary>The game's singletons and run state on this runtime.</summary>
    public Session Session { get; }

    // The services' steps, copied from the phases the assembly set: arrays, so a frame walks them
    // without an enumerator.
    Action[] frameStarted = Array.Empty<Action>(), frameEnded = Array.Empty<Action>();
    Action<float>[] fixedStep = Array.Empty<Action<float>>();
    string[] startedNames = Array.Empty<string>(), fixedNames = Array.Empty<string>(), endedNames = Array.Empty<string>();

    /// <summary>The services' work inside a frame as last set; empty for a bare runtime.</summary>
    public FramePhases Phases { get; private set; } = new();

    /// <summary>Sets the services' work at the start of each frame, at each fixed step and at the end of each frame, in the order given.</summary>
    public void SetPhases(FramePhases phases)
    {
        Phases = phases ?? throw new ArgumentNullException(nameof(phases));
        frameStarted = phases.Started.Select(static s => s.Run).ToArray();
        fixedStep = phases.Fixed.Select(static s => s.Run).ToArray();
        frameEnded = phases.Ended.Select(static s => s.Run).ToArray();
        startedNames = phases.Started.Select(static s => s.Name).ToArray();
        fixedNames = phases.Fixed.Select(static s => s.Name).ToArray();
        endedNames = phases.Ended.Select(static s => s.Name).ToArray();
    }

    /// <summary>Set by game code to ask the host to close the app.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to quit after this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Every object alive (roots and children), in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects => objects;

    /// <summary>Creates an empty object in the active scene.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var o = new SceneObject(this, name) { sceneHandle = sceneHandle };
        objects.Add(o);
        if (parent != null) o.Transform.SetParent(parent, false);
        return o;
    }

    /// <summary>First live object with this name, or null.</summary>
    public SceneObject? Find(string name)
    {
        for (int i = 0; i < objects.Count; i++)
            if (objects[i].IsAlive && objects[i].Name == name) return objects[i];
        return null;
    }

    /// <summary>First live object with this tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        for (int i = 0; i < objects.Count; i++)
            if (objects[i].IsAlive && objects[i].CompareTag(tag)) return objects[i];
        return null;
    }

    /// <summary>First live, active component of type T, or null.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.IsAlive || !o.ActiveInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Runs one frame of <paramref name="unscaledDt"/> wall seconds.</summary>
    public void Frame(float unscaledDt)
    {
        if (disposed) throw new ObjectDisposedException(nameof(Runtime));
        if (current.Value != this) current.Value = this; // a write allocates; steady frames only read
        slow?.Begin();
        for (int i = 0; i < frameStarted.Length; i++)
        {
            long t0 = slow != null ? SlowFrameLog.Now() : 0;
            frameStarted[i]();
            slow?.Phase(startedNames[i], t0);
        }
        Dispatcher.Drain(Log.Engine);
        Time.Advance(unscaledDt);
        slow?.Mark(SlowFrameLog.Section.Posted);
        RunFixedSteps();
        RunStarts();
        slow?.Mark(SlowFrameLog.Section.Starts);
        updates.Run(static c => c.CallUpdate(), Log.Engine, slow);
        slow?.Mark(SlowFrameLog.Section.Update);
        Routines.Step();
        slow?.Mark(SlowFrameLog.Section.Routines);
        Invokes.Step();
        slow?.Mark(SlowFrameLog.Section.DelayedCalls);
        lateUpdates.Run(static c => c.CallLateUpdate(), Log.Engine, slow);
        slow?.Mark(SlowFrameLog.Section.LateUpdate);
        RunTimedDestroys();
        FlushDestroys();
        slow?.Mark(SlowFrameLog.Section.Destroys);
        Scenes.ProcessRequests();
        FlushDestroys();
        slow?.Mark(SlowFrameLog.Section.SceneLoads);
        Prefs.EndFrame();
        slow?.Mark(SlowFrameLog.Section.Prefs);
        for (int i = 0; i < frameEnded.Length; i++)
        {
            long t0 = slow != null ? SlowFrameLog.Now() : 0;
            frameEnded[i]();
            slow?.Phase(endedNames[i], t0);
        }
        slow?.End(Time);
        Time.EndFrame();
    }

    void RunFixedSteps()
    {
        float step = Time.FixedDeltaTime;
        fixedAccumulator += Time.DeltaTime;
        int maxSteps = 8; // beyond this the simulation slows down rather than spiralling
        while (fixedAccumulator >= step && maxSteps-- > 0)
        {
            fixedAccumulator -= step;
            Time.FixedTime += step;
            slow?.Step();
            fixedUpdates.Run(static c => c.CallFixedUpdate(), Log.Engine, slow);
            slow?.Mark(SlowFrameLog.Section.FixedUpdate);
            for (int i = 0; i < fixedStep.Length; i++)
            {
                long t0 = slow != null ? SlowFrameLog.Now() : 0;
                fixedStep[i](step);
                slow?.Phase(fixedNames[i], t0);
            }
        }
        if (maxSteps < 0) fixedAccumulator = 0f;
    }

    /// <summary>Fraction of a fixed step left over this frame, for interpolating physics poses.</summary>
    public float FixedStepAlpha => Time.FixedDeltaTime > 0f ? Math.Clamp(fixedAccumulator / Time.FixedDeltaTime, 0f, 1f) : 0f;

    void RunStarts()
    {
        // Components enabled by a Start are started in the same pass.
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            if (c.started || !c.enabledCalled || c.destroyed || !c.SceneObject.IsAlive) continue;
            c.started = true;
            try { c.CallStart(); }
            catch (Exception e) { Log.Engine.Warn($"Start of {c.GetType().Name} on '{c.SceneObject.Name}' failed: {e}"); }
        }
        pendingStart.RemoveAll(static c => c.started || c.destroyed);
    }

    /// <summary>Requests destruction at the end of the frame; the object counts as gone at once.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.destroyRequested || obj.destroyed) return;
        MarkDestroyRequested(obj);
        pendingDestroy.Add(obj);
    }

    /// <summary>Requests destruction after a delay in game time.</summary>
    public void Destroy(SceneObject obj, float delaySeconds)
    {
        if (delaySeconds <= 0f) { Destroy(obj); return; }
        timedDestroy.Add((obj, Time.Now + delaySeconds));
    }

    /// <summary>Destroys one component at the end of the frame.</summary>
    public void DestroyComponent(Component c)
    {
        if (c.destroyed) return;
        DisableForDestroy(c);
        c.destroyed = true;
        pendingComponentDestroy.Add(c);
    }

    readonly List<Component> pendingComponentDestroy = new(32);

    static void MarkDestroyRequested(SceneObject o)
    {
        o.destroyRequested = true;
        for (int i = 0; i < o.Transform.ChildCount; i++) MarkDestroyRequested(o.Transform.GetChild(i).SceneObject);
    }

    void RunTimedDestroys()
    {
        for (int i = timedDestroy.Count - 1; i >= 0; i--)
        {
            if (timedDestroy[i].Due > Time.Now) continue;
            var o = timedDestroy[i].Obj;
            timedDestroy.RemoveAt(i);
            if (o.IsAlive) Destroy(o);
        }
    }

    void FlushDestroys()
    {
        for (int i = 0; i < pendingComponentDestroy.Count; i++)
        {
            var c = pendingComponentDestroy[i];
            SafeCall(c, static x => x.CallOnDestroy(), "OnDestroy");
            c.SceneObject.RemoveComponentInternal(c);
        }
        pendingComponentDestroy.Clear();
        // Destroying may request more destroys (OnDestroy of a parent's helper): loop until quiet.
        // The batch list is swapped with the pending one, so a destroy makes no copy of it.
        for (int pass = 0; pass < 8 && pendingDestroy.Count > 0; pass++)
        {
            (destroyBatch, pendingDestroy) = (pendingDestroy, destroyBatch);
            for (int i = 0; i < destroyBatch.Count; i++) DestroyNow(destroyBatch[i]);
            destroyBatch.Clear();
        }
    }

    void DestroyNow(SceneObject o)
    {
        if (o.destroyed) return;
        for (int i = o.Transform.ChildCount - 1; i >= 0; i--) DestroyNow(o.Transform.GetChild(i).SceneObject);
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++) DisableForDestroy(comps[i]);
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.awoken && !c.destroyed) SafeCall(c, static x => x.CallOnDestroy(), "OnDestroy");
            c.destroyed = true;
        }
        Routines.StopAllOf(o);
        o.destroyed = true;
        o.destroyRequested = true;
        o.Transform.DetachForDestroy();
        objects.Remove(o);
    }

    void DisableForDestroy(Component c)
    {
        if (!c.enabledCalled) return;
        c.enabledCalled = false;
        Unlist(c);
        SafeCall(c, static x => x.CallOnDisable(), "OnDisable");
    }

    internal void DestroySceneObjects()
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.Transform.Parent == null && !o.survivesLoads) Destroy(o);
        }
        FlushDestroys();
        timedDestroy.RemoveAll(static t => !t.Obj.IsAlive);
        Invokes.DropDead();
    }

    internal void BeginSceneHandle() => sceneHandle++;

    internal void BeginBuild() => buildBatches.Push(new List<Component>());

    internal void EndBuild()
    {
        var batch = buildBatches.Pop();
        for (int i = 0; i < batch.Count; i++) TryAwake(batch[i]);
    }

    internal void OnComponentAdded(Component c)
    {
        if (buildBatches.Count > 0) { buildBatches.Peek().Add(c); return; }
        TryAwake(c);
    }

    void TryAwake(Component c)
    {
        if (c.awoken || c.destroyed || !c.SceneObject.IsAlive || !c.SceneObject.ActiveInHierarchy) return;
        c.awoken = true;
        SafeCall(c, static x => x.CallAwake(), "Awake");
        RefreshEnabledState(c);
    }

    internal void RefreshEnabledState(Component c)
    {
        bool shouldTick = c.awoken && c.Enabled && !c.destroyed && c.SceneObject.IsAlive && c.SceneObject.ActiveInHierarchy;
        if (shouldTick == c.enabledCalled) return;
        c.enabledCalled = shouldTick;
        if (shouldTick)
        {
            List(c);
            if (!c.started) pendingStart.Add(c);
            SafeCall(c, static x => x.CallOnEnable(), "OnEnable");
        }
        else
        {
            Unlist(c);
            SafeCall(c, static x => x.CallOnDisable(), "OnDisable");
        }
    }

    internal void RefreshHierarchyActive(SceneObject o)
    {
        bool active = o.ActiveInHierarchy;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (active && !comps[i].awoken) TryAwake(comps[i]);
            else RefreshEnabledState(comps[i]);
        }
        if (!active) Routines.StopAllOf(o);
        for (int i = 0; i < o.Transform.ChildCount; i++) RefreshHierarchyActive(o.Transform.GetChild(i).SceneObject);
    }

    internal void OnParentChanged(SceneObject o, bool wasActive)
    {
        if (o.ActiveInHierarchy != wasActive) RefreshHierarchyActive(o);
    }

    void List(Component c)
    {
        var hooks = HooksOf(c.GetType());
        if (hooks.Update) updates.Add(c);
        if (hooks.LateUpdate) lateUpdates.Add(c);
        if (hooks.FixedUpdate) fixedUpdates.Add(c);
    }

    void Unlist(Component c)
    {
        var hooks = HooksOf(c.GetType());
        if (hooks.Update) updates.Remove(c);
        if (hooks.LateUpdate) lateUpdates.Remove(c);
        if (hooks.FixedUpdate) fixedUpdates.Remove(c);
    }

    void SafeCall(Component c, Action<Component> hook, string what)
    {
        try { hook(c); }
        catch (Exception e) { Log.Engine.Warn($"{what} of {c.GetType().Name} on '{c.SceneObject.Name}' failed: {e}"); }
    }

    readonly record struct Hooks(bool Update, bool LateUpdate, bool FixedUpdate);
    static readonly Dictionary<Type, Hooks> hookCache = new();

    static Hooks HooksOf(Type t)
    {
        lock (hookCache)
        {
            if (hookCache.TryGetValue(t, out var h)) return h;
            h = new Hooks(Overrides(t, "Update"), Overrides(t, "LateUpdate"), Overrides(t, "FixedUpdate"));
            hookCache[t] = h;
            return h;
        }
    }

    static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }

    /// <summary>Destroys every object (OnDisable, OnDestroy) and closes the log file.</summary>
    public void Dispose()
    {
        if (disposed) return;
        foreach (var o in objects.ToArray()) if (o.Transform.Parent == null) Destroy(o);
        FlushDestroys();
        Prefs.Save();
        disposed = true;
        if (current.Value == this) current.Value = null;
    }
}

/// <summary>Settings a runtime is made with.</summary>
public sealed class RuntimeOptions
{
    /// <summary>Seed of the random generator.</summary>
    public int Seed { get; set; } = Environment.TickCount;
    /// <summary>Prefs file; null keeps prefs in memory.</summary>
    public string? PrefsPath { get; set; }
    /// <summary>Types and ranges of the game's stored values; an entry outside its rule is dropped at load.</summary>
    public IReadOnlyList<PrefRule>? PrefsRules { get; set; }
    /// <summary>The log to use; a new one without sinks when null.</summary>
    public PlatformLog? Log { get; set; }
    /// <summary>Frames of the runtime longer than this are logged with where their time went; 0 (the default unless TALONRIDGE_SLOW_FRAME_MS is set) logs none.</summary>
    public float SlowFrameMilliseconds { get; set; } = SlowFrameLog.FromEnvironment();
}
