using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.UI;

/// <summary>Base of the controls the pointer and the keyboard reach (buttons, sliders): interactable state, look, target graphic.</summary>
public abstract class UiSelectable : Component
{
    bool interactable = true;
    ButtonLook look = ButtonLook.Default;
    UiGraphic? target;
    internal bool hovered, pressed, focused, focusShown;
    internal int layoutFrame = -1; // UiSystem layout pass that last placed this control

    /// <summary>Whether the control reacts; a control that does not is drawn with the disabled look.</summary>
    public bool Interactable { get => interactable; set { if (interactable == value) return; interactable = value; RefreshTint(); } }

    /// <summary>State tints and focus ring.</summary>
    public ButtonLook Look { get => look; set { look = value ?? ButtonLook.Default; RefreshTint(); } }

    /// <summary>The graphic that shows the state; defaults to the image on the same object.</summary>
    public UiGraphic? TargetGraphic
    {
        get => target;
        set
        {
            if (target == value) return;
            if (target != null) target.tint = UiColor.White;
            target = value;
            RefreshTint();
        }
    }

    /// <summary>Rect in window pixels from the last layout pass.</summary>
    public PixelRect ScreenRect { get; internal set; }

    /// <summary>True while this control holds keyboard / gamepad focus.</summary>
    public bool IsFocused => focused;

    /// <summary>The visual state now.</summary>
    public UiSelectState State =>
        !interactable ? UiSelectState.Disabled
        : pressed && hovered ? UiSelectState.Pressed
        : hovered ? UiSelectState.Hover
        : focusShown ? UiSelectState.Focused
        : UiSelectState.Normal;

    /// <summary>Takes the image of the same object as target graphic when none was set.</summary>
    protected override void Awake()
    {
        target ??= GetComponent<UiImage>();
        RefreshTint();
    }

    /// <summary>Drops pointer state so the control comes back idle.</summary>
    protected override void OnDisable()
    {
        hovered = false;
        pressed = false;
        RefreshTint();
    }

    // An image added after the control still becomes its target (checked at each layout while none is set).
    internal void AdoptDefaultTarget()
    {
        target = GetComponent<UiImage>();
        if (target != null) RefreshTint();
    }

    internal void SetPointerState(bool hover, bool press)
    {
        if (hovered == hover && pressed == press) return;
        hovered = hover;
        pressed = press;
        RefreshTint();
    }

    internal void SetFocusState(bool isFocused, bool shown)
    {
        shown &= isFocused;
        if (focused == isFocused && focusShown == shown) return;
        focused = isFocused;
        focusShown = shown;
        RefreshTint();
    }

    internal void RefreshTint()
    {
        if (target != null) target.tint = look.TintOf(State);
    }

    /// <summary>Keyboard / gamepad step left (-1) or right (+1) while focused; true when the control used it.</summary>
    internal virtual bool Step(int direction) => false;

    /// <summary>Submit (Enter, gamepad A) while focused.</summary>
    internal virtual void Submit(EngineLog log) { }
}
