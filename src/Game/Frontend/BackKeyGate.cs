using TalonRidge.Platform.Input;

namespace TalonRidge.Game.Frontend;

/// <summary>
/// The back key as the screens read it: held (or tapped within one frame), but only once it has
/// been seen up or pressed in this scene. A key still down from the screen that loaded this one
/// would otherwise fall through every screen behind it, one scene a frame.
/// </summary>
internal sealed class BackKeyGate
{
    bool armed;

    public bool IsHeld(VirtualInput? input)
    {
        if (input == null) return false;
        bool pressed = input.IsBackPressed;
        bool held = input.IsBackHeld || pressed;
        if (!held) { armed = true; return false; }
        if (pressed) armed = true;
        return armed;
    }
}
