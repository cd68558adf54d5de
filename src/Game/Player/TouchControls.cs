// The on-screen controls of the hunt, for touch screens and for players who like them: a move
// stick at the lower left, a look area over the right of the screen, and buttons for fire, aim
// (a tap toggles it), jump, crouch, reload, weapon switch, the camera view and pause. They feed
// the same virtual buttons and axes as the keyboard and gamepad, so the kit cannot tell them
// apart. Every finger belongs to the control it first touched until it lifts. The layer shows
// when a touch is seen and hides again on keyboard or mouse use; with the touch option it shows
// from the start and the mouse's left button is a finger (drive scripts and CI use that).
using System.Numerics;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Input;
using TalonRidge.Platform.UI;

namespace TalonRidge.Game.Player;

/// <summary>One on-screen button: its rect, the virtual button it holds, and whether a tap toggles it.</summary>
public sealed class TouchButton
{
    public required UiRect Rect { get; init; }
    public required UiImage Face { get; init; }
    public required string VirtualButton { get; init; }
    public bool Toggles { get; init; }
    /// <summary>Held (or toggled on) now.</summary>
    public bool Down { get; internal set; }
    internal bool Touched, WasTouched, PendingTap;

    /// <summary>A tap without a finger (a click of the pointer or a drive script): held for one frame.</summary>
    public void Tap() => PendingTap = true;
}

/// <summary>The touch layer: fingers to virtual input.</summary>
public sealed class TouchControls : Component
{
    /// <summary>The drawn layer (shown and hidden with the controls).</summary>
    public SceneObject Layer = null!;
    /// <summary>The stick's base and its knob.</summary>
    public UiRect StickBase = null!, StickKnob = null!;
    /// <summary>Where a finger may start on the stick (larger than the base).</summary>
    public UiRect StickZone = null!;
    /// <summary>Where a finger drags the view.</summary>
    public UiRect LookArea = null!;
    public readonly List<TouchButton> Buttons = new();

    /// <summary>The touch option: shown from the start, the mouse's left button is a finger.</summary>
    public bool MouseIsFinger;

    /// <summary>Face colours of a button at rest and while held.</summary>
    public UiColor IdleColor = new(0.05f, 0.1f, 0.12f, 0.42f), PressedColor = new(0.91f, 0.64f, 0.24f, 0.6f);

    /// <summary>"Mouse X"/"Mouse Y" units per pixel dragged in the look area.</summary>
    public float LookPerPixel = 0.15f;

    /// <summary>True while the layer is shown.</summary>
    public bool Shown { get; private set; }

    /// <summary>The stick's deflection, x right and y forward, within the unit circle.</summary>
    public Vector2 Stick { get; private set; }

    const int MouseFinger = -1;
    const int None = 0, OnStick = 1, OnLook = 2, OnButton = 3;

    // Fingers by id: what each holds, where it was last.
    readonly int[] fingerIds = new int[InputState.MaxTouches + 1];
    readonly int[] fingerRole = new int[InputState.MaxTouches + 1];
    readonly int[] fingerButton = new int[InputState.MaxTouches + 1];
    readonly Vector2[] fingerLast = new Vector2[InputState.MaxTouches + 1];
    readonly bool[] fingerSeen = new bool[InputState.MaxTouches + 1];
    int fingerCount;

    VirtualInput? input;

    protected override void Start()
    {
        input = Runtime.Services.Get<VirtualInput>();
        SetShown(MouseIsFinger);
    }

    protected override void OnDisable()
    {
        if (Shown) SetShown(false);
    }

