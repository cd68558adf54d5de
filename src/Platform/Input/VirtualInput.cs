// Virtual buttons and axes by name over the raw InputState. Buttons are pure functions of the
// state (its previous-frame levels give the edges). Axes integrate their key smoothing once per
// input frame: on the first query of the frame, or at FrameStarted when installed, so that
// smoothing never skips a frame nobody read. Smoothing runs on unscaled time, so key-driven UI
// keeps working while the game is paused. Unknown names are reported once and read as 0 / false.
using System.Numerics;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.Input;

/// <summary>Named virtual buttons and axes ("Horizontal", "Mouse X", "Fire1", ...) over <see cref="InputState"/>.</summary>
public sealed partial class VirtualInput
{
    readonly EngineLog? log;
    readonly Dictionary<string, int> buttonIndex = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> axisIndex = new(StringComparer.Ordinal);
    readonly List<ButtonBinding> buttons = new();
    readonly List<AxisBinding> axes = new();
    bool[] held = [], down = [], up = [];
    readonly HashSet<string> reported = new(StringComparer.Ordinal);
    float[] keyValue = [], axisValue = [], axisRaw = [];
    int steppedFrame = -1;

    /// <summary>Creates the layer over <paramref name="state"/> with the default table, or with the given bindings.</summary>
    public VirtualInput(InputState state, EngineLog? log = null, IEnumerable<ButtonBinding>? buttonBindings = null, IEnumerable<AxisBinding>? axisBindings = null)
    {
        State = state;
        this.log = log;
        foreach (var b in buttonBindings ?? InputBindings.DefaultButtons()) Rebind(b);
        foreach (var a in axisBindings ?? InputBindings.DefaultAxes()) Rebind(a);
    }

    /// <summary>Creates the layer with the default table and registers it in the runtime's services (the assembly steps it at the start of each frame).</summary>
    public static VirtualInput Install(Runtime runtime, InputState state)
    {
        var input = new VirtualInput(state, runtime.Log.Engine);
        runtime.Services.Set(input);
        return input;
    }

    /// <summary>The raw state this layer reads.</summary>
    public InputState State { get; }

    /// <summary>Adds a button, or replaces the one with the same name.</summary>
    public void Rebind(ButtonBinding binding)
    {
        ArgumentNullException.ThrowIfNull(binding);
        if (buttonIndex.TryGetValue(binding.Name, out int i)) { buttons[i] = binding; return; }
        buttonIndex[binding.Name] = buttons.Count;
        buttons.Add(binding);
        Array.Resize(ref held, buttons.Count);
        Array.Resize(ref down, buttons.Count);
        Array.Resize(ref up, buttons.Count);
    }

    /// <summary>Adds an axis, or replaces the one with the same name.</summary>
    public void Rebind(AxisBinding binding)
    {
        ArgumentNullException.ThrowIfNull(binding);
        if (axisIndex.TryGetValue(binding.Name, out int i)) { axes[i] = binding; return; }
        axisIndex[binding.Name] = axes.Count;
        axes.Add(binding);
        Array.Resize(ref keyValue, axes.Count);
        Array.Resize(ref axisValue, axes.Count);
        Array.Resize(ref axisRaw, axes.Count);
    }

    /// <summary>The binding of a button, or null.</summary>
    public ButtonBinding? GetButtonBinding(string name) => buttonIndex.TryGetValue(name, out int i) ? buttons[i] : null;

    /// <summary>The binding of an axis, or null.</summary>
    public AxisBinding? GetAxisBinding(string name) => axisIndex.TryGetValue(name, out int i) ? axes[i] : null;

    /// <summary>Smoothed axis value (keys ease in and out; sticks and mouse are direct).</summary>
    public float GetAxis(string name) { int i = Axis(name); return i < 0 || Captured ? 0f : axisValue[i]; }

    /// <summary>Unsmoothed axis value: keys give -1, 0 or 1.</summary>
    public float GetAxisRaw(string name) { int i = Axis(name); return i < 0 || Captured ? 0f : axisRaw[i]; }

    /// <summary>
    /// True while a modal canvas holds the player (set by the UI system): every button, key,
    /// mouse button and axis then reads as released / 0 to the game, so nothing reaches a screen
    /// behind the modal one. The UI system itself still reads the devices.
    /// </summary>
    public bool Captured { get; internal set; }

    /// <summary>True while any control of the button is held.</summary>
    public bool GetButton(string name) => !Captured && UiButton(name);

    /// <summary>True in the frame the button went down.</summary>
    public bool GetButtonDown(string name) => !Captured && UiButtonDown(name);

    /// <summary>True in the frame the button came up.</summary>
    public bool GetButtonUp(string name) { int i = Button(name); return !Captured && i >= 0 && up[i]; }

    // The UI system's own reads: they see the devices even while a modal canvas captures the game's.
    internal bool UiButton(string name) { int i = Button(name); return i >= 0 && held[i]; }
    internal bool UiButtonDown(string name) { int i = Button(name); return i >= 0 && down[i]; }

    /// <summary>True while the key is held.</summary>
    public bool GetKey(Key key) => !Captured && State.IsKeyHeld(key);

