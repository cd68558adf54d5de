using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Input;

namespace TalonRidge.Game.Player;

/// <summary>While enabled, mouse look owns the pointer (the host captures and hides the cursor).</summary>
public sealed class CursorLock : Component
{
    protected override void OnEnable() => Set(true);
    protected override void OnDisable() => Set(false);

    void Set(bool locked)
    {
        var input = Runtime.Services.Get<VirtualInput>();
        if (input != null) input.State.CursorLocked = locked;
    }
}