    protected override void Update()
    {
        var v = input;
        if (v == null) return;
        var state = v.State;
        bool mouseFinger = MouseIsFinger && state.IsMouseHeld(MouseButton.Left);

        if (state.TouchCount > 0 || mouseFinger) { if (!Shown) SetShown(true); }
        else if (Shown && (state.AnyKeyPressed() || (!MouseIsFinger && state.MouseDelta != Vector2.Zero))) SetShown(false);
        if (!Shown) return;
        // The pointer must stay free for the fingers while the layer is up.
        state.CursorLocked = false;

        for (int i = 0; i < fingerCount; i++) fingerSeen[i] = false;
        for (int b = 0; b < Buttons.Count; b++) { Buttons[b].WasTouched = Buttons[b].Touched; Buttons[b].Touched = false; }
        Vector2 stick = Vector2.Zero;
        bool stickHeld = false;

        for (int t = 0; t < state.TouchCount; t++) Finger(v, state.TouchId(t), state.TouchPosition(t), ref stick, ref stickHeld);
        if (mouseFinger) Finger(v, MouseFinger, state.MousePosition, ref stick, ref stickHeld);

        // Lifted fingers let go of their controls.
        for (int i = fingerCount - 1; i >= 0; i--)
        {
            if (fingerSeen[i]) continue;
            fingerCount--;
            fingerIds[i] = fingerIds[fingerCount]; fingerRole[i] = fingerRole[fingerCount];
            fingerButton[i] = fingerButton[fingerCount]; fingerLast[i] = fingerLast[fingerCount]; fingerSeen[i] = fingerSeen[fingerCount];
        }

        Stick = stickHeld ? stick : Vector2.Zero;
        v.FeedAxis("Horizontal", Stick.X);
        v.FeedAxis("Vertical", Stick.Y);
        var baseRect = StickBase.ScreenRect;
        StickKnob.AnchoredPosition = new Vector2(Stick.X, Stick.Y) * (baseRect.Width * 0.5f / UnitScale());

        for (int b = 0; b < Buttons.Count; b++)
        {
            var button = Buttons[b];
            // The click that ends a mouse finger's press on the button is that same press, not a second tap.
            if (button.PendingTap && !button.WasTouched) button.Touched = true;
            button.PendingTap = false;
            if (button.Toggles) { if (button.Touched && !button.WasTouched) button.Down = !button.Down; }
            else button.Down = button.Touched;
            v.FeedButton(button.VirtualButton, button.Down);
            button.Face.Color = button.Down ? PressedColor : IdleColor;
        }
    }

    // Canvas units to pixels: the knob is placed in canvas units.
    float UnitScale()
    {
        var r = StickBase.ScreenRect;
        return StickBase.SizeDelta.X > 0f && r.Width > 0f ? r.Width / StickBase.SizeDelta.X : 1f;
    }

    void Finger(VirtualInput v, int id, Vector2 at, ref Vector2 stick, ref bool stickHeld)
    {
        int slot = -1;
        for (int i = 0; i < fingerCount; i++) if (fingerIds[i] == id) { slot = i; break; }
        if (slot < 0)
        {
            // Not laid out yet (the layer has just appeared): the finger is claimed next frame.
            if (fingerCount >= fingerIds.Length || StickBase.ScreenRect.Width <= 0f) return;
            slot = fingerCount++;
            fingerIds[slot] = id;
            fingerLast[slot] = at;
            fingerButton[slot] = -1;
            fingerRole[slot] = Claim(at, out fingerButton[slot]);
        }
        fingerSeen[slot] = true;
        switch (fingerRole[slot])
        {
            case OnStick:
            {
                var r = StickBase.ScreenRect;
                float radius = MathF.Max(1f, r.Width * 0.5f);
                var d = (at - r.Center) / radius;
                var s = new Vector2(d.X, -d.Y);
                if (s.LengthSquared() > 1f) s = Vector2.Normalize(s);
                stick = s;
                stickHeld = true;
                break;
            }
            case OnLook:
            {
                var delta = at - fingerLast[slot];
                if (delta != Vector2.Zero)
                {
                    v.AddAxisDelta("Mouse X", delta.X * LookPerPixel);
                    v.AddAxisDelta("Mouse Y", -delta.Y * LookPerPixel);
                }
                break;
            }
            case OnButton:
                Buttons[fingerButton[slot]].Touched = true;
                break;
        }
        fingerLast[slot] = at;
    }

    int Claim(Vector2 at, out int button)
    {
        button = -1;
        for (int b = 0; b < Buttons.Count; b++)
            if (Buttons[b].Rect.ScreenRect.Contains(at)) { button = b; return OnButton; }
        if (StickZone.ScreenRect.Contains(at)) return OnStick;
        if (LookArea.ScreenRect.Contains(at)) return OnLook;
        return None;
    }

    void SetShown(bool shown)
    {
        Shown = shown;
        if (Layer != null) Layer.SetActive(shown);
        if (shown) { if (input != null) input.PointerIsFinger = MouseIsFinger; return; }
        fingerCount = 0;
        Stick = Vector2.Zero;
        for (int b = 0; b < Buttons.Count; b++) Buttons[b].Down = Buttons[b].Touched = Buttons[b].WasTouched = false;
        if (input == null) return;
        input.ClearFeeds();
        input.PointerIsFinger = false;
        // Mouse look takes the pointer back where the scene locks it.
        var cursorLock = Runtime.Find("CursorLock")?.GetComponent<CursorLock>();
        if (cursorLock != null && cursorLock.IsActiveAndEnabled) input.State.CursorLocked = true;
    }
}
