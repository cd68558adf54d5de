// The default control table. Rebinding replaces an entry by name (VirtualInput.Rebind); nothing
// else in the game names a physical key for these actions.
namespace TalonRidge.Platform.Input;

/// <summary>The default virtual buttons and axes.</summary>
public static class InputBindings
{
    /// <summary>Mouse pixels to "Mouse X"/"Mouse Y" units, the usual engine convention.</summary>
    public const float MousePixelScale = 0.1f;

    /// <summary>Look-stick units per second at full deflection (about 120 degrees a second at the default look sensitivity).</summary>
    public const float LookStickRate = 360f;

    /// <summary>Wheel notches to "Mouse Scroll Wheel" units.</summary>
    public const float WheelScale = 0.1f;

    /// <summary>A fresh copy of the default axes.</summary>
    public static AxisBinding[] DefaultAxes() =>
    [
        new("Horizontal") { Positive = [Key.D, Key.RightArrow], Negative = [Key.A, Key.LeftArrow], PadAxis = GamepadAxis.LeftX },
        new("Vertical") { Positive = [Key.W, Key.UpArrow], Negative = [Key.S, Key.DownArrow], PadAxis = GamepadAxis.LeftY, InvertPad = true },
        new("Mouse X") { Feed = AxisFeed.MouseX, FeedScale = MousePixelScale, PadAxis = GamepadAxis.RightX, PadScale = LookStickRate, PadPerSecond = true },
        new("Mouse Y") { Feed = AxisFeed.MouseY, FeedScale = MousePixelScale, PadAxis = GamepadAxis.RightY, InvertPad = true, PadScale = LookStickRate, PadPerSecond = true },
        new("Mouse Scroll Wheel") { Feed = AxisFeed.Wheel, FeedScale = WheelScale },
    ];

    /// <summary>A fresh copy of the default buttons.</summary>
    public static ButtonBinding[] DefaultButtons() =>
    [
        new("Fire1", InputSource.Of(MouseButton.Left), InputSource.Of(GamepadAxis.RightTrigger, 0.5f)),
        new("Fire2", InputSource.Of(MouseButton.Right), InputSource.Of(GamepadAxis.LeftTrigger, 0.5f)),
        new("Jump", InputSource.Of(Key.Space), InputSource.Of(GamepadButton.A)),
        new("Reload", InputSource.Of(Key.R), InputSource.Of(GamepadButton.X)),
        new("Crouch", InputSource.Of(Key.C), InputSource.Of(Key.LeftControl), InputSource.Of(GamepadButton.RightStick)),
        new("Prone", InputSource.Of(Key.Z)),
        new("Sprint", InputSource.Of(Key.LeftShift), InputSource.Of(GamepadButton.LeftStick)),
        new("LeanLeft", InputSource.Of(Key.Q)),
        new("LeanRight", InputSource.Of(Key.E)),
        new("Use", InputSource.Of(Key.F), InputSource.Of(GamepadButton.Y)),
        new("SwitchWeapon", InputSource.WheelUp, InputSource.WheelDown,
            InputSource.Of(Key.Alpha1), InputSource.Of(Key.Alpha2), InputSource.Of(Key.Alpha3), InputSource.Of(Key.Alpha4),
            InputSource.Of(GamepadButton.LeftShoulder), InputSource.Of(GamepadButton.RightShoulder)),
        new("NextWeapon", InputSource.WheelDown, InputSource.Of(GamepadButton.RightShoulder)),
        new("PreviousWeapon", InputSource.WheelUp, InputSource.Of(GamepadButton.LeftShoulder)),
        new("Toggle Camera", InputSource.Of(Key.V), InputSource.Of(GamepadButton.Back)),
        new("Throw", InputSource.Of(Key.G), InputSource.Of(GamepadButton.DpadUp)),
        new("Melee", InputSource.Of(Key.B), InputSource.Of(MouseButton.Middle)),
        new("Pause", InputSource.Of(Key.Escape), InputSource.Of(Key.P), InputSource.Of(GamepadButton.Start)),
        new("Cancel", InputSource.Of(Key.Escape), InputSource.Of(GamepadButton.B)),
        // Space is left out of Submit on purpose: it jumps, and must not also press a focused button.
        new("Submit", InputSource.Of(Key.Enter), InputSource.Of(Key.KeypadEnter), InputSource.Of(GamepadButton.A)),
        new("UiUp", InputSource.Of(Key.UpArrow), InputSource.Of(GamepadButton.DpadUp)),
        new("UiDown", InputSource.Of(Key.DownArrow), InputSource.Of(GamepadButton.DpadDown)),
        new("UiLeft", InputSource.Of(Key.LeftArrow), InputSource.Of(GamepadButton.DpadLeft)),
        new("UiRight", InputSource.Of(Key.RightArrow), InputSource.Of(GamepadButton.DpadRight)),
        new("UiNext", InputSource.Of(Key.Tab)),
    ];
}
