/*
 * Checks that the on-screen touch controls feed the same virtual axes and buttons as other
 * devices, and when the layer shows or hides. Build puts the layer on a UI fixture and makes it
 * visible, so that its rectangles are laid out before Centre or the stick is read. Tests then pass
 * each frame the complete set of fingers, or a mouse state, and read the result from the input or
 * from the player's InputControl. A touch takes effect on the virtual input one frame after it is
 * written, which is why many frames are given twice.
 */
using System.Numerics;
using TalonRidge.Game.Player;
using TalonRidge.Platform.Input;
using TalonRidge.Platform.Kit;
using TalonRidge.Tests.UI;

namespace TalonRidge.Tests.Player;

/// <summary>The touch layer on a 1280x720 window, fingers written like a touch screen's device writes them.</summary>
public sealed class TouchControlsTests : IDisposable
{
    readonly UiFixture f = new();
    readonly InputControl kit;

    public TouchControlsTests()
    {
        kit = f.Runtime.CreateObject("Player").AddComponent<InputControl>();
    }

    public void Dispose() => f.Dispose();

    // Builds the layer and, without the touch option, shows it with a first touch (so it is laid out).
    TouchControls Build(bool mouseIsFinger = false)
    {
        var controls = TouchLayer.Build(f.Runtime, mouseIsFinger);
        f.Frames(2);
        Assert.Equal(mouseIsFinger, controls.Shown);
        if (!mouseIsFinger)
        {
            // The finger comes down and is lifted again in the next frame, so the test starts with
            // the layer shown and no touch left on it.
            f.Frame(Fingers((9, new Vector2(700f, 650f))));
            f.Frame(Fingers());
            Assert.True(controls.Shown, "a touch shows the layer");
        }
        return controls;
    }

    /// <summary>
    /// Replaces the whole set of touches: a finger left out is lifted, an empty call lifts all, and
    /// a repeated id is the same finger moved on. The returned action does its work when the
    /// fixture runs it on the input state.
    /// </summary>
    static Action<InputState> Fingers(params (int Id, Vector2 At)[] fingers) => s =>
    {
        s.ClearTouches();
        foreach (var (id, at) in fingers) s.AddTouch(id, at);
    };

    /// <summary>
    /// Finds a button by the name of its scene object and throws on an unknown name, so a renamed
    /// control fails here and not as a touch on the wrong spot. The layer must be laid out first.
    /// </summary>
    static Vector2 Centre(TouchControls c, string name)
    {
        foreach (var b in c.Buttons) if (b.Rect.SceneObject.Name == name) return b.Rect.ScreenRect.Center;
        throw new ArgumentException(name);
    }

    [Fact]
    public void AFingerOnTheStickMovesTheKitAndAnotherDragsTheViewAtTheSameTime()
    {
        var c = Build();
        var stick = c.StickBase.ScreenRect;
        var centre = stick.Center;
        // Screen y grows downward, so half the stick's width is subtracted to push it fully
        // forward.
        var up = centre - new Vector2(0f, stick.Width * 0.5f); // full forward
        var look = new Vector2(900f, 200f);
        f.Frame(Fingers((1, centre)));   // shows the layer
        // The second finger lands before it moves, which gives its drag a starting point.
        f.Frame(Fingers((1, centre), (2, look)));
        f.Frame(Fingers((1, up), (2, look + new Vector2(40f, 0f))));
        f.Frame(Fingers((1, up), (2, look + new Vector2(40f, 0f))));
        Assert.True(c.Shown);
        Assert.Equal(1f, f.Input.GetAxisRaw("Vertical"), 2);
        Assert.Equal(0f, f.Input.GetAxisRaw("Horizontal"), 2);
        Assert.Equal(1f, kit.Move.Y, 2);
        // The drag counted once, in one frame.
        f.Frame(Fingers((1, up), (2, look + new Vector2(40f, 0f))));
        Assert.Equal(0f, f.Input.GetAxisRaw("Mouse X"));

        f.Frame(Fingers((1, up), (2, look + new Vector2(60f, 0f))));
        f.Frame(Fingers((1, up), (2, look + new Vector2(60f, 0f))));
        // The finger went from 40 to 60, so the drag is 20 pixels. It is read after the second,
        // unmoved frame, when it reaches the kit.
        Assert.Equal(20f * c.LookPerPixel, kit.Look.X, 3);

        f.Frame(Fingers());
        f.Frame(Fingers());
        Assert.Equal(0f, f.Input.GetAxisRaw("Vertical"));
    }

