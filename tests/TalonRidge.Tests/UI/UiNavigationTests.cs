/*
 * Tests keyboard focus, scripted clicks and click handlers on a two by two grid of buttons. Input
 * goes in through the fixture's frames, as a device would give it, and the results are read from
 * the focused control, the button states and the Clicked list. Click by name is called directly
 * and needs no input frame.
 */
using TalonRidge.Platform.Input;
using TalonRidge.Platform.UI;
using static TalonRidge.Tests.UI.UiFixture;

namespace TalonRidge.Tests.UI;

public class UiNavigationTests
{
    /// <summary>
    /// Owns the fixture, so disposing the grid ends the runtime. The first listener on each button
    /// appends the button's name to Clicked, which makes the list a record of clicks in order.
    /// </summary>
    sealed class Grid : IDisposable
    {
        public readonly UiFixture F = new();
        public readonly Canvas Canvas;
        public readonly UiButton TL, TR, BL, BR;
        public readonly List<string> Clicked = new();

        public Grid()
        {
            // Canvas y runs up, so the buttons at 460 form the top row and those at 260 the bottom
            // row.
            Canvas = F.Canvas();
            TL = Add("TL", 440f, 460f);
            TR = Add("TR", 840f, 460f);
            BL = Add("BL", 440f, 260f);
            BR = Add("BR", 840f, 260f);
            // Lays the buttons out once, so the first key or click of a test already finds them in
            // place.
            F.Frame();
        }

