using TalonRidge.Platform.Engine;
using TalonRidge.Platform.UI;

namespace TalonRidge.Game.Ui;

/// <summary>
/// Keyboard and gamepad focus for a screen or panel: when its object is shown, focus moves to
/// <see cref="First"/>; when a panel hides, focus goes back to the control that had it before.
/// </summary>
public sealed class FocusOnShow : Component
{
    /// <summary>The control that takes focus when the object is shown.</summary>
    public UiSelectable? First;
    /// <summary>Give focus back to the previous control when hidden (panels; not whole screens).</summary>
    public bool RestoreOnHide = true;

    UiSelectable? previous;

    protected override void OnEnable()
    {
        var ui = Runtime.Services.Get<UiSystem>();
        if (ui == null || First == null) return;
        previous = ui.Focused;
        ui.SetFocus(First);
    }

    protected override void OnDisable()
    {
        var ui = Runtime.Services.Get<UiSystem>();
        if (ui == null || !RestoreOnHide) return;
        var restore = previous;
        previous = null;
        if (restore != null && restore.IsAlive && restore.IsActiveAndEnabled) ui.SetFocus(restore);
    }
}
