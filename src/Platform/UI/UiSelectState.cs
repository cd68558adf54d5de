namespace TalonRidge.Platform.UI;

/// <summary>The visual state of a control.</summary>
public enum UiSelectState
{
    /// <summary>Idle.</summary>
    Normal,
    /// <summary>Pointer over it.</summary>
    Hover,
    /// <summary>Pointer held down on it.</summary>
    Pressed,
    /// <summary>Not interactable.</summary>
    Disabled,
    /// <summary>Keyboard / gamepad focus shown.</summary>
    Focused,
}