    /// <summary>True in the frame the key went down.</summary>
    public bool GetKeyDown(Key key) => !Captured && State.WasKeyPressed(key);

    /// <summary>True in the frame the key came up.</summary>
    public bool GetKeyUp(Key key) => !Captured && State.WasKeyReleased(key);

    /// <summary>True while the mouse button is held.</summary>
    public bool GetMouseButton(MouseButton button) => !Captured && State.IsMouseHeld(button);

    /// <summary>True in the frame the mouse button went down.</summary>
    public bool GetMouseButtonDown(MouseButton button) => !Captured && State.WasMousePressed(button);

    /// <summary>True in the frame the mouse button came up.</summary>
    public bool GetMouseButtonUp(MouseButton button) => !Captured && State.WasMouseReleased(button);

    /// <summary>Pointer position in window pixels, origin top-left.</summary>
    public Vector2 MousePosition => State.MousePosition;

    /// <summary>True while the back key (Escape, gamepad B) is held.</summary>
    public bool IsBackHeld => GetButton("Cancel");

    /// <summary>True in the frame the back key went down.</summary>
    public bool IsBackPressed => GetButtonDown("Cancel");

    /// <summary>Drops key smoothing so every axis restarts from 0 (after a scene change or pause).</summary>
    public void ResetAxes()
    {
        Array.Clear(keyValue);
        Array.Clear(axisValue);
    }

    int Button(string name)
    {
        EnsureStepped();
        if (buttonIndex.TryGetValue(name, out int i)) return i;
        if (reported.Add(name)) log?.Warn($"virtual button '{name}' is not bound; it reads as released");
        return -1;
    }

    int Axis(string name)
    {
        EnsureStepped();
        if (axisIndex.TryGetValue(name, out int i)) return i;
        if (reported.Add(name)) log?.Warn($"virtual axis '{name}' is not bound; it reads as 0");
        return -1;
    }

    internal void EnsureStepped()
    {
        if (steppedFrame == State.FrameNumber) return;
        steppedFrame = State.FrameNumber;
        StepButtons();
        StepAxes(State.DeltaSeconds);
    }

    void StepButtons()
    {
        // Edges come from the state's previous-frame levels, so a button that nobody read last
        // frame still goes down in the right frame.
        var s = State;
        for (int b = 0; b < buttons.Count; b++)
        {
            bool h = false, was = false, tapped = false;
            var sources = buttons[b].Sources;
            for (int k = 0; k < sources.Length; k++)
            {
                h |= sources[k].Held(s);
                was |= sources[k].HeldBefore(s);
                tapped |= sources[k].Tapped(s);
            }
            h |= FedHeld(b, out bool fedBefore);
            was |= fedBefore;
            // A tap inside one frame is pressed but no longer held: it reads as down and up at once.
            held[b] = h;
            down[b] = !was && (h || tapped);
            up[b] = !h && (was || tapped);
        }
    }

    void StepAxes(float dt)
    {
        var s = State;
        for (int a = 0; a < axes.Count; a++)
        {
            var ax = axes[a];
            float target = (AnyHeld(s, ax.Positive) ? 1f : 0f) - (AnyHeld(s, ax.Negative) ? 1f : 0f);
            float v = keyValue[a];
            if (target != 0f)
            {
                if (ax.Snap && v * target < 0f) v = 0f;
                v = MoveTowards(v, target, ax.Sensitivity * dt);
            }
            else v = MoveTowards(v, 0f, ax.Gravity * dt);
            keyValue[a] = v;

            float pad = 0f;
            if (ax.PadAxis is GamepadAxis pa)
            {
                pad = s.PadAxis(pa);
                if (ax.InvertPad) pad = -pad;
                float mag = MathF.Abs(pad);
                pad = mag <= ax.DeadZone ? 0f : MathF.Sign(pad) * MathF.Min(1f, (mag - ax.DeadZone) / (1f - ax.DeadZone));
                pad *= ax.PadScale;
                if (ax.PadPerSecond) pad *= dt;
            }

            float feed = ax.Feed switch
            {
                AxisFeed.MouseX => PointerIsFinger ? 0f : s.MouseDelta.X * ax.FeedScale,
                AxisFeed.MouseY => PointerIsFinger ? 0f : -s.MouseDelta.Y * ax.FeedScale,
                AxisFeed.Wheel => s.WheelDelta * ax.FeedScale,
                _ => 0f,
            };

            feed = Larger(feed, FedAxis(a));
            axisValue[a] = Largest(v, pad, feed);
            axisRaw[a] = Largest(target, pad, feed);
        }
    }

    static bool AnyHeld(InputState s, Key[] keys)
    {
        for (int i = 0; i < keys.Length; i++) if (s.IsKeyHeld(keys[i])) return true;
        return false;
    }

    static float Larger(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;

    static float Largest(float a, float b, float c)
    {
        float r = MathF.Abs(b) > MathF.Abs(a) ? b : a;
        return MathF.Abs(c) > MathF.Abs(r) ? c : r;
    }

    static float MoveTowards(float a, float b, float d) => MathF.Abs(b - a) <= d ? b : a + MathF.Sign(b - a) * d;
}
