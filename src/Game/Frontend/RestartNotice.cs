// Tells the player when a quality change waits for the next start (multisampling is chosen when
// the window is made); the rest of a level applies at once.
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Graphics;
using TalonRidge.Platform.UI;

namespace TalonRidge.Game.Frontend;

/// <summary>Shows its text only while the quality level needs a restart to apply in full.</summary>
public sealed class RestartNotice : Component
{
    UiText? text;
    QualitySettings? quality;
    bool shown = true;

    protected override void Start()
    {
        text = GetComponent<UiText>();
        quality = Runtime.Services.Get<QualitySettings>();
    }

    protected override void Update()
    {
        bool show = quality != null && quality.RestartRequired;
        if (show == shown || text == null) return;
        shown = show;
        text.Color = text.Color.WithAlpha(show ? 1f : 0f);
    }
}
