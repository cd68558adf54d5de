// Raw device state of one frame. The host calls BeginFrame(dt) before each runtime frame, then
// its device writes what it sees (SetKeyHeld, NoteKeyPressed for taps from the key queue, mouse,
// wheel, gamepad). Edges are derived from the held state at the previous frame, so a device only
// reports levels; a tap that went down and up inside one frame is reported with NoteKeyPressed
// and reads as pressed and released in that frame. Scripted input (drive script, autoplay bot)
// is queued by the Inject methods and takes effect from the next BeginFrame, so it lands on a
// frame boundary whatever point of the frame it was issued from.
using System.Numerics;

namespace TalonRidge.Platform.Input;

/// <summary>Per-frame keyboard, mouse and gamepad state, filled by the host and by scripted input.</summary>
public sealed partial class InputState
{
    const int MaxTypedChars = 64;
    static readonly int keyCount = Enum.GetValues<Key>().Length;
    static readonly int mouseCount = Enum.GetValues<MouseButton>().Length;
    static readonly int padCount = Enum.GetValues<GamepadButton>().Length;
    static readonly int axisCount = Enum.GetValues<GamepadAxis>().Length;

    readonly bool[] keyDevice = new bool[keyCount], keyPrev = new bool[keyCount], keyTapped = new bool[keyCount];
    readonly bool[] mouseDevice = new bool[mouseCount], mousePrev = new bool[mouseCount], mouseTapped = new bool[mouseCount];
    readonly bool[] padHeld = new bool[padCount], padPrev = new bool[padCount];
    readonly float[] padAxes = new float[axisCount], padAxesPrev = new float[axisCount];
    float wheelPrev;
    bool padConnectedPrev;
    readonly char[] typed = new char[MaxTypedChars];
    int typedCount;

    Vector2 devicePointer, injectedPointer;
    bool pointerInjected; // a scripted click moved the pointer; real motion takes it back

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public int FrameNumber { get; private set; }

    /// <summary>Unscaled seconds of the frame now running (as given to <see cref="BeginFrame"/>).</summary>
    public float DeltaSeconds { get; private set; }

    /// <summary>Unscaled seconds summed over every frame begun.</summary>
    public float Clock => (float)clock;

    double clock; // double so that long sessions keep hold deadlines exact to the frame

    /// <summary>Pointer position in window pixels, origin top-left.</summary>
    public Vector2 MousePosition => pointerInjected ? injectedPointer : devicePointer;

    /// <summary>Pointer motion this frame in pixels (+y is down).</summary>
    public Vector2 MouseDelta { get; private set; }

    /// <summary>Wheel notches this frame (+ is away from the user).</summary>
    public float WheelDelta { get; private set; }

    /// <summary>Whether a gamepad is connected.</summary>
    public bool GamepadConnected { get; private set; }

    /// <summary>Characters typed this frame, in order.</summary>
    public ReadOnlySpan<char> TypedText => typed.AsSpan(0, typedCount);

    /// <summary>Set by gameplay while mouse look should own the pointer; the host hides and captures the cursor.</summary>
    public bool CursorLocked { get; set; }

    /// <summary>Whether the window has the keyboard focus, as the host last saw it (true without a window).</summary>
    public bool WindowFocused { get; set; } = true;

    /// <summary>Starts a frame of <paramref name="unscaledDt"/> seconds: latches last frame's levels, clears edges, applies queued scripted input.</summary>
    public void BeginFrame(float unscaledDt)
    {
        // Latch the levels of the frame that just ended before the frame number moves on,
        // since one-frame scripted presses are keyed by frame number.
        for (int i = 0; i < keyCount; i++) keyPrev[i] = IsKeyHeld((Key)i);
        for (int i = 0; i < mouseCount; i++) mousePrev[i] = IsMouseHeld((MouseButton)i);
        Array.Copy(padHeld, padPrev, padCount);
        Array.Copy(padAxes, padAxesPrev, axisCount);
        padConnectedPrev = GamepadConnected;
        wheelPrev = WheelDelta;

        FrameNumber++;
        DeltaSeconds = float.IsFinite(unscaledDt) && unscaledDt > 0f ? unscaledDt : 0f;
        clock += DeltaSeconds;
        Array.Clear(keyTapped);
        Array.Clear(mouseTapped);
        typedCount = 0;
        MouseDelta = Vector2.Zero;
        WheelDelta = 0f;
        ApplyInjections();
    }

    /// <summary>True while the key is down.</summary>
    public bool IsKeyHeld(Key key) => keyDevice[(int)key] || IsKeyInjected(key);

    /// <summary>True in the frame the key went down (taps shorter than a frame included).</summary>
    public bool WasKeyPressed(Key key) => keyTapped[(int)key] || (IsKeyHeld(key) && !keyPrev[(int)key]);

