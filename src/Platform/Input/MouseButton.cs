namespace TalonRidge.Platform.Input;

/// <summary>Mouse buttons.</summary>
public enum MouseButton
{
    /// <summary>Primary (left) button.</summary>
    Left,
    /// <summary>Secondary (right) button.</summary>
    Right,
    /// <summary>Middle button / wheel click.</summary>
    Middle,
}
