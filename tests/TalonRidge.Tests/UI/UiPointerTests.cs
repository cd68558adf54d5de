/*
 * Drives the UI with simulated mouse and key input and checks which control takes the pointer,
 * when a click fires, how a button tints its image and how a slider's value moves. Each test
 * builds its own UiFixture and lets it go at the end. New or changed objects need a Frame call for
 * layout before the tests hit-test them or point at them. Input then arrives through further
 * frames, one mouse state per frame, so a gesture is a sequence of Frame calls whose order
 * matters.
 */
using System.Numerics;
using TalonRidge.Platform.Input;
using TalonRidge.Platform.UI;
using static TalonRidge.Tests.UI.UiFixture;

namespace TalonRidge.Tests.UI;

public class UiPointerTests
{
    [Fact]
    public void TopmostIsTheHigherSortOrderCanvasThenTheLaterSibling()
    {
        using var f = new UiFixture();
        var high = f.Canvas("High", sortOrder: 1);
        var low = f.Canvas("Low", sortOrder: 0); // enabled later, still under: sort order decides
        var top = f.Button("Top", high, 640f, 360f);
        var bottom = f.Button("Bottom", low, 640f, 360f);
        f.Frame();
        Assert.Same(top, f.Ui.ControlAt(Px(640f, 360f)));

        // Below Low's 0 now, so the same point must change owner once a frame has run.
        high.SortOrder = -1;
        f.Frame();
        Assert.Same(bottom, f.Ui.ControlAt(Px(640f, 360f)));

        var first = f.Button("First", low, 400f, 200f);
        var second = f.Button("Second", low, 420f, 200f);
        f.Frame();
        // x 410 lies on both buttons, so the later sibling wins. x 360 is 40 px from First's
        // position but 60 px from Second's, so only First is there.
        Assert.Same(second, f.Ui.ControlAt(Px(410f, 200f)));
        Assert.Same(first, f.Ui.ControlAt(Px(360f, 200f)));
    }

    [Fact]
    public void AGraphicOnTopBlocksTheControlBelowUnlessItIsNotARaycastTargetAndALabelRoutesToItsButton()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var button = f.Button("Play", canvas, 640f, 360f);
        var label = f.Runtime.CreateObject("Label", button.Transform).AddComponent<UiText>();
        label.SceneObject.AddComponent<UiRect>().Stretch();
        // The stretched text now lies over the whole button and takes the ray itself, so the
        // control has to be found through the text's parent.
        label.RaycastTarget = true;
        f.Frame();
        Assert.Same(button, f.Ui.ControlAt(Px(640f, 360f)));

        var cover = f.Panel("Cover", canvas);
        f.Frame();
        // The panel carries no control, so the ray stops at it and gives null instead of falling
        // through to the button.
        Assert.Null(f.Ui.ControlAt(Px(640f, 360f)));
        Assert.Same(cover, f.Ui.GraphicAt(Px(640f, 360f)));

