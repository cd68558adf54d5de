namespace TalonRidge.Platform.Input;

/// <summary>What kind of physical control an <see cref="InputSource"/> reads.</summary>
public enum InputSourceKind
{
    /// <summary>A keyboard key.</summary>
    Key,
    /// <summary>A mouse button.</summary>
    Mouse,
    /// <summary>A gamepad button.</summary>
    Pad,
    /// <summary>A gamepad axis past a threshold (triggers as buttons).</summary>
    PadAxis,
    /// <summary>The wheel turned away from the user this frame.</summary>
    WheelUp,
    /// <summary>The wheel turned towards the user this frame.</summary>
    WheelDown,
}