    /// <summary>True in the frame the key came up.</summary>
    public bool WasKeyReleased(Key key) => !IsKeyHeld(key) && (keyPrev[(int)key] || keyTapped[(int)key]);

    /// <summary>True while the mouse button is down.</summary>
    public bool IsMouseHeld(MouseButton button) => mouseDevice[(int)button] || IsMouseInjected(button);

    /// <summary>True in the frame the mouse button went down.</summary>
    public bool WasMousePressed(MouseButton button) => mouseTapped[(int)button] || (IsMouseHeld(button) && !mousePrev[(int)button]);

    /// <summary>True in the frame the mouse button came up.</summary>
    public bool WasMouseReleased(MouseButton button) => !IsMouseHeld(button) && (mousePrev[(int)button] || mouseTapped[(int)button]);

    /// <summary>True while the gamepad button is down.</summary>
    public bool IsPadHeld(GamepadButton button) => padHeld[(int)button];

    /// <summary>True in the frame the gamepad button went down.</summary>
    public bool WasPadPressed(GamepadButton button) => padHeld[(int)button] && !padPrev[(int)button];

    /// <summary>True in the frame the gamepad button came up.</summary>
    public bool WasPadReleased(GamepadButton button) => !padHeld[(int)button] && padPrev[(int)button];

    /// <summary>Gamepad axis value (sticks -1..1, triggers 0..1); 0 without a gamepad.</summary>
    public float PadAxis(GamepadAxis axis) => GamepadConnected ? padAxes[(int)axis] : 0f;

    // Levels of the previous frame, so that virtual buttons derive their edges without memory of their own.
    internal bool WasKeyHeldBefore(Key key) => keyPrev[(int)key];
    internal bool WasMouseHeldBefore(MouseButton button) => mousePrev[(int)button];
    internal bool WasPadHeldBefore(GamepadButton button) => padPrev[(int)button];
    internal float PadAxisBefore(GamepadAxis axis) => padConnectedPrev ? padAxesPrev[(int)axis] : 0f;
    internal float WheelBefore => wheelPrev;

    // ---- written by the host's device each frame ----

    /// <summary>Device: whether the key is down now.</summary>
    public void SetKeyHeld(Key key, bool held) { if (key != Key.None) keyDevice[(int)key] = held; }

    /// <summary>Device: the key went down this frame (from the key queue; catches taps shorter than a frame).</summary>
    public void NoteKeyPressed(Key key) { if (key != Key.None) keyTapped[(int)key] = true; }

    /// <summary>Device: whether the mouse button is down now.</summary>
    public void SetMouseHeld(MouseButton button, bool held) => mouseDevice[(int)button] = held;

    /// <summary>Device: the mouse button went down this frame.</summary>
    public void NoteMousePressed(MouseButton button) => mouseTapped[(int)button] = true;

    /// <summary>Device: pointer position in window pixels; real motion ends a scripted pointer position.</summary>
    public void SetMousePosition(Vector2 position)
    {
        if (position != devicePointer) pointerInjected = false;
        devicePointer = position;
    }

    /// <summary>Device: adds pointer motion of this frame in pixels.</summary>
    public void AddMouseDelta(Vector2 delta)
    {
        if (delta != Vector2.Zero) pointerInjected = false;
        MouseDelta += delta;
    }

    /// <summary>Device: adds wheel notches of this frame.</summary>
    public void AddWheel(float notches) => WheelDelta += notches;

    /// <summary>Device: adds a typed character (a Unicode code point).</summary>
    public void AddTypedChar(int codePoint)
    {
        if (codePoint <= 0 || codePoint > 0x10FFFF) return;
        if (codePoint < 0x10000)
        {
            if (typedCount < MaxTypedChars) typed[typedCount++] = (char)codePoint;
            return;
        }
        if (typedCount + 2 > MaxTypedChars) return;
        int v = codePoint - 0x10000;
        typed[typedCount++] = (char)(0xD800 + (v >> 10));
        typed[typedCount++] = (char)(0xDC00 + (v & 0x3FF));
    }

    /// <summary>Device: whether a gamepad is connected; disconnecting releases its buttons.</summary>
    public void SetGamepadConnected(bool connected)
    {
        GamepadConnected = connected;
        if (connected) return;
        Array.Clear(padHeld);
        Array.Clear(padAxes);
    }

    /// <summary>Device: whether the gamepad button is down now.</summary>
    public void SetPadHeld(GamepadButton button, bool held) => padHeld[(int)button] = held;

    /// <summary>Device: a gamepad axis value.</summary>
    public void SetPadAxis(GamepadAxis axis, float value) => padAxes[(int)axis] = float.IsFinite(value) ? value : 0f;
}
