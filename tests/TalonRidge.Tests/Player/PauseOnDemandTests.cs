/*
 * Checks that a pause component opens and closes its panel on a key press or a loss of window
 * focus, and that the key also stops and restarts time. The constructor wires the popup, the panel
 * and one blocking panel into a bare runtime and runs a first focused frame, so that a later
 * unfocused frame counts as a loss. Frame writes the input state before the runtime's frame reads
 * it.
 */
using TalonRidge.Game.Flow;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Input;
using TalonRidge.Tests.Engine;

namespace TalonRidge.Tests.Player;

public sealed class PauseOnDemandTests : IDisposable
{
    readonly Runtime rt = TestRuntime.Create();
    readonly InputState state = new();
    readonly SceneObject pause, failed;

    public PauseOnDemandTests()
    {
        VirtualInput.Install(rt, state);
        rt.Scenes.Register("Play", _ => { });
        rt.Scenes.LoadImmediately("Play");
        pause = rt.CreateObject("PausePanel");
        pause.SetActive(false);
        failed = rt.CreateObject("LevelFailed");
        failed.SetActive(false);
        var ui = rt.CreateObject("Ui");
        var p = ui.AddComponent<PauseOnDemand>();
        p.Popup = ui.AddComponent<PauseMenuPopup>();
        p.Panel = pause;
        p.Blockers = new SceneObject?[] { failed };
        Frame();
    }

    public void Dispose() => rt.Dispose();

    void Frame(Key? tap = null, bool focused = true)
    {
        state.BeginFrame(TestRuntime.Dt);
        state.WindowFocused = focused;
        if (tap is Key k) state.NoteKeyPressed(k);
        rt.Frame(TestRuntime.Dt);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.P)]
    public void ThePauseKeyOpensThePanelAndTheSameKeyClosesIt(Key key)
    {
        Frame(key);
        Assert.True(pause.ActiveSelf);
        Assert.Equal(0f, rt.Time.TimeScale);
        Frame();
        Frame(key);
        Assert.False(pause.ActiveSelf);
        Assert.Equal(1f, rt.Time.TimeScale);
    }

    [Fact]
    public void LosingTheWindowsFocusPausesOnceAndNeverOverAnEndPanel()
    {
        Frame(focused: false);
        Assert.True(pause.ActiveSelf);
        // Panel and time are put back by hand while the window stays unfocused, so the panel could
        // reopen only if the state, not the change, triggered the pause.
        pause.SetActive(false);
        rt.Time.TimeScale = 1f;
        Frame(focused: false); // still unfocused: no new loss
        Assert.False(pause.ActiveSelf);

        // Focus must return first: the next frame then holds a fresh loss together with an Escape
        // press, and the active blocker has to stop both.
        Frame();
        failed.SetActive(true);
        Frame(Key.Escape, focused: false);
        Assert.False(pause.ActiveSelf, "an end panel is up: no pause over it");
    }
}
