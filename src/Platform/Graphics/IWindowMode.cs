namespace TalonRidge.Platform.Graphics;

/// <summary>The window's display mode, provided by the host; the settings panel switches it.</summary>
public interface IWindowMode
{
    /// <summary>True while the window fills the screen.</summary>
    bool IsFullscreen { get; }

    /// <summary>Switches between fullscreen and a window.</summary>
    void SetFullscreen(bool fullscreen);
}
