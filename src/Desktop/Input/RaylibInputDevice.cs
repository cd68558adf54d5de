// Reads raylib's keyboard, mouse and first gamepad into the engine's InputState once a frame.
// Call after InputState.BeginFrame and after raylib has polled events (BeginDrawing/EndDrawing
// of the previous frame did that). The key queue is drained so that a tap shorter than a frame,
// which IsKeyPressed misses, still reaches the game as a press.
using Raylib_cs;
using TalonRidge.Platform.Input;
using PadButton = TalonRidge.Platform.Input.GamepadButton;
using PadAxis = TalonRidge.Platform.Input.GamepadAxis;
using OurMouse = TalonRidge.Platform.Input.MouseButton;

namespace TalonRidge.Desktop.Input;

/// <summary>The desktop input device: raylib keyboard, char queue, mouse, wheel and gamepad 0.</summary>
internal sealed class RaylibInputDevice
{
    const int Gamepad = 0;

    // raylib key codes (GLFW values) for each of our keys.
    static readonly (Key Key, int Code)[] keyCodes = BuildKeyCodes();
    static readonly Key[] keyByCode = BuildReverse();

    static readonly (PadButton Ours, Raylib_cs.GamepadButton Theirs)[] padButtons =
    [
        (PadButton.A, Raylib_cs.GamepadButton.RightFaceDown),
        (PadButton.B, Raylib_cs.GamepadButton.RightFaceRight),
        (PadButton.X, Raylib_cs.GamepadButton.RightFaceLeft),
        (PadButton.Y, Raylib_cs.GamepadButton.RightFaceUp),
        (PadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1),
        (PadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
        (PadButton.Back, Raylib_cs.GamepadButton.MiddleLeft),
        (PadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (PadButton.LeftStick, Raylib_cs.GamepadButton.LeftThumb),
        (PadButton.RightStick, Raylib_cs.GamepadButton.RightThumb),
        (PadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (PadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (PadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
    ];

    static readonly (OurMouse Ours, Raylib_cs.MouseButton Theirs)[] mouseButtons =
    [
        (OurMouse.Left, Raylib_cs.MouseButton.Left),
        (OurMouse.Right, Raylib_cs.MouseButton.Right),
        (OurMouse.Middle, Raylib_cs.MouseButton.Middle),
    ];

    /// <summary>Writes this frame's device state into <paramref name="state"/>.</summary>
    public void Poll(InputState state)
    {
        for (int i = 0; i < keyCodes.Length; i++)
            state.SetKeyHeld(keyCodes[i].Key, Raylib.IsKeyDown((KeyboardKey)keyCodes[i].Code));
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            state.NoteKeyPressed(MapKey(code));
        for (int ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed())
            state.AddTypedChar(ch);

        state.WindowFocused = Raylib.IsWindowFocused();
        state.SetMousePosition(Raylib.GetMousePosition());
        state.AddMouseDelta(Raylib.GetMouseDelta());
        for (int i = 0; i < mouseButtons.Length; i++)
        {
            var (ours, theirs) = mouseButtons[i];
            state.SetMouseHeld(ours, Raylib.IsMouseButtonDown(theirs));
            if (Raylib.IsMouseButtonPressed(theirs)) state.NoteMousePressed(ours);
        }
        state.AddWheel(Raylib.GetMouseWheelMove());

        bool pad = Raylib.IsGamepadAvailable(Gamepad);
        state.SetGamepadConnected(pad);
        if (!pad) return;
        for (int i = 0; i < padButtons.Length; i++)
            state.SetPadHeld(padButtons[i].Ours, Raylib.IsGamepadButtonDown(Gamepad, padButtons[i].Theirs));
        state.SetPadAxis(PadAxis.LeftX, Raylib.GetGamepadAxisMovement(Gamepad, Raylib_cs.GamepadAxis.LeftX));
        state.SetPadAxis(PadAxis.LeftY, Raylib.GetGamepadAxisMovement(Gamepad, Raylib_cs.GamepadAxis.LeftY));
        state.SetPadAxis(PadAxis.RightX, Raylib.GetGamepadAxisMovement(Gamepad, Raylib_cs.GamepadAxis.RightX));
        state.SetPadAxis(PadAxis.RightY, Raylib.GetGamepadAxisMovement(Gamepad, Raylib_cs.GamepadAxis.RightY));
        // raylib reports triggers -1 (released) .. 1 (pulled); ours are 0..1.
        state.SetPadAxis(PadAxis.LeftTrigger, (Raylib.GetGamepadAxisMovement(Gamepad, Raylib_cs.GamepadAxis.LeftTrigger) + 1f) * 0.5f);
        state.SetPadAxis(PadAxis.RightTrigger, (Raylib.GetGamepadAxisMovement(Gamepad, Raylib_cs.GamepadAxis.RightTrigger) + 1f) * 0.5f);
    }

    /// <summary>Our key for a raylib key code; None when the game does not use that key.</summary>
    internal static Key MapKey(int raylibCode) => (uint)raylibCode < (uint)keyByCode.Length ? keyByCode[raylibCode] : Key.None;

    /// <summary>The raylib key code of one of our keys, or 0.</summary>
    internal static int CodeOf(Key key)
    {
        for (int i = 0; i < keyCodes.Length; i++) if (keyCodes[i].Key == key) return keyCodes[i].Code;
        return 0;
    }

    static (Key, int)[] BuildKeyCodes()
    {
        var list = new List<(Key, int)>();
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, 65 + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Alpha0 + i, 48 + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, 290 + i));
        list.AddRange(
        [
            (Key.Space, 32), (Key.Escape, 256), (Key.Enter, 257), (Key.Tab, 258), (Key.Backspace, 259),
            (Key.Insert, 260), (Key.Delete, 261), (Key.RightArrow, 262), (Key.LeftArrow, 263),
            (Key.DownArrow, 264), (Key.UpArrow, 265), (Key.PageUp, 266), (Key.PageDown, 267),
            (Key.Home, 268), (Key.End, 269),
            (Key.LeftShift, 340), (Key.LeftControl, 341), (Key.LeftAlt, 342),
            (Key.RightShift, 344), (Key.RightControl, 345), (Key.RightAlt, 346),
            (Key.Minus, 45), (Key.Equals, 61), (Key.Comma, 44), (Key.Period, 46), (Key.Slash, 47),
            (Key.BackQuote, 96), (Key.KeypadEnter, 335),
        ]);
        return list.ToArray();
    }

    static Key[] BuildReverse()
    {
        var map = new Key[400];
        foreach (var (key, code) in keyCodes) map[code] = key;
        return map;
    }
}
