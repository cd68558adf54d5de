/*
 * Tests how VirtualInput turns the raw state of keys, mouse and gamepad into named buttons and
 * axes. The tests share one pattern: Frame begins a new input frame on the InputState and lets a
 * callback play the device, then the VirtualInput built on that same state is queried. Scripted
 * input skips the callback and is injected before the frame instead. Apart from the rebinding
 * test, the expectations rest on the bindings VirtualInput has when it is created, so a change to
 * those defaults shows up here.
 */
using System.Numerics;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Input;

namespace TalonRidge.Tests.Input;

public class VirtualInputTests
{
    const float Dt = 0.1f;
    readonly InputState state = new();
    readonly PlatformLog log = new();
    readonly VirtualInput input;

    public VirtualInputTests() => input = new VirtualInput(state, log.Engine);

    /// <summary>
    /// The device writes after BeginFrame because BeginFrame ends the previous frame's edges and
    /// motion; a mouse delta added before it would be gone by the time the test reads it.
    /// </summary>
    void Frame(Action<InputState>? device = null)
    {
        state.BeginFrame(Dt);
        device?.Invoke(state);
    }

    public static TheoryData<string, string> Sources => new()
    {
        { "Jump", "key:Space" },
        { "Jump", "pad:A" },
        { "Fire1", "mouse:Left" },
        { "Fire1", "axis:RightTrigger" },
        { "Fire2", "mouse:Right" },
        { "Cancel", "key:Escape" },
        { "Cancel", "pad:B" },
        { "Submit", "key:Enter" },
        { "SwitchWeapon", "key:Alpha3" },
    };

    /// <summary>
    /// Splits a source such as "pad:A" at the colon: the first half picks the setter, the second is
    /// parsed as that setter's enum, so a misspelled name throws. Pad and axis sources connect the
    /// gamepad first. For an axis, "on" means 0.8, which must be far enough to count as a pressed
    /// button.
    /// </summary>
    static Action<InputState> Set(string source, bool on) => s =>
    {
        var (kind, name) = (source.Split(':')[0], source.Split(':')[1]);
        switch (kind)
        {
            case "key": s.SetKeyHeld(Enum.Parse<Key>(name), on); break;
            case "mouse": s.SetMouseHeld(Enum.Parse<MouseButton>(name), on); break;
            case "pad": s.SetGamepadConnected(true); s.SetPadHeld(Enum.Parse<GamepadButton>(name), on); break;
            case "axis": s.SetGamepadConnected(true); s.SetPadAxis(Enum.Parse<GamepadAxis>(name), on ? 0.8f : 0f); break;
        }
    };

    [Theory]
    [MemberData(nameof(Sources))]
    public void ButtonGoesDownOnceStaysHeldAndComesUpOnRelease(string button, string source)
    {
        Frame(Set(source, true));
        Assert.True(input.GetButtonDown(button), $"{button} should be down in the frame {source} went down");
        Assert.True(input.GetButton(button));
        Frame(Set(source, true));
        Assert.False(input.GetButtonDown(button), "down is an edge, not a level");
        Assert.True(input.GetButton(button));
        Assert.False(input.GetButtonUp(button));
        Frame(Set(source, false));
        Assert.True(input.GetButtonUp(button), $"{button} should come up when {source} is released");
        Assert.False(input.GetButton(button));
        // No device writes here, so the release edge must end by itself when the next frame
        // begins.
        Frame();
        Assert.False(input.GetButtonUp(button));
    }

    [Fact]
    public void TapShorterThanAFrameReadsAsDownAndUpInThatFrameOnly()
    {
        Frame(s => s.NoteKeyPressed(Key.Space)); // from the key queue; the key is no longer held
        Assert.True(input.GetButtonDown("Jump"), "a tap inside one frame must still count as pressed");
        Assert.True(input.GetButtonUp("Jump"));
        Assert.False(input.GetButton("Jump"));
        Assert.True(input.GetKeyDown(Key.Space));
        Frame();
        Assert.False(input.GetButtonDown("Jump"), "the tap counts once");
        Assert.False(input.GetKeyDown(Key.Space));
    }

    [Fact]
    public void ButtonHeldByTwoControlsStaysHeldUntilBothAreReleased()
    {
        // The pad is connected a frame ahead of its button, while the key alone already holds
        // Sprint.
        Frame(s => { s.SetKeyHeld(Key.LeftShift, true); s.SetGamepadConnected(true); });
        Frame(s => s.SetPadHeld(GamepadButton.LeftStick, true));
        Assert.False(input.GetButtonDown("Sprint"), "the second control does not press a held button again");
        Frame(s => s.SetKeyHeld(Key.LeftShift, false));
        Assert.True(input.GetButton("Sprint"));
        Assert.False(input.GetButtonUp("Sprint"), "still held by the stick click");
        Frame(s => s.SetPadHeld(GamepadButton.LeftStick, false));
        Assert.True(input.GetButtonUp("Sprint"));
    }

