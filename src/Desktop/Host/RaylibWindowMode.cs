using TalonRidge.Platform.Graphics;
using TalonRidge.Platform.Animation;
using TalonRidge.Game.World;
using TalonRidge.Game.Autoplay;
using TalonRidge.Game.Creatures;
using TalonRidge.Game.Player;
using TalonRidge.Game.Flow;
using Raylib_cs;
using TalonRidge.Game.Frontend;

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
