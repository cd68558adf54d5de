/*
 * Tests input that a script injects into InputState in place of a device. Each test injects first,
 * then steps frames of 0.1 s, and asks for held state and edges only after BeginFrame has run.
 */
using TalonRidge.Platform.Input;

namespace TalonRidge.Tests.Input;

public class InputStateInjectTests
{
    readonly InputState state = new();

    void Frames(int n) { for (int i = 0; i < n; i++) state.BeginFrame(0.1f); }

    [Fact]
    public void ScriptedKeysAndTheRightButtonStayDownTogetherUntilLetGo()
    {
        state.InjectKeyDown(Key.W);
        state.InjectKeyDown(Key.LeftShift);
        // An infinite hold never runs out by time, so InjectMouseUp has to end it.
        state.InjectMouseHold(MouseButton.Right, float.PositiveInfinity);
        Frames(1);
        Assert.True(state.WasKeyPressed(Key.W) && state.WasMousePressed(MouseButton.Right));
        Frames(50);
        Assert.True(state.IsKeyHeld(Key.W) && state.IsKeyHeld(Key.LeftShift) && state.IsMouseHeld(MouseButton.Right), "held until let go");
        Assert.False(state.WasKeyPressed(Key.W));

        state.InjectKeyUp(Key.W);
        state.InjectMouseUp(MouseButton.Right);
        Frames(1);
        Assert.True(state.WasKeyReleased(Key.W) && state.WasMouseReleased(MouseButton.Right));
        Assert.True(state.IsKeyHeld(Key.LeftShift), "the other key stays down");
        Assert.False(state.IsMouseHeld(MouseButton.Right));
    }

    [Fact]
    public void AScriptedMouseHoldLastsItsSecondsAndAPressOneFrame()
    {
        state.InjectMouseHold(MouseButton.Right, 0.3f);
        state.InjectMousePress(MouseButton.Middle);
        Frames(1);
        Assert.True(state.IsMouseHeld(MouseButton.Middle));
        Frames(1);
        Assert.False(state.IsMouseHeld(MouseButton.Middle));
        Assert.True(state.IsMouseHeld(MouseButton.Right));
        // The 0.3 s hold is still down after two frames (0.2 s) and gone after four (0.4 s); the
        // frame on the boundary is left unchecked.
        Frames(2);
        Assert.False(state.IsMouseHeld(MouseButton.Right));
    }
}
