// The animation controller: named parameters (int, float, bool, trigger), states on layers, and
// transitions between them on parameter conditions and exit times, with a cross-fade from the
// state left to the state entered. Each frame, after the behaviours have moved the object
// (LateUpdate), every layer takes the first transition whose conditions hold (transitions from
// any state first, then the current state's), then the times run: by the clock, or for a
// locomotion state by the ground its object really covered this frame, so a walk cycle's feet
// stay planted at any speed. What a state looks like is up to whoever reads it: a procedural rig
// samples its clips at the normalised times and blends them by the cross-fade weight. Switched
// off (enabled = false), the controller stands still: no transition, no time.
using System.Numerics;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.Animation;

/// <summary>Animation parameters, states with transitions and cross-fades, and normalised time per layer.</summary>
public sealed class Animator : Component
{
    /// <summary>Number of layers a controller has.</summary>
    public const int LayerCount = 4;

    const float TeleportSpeed = 60f; // m/s: a move faster than this was a placement, not a stride

    readonly Dictionary<string, float> numbers = new(StringComparer.Ordinal);
    readonly Dictionary<string, bool> flags = new(StringComparer.Ordinal);
    readonly HashSet<string> triggers = new(4, StringComparer.Ordinal); // sized ahead: a first bite or flinch makes nothing
    readonly Dictionary<string, AnimationState> states = new(StringComparer.Ordinal);
    readonly List<AnimatorTransition>[] anyState = { new(), new(), new(), new() };
    readonly LayerState[] layers = { new(), new(), new(), new() };
    Vector3 lastPosition;
    bool hasLastPosition;

    sealed class LayerState
    {
        public AnimationState? State, Previous;
        public float Time, PreviousTime;          // normalised
        public float FadeSeconds, FadeElapsed;    // cross-fade from Previous to State
        // The state and change count at which no transition could be taken and none waits on an
        // exit time: until a parameter or the graph changes, none can be taken from that state.
        public AnimationState? QuietState;
        public int QuietChanges = -1;
    }

    int changes; // parameter writes and graph edits

    internal void Changed() => changes++;

    /// <summary>Playback speed multiplier of every clock-driven state.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Horizontal speed of the object over the last frame, metres per second (measured, not set).</summary>
    public float GroundSpeed { get; private set; }

    /// <summary>Declares a state that <see cref="Play"/> and transitions can enter.</summary>
    public AnimationState AddState(string name, float lengthSeconds, bool loop, int layer = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if ((uint)layer >= LayerCount) throw new ArgumentOutOfRangeException(nameof(layer), layer, $"Animator layers are 0 to {LayerCount - 1}.");
        var s = new AnimationState(name, MathF.Max(0.0001f, lengthSeconds), loop, layer);
        states[name] = s;
        return s;
    }

    /// <summary>The declared state of that name, or null.</summary>
    public AnimationState? GetState(string name) => states.TryGetValue(name, out var s) ? s : null;

    /// <summary>Adds a transition from <paramref name="from"/> to <paramref name="to"/> with a cross-fade of <paramref name="durationSeconds"/>.</summary>
    public AnimatorTransition AddTransition(string from, string to, float durationSeconds)
    {
        var a = Require(from);
        var b = Require(to);
        if (a.Layer != b.Layer) throw new ArgumentException($"Transition '{from}' -> '{to}' crosses layers ({a.Layer} and {b.Layer}); a transition stays on its layer.");
        var t = new AnimatorTransition(a, b, durationSeconds) { owner = this };
        Changed();
        a.Transitions.Add(t);
        return t;
    }

    /// <summary>Adds a transition from whatever state its layer plays to <paramref name="to"/>.</summary>
    public AnimatorTransition AddAnyStateTransition(string to, float durationSeconds)
    {
        var b = Require(to);
        var t = new AnimatorTransition(null, b, durationSeconds) { owner = this };
        Changed();
        anyState[b.Layer].Add(t);
        return t;
    }

    AnimationState Require(string name) =>
        states.TryGetValue(name, out var s) ? s : throw new ArgumentException($"Animator on '{SceneObject.Name}' has no state '{name}'; add it before its transitions.");

