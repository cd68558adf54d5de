namespace TalonRidge.Platform.Animation;

/// <summary>A way from one state (or from any state) to another: taken when all its conditions hold and its exit time, if any, has passed; the states cross-fade over its duration.</summary>
public sealed class AnimatorTransition
{
    internal readonly List<(string Parameter, AnimatorConditionMode Mode, float Threshold)> Conditions = new(2);
    internal Animator? owner; // told of every edit, so its layers look at their transitions again

    internal AnimatorTransition(AnimationState? from, AnimationState to, float durationSeconds)
    {
        From = from;
        To = to;
        DurationSeconds = MathF.Max(0f, durationSeconds);
    }

    /// <summary>The state it leaves, or null for a transition from any state of the layer.</summary>
    public AnimationState? From { get; }
    /// <summary>The state it enters.</summary>
    public AnimationState To { get; }
    /// <summary>Seconds of game time the cross-fade takes.</summary>
    public float DurationSeconds { get; }
    /// <summary>Normalised time of the state being left before which the transition waits (below 0: no exit time).</summary>
    public float ExitTime { get; private set; } = -1f;
    /// <summary>Enter the new state at the phase of the one left (gaits stay in step), not at its start.</summary>
    public bool SyncPhase { get; private set; }
    /// <summary>A transition from any state may restart the state it enters (off: it waits until another state plays).</summary>
    public bool CanTransitionToSelf { get; private set; }

    /// <summary>Adds a condition on a parameter.</summary>
    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        Conditions.Add((parameter, mode, threshold));
        owner?.Changed();
        return this;
    }

    /// <summary>Waits until the state being left reaches <paramref name="normalizedTime"/>.</summary>
    public AnimatorTransition AfterExitTime(float normalizedTime)
    {
        ExitTime = MathF.Max(0f, normalizedTime);
        owner?.Changed();
        return this;
    }

    /// <summary>Enters the new state at the phase of the one left.</summary>
    public AnimatorTransition InPhase()
    {
        SyncPhase = true;
        return this;
    }

    /// <summary>Lets a transition from any state restart its own state.</summary>
    public AnimatorTransition AllowSelf()
    {
        CanTransitionToSelf = true;
        owner?.Changed();
        return this;
    }
}
