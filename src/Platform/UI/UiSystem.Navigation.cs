// Keyboard / gamepad focus. Arrows and the d-pad move focus to the nearest reachable control in
// that direction (reachable: interactable and not covered at its centre by another graphic, so
// a modal panel keeps focus inside itself); Tab / Shift+Tab walk the drawing order. A focused
// slider takes left/right as value steps. Held directions repeat after a delay, in unscaled time.
// A modal canvas takes focus to its first reachable control when it comes up and hands it back
// to the control that had it when it goes.
using System.Numerics;
using TalonRidge.Platform.Input;

namespace TalonRidge.Platform.UI;

public sealed partial class UiSystem
{
    const float RepeatDelaySeconds = 0.45f, RepeatIntervalSeconds = 0.12f;
    UiSelectable? focus;
    bool focusVisible;
    int repeatDir = -1;
    float repeatAt;

    static readonly Vector2[] directions = [new(0f, -1f), new(0f, 1f), new(-1f, 0f), new(1f, 0f)]; // up, down, left, right (screen y down)
    static readonly string[] directionButtons = ["UiUp", "UiDown", "UiLeft", "UiRight"];

    /// <summary>The control holding keyboard / gamepad focus, or null.</summary>
    public UiSelectable? Focused => focus;

    /// <summary>Whether focus is being shown (the keyboard or gamepad was used last, not the pointer).</summary>
    public bool FocusVisible => focusVisible;

    /// <summary>Gives focus to a control (null clears it); shown only once the keyboard is used.</summary>
    public void SetFocus(UiSelectable? s)
    {
        if (focus == s) return;
        focus?.SetFocusState(false, false);
        focus = s;
        focus?.SetFocusState(true, focusVisible);
    }

    void ShowFocus(bool visible)
    {
        if (focusVisible == visible) return;
        focusVisible = visible;
        focus?.SetFocusState(true, visible);
    }

    void ValidateFocus()
    {
        if (focus != null && !IsPlaced(focus, layoutPass)) SetFocus(null);
        if (hover != null && !IsPlaced(hover, layoutPass)) SetHover(null);
        if (pressTarget != null && !IsPlaced(pressTarget, layoutPass)) { pressTarget.SetPointerState(false, false); pressTarget = null; dragging = null; }
    }

    void ProcessNavigation(InputState state)
    {
        int dir = -1;
        for (int d = 0; d < 4; d++)
            if (input.UiButtonDown(directionButtons[d])) { dir = d; repeatDir = d; repeatAt = state.Clock + RepeatDelaySeconds; break; }
        if (dir < 0 && repeatDir >= 0)
        {
            if (!input.UiButton(directionButtons[repeatDir])) repeatDir = -1;
            else if (state.Clock >= repeatAt) { dir = repeatDir; repeatAt = state.Clock + RepeatIntervalSeconds; }
        }

        if (dir >= 0) Navigate(dir);
        if (input.UiButtonDown("UiNext"))
            Tab(state.IsKeyHeld(Key.LeftShift) || state.IsKeyHeld(Key.RightShift) ? -1 : 1);
        if (input.UiButtonDown("Submit") && focus != null && IsPlaced(focus, layoutPass) && !BelowModal(focus))
        {
            ShowFocus(true);
            focus.Submit(runtime.Log.Engine);
        }
    }

    void Navigate(int dir)
    {
        ShowFocus(true);
        if (focus == null || !IsPlaced(focus, layoutPass)) { SetFocus(FirstReachable()); return; }
        if (dir >= 2 && focus.Step(dir == 2 ? -1 : 1)) return;
        var from = focus.ScreenRect.Center;
        var axis = directions[dir];
        UiSelectable? best = null;
        float bestScore = 0f;
        for (int i = 0; i < placed.Count; i++)
        {
            var s = placed[i];
            if (s == focus || !IsReachable(s)) continue;
            var d = s.ScreenRect.Center - from;
            float along = Vector2.Dot(d, axis);
            if (along <= 0.5f) continue;
            float score = along / d.LengthSquared(); // favours near and in line
            if (score > bestScore) { bestScore = score; best = s; }
        }
        if (best != null) SetFocus(best);
    }

    void Tab(int step)
    {
        ShowFocus(true);
        int n = placed.Count;
        if (n == 0) return;
        int start = focus != null ? placed.IndexOf(focus) : -1;
        if (start < 0) { SetFocus(step > 0 ? FirstReachable() : LastReachable()); return; }
        for (int k = 1; k <= n; k++)
        {
            var s = placed[((start + step * k) % n + n) % n];
            if (s != focus && IsReachable(s)) { SetFocus(s); return; }
        }
    }

    UiSelectable? FirstReachable()
    {
        for (int i = 0; i < placed.Count; i++) if (IsReachable(placed[i])) return placed[i];
        return null;
    }

    UiSelectable? LastReachable()
    {
        for (int i = placed.Count - 1; i >= 0; i--) if (IsReachable(placed[i])) return placed[i];
        return null;
    }

    // A control laid out before the topmost modal canvas sits beneath it.
    bool BelowModal(UiSelectable s) => modalPlacedStart > 0 && placed.IndexOf(s) < modalPlacedStart;

    bool IsReachable(UiSelectable s) =>
        s.Interactable && IsPlaced(s, layoutPass) && TryHit(s.ScreenRect.Center, out var h) && h.Owner == s;
}
