// Brings a panel in after a hold: the scrim darkens and the card rises into place, on wall time
// (the game is frozen when the failed panel opens). The panel is up, focused and answering keys
// from its first frame: only its showing waits, so the death view behind it can be seen.
using System.Numerics;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.UI;

namespace TalonRidge.Game.Flow;

/// <summary>Holds a panel's card out of sight for a moment after it opens, then slides it in.</summary>
public sealed class PanelReveal : Component
{
    /// <summary>The panel's full-window scrim.</summary>
    public UiImage Scrim = null!;
    /// <summary>The card that rises into place.</summary>
    public UiRect Card = null!;
    /// <summary>Seconds of wall time before the card starts to rise, and of the rise.</summary>
    public float HoldSeconds = 1.2f, RiseSeconds = 0.3f;

    UiColor scrimColor;
    Vector2 cardPlace;
    float openedAt = -1f;
    bool measured;

    protected override void OnEnable()
    {
        if (!measured)
        {
            measured = true;
            scrimColor = Scrim.Color;
            cardPlace = Card.AnchoredPosition;
        }
        openedAt = Time.UnscaledTime;
        Step();
    }

    protected override void LateUpdate()
    {
        if (openedAt >= 0f) Step();
    }

    void Step()
    {
        float t = Math.Clamp((Time.UnscaledTime - openedAt - HoldSeconds) / RiseSeconds, 0f, 1f);
        float eased = 1f - (1f - t) * (1f - t);
        float dark = Math.Clamp((Time.UnscaledTime - openedAt) / (HoldSeconds + RiseSeconds), 0f, 1f);
        Scrim.Color = scrimColor.WithAlpha(scrimColor.A * dark);
        Card.AnchoredPosition = cardPlace + new Vector2(0f, -720f * (1f - eased));
        if (t >= 1f) openedAt = -1f;
    }

    /// <summary>True once the card stands in place.</summary>
    public bool Shown => openedAt < 0f;
}
