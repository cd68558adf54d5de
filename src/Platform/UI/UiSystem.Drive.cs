namespace TalonRidge.Platform.UI;

public sealed partial class UiSystem
{
    /// <summary>
    /// Clicks the live, active button with this object name the way the pointer would: it must be
    /// on screen, interactable and not covered at its centre. False with the reason otherwise.
    /// </summary>
    public bool Click(string objectName, out string reason)
    {
        Rebuild(); // the script acts on the current state, not last frame's picture
        UiButton? button = null;
        bool sawObject = false, sawInactive = false;
        var objects = runtime.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.IsAlive || o.Name != objectName) continue;
            sawObject = true;
            var b = o.GetComponent<UiButton>();
            if (b == null) continue;
            if (!b.IsActiveAndEnabled) { sawInactive = true; continue; }
            // Prefer a button that is actually on screen when several share the name.
            if (button == null || (!IsPlaced(button, layoutPass) && IsPlaced(b, layoutPass))) button = b;
        }
        if (button == null)
        {
            reason = !sawObject ? $"no object named '{objectName}'"
                : sawInactive ? $"button '{objectName}' is inactive"
                : $"'{objectName}' has no button";
            return false;
        }
        if (!IsPlaced(button, layoutPass)) { reason = $"button '{objectName}' is not on an active canvas"; return false; }
        if (!button.Interactable) { reason = $"button '{objectName}' is not interactable"; return false; }
        if (BelowModal(button)) { reason = $"button '{objectName}' is behind the modal '{modal!.SceneObject.Name}'"; return false; }
        if (!TryHit(button.ScreenRect.Center, out var hit)) { reason = $"button '{objectName}' has no raycast target at its centre"; return false; }
        if (hit.Owner != button) { reason = $"button '{objectName}' is covered by '{hit.Graphic.SceneObject.Name}'"; return false; }
        button.Press();
        reason = "";
        return true;
    }

    /// <summary>Like <see cref="Click(string, out string)"/>, writing the reason of a refusal to the engine log.</summary>
    public bool Click(string objectName)
    {
        if (Click(objectName, out var reason)) return true;
        runtime.Log.Engine.Warn("click refused: " + reason);
        return false;
    }
}
