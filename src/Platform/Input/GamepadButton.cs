namespace TalonRidge.Platform.Input;

/// <summary>Gamepad buttons in the common dual-stick layout (A bottom, B right, X left, Y top).</summary>
public enum GamepadButton
{
    /// <summary>Bottom face button.</summary>
    A,
    /// <summary>Right face button.</summary>
    B,
    /// <summary>Left face button.</summary>
    X,
    /// <summary>Top face button.</summary>
    Y,
    /// <summary>Left shoulder (bumper).</summary>
    LeftShoulder,
    /// <summary>Right shoulder (bumper).</summary>
    RightShoulder,
    /// <summary>Back / select.</summary>
    Back,
    /// <summary>Start / menu.</summary>
    Start,
    /// <summary>Left stick click.</summary>
    LeftStick,
    /// <summary>Right stick click.</summary>
    RightStick,
    /// <summary>D-pad up.</summary>
    DpadUp,
    /// <summary>D-pad down.</summary>
    DpadDown,
    /// <summary>D-pad left.</summary>
    DpadLeft,
    /// <summary>D-pad right.</summary>
    DpadRight,
}