    [Fact]
    public void KeyboardAxisEasesInFallsBackAndSnapsThroughZeroOnReversal()
    {
        var rising = new List<float>();
        // The axis climbs by 3 per second, which is 0.3 a frame: 0.3, 0.6, 0.9, then 1.2 cut to 1.
        // The raw axis ignores the easing and reads 1 at once.
        for (int i = 0; i < 5; i++) { Frame(s => s.SetKeyHeld(Key.D, true)); rising.Add(input.GetAxis("Horizontal")); }
        Assert.Equal(1f, input.GetAxisRaw("Horizontal"));
        Assert.Equal(new[] { 0.3f, 0.6f, 0.9f, 1f, 1f }, rising.Select(v => MathF.Round(v, 3)));

        Frame(s => s.SetKeyHeld(Key.D, false));
        Assert.Equal(0.7f, input.GetAxis("Horizontal"), 3);
        Assert.Equal(0f, input.GetAxisRaw("Horizontal"));

        Frame(s => s.SetKeyHeld(Key.LeftArrow, true));
        // Without the snap the step would go from 0.7 to 0.4, and the player would keep drifting
        // right after pressing left.
        Assert.Equal(-0.3f, input.GetAxis("Horizontal"), 3); // snapped to 0 first, then one step
        Assert.Equal(-1f, input.GetAxisRaw("Horizontal"));

        Frame(s => s.SetKeyHeld(Key.RightArrow, true)); // both directions: target 0
        Assert.Equal(0f, input.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void MouseAxesScalePixelsByATenthWithYUpAndTheWheelByATenthPerNotch()
    {
        Frame(s => { s.AddMouseDelta(new Vector2(10f, 20f)); s.AddWheel(-2f); });
        // 10 pixels times 0.1 is 1. The 20 pixels downward become -2, since device y grows down
        // the screen and the axis grows upward.
        Assert.Equal(1f, input.GetAxis("Mouse X"), 4);
        Assert.Equal(-2f, input.GetAxis("Mouse Y"), 4);
        Assert.Equal(-0.2f, input.GetAxis("Mouse Scroll Wheel"), 4);
        Assert.True(input.GetButtonDown("SwitchWeapon"));
        Assert.True(input.GetButtonDown("NextWeapon"), "wheel towards the user selects the next weapon");
        // Motion and wheel belong to one frame; with nothing new added they read 0 instead of
        // repeating.
        Frame();
        Assert.Equal(0f, input.GetAxis("Mouse X"));
        Assert.Equal(0f, input.GetAxis("Mouse Scroll Wheel"));
    }

    [Fact]
    public void SticksHaveADeadZoneAndVerticalReadsUpAsPositive()
    {
        // A deflection of 0.1 falls inside the dead zone and reads as exactly 0. The stick reports
        // up as -1, which Vertical turns into +1.
        Frame(s => { s.SetGamepadConnected(true); s.SetPadAxis(GamepadAxis.LeftX, 0.1f); s.SetPadAxis(GamepadAxis.LeftY, -1f); });
        Assert.Equal(0f, input.GetAxis("Horizontal"));
        Assert.Equal(1f, input.GetAxis("Vertical"), 4);
        Frame(s => s.SetPadAxis(GamepadAxis.RightX, 1f));
        // A stick gives a rate, not a distance, so its look value is multiplied by the frame time,
        // unlike the mouse delta above.
        Assert.Equal(InputBindings.LookStickRate * Dt, input.GetAxis("Mouse X"), 3);
        // LeftY was never set back from -1, so the 0 can come only from the disconnection.
        Frame(s => s.SetGamepadConnected(false));
        Assert.Equal(0f, input.GetAxis("Vertical"));
    }

    [Fact]
    public void ScriptedHoldLastsItsUnscaledSecondsAndAScriptedPressOneFrame()
    {
        state.InjectKeyHold(Key.W, 0.5f);
        state.InjectKeyPress(Key.R);
        int held = 0, reloads = 0;
        for (int i = 0; i < 10; i++)
        {
            Frame();
            if (input.GetKey(Key.W)) held++;
            if (input.GetButtonDown("Reload")) reloads++;
            // With 0.1 s frames the 0.5 s hold covers i = 0 to 4, five frames, and the release
            // edge falls on i = 5.
            if (i == 5) Assert.True(input.GetKeyUp(Key.W), "the hold ends with a release edge");
        }
        Assert.Equal(5, held);
        Assert.Equal(1, reloads);
    }

    [Fact]
    public void ScriptedClickPressesAtThePointThenReleasesNextFrame()
    {
        state.InjectClick(300f, 200f);
        Frame();
        Assert.Equal(new Vector2(300f, 200f), state.MousePosition);
        Assert.True(input.GetMouseButtonDown(MouseButton.Left));
        Frame();
        Assert.True(input.GetMouseButtonUp(MouseButton.Left));
        Assert.Equal(new Vector2(300f, 200f), state.MousePosition);
        Frame(s => s.SetMousePosition(new Vector2(5f, 5f)));
        Assert.Equal(new Vector2(5f, 5f), state.MousePosition); // real motion takes the pointer back
    }

    [Fact]
    public void UnknownNamesReadAsReleasedAndAreReportedOnce()
    {
        // Space really is down, so the misspelled "Jumpp" must not fall back to Jump.
        Frame(s => s.SetKeyHeld(Key.Space, true));
        Assert.False(input.GetButton("Jumpp"));
        Assert.False(input.GetButton("Jumpp"));
        Assert.Equal(0f, input.GetAxis("Horizontall"));
        // Assert.Single demands exactly one matching line, although the name was read twice.
        Assert.Single(log.Engine.Recent, l => l.Contains("'Jumpp'"));
        Assert.Single(log.Engine.Recent, l => l.Contains("'Horizontall'"));
    }

    [Fact]
    public void RebindingReplacesTheControlsOfAButton()
    {
        input.Rebind(new ButtonBinding("Jump", InputSource.Of(Key.J)));
        Frame(s => s.SetKeyHeld(Key.Space, true));
        Assert.False(input.GetButton("Jump"));
        // Space is still held from the frame before, so a binding left on it would have spoiled
        // the down edge that J has to produce.
        Frame(s => s.SetKeyHeld(Key.J, true));
        Assert.True(input.GetButtonDown("Jump"));
    }
}
