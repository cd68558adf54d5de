using System.Numerics;
using TalonRidge.Platform.Input;

namespace TalonRidge.Platform.UI;

public sealed partial class UiSystem
{
    UiSelectable? hover, pressTarget;
    UiSlider? dragging;
    int processedFrame = -1;
    Vector2 lastPointer = new(float.NaN, float.NaN);

    /// <summary>The control under the pointer, or null.</summary>
    public UiSelectable? Hovered => hover;

    /// <summary>True when the pointer is over a raycast-target graphic or a modal canvas holds it (game code skips its own clicks then).</summary>
    public bool IsPointerOverUi { get; private set; }

    /// <summary>Runs pointer and focus input for this frame (at the start of the frame; once per input frame).</summary>
    public void ProcessInput()
    {
        if (!installed) return;
        var state = input.State;
        if (processedFrame == state.FrameNumber) return;
        processedFrame = state.FrameNumber;
        ProcessPointer(state);
        if (NavigationEnabled) ProcessNavigation(state);
    }

    void ProcessPointer(InputState state)
    {
        if (!PointerEnabled && modal == null) // a modal canvas always takes the pointer
        {
            IsPointerOverUi = false;
            SetHover(null);
            if (pressTarget != null) { pressTarget.SetPointerState(false, false); pressTarget = null; }
            dragging = null;
            return;
        }

        var pos = state.MousePosition;
        bool moved = pos != lastPointer && !float.IsNaN(lastPointer.X);
        lastPointer = pos;
        if (moved || state.WasMousePressed(MouseButton.Left)) ShowFocus(false);

        IsPointerOverUi = TryHit(pos, out var hit) || modal != null;
        var under = hit.Owner != null && IsPlaced(hit.Owner, layoutPass) ? hit.Owner : null;
        SetHover(under);

        if (state.WasMousePressed(MouseButton.Left))
        {
            pressTarget = under != null && under.Interactable ? under : null;
            SetFocus(pressTarget);
            if (pressTarget != null)
            {
                pressTarget.SetPointerState(true, true);
                dragging = pressTarget as UiSlider;
                dragging?.DragTo(pos);
            }
        }
        else if (dragging != null && state.IsMouseHeld(MouseButton.Left) && dragging.IsActiveAndEnabled && dragging.Interactable)
        {
            dragging.DragTo(pos);
        }

        if (state.WasMouseReleased(MouseButton.Left) && pressTarget != null)
        {
            var target = pressTarget;
            pressTarget = null;
            dragging = null;
            target.SetPointerState(target == hover, false);
            // A click needs the release over the control that took the press.
            if (target == under && target is UiButton b && target.IsAlive) b.Press();
        }
    }

    void SetHover(UiSelectable? s)
    {
        if (hover == s) return;
        if (hover != null) hover.SetPointerState(false, hover == pressTarget && hover.pressed);
        hover = s;
        if (s != null) s.SetPointerState(true, s == pressTarget);
    }
}