        UiButton Add(string name, float x, float y)
        {
            var b = F.Button(name, Canvas, x, y);
            b.OnClick.AddListener(() => Clicked.Add(name));
            return b;
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void ArrowsMoveFocusToTheNearestControlInThatDirectionAndEnterClicksIt()
    {
        using var g = new Grid();
        var path = new List<string?>();
        // After the first key the path runs round the grid, and the last UpArrow is pressed on the
        // top row, where there is nothing further up.
        foreach (var key in new[] { Key.DownArrow, Key.RightArrow, Key.DownArrow, Key.LeftArrow, Key.UpArrow, Key.UpArrow })
        {
            g.F.Tap(key);
            path.Add(g.F.Ui.Focused?.SceneObject.Name);
        }
        // The first key only gives focus to the first control; an edge keeps focus where it is.
        Assert.Equal(new[] { "TL", "TR", "BR", "BL", "TL", "TL" }, path);
        Assert.True(g.F.Ui.FocusVisible);
        Assert.Equal(UiSelectState.Focused, g.TL.State);
        Assert.Contains(g.F.Ui.DrawList.Commands.ToArray(), c => c.Kind == UiDrawKind.Outline && c.Color == g.TL.Look.FocusRing);

        g.F.Tap(Key.Enter);
        Assert.Equal(new[] { "TL" }, g.Clicked);

        // Two frames with different positions are used, so the second one is a real movement
        // whatever the first was compared with.
        g.F.Frame(s => s.SetMousePosition(new System.Numerics.Vector2(10f, 10f)));
        g.F.Frame(s => s.SetMousePosition(new System.Numerics.Vector2(12f, 10f)));
        Assert.False(g.F.Ui.FocusVisible, "moving the mouse hides the focus");
        Assert.Equal(UiSelectState.Normal, g.TL.State);
    }

    [Fact]
    public void TabWalksTheControlsInOrderAndShiftTabWalksBackSkippingDisabledOnes()
    {
        using var g = new Grid();
        // Disabling TR leaves TL, BL and BR in the ring, so the fourth Tab wraps round to TL.
        g.TR.Interactable = false;
        var seen = new List<string?>();
        for (int i = 0; i < 4; i++) { g.F.Tap(Key.Tab); seen.Add(g.F.Ui.Focused?.SceneObject.Name); }
        Assert.Equal(new[] { "TL", "BL", "BR", "TL" }, seen);

        // Shift goes down a frame before Tab and stays held, so it is in force when Tab is
        // pressed. Focus stands on TL, so one step back wraps to BR.
        g.F.Frame(s => s.SetKeyHeld(Key.LeftShift, true));
        g.F.Frame(s => s.SetKeyHeld(Key.Tab, true));
        Assert.Equal("BR", g.F.Ui.Focused?.SceneObject.Name);
    }

    [Fact]
    public void AModalPanelKeepsFocusAmongItsOwnControls()
    {
        using var g = new Grid();
        // The higher sort order puts this canvas over the grid, and the full-size Shade blocks the
        // pointer to everything beneath.
        var modal = g.F.Canvas("Modal", sortOrder: 5);
        g.F.Panel("Shade", modal);
        var ok = g.F.Button("Ok", modal, 640f, 360f);
        g.F.Frame();
        g.F.Tap(Key.Tab);
        Assert.Same(ok, g.F.Ui.Focused);
        // Both ways of moving are tried: neither the arrow nor Tab may reach the grid buttons
        // behind the panel.
        g.F.Tap(Key.UpArrow);
        g.F.Tap(Key.Tab);
        Assert.Same(ok, g.F.Ui.Focused);
    }

    [Fact]
    public void FocusIsDroppedWhenItsControlLeavesTheScreen()
    {
        using var g = new Grid();
        g.F.Tap(Key.Tab);
        Assert.Same(g.TL, g.F.Ui.Focused);
        g.TL.SceneObject.SetActive(false);
        g.F.Frame();
        Assert.Null(g.F.Ui.Focused);
        // Enter must not click the hidden button, which would happen if the old focus were still
        // remembered.
        g.F.Tap(Key.Enter);
        Assert.Empty(g.Clicked);
    }

    [Fact]
    public void ScriptedClickByNameClicksLikeThePointerAndSaysWhyItCannot()
    {
        // No frame runs after the grid is built, so each Click has to judge the state as it is at
        // the time of the call. The changes pile up, which is why each refusal is tried on a
        // button that the earlier steps left usable.
        using var g = new Grid();
        Assert.True(g.F.Ui.Click("BR", out var reason), reason);
        Assert.Equal(new[] { "BR" }, g.Clicked);

        g.TR.Interactable = false;
        Assert.False(g.F.Ui.Click("TR", out reason));
        Assert.Contains("not interactable", reason);

        g.BL.SceneObject.SetActive(false);
        Assert.False(g.F.Ui.Click("BL", out reason));
        Assert.Contains("inactive", reason);

        Assert.False(g.F.Ui.Click("Nope", out reason));
        Assert.Contains("no object named 'Nope'", reason);

        g.F.Panel("Shade", g.Canvas); // created after the buttons: drawn over them
        Assert.False(g.F.Ui.Click("TL", out reason), "a covered button cannot be clicked");
        Assert.Contains("covered by 'Shade'", reason);

        // TL is still covered at this point, yet the reason given is the canvas, so the canvas is
        // tested before the cover.
        g.Canvas.Enabled = false;
        Assert.False(g.F.Ui.Click("TL", out reason));
        Assert.Contains("not on an active canvas", reason);
        // The list still holds only the first click, so none of the refused ones ran a listener.
        Assert.Equal(new[] { "BR" }, g.Clicked);
    }

    [Fact]
    public void AFailingClickHandlerIsLoggedAndTheOthersStillRun()
    {
        using var g = new Grid();
        // Listeners run in the order they were added: the grid's own, then the one that throws,
        // then the one that adds "after".
        g.TL.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        g.TL.OnClick.AddListener(() => g.Clicked.Add("after"));
        // A click takes two frames, one with the button held and one with it released over the
        // same control.
        g.F.Frame(Mouse(Px(440f, 460f), true));
        g.F.Frame(Mouse(Px(440f, 460f), false));
        Assert.Equal(new[] { "TL", "after" }, g.Clicked);
        Assert.Contains(g.F.Runtime.Log.Engine.Recent, l => l.Contains("boom"));
    }
}