    [Theory]
    [InlineData("TouchFire", "Fire1")]
    [InlineData("TouchJump", "Jump")]
    [InlineData("TouchCrouch", "Crouch")]
    [InlineData("TouchReload", "Reload")]
    [InlineData("TouchWeapon", "NextWeapon")]
    [InlineData("TouchView", "Toggle Camera")]
    [InlineData("TouchPause", "Cancel")]
    [InlineData("TouchProne", "Prone")]
    [InlineData("TouchLeanLeft", "LeanLeft")]
    [InlineData("TouchLeanRight", "LeanRight")]
    [InlineData("TouchSprint", "Sprint")]
    public void EachButtonHoldsItsVirtualButtonWhileTouched(string control, string virtualButton)
    {
        var c = Build();
        var at = Centre(c, control);
        f.Frame(Fingers((3, at)));
        f.Frame(Fingers((3, at)));
        // The touch began one frame earlier, so this is the single frame in which the button
        // counts as just pressed; in the next it is only held.
        Assert.True(f.Input.GetButtonDown(virtualButton));
        f.Frame(Fingers((3, at)));
        Assert.True(f.Input.GetButton(virtualButton));
        Assert.False(f.Input.GetButtonDown(virtualButton));
        f.Frame(Fingers());
        f.Frame(Fingers());
        Assert.False(f.Input.GetButton(virtualButton));
    }

    [Fact]
    public void ATapOnAimTogglesItAndAFingerSlidingOntoAButtonDoesNotPressIt()
    {
        var c = Build();
        var aim = Centre(c, "TouchAim");
        f.Frame(Fingers((1, aim)));
        f.Frame(Fingers((1, aim)));
        f.Frame(Fingers());
        f.Frame(Fingers());
        Assert.True(f.Input.GetButton("Fire2"), "aim stays on after the tap");
        // A second tap on the same spot has to turn the aim off again.
        f.Frame(Fingers((1, aim)));
        f.Frame(Fingers());
        f.Frame(Fingers());
        Assert.False(f.Input.GetButton("Fire2"));

        // A look drag that passes over the fire button keeps looking.
        f.Frame(Fingers((4, new Vector2(900f, 150f))));
        // The finger came down on the open view, and that settles its role: reaching the button
        // later does not make it a press.
        f.Frame(Fingers((4, Centre(c, "TouchFire"))));
        f.Frame(Fingers((4, Centre(c, "TouchFire"))));
        Assert.False(f.Input.GetButton("Fire1"));
    }

    [Fact]
    public void KeyboardOrMouseUseHidesTheLayerAndReleasesEverything()
    {
        var c = Build();
        var fire = Centre(c, "TouchFire");
        f.Frame(Fingers((1, fire)));
        f.Frame(Fingers((1, fire)));
        f.Frame(Fingers((1, fire)));
        Assert.True(f.Input.GetButton("Fire1"));
        // Calling Fingers() and applying it at once lifts the touch in the same frame as the key
        // goes down. The layer hides in that frame, while Fire1 is checked one frame later.
        f.Frame(s => { Fingers()(s); s.SetKeyHeld(Key.W, true); });
        Assert.False(c.Shown);
        Assert.False(c.Layer.ActiveSelf);
        f.Frame(s => s.SetKeyHeld(Key.W, false));
        Assert.False(f.Input.GetButton("Fire1"));

        f.Frame(Fingers((1, new Vector2(900f, 100f))));
        Assert.True(c.Shown);
        // Mouse motion alone, without a click, also hides the layer once the finger is gone.
        f.Frame(s => { Fingers()(s); s.AddMouseDelta(new Vector2(5f, 0f)); });
        Assert.False(c.Shown);
    }

    [Fact]
    public void WithTheTouchOptionTheLayerShowsAtOnceAndTheMouseIsAFinger()
    {
        var c = Build(mouseIsFinger: true);
        Assert.True(c.Shown);
        Assert.True(f.Input.PointerIsFinger);
        var jump = Centre(c, "TouchJump");
        f.Frame(UiFixture.Mouse(jump, true));
        f.Frame(UiFixture.Mouse(jump, true));
        Assert.True(f.Input.GetButtonDown("Jump"));
        f.Frame(UiFixture.Mouse(jump, false));
        f.Frame(UiFixture.Mouse(jump, false));
        Assert.False(f.Input.GetButton("Jump"));
        Assert.False(f.Input.GetButtonDown("Jump"), "the click at the release is the same press, not a second");

        // Dragging in the look area turns the view by the drag, not by the pointer's own motion.
        var look = new Vector2(900f, 200f);
        f.Frame(UiFixture.Mouse(look, true));
        // The pointer's position and its motion both report 30 pixels, as a real mouse would;
        // counting both would turn the view too far.
        f.Frame(s => { UiFixture.Mouse(look + new Vector2(30f, 0f), true)(s); s.AddMouseDelta(new Vector2(30f, 0f)); });
        f.Frame(UiFixture.Mouse(look + new Vector2(30f, 0f), true));
        Assert.Equal(30f * c.LookPerPixel, f.Input.GetAxisRaw("Mouse X"), 3);
    }

    [Fact]
    public void ADriveScriptClickTapsAButtonForOneFrame()
    {
        var c = Build(mouseIsFinger: true);
        // The click goes by name with no pointer involved, so nothing is released by hand: the
        // button must come up by itself within the frames that follow.
        Assert.True(f.Ui.Click("TouchView"));
        f.Frame();
        f.Frame();
        Assert.True(f.Input.GetButtonDown("Toggle Camera"));
        f.Frame();
        f.Frame();
        Assert.False(f.Input.GetButton("Toggle Camera"));
    }
}