        cover.RaycastTarget = false;
        f.Frame();
        Assert.Same(button, f.Ui.ControlAt(Px(640f, 360f)));
    }

    [Theory]
    [InlineData("press and release over", 1)]
    [InlineData("tap inside one frame", 1)]
    [InlineData("release elsewhere", 0)]
    [InlineData("press elsewhere, release over", 0)]
    [InlineData("not interactable", 0)]
    [InlineData("pointer disabled", 0)]
    public void ClickFiresOnReleaseOverTheControlThatTookThePress(string gesture, int clicks)
    {
        using var f = new UiFixture();
        var button = f.Button("Play", f.Canvas(), 640f, 360f);
        int count = 0;
        button.OnClick.AddListener(() => count++);
        Vector2 over = Px(640f, 360f), away = Px(100f, 100f);
        f.Frame(); // first layout
        // Set after the layout frame, so these cases differ from a plain click only in the one
        // flag.
        if (gesture == "not interactable") button.Interactable = false;
        if (gesture == "pointer disabled") f.Ui.PointerEnabled = false;

        switch (gesture)
        {
            case "tap inside one frame":
                // Position and press come in one frame with no held state set, so a press that is
                // already over when the frame runs still has to count.
                f.Frame(s => { s.SetMousePosition(over); s.NoteMousePressed(MouseButton.Left); });
                break;
            case "release elsewhere":
                f.Frame(Mouse(over, true));
                // The button stays held on the way out, so the release falls off the control that
                // took the press.
                f.Frame(Mouse(away, true));
                f.Frame(Mouse(away, false));
                break;
            case "press elsewhere, release over":
                f.Frame(Mouse(away, true));
                // Arriving with the mouse already held must not hand the press to the button, or
                // this release would click.
                f.Frame(Mouse(over, true));
                f.Frame(Mouse(over, false));
                break;
            // Also runs the two disabled cases, which make the full gesture and must still count
            // zero.
            default:
                f.Frame(Mouse(over, true));
                f.Frame(Mouse(over, false));
                break;
        }
        // Idle frames give a late or repeated click the chance to spoil the count.
        f.Frames(2);
        Assert.True(clicks == count, $"{gesture}: expected {clicks} click(s), got {count}");
    }

    [Fact]
    public void ButtonStateShowsHoverAndPressAndTintsItsImage()
    {
        using var f = new UiFixture();
        var button = f.Button("Play", f.Canvas(), 640f, 360f);
        var image = button.GetComponent<UiImage>()!;
        f.Frame();
        f.Frame(Mouse(Px(640f, 360f), false));
        Assert.Equal(UiSelectState.Hover, button.State);
        Assert.Equal(button.Look.Hover, image.DrawnColor);
        f.Frame(Mouse(Px(640f, 360f), true));
        Assert.Equal(UiSelectState.Pressed, button.State);
        // The mouse is still held here, so Pressed needs the pointer over the button as well as
        // the button down.
        f.Frame(Mouse(Px(100f, 100f), true));
        Assert.Equal(UiSelectState.Normal, button.State);
        // No frame runs before the check, so the disabled tint has to show at once.
        button.Interactable = false;
        Assert.Equal(button.Look.Disabled, image.DrawnColor);
    }

    /// <summary>
    /// Builds a track whose value follows from the pointer as (x - 540) / 200 of the range: 590
    /// gives 0.25 and 690 gives 0.75. The fill starts anchored across the whole track, and the
    /// slider shows its value by moving the fill's AnchorMax.X.
    /// </summary>
    static UiSlider Slider(UiFixture f, float min = 0f, float max = 1f, bool whole = false)
    {
        var canvas = f.Canvas();
        var r = f.Rect("Volume", canvas, new Vector2(0.5f), Vector2.Zero, new Vector2(200f, 20f)); // x 540..740 px
        r.SceneObject.AddComponent<UiImage>();
        var fill = f.Rect("Fill", r, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        fill.AnchorMin = Vector2.Zero;
        fill.AnchorMax = Vector2.One;
        var s = r.SceneObject.AddComponent<UiSlider>();
        s.MinValue = min;
        s.MaxValue = max;
        s.WholeNumbers = whole;
        s.FillRect = fill;
        return s;
    }

    [Fact]
    public void SliderDragFollowsThePointerAndReportsEachClampedChangeOnce()
    {
        using var f = new UiFixture();
        var slider = Slider(f);
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        f.Frame();
        f.Frame(Mouse(new Vector2(590f, 360f), true));
        f.Frame(Mouse(new Vector2(690f, 360f), true));
        // Past the right end: (900 - 540) / 200 = 1.8 clamps to 1. The next frame at 950 clamps to
        // the same 1, so it adds no event.
        f.Frame(Mouse(new Vector2(900f, 360f), true));
        f.Frame(Mouse(new Vector2(950f, 360f), true));
        f.Frame(Mouse(new Vector2(950f, 360f), false));
        f.Frame(Mouse(new Vector2(600f, 360f), false)); // moving after release does not drag
        Assert.Equal(new[] { 0.25f, 0.75f, 1f }, seen.Select(v => MathF.Round(v, 4)));
        Assert.Equal(1f, slider.FillRect!.AnchorMax.X);
    }

    [Fact]
    public void SliderWithWholeNumbersRoundsDragAndKeysStepByOneWithinRange()
    {
        using var f = new UiFixture();
        var slider = Slider(f, 0f, 10f, whole: true);
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        f.Frame();
        // 0.87 of the range 0 to 10 is 8.7, which rounds to 9.
        f.Frame(Mouse(new Vector2(540f + 200f * 0.87f, 360f), true));
        f.Frame(Mouse(new Vector2(540f + 200f * 0.87f, 360f), false));
        Assert.Equal(9f, slider.Value);
        f.Tap(Key.RightArrow); // focused by the press: left/right step the value
        f.Tap(Key.RightArrow);
        f.Tap(Key.RightArrow); // at the maximum: no change, no event
        f.Tap(Key.LeftArrow);
        // The drag reports 9 and the first right key 10. The other two right keys change nothing,
        // and the left key gives the last 9.
        Assert.Equal(new[] { 9f, 10f, 9f }, seen);
    }

    [Fact]
    public void SliderSetFromCodeClampsAndNotifiesOnlyOnChange()
    {
        using var f = new UiFixture();
        var slider = Slider(f);
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        slider.Value = 3f;
        // The 3 before was clamped to 1, so this is no change and stays silent.
        slider.Value = 1f;
        // Moves the value off 1 without an event, so the -2 below, clamped to 0, is a change from
        // 0.5 and is reported.
        slider.SetValueWithoutNotify(0.5f);
        slider.Value = -2f;
        Assert.Equal(new[] { 1f, 0f }, seen);
    }
}
