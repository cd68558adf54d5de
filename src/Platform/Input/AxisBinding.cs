namespace TalonRidge.Platform.Input;

/// <summary>
/// A named virtual axis: digital keys smoothed towards -1..1 (sensitivity up, gravity back to 0,
/// snap through 0 on reversal), a gamepad axis with a dead zone, and a relative feed (mouse,
/// wheel). The axis reads the component of largest magnitude.
/// </summary>
public sealed record AxisBinding(string Name)
{
    /// <summary>Keys that push the axis towards +1.</summary>
    public Key[] Positive { get; init; } = [];
    /// <summary>Keys that push the axis towards -1.</summary>
    public Key[] Negative { get; init; } = [];
    /// <summary>Units per second the key value moves towards its target.</summary>
    public float Sensitivity { get; init; } = 3f;
    /// <summary>Units per second the key value falls back to 0 when no key is held.</summary>
    public float Gravity { get; init; } = 3f;
    /// <summary>Jump to 0 first when the opposite key is pressed.</summary>
    public bool Snap { get; init; } = true;
    /// <summary>Gamepad axis read as well, if any.</summary>
    public GamepadAxis? PadAxis { get; init; }
    /// <summary>Negate the gamepad axis (sticks report + down).</summary>
    public bool InvertPad { get; init; }
    /// <summary>Stick magnitude below which the pad reads 0; the rest is rescaled to 0..1.</summary>
    public float DeadZone { get; init; } = 0.19f;
    /// <summary>Multiplier of the pad value.</summary>
    public float PadScale { get; init; } = 1f;
    /// <summary>Multiply the pad value by the frame time (look sticks, so that they turn at a rate).</summary>
    public bool PadPerSecond { get; init; }
    /// <summary>Relative device value fed straight in.</summary>
    public AxisFeed Feed { get; init; }
    /// <summary>Multiplier of the feed (pixels or notches to axis units).</summary>
    public float FeedScale { get; init; } = 0.1f;
}
