namespace TalonRidge.Platform.Input;

/// <summary>A relative device value that feeds a virtual axis directly, without smoothing.</summary>
public enum AxisFeed
{
    /// <summary>No relative feed.</summary>
    None,
    /// <summary>Horizontal pointer motion, + right.</summary>
    MouseX,
    /// <summary>Vertical pointer motion, + up.</summary>
    MouseY,
    /// <summary>Wheel notches, + away from the user.</summary>
    Wheel,
}
