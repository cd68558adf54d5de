// The settings beyond volume and quality, on the same panel: look sensitivity (through the
// sensitivity handler, which stores the sensitivity key), invert vertical look, field of view and
// fullscreen, each under a key of our own. The panel shows the stored values when it is built.
using TalonRidge.Game.Flow;
using TalonRidge.Game.Ui;
using TalonRidge.Platform.Graphics;
using System.Globalization;
using TalonRidge.Game.Player;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Kit;
using TalonRidge.Platform.UI;

namespace TalonRidge.Game.Frontend;

/// <summary>Look sensitivity, invert look, field of view and fullscreen on the settings panel.</summary>
public sealed class SettingsExtras : Component
{
    /// <summary>The sensitivity slider's handler.</summary>
    public _sensitivity? sensitivity;
    /// <summary>Slider of the look sensitivity.</summary>
    public UiSlider? SensitivitySlider;
    /// <summary>Slider of the field of view, degrees.</summary>
    public UiSlider? FieldOfViewSlider;
    /// <summary>Read-out of the field of view.</summary>
    public UiText? FieldOfViewValue;
    /// <summary>Read-out of the sensitivity.</summary>
    public UiText? SensitivityValue;
    /// <summary>Switch of the inverted look.</summary>
    public ToggleSwitch? InvertSwitch;
    /// <summary>Switch of fullscreen.</summary>
    public ToggleSwitch? FullscreenSwitch;
    /// <summary>Switch of the captions of creature sounds.</summary>
    public ToggleSwitch? CaptionsSwitch;

    protected override void Start()
    {
        // The sliders start where the stored values are, without writing them back: an untouched
        // sensitivity slider must leave PlatformPrefKeys.Sensitive absent so the look keeps its 0.33.
        SensitivitySlider?.SetValueWithoutNotify(Prefs.GetFloat(PlatformPrefKeys.Sensitive, MouseLook.DefaultSensitivity));
        FieldOfViewSlider?.SetValueWithoutNotify(Prefs.GetFloat(PrefKeys.FieldOfView, PrefKeys.DefaultFieldOfView));
        ShowSensitivity();
        ShowFieldOfView();
        InvertSwitch?.Show(Prefs.GetInt(PlatformPrefKeys.InvertLook) == 1);
        var window = Runtime.Services.Get<IWindowMode>();
        FullscreenSwitch?.Show(window?.IsFullscreen ?? Prefs.GetInt(PrefKeys.Fullscreen) == 1);
        CaptionsSwitch?.Show(Prefs.GetInt(PrefKeys.Captions) == 1);
    }

    /// <summary>Bound to the captions switch.</summary>
    public void ToggleCaptions()
    {
        GameServices.Click(this);
        bool on = Prefs.GetInt(PrefKeys.Captions) != 1;
        Prefs.SetInt(PrefKeys.Captions, on ? 1 : 0);
        CaptionsSwitch?.Show(on);
    }

    /// <summary>Bound to the sensitivity slider.</summary>
    public void SensitivityChanged(float value)
    {
        sensitivity?.sensitivityControl(value);
        ShowSensitivity();
    }

    /// <summary>Bound to the field-of-view slider.</summary>
    public void FieldOfViewChanged(float degrees)
    {
        Prefs.SetFloat(PrefKeys.FieldOfView, degrees);
        ShowFieldOfView();
    }

    /// <summary>Bound to the invert switch.</summary>
    public void ToggleInvertLook()
    {
        GameServices.Click(this);
        bool on = Prefs.GetInt(PlatformPrefKeys.InvertLook) != 1;
        Prefs.SetInt(PlatformPrefKeys.InvertLook, on ? 1 : 0);
        InvertSwitch?.Show(on);
    }

    /// <summary>Bound to the fullscreen switch.</summary>
    public void ToggleFullscreen()
    {
        GameServices.Click(this);
        var window = Runtime.Services.Get<IWindowMode>();
        bool on = !(window?.IsFullscreen ?? Prefs.GetInt(PrefKeys.Fullscreen) == 1);
        Prefs.SetInt(PrefKeys.Fullscreen, on ? 1 : 0);
        window?.SetFullscreen(on);
        FullscreenSwitch?.Show(on);
    }

    void ShowSensitivity()
    {
        if (SensitivityValue != null && SensitivitySlider != null)
            SensitivityValue.Text = SensitivitySlider.Value.ToString("0.00", CultureInfo.InvariantCulture);
    }

    void ShowFieldOfView()
    {
        if (FieldOfViewValue != null && FieldOfViewSlider != null)
            FieldOfViewValue.Text = FieldOfViewSlider.Value.ToString("0", CultureInfo.InvariantCulture) + "°";
    }
}
