// Scripted input for the drive script and the autoplay bot. Each call is queued and applied at
// the next BeginFrame; holds run in unscaled time so they work while the game is paused.
using System.Numerics;

namespace TalonRidge.Platform.Input;

public sealed partial class InputState
{
    enum InjectionKind { PressKey, HoldKey, ReleaseKey, MoveMouse, ClickAt, Scroll, PressMouse, HoldMouse, ReleaseMouse }

    readonly record struct Injection(InjectionKind Kind, Key Key, float A, float B);

    readonly List<Injection> queued = new(16);
    readonly int[] keyInjectedFrame = new int[keyCount];   // held in exactly this frame number
    readonly double[] keyHoldUntil = new double[keyCount];  // held while the clock is below this
    readonly int[] mouseInjectedFrame = new int[mouseCount];
    readonly double[] mouseHoldUntil = new double[mouseCount]; // held while the clock is below this

    // A hold of N seconds must cover N/dt frames, not one more through rounding of the clock sum.
    const double HoldEpsilon = 1e-6;

    /// <summary>Scripted: holds the key down for exactly one frame, starting next frame.</summary>
    public void InjectKeyPress(Key key) => queued.Add(new Injection(InjectionKind.PressKey, key, 0f, 0f));

    /// <summary>Scripted: holds the key down for <paramref name="seconds"/> of unscaled time, starting next frame.</summary>
    public void InjectKeyHold(Key key, float seconds) => queued.Add(new Injection(InjectionKind.HoldKey, key, seconds, 0f));

    /// <summary>Scripted: puts the key down from next frame until <see cref="InjectKeyUp"/>.</summary>
    public void InjectKeyDown(Key key) => queued.Add(new Injection(InjectionKind.HoldKey, key, float.PositiveInfinity, 0f));

    /// <summary>Scripted: lets go of a key put down or held by a script, next frame.</summary>
    public void InjectKeyUp(Key key) => queued.Add(new Injection(InjectionKind.ReleaseKey, key, 0f, 0f));

    /// <summary>Scripted: holds a mouse button down where the pointer is for exactly one frame, starting next frame.</summary>
    public void InjectMousePress(MouseButton button) => queued.Add(new Injection(InjectionKind.PressMouse, Key.None, (float)button, 0f));

    /// <summary>Scripted: holds a mouse button down for <paramref name="seconds"/> of unscaled time (infinity: until released), starting next frame.</summary>
    public void InjectMouseHold(MouseButton button, float seconds) => queued.Add(new Injection(InjectionKind.HoldMouse, Key.None, (float)button, seconds));

    /// <summary>Scripted: lets go of a mouse button held by a script, next frame.</summary>
    public void InjectMouseUp(MouseButton button) => queued.Add(new Injection(InjectionKind.ReleaseMouse, Key.None, (float)button, 0f));

    /// <summary>Scripted: moves the pointer by (dx, dy) pixels next frame; also counts as mouse motion for look.</summary>
    public void InjectMouseMove(float dx, float dy) => queued.Add(new Injection(InjectionKind.MoveMouse, Key.None, dx, dy));

    /// <summary>Scripted: left click at a window pixel: the button goes down next frame and up the frame after.</summary>
    public void InjectClick(float x, float y) => queued.Add(new Injection(InjectionKind.ClickAt, Key.None, x, y));

    /// <summary>Scripted: turns the wheel by some notches next frame.</summary>
    public void InjectScroll(float notches) => queued.Add(new Injection(InjectionKind.Scroll, Key.None, notches, 0f));

    bool IsKeyInjected(Key key) => (keyInjectedFrame[(int)key] == FrameNumber && FrameNumber > 0) || clock < keyHoldUntil[(int)key];

    bool IsMouseInjected(MouseButton button) =>
        (mouseInjectedFrame[(int)button] == FrameNumber && FrameNumber > 0) || clock < mouseHoldUntil[(int)button];

    void ApplyInjections()
    {
        for (int i = 0; i < queued.Count; i++)
        {
            var q = queued[i];
            switch (q.Kind)
            {
                case InjectionKind.PressKey:
                    if (q.Key != Key.None) keyInjectedFrame[(int)q.Key] = FrameNumber;
                    break;
                case InjectionKind.HoldKey:
                    if (q.Key != Key.None) keyHoldUntil[(int)q.Key] = clock + Math.Max(0f, q.A) - HoldEpsilon;
                    break;
                case InjectionKind.ReleaseKey:
                    if (q.Key != Key.None) { keyHoldUntil[(int)q.Key] = double.NegativeInfinity; keyInjectedFrame[(int)q.Key] = 0; }
                    break;
                case InjectionKind.PressMouse:
                    mouseInjectedFrame[(int)q.A] = FrameNumber;
                    break;
                case InjectionKind.HoldMouse:
                    mouseHoldUntil[(int)q.A] = clock + Math.Max(0f, q.B) - HoldEpsilon;
                    break;
                case InjectionKind.ReleaseMouse:
                    mouseHoldUntil[(int)q.A] = double.NegativeInfinity;
                    mouseInjectedFrame[(int)q.A] = 0;
                    break;
                case InjectionKind.MoveMouse:
                    var d = new Vector2(q.A, q.B);
                    injectedPointer = MousePosition + d;
                    pointerInjected = true;
                    MouseDelta += d;
                    break;
                case InjectionKind.ClickAt:
                    injectedPointer = new Vector2(q.A, q.B);
                    pointerInjected = true;
                    mouseInjectedFrame[(int)MouseButton.Left] = FrameNumber;
                    break;
                case InjectionKind.Scroll:
                    WheelDelta += q.A;
                    break;
            }
        }
        queued.Clear();
    }
}
