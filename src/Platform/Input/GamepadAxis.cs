namespace TalonRidge.Platform.Input;

/// <summary>Gamepad axes. Sticks are -1..1 with +x right and +y down (device convention); triggers 0..1.</summary>
public enum GamepadAxis
{
    /// <summary>Left stick horizontal.</summary>
    LeftX,
    /// <summary>Left stick vertical (+ is down).</summary>
    LeftY,
    /// <summary>Right stick horizontal.</summary>
    RightX,
    /// <summary>Right stick vertical (+ is down).</summary>
    RightY,
    /// <summary>Left trigger, 0 released to 1 fully pulled.</summary>
    LeftTrigger,
    /// <summary>Right trigger, 0 released to 1 fully pulled.</summary>
    RightTrigger,
}
