using System.Numerics;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.UI;

namespace TalonRidge.Game.Ui;

/// <summary>The look of an on/off switch on a button: the knob slides, the track lights, the caption reads ON or OFF.</summary>
public sealed class ToggleSwitch : Component
{
    /// <summary>The knob, moved along the track.</summary>
    public UiRect? Knob;
    /// <summary>The track, coloured by state.</summary>
    public UiImage? Track;
    /// <summary>ON / OFF beside the switch.</summary>
    public UiText? Caption;
    /// <summary>Track colour when on.</summary>
    public UiColor OnColor = UiColor.White;
    /// <summary>Track colour when off.</summary>
    public UiColor OffColor = UiColor.White.WithAlpha(0.4f);

    /// <summary>The state shown.</summary>
    public bool IsOn { get; private set; }

    /// <summary>Shows a state.</summary>
    public void Show(bool on)
    {
        IsOn = on;
        if (Knob != null)
        {
            float x = on ? 0.72f : 0.28f;
            Knob.AnchorMin = new Vector2(x, Knob.AnchorMin.Y);
            Knob.AnchorMax = new Vector2(x, Knob.AnchorMax.Y);
        }
        if (Track != null) Track.Color = on ? OnColor : OffColor;
        if (Caption != null) Caption.Text = on ? "ON" : "OFF";
    }
}
