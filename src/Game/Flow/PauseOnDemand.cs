// Opens the pause panel when the player asks (the "Pause" button: Escape, P, the gamepad's start)
// or when the window loses the focus while the hunt runs; the same button closes it again. It
// reads unscaled input, so it works while the game is frozen, and never pauses over an end panel.
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Input;

namespace TalonRidge.Game.Flow;

/// <summary>Pause on request and on focus loss.</summary>
public sealed class PauseOnDemand : Component
{
    /// <summary>The operations of the pause panel.</summary>
    public PauseMenuPopup Popup = null!;
    /// <summary>The pause panel.</summary>
    public SceneObject Panel = null!;
    /// <summary>Panels over which pausing does nothing (the end panels, the loading cover).</summary>
    public SceneObject?[] Blockers = Array.Empty<SceneObject?>();

    VirtualInput? input;
    bool wasFocused = true;

    protected override void Start() => input = Runtime.Services.Get<VirtualInput>();

    protected override void Update()
    {
        if (input == null) return;
        bool focused = input.State.WindowFocused;
        bool lostFocus = wasFocused && !focused;
        wasFocused = focused;
        bool pressed = input.GetButtonDown("Pause");
        if (Panel.ActiveSelf)
        {
            // The pause button again, or back (Escape, the gamepad's B), closes it.
            if (pressed || input.IsBackPressed) Popup.Resume(Panel);
            return;
        }
        if (!(pressed || lostFocus) || Time.TimeScale == 0f || Blocked()) return;
        Popup.PausePopup(Panel);
    }

    bool Blocked()
    {
        for (int i = 0; i < Blockers.Length; i++)
            if (Blockers[i] is SceneObject b && b.ActiveInHierarchy) return true;
        return false;
    }
}
