using TalonRidge.Platform.Graphics;
using Raylib_cs;

namespace TalonRidge.Desktop.Host;

/// <summary>Fullscreen switching of the raylib window, for the settings panel.</summary>
internal sealed class RaylibWindowMode : IWindowMode
{
    public bool IsFullscreen => Raylib.IsWindowFullscreen();

    public void SetFullscreen(bool fullscreen)
    {
        if (fullscreen != Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
    }
}
