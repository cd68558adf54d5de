namespace TalonRidge.Platform.Animation;

/// <summary>A named state of an <see cref="Animator"/>: a clip's length and looping, its layer, how fast its time runs, and the transitions out of it.</summary>
public sealed class AnimationState
{
    internal readonly List<AnimatorTransition> Transitions = new(4);

    internal AnimationState(string name, float length, bool loop, int layer)
    {
        Name = name;
        Length = length;
        Loop = loop;
        Layer = layer;
    }

    /// <summary>The state's name.</summary>
    public string Name { get; }
    /// <summary>Seconds one pass of the clip takes at speed 1.</summary>
    public float Length { get; }
    /// <summary>Whether the clip repeats (its normalised time counts whole loops up) or holds at its end.</summary>
    public bool Loop { get; }
    /// <summary>The layer the state plays on (0 is the base layer).</summary>
    public int Layer { get; }
    /// <summary>Playback speed of this state, multiplied with the controller's.</summary>
    public float Speed { get; set; } = 1f;
    /// <summary>Metres of ground the object covers in one pass of a locomotion clip: when above 0, the state's time runs with the distance the object really moved (so feet stay planted), not with the clock.</summary>
    public float StrideMetres { get; set; }
    /// <summary>Passes per second a stride-driven state keeps while the object barely moves (stepping on the spot).</summary>
    public float MinimumRate { get; set; }
}
