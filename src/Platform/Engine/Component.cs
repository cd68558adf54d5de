// Components carry all behaviour. The runtime calls the lifecycle hooks in a fixed order:
// Awake and OnEnable when the component comes to life (deferred to the end of a scene or
// template build so that the builder's field values are in place), Start before the first
// Update it receives, then Update / LateUpdate / FixedUpdate each frame while enabled and
// active in the hierarchy, OnDisable when it stops ticking and OnDestroy last. Only types that
// override a per-frame hook are put on that hook's list.
using System.Collections;

namespace TalonRidge.Platform.Engine;

/// <summary>Base class of every behaviour attached to a <see cref="SceneObject"/>.</summary>
public abstract class Component
{
    bool enabled = true;

    internal bool awoken;
    internal bool started;
    internal bool enabledCalled; // OnEnable ran and OnDisable has not yet
    internal bool destroyed;
    internal byte tickLists; // a bit for each per-frame hook list the component is on (TickList.bit)

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    /// <summary>The transform of the owning object.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The runtime the owning object lives in.</summary>
    public Runtime Runtime => SceneObject.Runtime;

    /// <summary>The game clock of the runtime.</summary>
    public GameTime Time => SceneObject.Runtime.Time;

    /// <summary>The persistent preferences store.</summary>
    public Prefs Prefs => SceneObject.Runtime.Prefs;

    /// <summary>The scene manager.</summary>
    public SceneManager Scenes => SceneObject.Runtime.Scenes;

    /// <summary>The platform log.</summary>
    public PlatformLog Log => SceneObject.Runtime.Log;

    /// <summary>The platform's uniform random generator.</summary>
    public GameRandom Random => SceneObject.Runtime.Random;

    /// <summary>Whether the component ticks; disabling calls OnDisable, enabling OnEnable.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (awoken && !destroyed) Runtime.RefreshEnabledState(this);
        }
    }

    /// <summary>True while the component is enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !destroyed && SceneObject.ActiveInHierarchy;

    /// <summary>False once the component or its object has been destroyed (or destruction was requested).</summary>
    public bool IsAlive => !destroyed && SceneObject.IsAlive;

    /// <summary>Called once when the component comes to life, before any Start.</summary>
    protected virtual void Awake() { }
    /// <summary>Called whenever the component starts ticking (enabled and active).</summary>
    protected virtual void OnEnable() { }
    /// <summary>Called whenever the component stops ticking, and before destruction.</summary>
    protected virtual void OnDisable() { }
    /// <summary>Called once, before the first Update the component receives.</summary>
    protected virtual void Start() { }
    /// <summary>Called every frame.</summary>
    protected virtual void Update() { }
    /// <summary>Called every frame after routines and delayed calls.</summary>
    protected virtual void LateUpdate() { }
    /// <summary>Called every fixed step, before physics advances.</summary>
    protected virtual void FixedUpdate() { }
    /// <summary>Called once when the component is destroyed.</summary>
    protected virtual void OnDestroy() { }


    // The runtime reaches the protected hooks through these, so subclasses in any assembly override them as plain protected.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallOnDisable() => OnDisable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallOnDestroy() => OnDestroy();

    /// <summary>First component of type T on the same object, or null.</summary>
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>Starts a routine owned by this component; its first step runs now.</summary>
    public Routine StartCoroutine(IEnumerator routine) => Runtime.Routines.Start(this, routine);

    /// <summary>
    /// Starts a routine in the handle kept in <paramref name="slot"/> once that one has finished, so
    /// a routine started again and again makes no new handle; a new handle when the slot is empty or
    /// its routine still runs. Whoever waited on the handle's earlier run is not held by this one.
    /// </summary>
    public Routine StartCoroutine(ref Routine? slot, IEnumerator routine) => Runtime.Routines.Start(this, ref slot, routine);

    /// <summary>
    /// Puts a finished handle of this component into an empty <paramref name="slot"/>, so that the
    /// first <see cref="StartCoroutine(ref Routine?, IEnumerator)"/> with it makes nothing either.
    /// </summary>
    public void PrepareCoroutine(ref Routine? slot) => slot ??= Routine.Finished(this);

    /// <summary>Stops one routine started by this component.</summary>
    public void StopCoroutine(Routine? routine) { if (routine != null) Runtime.Routines.Stop(routine); }

    /// <summary>Stops every routine started by this component.</summary>
    public void StopAllCoroutines() => Runtime.Routines.StopAll(this);

    /// <summary>Calls the parameterless method <paramref name="methodName"/> after <paramref name="delaySeconds"/> of game time.</summary>
    public void Invoke(string methodName, float delaySeconds) => Runtime.Invokes.Schedule(this, methodName, delaySeconds, -1f);

    /// <summary>Calls the method after a delay, then every <paramref name="repeatSeconds"/> of game time.</summary>
    public void InvokeRepeating(string methodName, float delaySeconds, float repeatSeconds) =>
        Runtime.Invokes.Schedule(this, methodName, delaySeconds, repeatSeconds);

    /// <summary>Cancels every pending delayed call of this component.</summary>
    public void CancelInvoke() => Runtime.Invokes.Cancel(this, null);

    /// <summary>Cancels the pending delayed calls of one method.</summary>
    public void CancelInvoke(string methodName) => Runtime.Invokes.Cancel(this, methodName);

    /// <summary>Whether a delayed call of the method is pending.</summary>
    public bool IsInvoking(string methodName) => Runtime.Invokes.IsPending(this, methodName);

    /// <summary>Requests destruction of an object at the end of the frame; it counts as gone at once.</summary>
    public void Destroy(SceneObject? obj) { if (obj != null) Runtime.Destroy(obj); }

    /// <summary>Requests destruction of an object after a delay in game time.</summary>
    public void Destroy(SceneObject? obj, float delaySeconds) { if (obj != null) Runtime.Destroy(obj, delaySeconds); }

    /// <summary>Marks an object (a root, or the root of its hierarchy) to survive scene loads.</summary>
    public void DontDestroyOnLoad(SceneObject obj) => Runtime.Scenes.DontDestroyOnLoad(obj);

    /// <summary>Instantiates a registered template into the active scene.</summary>
    public SceneObject Instantiate(string templateName) => Runtime.Templates.Instantiate(templateName);

    /// <summary>Instantiates a stored template at a world position and rotation.</summary>
    public SceneObject Instantiate(string templateName, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation) =>
        Runtime.Templates.Instantiate(templateName, position, rotation);

    /// <summary>True when the reference points to a live component (the engine's "counts as none" rule).</summary>
    public static bool Live(Component? c) => c != null && c.IsAlive;
}