    /// <summary>Enters a state at once (no cross-fade), at <paramref name="normalizedTime"/>.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        if (!states.TryGetValue(stateName, out var s)) { Log.Engine.WarnOnce("anim:" + stateName, $"animator on '{SceneObject.Name}' has no state '{stateName}'"); return; }
        var l = layers[s.Layer];
        l.State = s;
        l.Time = normalizedTime;
        l.Previous = null;
        l.FadeSeconds = l.FadeElapsed = 0f;
    }

    /// <summary>Enters a state, fading the current one out over <paramref name="durationSeconds"/>.</summary>
    public void CrossFade(string stateName, float durationSeconds, float normalizedTime = 0f)
    {
        if (!states.TryGetValue(stateName, out var s)) { Log.Engine.WarnOnce("anim:" + stateName, $"animator on '{SceneObject.Name}' has no state '{stateName}'"); return; }
        Enter(layers[s.Layer], s, durationSeconds, normalizedTime);
    }

    static void Enter(LayerState l, AnimationState s, float fadeSeconds, float normalizedTime)
    {
        l.Previous = l.State;
        l.PreviousTime = l.Time;
        l.State = s;
        l.Time = normalizedTime;
        l.FadeSeconds = l.Previous == null ? 0f : fadeSeconds;
        l.FadeElapsed = 0f;
        if (l.FadeSeconds <= 0f) l.Previous = null;
    }

    /// <summary>Name of the current state of a layer, or "" when none.</summary>
    public string CurrentState(int layer = 0) => layers[layer].State?.Name ?? "";

    /// <summary>The current state of a layer, or null.</summary>
    public AnimationState? CurrentStateInfo(int layer = 0) => layers[layer].State;

    /// <summary>Normalised time of the current state of a layer (whole loops count up: 1.5 = halfway through the second loop); 0 when none.</summary>
    public float GetCurrentNormalizedTime(int layer = 0) => layers[layer].State == null ? 0f : layers[layer].Time;

    /// <summary>The state a layer is fading out of, or null when no cross-fade runs.</summary>
    public AnimationState? PreviousStateInfo(int layer = 0) => layers[layer].Previous;

    /// <summary>Normalised time of the state being faded out (0 when none).</summary>
    public float GetPreviousNormalizedTime(int layer = 0) => layers[layer].Previous == null ? 0f : layers[layer].PreviousTime;

    /// <summary>Weight of the current state in the blend, 0 to 1: rises over a cross-fade (the previous state has the rest), 1 otherwise.</summary>
    public float GetCrossFadeWeight(int layer = 0)
    {
        var l = layers[layer];
        return l.Previous == null || l.FadeSeconds <= 0f ? 1f : Math.Clamp(l.FadeElapsed / l.FadeSeconds, 0f, 1f);
    }

    /// <summary>True while a layer cross-fades.</summary>
    public bool IsInTransition(int layer = 0) => layers[layer].Previous != null;

    /// <summary>Sets an integer parameter.</summary>
    public void SetInteger(string name, int value) => SetNumber(name, value);
    /// <summary>Reads an integer parameter (0 when unset).</summary>
    public int GetInteger(string name) => numbers.TryGetValue(name, out var v) ? (int)v : 0;
    /// <summary>Sets a float parameter.</summary>
    public void SetFloat(string name, float value) => SetNumber(name, value);

    void SetNumber(string name, float value)
    {
        ref var slot = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(numbers, name, out bool existed);
        if (existed && slot.Equals(value)) return;
        slot = value;
        changes++;
    }
    /// <summary>Reads a float parameter (0 when unset).</summary>
    public float GetFloat(string name) => numbers.TryGetValue(name, out var v) ? v : 0f;
    /// <summary>Sets a bool parameter.</summary>
    public void SetBool(string name, bool value) { flags[name] = value; changes++; }
    /// <summary>Reads a bool parameter (false when unset).</summary>
    public bool GetBool(string name) => flags.TryGetValue(name, out var v) && v;
    /// <summary>Raises a trigger until a transition or someone consumes it.</summary>
    public void SetTrigger(string name) { triggers.Add(name); changes++; }
    /// <summary>Clears a trigger.</summary>
    public void ResetTrigger(string name) { if (triggers.Remove(name)) changes++; }
    /// <summary>True when a trigger is raised.</summary>
    public bool IsTriggerSet(string name) => triggers.Contains(name);
    /// <summary>Reads and clears a trigger.</summary>
    public bool ConsumeTrigger(string name)
    {
        if (!triggers.Remove(name)) return false;
        changes++;
        return true;
    }

    protected override void OnEnable() => hasLastPosition = false;

    /// <summary>Takes transitions and runs the layers' times, after this frame's movement.</summary>
    protected override void LateUpdate() => Advance(Time.DeltaTime);

    internal void Advance(float dt)
    {
        if (dt <= 0f) return;
        float distance = MeasureGround(dt);
        for (int i = 0; i < layers.Length; i++)
        {
            var l = layers[i];
            if (l.State == null) continue;
            TakeTransition(i, l);
            l.Time = Run(l.State, l.Time, dt, distance);
            if (l.Previous != null)
            {
                l.PreviousTime = Run(l.Previous, l.PreviousTime, dt, distance);
                l.FadeElapsed += dt;
                if (l.FadeElapsed >= l.FadeSeconds) l.Previous = null;
            }
        }
    }

    float MeasureGround(float dt)
    {
        var p = Transform.Position;
        float d = 0f;
        if (hasLastPosition)
        {
            d = new Vector2(p.X - lastPosition.X, p.Z - lastPosition.Z).Length();
            if (d > TeleportSpeed * dt) d = 0f;
        }
        lastPosition = p;
        hasLastPosition = true;
        GroundSpeed = d / dt;
        return d;
    }

    float Run(AnimationState s, float time, float dt, float distance)
    {
        float step = s.StrideMetres > 0f
            ? MathF.Max(distance / s.StrideMetres, dt * s.MinimumRate * Speed)
            : dt * Speed * s.Speed / s.Length;
        time += step;
        return !s.Loop && time > 1f ? 1f : time;
    }

    void TakeTransition(int layer, LayerState l)
    {
        if (ReferenceEquals(l.QuietState, l.State) && l.QuietChanges == changes) return;
        bool timed = false;
        var any = anyState[layer];
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (ReferenceEquals(t.To, l.State) && !t.CanTransitionToSelf) continue;
            timed |= t.ExitTime >= 0f;
            if (TryTake(l, t)) return;
        }
        var own = l.State!.Transitions;
        for (int i = 0; i < own.Count; i++)
        {
            timed |= own[i].ExitTime >= 0f;
            if (TryTake(l, own[i])) return;
        }
        if (timed) return;
        l.QuietState = l.State;
        l.QuietChanges = changes;
    }

    bool TryTake(LayerState l, AnimatorTransition t)
    {
        var conditions = t.Conditions;
        if (conditions.Count == 0 && t.ExitTime < 0f) return false; // nothing would ever stop it firing
        if (t.ExitTime >= 0f && l.Time < t.ExitTime) return false;
        for (int i = 0; i < conditions.Count; i++)
            if (!Holds(conditions[i].Parameter, conditions[i].Mode, conditions[i].Threshold)) return false;
        for (int i = 0; i < conditions.Count; i++)
            if (conditions[i].Mode == AnimatorConditionMode.If && triggers.Remove(conditions[i].Parameter)) changes++;
        float phase = t.SyncPhase ? l.Time - MathF.Floor(l.Time) : 0f;
        Enter(l, t.To, t.DurationSeconds, phase);
        return true;
    }

    bool Holds(string parameter, AnimatorConditionMode mode, float threshold)
    {
        switch (mode)
        {
            case AnimatorConditionMode.If: return triggers.Contains(parameter) || GetBool(parameter);
            case AnimatorConditionMode.IfNot: return !triggers.Contains(parameter) && !GetBool(parameter);
        }
        float v = numbers.TryGetValue(parameter, out var n) ? n : 0f;
        return mode switch
        {
            AnimatorConditionMode.Greater => v > threshold,
            AnimatorConditionMode.Less => v < threshold,
            AnimatorConditionMode.Equals => v == threshold,
            _ => v != threshold,
        };
    }
}
