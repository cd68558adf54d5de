// The bot's way through the front end: on each screen it waits a moment (so a person watching
// can follow) and presses the buttons a player would to start a hunt.
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.UI;

namespace TalonRidge.Game.Autoplay;

/// <summary>Clicks a screen's buttons in order, in unscaled time.</summary>
public sealed class MenuAutoplay : Component
{
    /// <summary>Object names of the buttons to press, in order.</summary>
    public string[] Buttons = Array.Empty<string>();

    /// <summary>Seconds between presses.</summary>
    public float Pause = 1.5f;

    int next;
    float at;

    protected override void Start() => at = Time.UnscaledTime + Pause;

    protected override void Update()
    {
        if (Time.UnscaledTime < at) return;
        if (AdCloser.CloseAny(Runtime)) { at = Time.UnscaledTime + Pause; return; }
        if (next >= Buttons.Length) return;
        var ui = Runtime.Services.Get<UiSystem>();
        if (ui == null) { Enabled = false; return; }
        if (ui.Click(Buttons[next], out var why)) next++;
        else Log.Engine.WarnOnce("autoplay:" + Buttons[next], $"autoplay cannot press '{Buttons[next]}': {why}");
        at = Time.UnscaledTime + Pause;
    }
}
