namespace TalonRidge.Platform.Input;

/// <summary>One physical control that drives a virtual button; <see cref="Threshold"/> applies to axes (a negative threshold means at or below it).</summary>
public readonly record struct InputSource(InputSourceKind Kind, int Code, float Threshold = 0.5f)
{
    /// <summary>A keyboard key.</summary>
    public static InputSource Of(Key key) => new(InputSourceKind.Key, (int)key);

    /// <summary>A mouse button.</summary>
    public static InputSource Of(MouseButton button) => new(InputSourceKind.Mouse, (int)button);

    /// <summary>A gamepad button.</summary>
    public static InputSource Of(GamepadButton button) => new(InputSourceKind.Pad, (int)button);

    /// <summary>A gamepad axis counted as held past <paramref name="threshold"/>.</summary>
    public static InputSource Of(GamepadAxis axis, float threshold) => new(InputSourceKind.PadAxis, (int)axis, threshold);

    /// <summary>Wheel turned up (away) this frame.</summary>
    public static InputSource WheelUp => new(InputSourceKind.WheelUp, 0);

    /// <summary>Wheel turned down (towards the user) this frame.</summary>
    public static InputSource WheelDown => new(InputSourceKind.WheelDown, 0);

    internal bool Held(InputState s) => Kind switch
    {
        InputSourceKind.Key => s.IsKeyHeld((Key)Code),
        InputSourceKind.Mouse => s.IsMouseHeld((MouseButton)Code),
        InputSourceKind.Pad => s.IsPadHeld((GamepadButton)Code),
        InputSourceKind.PadAxis => Threshold >= 0f ? s.PadAxis((GamepadAxis)Code) >= Threshold : s.PadAxis((GamepadAxis)Code) <= Threshold,
        InputSourceKind.WheelUp => s.WheelDelta > 0f,
        InputSourceKind.WheelDown => s.WheelDelta < 0f,
        _ => false,
    };

    internal bool HeldBefore(InputState s) => Kind switch
    {
        InputSourceKind.Key => s.WasKeyHeldBefore((Key)Code),
        InputSourceKind.Mouse => s.WasMouseHeldBefore((MouseButton)Code),
        InputSourceKind.Pad => s.WasPadHeldBefore((GamepadButton)Code),
        InputSourceKind.PadAxis => Threshold >= 0f ? s.PadAxisBefore((GamepadAxis)Code) >= Threshold : s.PadAxisBefore((GamepadAxis)Code) <= Threshold,
        InputSourceKind.WheelUp => s.WheelBefore > 0f,
        InputSourceKind.WheelDown => s.WheelBefore < 0f,
        _ => false,
    };

    // Taps shorter than a frame are only seen here; levels cover everything else.
    internal bool Tapped(InputState s) => Kind switch
    {
        InputSourceKind.Key => s.WasKeyPressed((Key)Code),
        InputSourceKind.Mouse => s.WasMousePressed((MouseButton)Code),
        InputSourceKind.Pad => s.WasPadPressed((GamepadButton)Code),
        _ => false,
    };
}
