// The cursor belongs to mouse look while the hunt runs and to the pointer whenever a panel of the
// gameplay scene is up; the host captures or frees it from the flag.
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Input;

namespace TalonRidge.Game.Flow;

/// <summary>Frees the cursor while any of the panels is shown.</summary>
public sealed class PanelCursor : Component
{
    /// <summary>The panels that need the pointer.</summary>
    public SceneObject?[] Panels = Array.Empty<SceneObject?>();

    VirtualInput? input;

    protected override void Start() => input = Runtime.Services.Get<VirtualInput>();

    protected override void LateUpdate()
    {
        if (input == null) return;
        bool panel = false;
        for (int i = 0; i < Panels.Length && !panel; i++) panel = Panels[i] is SceneObject p && p.ActiveInHierarchy;
        input.State.CursorLocked = !panel;
    }

    protected override void OnDisable()
    {
        if (input != null) input.State.CursorLocked = false;
    }
}
