// A small animation controller: named parameters (int, float, bool, trigger) and one current
// state per layer with a length and a normalised time that advances in game time. What a state
// looks like is up to whoever reads it (a procedural rig poses its parts from the state and
// the parameters); the controller only keeps the bookkeeping the game reads and writes.
namespace TalonRidge.Platform.Animation;

using TalonRidge.Platform.Engine;

/// <summary>Animation parameters and per-layer states with normalised time.</summary>
public sealed class Animator : Component
{
    readonly Dictionary<string, float> numbers = new(StringComparer.Ordinal);
    readonly Dictionary<string, bool> flags = new(StringComparer.Ordinal);
    readonly HashSet<string> triggers = new(StringComparer.Ordinal);
    readonly Dictionary<string, AnimationState> states = new(StringComparer.Ordinal);
    readonly LayerState[] layers = { new(), new(), new(), new() };

    sealed class LayerState
    {
        public AnimationState? State;
        public float Time; // seconds into the state
    }

    /// <summary>Playback speed multiplier.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Declares a state that <see cref="Play"/> can enter.</summary>
    public void AddState(string name, float lengthSeconds, bool loop, int layer = 0) =>
        states[name] = new AnimationState(name, MathF.Max(0.0001f, lengthSeconds), loop, layer);

    /// <summary>Enters a state from its start.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        if (!states.TryGetValue(stateName, out var s)) { Log.Engine.WarnOnce("anim:" + stateName, $"animator on '{SceneObject.Name}' has no state '{stateName}'"); return; }
        var l = layers[s.Layer];
        l.State = s;
        l.Time = normalizedTime * s.Length;
    }

    /// <summary>Name of the current state of a layer, or "" when none.</summary>
    public string CurrentState(int layer = 0) => layers[layer].State?.Name ?? "";

    /// <summary>Normalised time of the current state of a layer (whole loops count up: 1.5 = halfway through the second loop); 0 when none.</summary>
    public float GetCurrentNormalizedTime(int layer = 0)
    {
        var l = layers[layer];
        return l.State == null ? 0f : l.Time / l.State.Length;
    }

    /// <summary>Sets an integer parameter.</summary>
    public void SetInteger(string name, int value) => numbers[name] = value;
    /// <summary>Reads an integer parameter (0 when unset).</summary>
    public int GetInteger(string name) => numbers.TryGetValue(name, out var v) ? (int)v : 0;
    /// <summary>Sets a float parameter.</summary>
    public void SetFloat(string name, float value) => numbers[name] = value;
    /// <summary>Reads a float parameter (0 when unset).</summary>
    public float GetFloat(string name) => numbers.TryGetValue(name, out var v) ? v : 0f;
    /// <summary>Sets a bool parameter.</summary>
    public void SetBool(string name, bool value) => flags[name] = value;
    /// <summary>Reads a bool parameter (false when unset).</summary>
    public bool GetBool(string name) => flags.TryGetValue(name, out var v) && v;
    /// <summary>Raises a trigger until someone consumes it.</summary>
    public void SetTrigger(string name) => triggers.Add(name);
    /// <summary>Clears a trigger.</summary>
    public void ResetTrigger(string name) => triggers.Remove(name);
    /// <summary>True when a trigger is raised.</summary>
    public bool IsTriggerSet(string name) => triggers.Contains(name);
    /// <summary>Reads and clears a trigger.</summary>
    public bool ConsumeTrigger(string name) => triggers.Remove(name);

    /// <summary>Advances the layers by the scaled frame time.</summary>
    protected override void Update() => Advance(Time.DeltaTime);

    internal void Advance(float dt)
    {
        for (int i = 0; i < layers.Length; i++)
        {
            var l = layers[i];
            if (l.State == null) continue;
            l.Time += dt * Speed;
            if (!l.State.Loop && l.Time > l.State.Length) l.Time = l.State.Length;
        }
    }
}
