// The main menu: on start it applies the stored quality on first use, restarts the music, applies
// the stored volumes, shows the banner and keeps the rising particles going. Its operations are
// bound to the menu's buttons and sliders by the scene builder. Holding the back key shows the
// exit panel.
using TalonRidge.Platform.Animation;
using TalonRidge.Game.Flow;
using System.Numerics;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Input;
using TalonRidge.Platform.UI;

namespace TalonRidge.Game.Frontend;

/// <summary>The main menu, its settings panel and its exit confirmation.</summary>
public sealed class MainMenuView : Component
{
    /// <summary>Colour alpha of the highlighted quality button.</summary>
    public const float HighlightAlpha = 1f;
    /// <summary>Colour alpha of the other quality button.</summary>
    public const float DimAlpha = 0.5f;

    /// <summary>Object of the low-quality button, with its image.</summary>
    public SceneObject? lowQualityImg;
    /// <summary>Object of the high-quality button, with its image.</summary>
    public SceneObject? highQualityImg;
    /// <summary>The exit confirmation panel.</summary>
    public SceneObject? exitMenu;
    /// <summary>Effects volume, 0 to 1.</summary>
    public UiSlider? soundSlider;
    /// <summary>Music volume, 0 to 1.</summary>
    public UiSlider? musicSlider;
    /// <summary>Name of the template of one rising particle.</summary>
    public string? particle;

    /// <summary>The trophy screen; back closes it, and does not open the exit panel as it goes.</summary>
    public SceneObject? trophyPanel;

    readonly BackKeyGate back = new();
    VirtualInput? input;
    float trophiesClosedAt = -10f; // unscaled time

    protected override void Start()
    {
        QualityPrefSetting();
        var sound = SoundManager.Instance;
        if (sound != null) sound.PlayBackgroundMusic();
        else Log.Engine.WarnOnce("frontend-no-sound", "front end: no SoundManager in this run; the menu is silent");
        VolumePrefs();
        GameServices.Ads(this)?.ShowBanner();
        InvokeRepeating(nameof(MoveParitcleOnY), 1f, 1f);
    }

    protected override void Update()
    {
        input ??= Runtime.Services.Get<VirtualInput>();
        if (trophyPanel != null && trophyPanel.ActiveSelf)
        {
            if (input?.IsBackPressed ?? false) CloseTrophies(trophyPanel);
            return;
        }
        if (Time.UnscaledTime < trophiesClosedAt + 0.3f) return; // the press that closed the trophies
        if (back.IsHeld(input) && exitMenu != null) exitMenu.SetActive(true);
    }

    /// <summary>Opens the trophy screen.</summary>
    public void TrophiesButton(SceneObject panel)
    {
        GameServices.Click(this);
        panel.SetActive(true);
    }

    /// <summary>Closes the trophy screen.</summary>
    public void CloseTrophies(SceneObject panel)
    {
        GameServices.Click(this);
        panel.SetActive(false);
        trophiesClosedAt = Time.UnscaledTime;
    }

    public void PlayButton()
    {
        GameServices.Click(this);
        Scenes.LoadScene(SceneNames.ModeSelection);
    }

    public void SettingsButton(SceneObject btn)
    {
        GameServices.Click(this);
        btn.SetActive(true);
    }

    public void cancelSettingsMenu(SceneObject btn)
    {
        GameServices.Click(this);
        btn.SetActive(false);
    }

    public void SoundVolume(float volumeChange)
    {
        Prefs.SetFloat(PlatformPrefKeys.EffectVolume, volumeChange);
        SoundManager.Instance?.EffectsVolume(Prefs.GetFloat(PlatformPrefKeys.EffectVolume));
    }

    public void MusicVolume(float volumeChange)
    {
        Prefs.SetFloat(PrefKeys.MusicVolume, volumeChange);
        SoundManager.Instance?.MusicVolume(Prefs.GetFloat(PrefKeys.MusicVolume));
    }

    public void QualitySettingsLow()
    {
        GameServices.Click(this);
        GameServices.SetQualityLevel(this, 1);
        Prefs.SetInt(PrefKeys.QualityPref, 1);
        ShowQuality(1);
    }

    public void QualitySettingsHigh()
    {
        GameServices.Click(this);
        GameServices.SetQualityLevel(this, 2);
        Prefs.SetInt(PrefKeys.QualityPref, 2);
        ShowQuality(2);
    }

    public void RateUsButton()
    {
        GameServices.Click(this);
        GameServices.Ads(this)?.RateUs();
    }

    public void moreGames()
    {
        GameServices.Click(this);
        GameServices.Ads(this)?.MoreApps();
    }

    public void privacyPolicy()
    {
        GameServices.Click(this);
        GameServices.Ads(this)?.PrivacyPolicy();
    }

    public void ExitButton(SceneObject exitMenu)
    {
        GameServices.Click(this);
        exitMenu.SetActive(true);
    }

    public void ExitMenuCancel(SceneObject exitMenu)
    {
        GameServices.Click(this);
        exitMenu.SetActive(false);
    }

    public void ExitMenuOk()
    {
        GameServices.Click(this);
        Runtime.Quit();
    }

    public void Home()
    {
        GameServices.Click(this);
        Scenes.LoadScene(SceneNames.MainMenu);
        Time.TimeScale = 1f;
    }

    public void NextButton()
    {
        GameServices.Click(this);
        Scenes.LoadScene(SceneNames.GamePlay);
    }

    public void NextLevel()
    {
        GameServices.Click(this);
        Scenes.LoadScene(SceneNames.LevelSelection);
        Time.TimeScale = 1f;
    }

    public void RestartButton()
    {
        GameServices.Click(this);
        Scenes.LoadScene(SceneNames.GamePlay);
        Time.TimeScale = 1f;
    }

    /// <summary>Stores quality 1 on first use (and applies it), then highlights the stored choice.</summary>
    public void QualityPrefSetting()
    {
        if (!Prefs.HasKey(PrefKeys.QualityPref))
        {
            Prefs.SetInt(PrefKeys.QualityPref, 1);
            GameServices.SetQualityLevel(this, Prefs.GetInt(PrefKeys.QualityPref));
        }
        ShowQuality(Prefs.GetInt(PrefKeys.QualityPref));
    }

    /// <summary>Stores volume 1.0 for a missing key, then applies both volumes to the sound manager and the sliders.</summary>
    public void VolumePrefs()
    {
        if (!Prefs.HasKey(PlatformPrefKeys.EffectVolume)) Prefs.SetFloat(PlatformPrefKeys.EffectVolume, 1f);
        if (!Prefs.HasKey(PrefKeys.MusicVolume)) Prefs.SetFloat(PrefKeys.MusicVolume, 1f);
        float effects = Prefs.GetFloat(PlatformPrefKeys.EffectVolume), music = Prefs.GetFloat(PrefKeys.MusicVolume);
        var sound = SoundManager.Instance;
        if (sound != null)
        {
            sound.EffectsVolume(effects);
            sound.MusicVolume(music);
        }
        if (soundSlider != null) soundSlider.Value = effects;
        if (musicSlider != null) musicSlider.Value = music;
    }

    /// <summary>One rising particle: born below the screen under the menu's first child, it rises to 900 and is gone after 5.5 s.</summary>
    public void MoveParitcleOnY()
    {
        if (string.IsNullOrEmpty(particle) || Transform.ChildCount == 0)
        {
            Log.Engine.WarnOnce("menu-particle", "MainMenuView: needs a particle template and a first child to hold the particles");
            return;
        }
        int x = Random.Range(-700, 700);
        var p = Runtime.Templates.Instantiate(particle);
        p.Transform.SetPositionAndRotation(new Vector3(x, -600f, 0f), Quaternion.Identity);
        p.Transform.SetParent(Transform.GetChild(0), worldPositionStays: false);
        var tween = p.GetComponent<HeightTween>() ?? p.AddComponent<HeightTween>();
        tween.Begin(900f, Random.Range(3, 6));
        float s = Random.Range(0.5f, 1f);
        p.Transform.LocalScale = new Vector3(s, s, 1f);
        Destroy(p, 5.5f);
    }

    void ShowQuality(int level)
    {
        if (level == 1) { SetAlpha(lowQualityImg, HighlightAlpha); SetAlpha(highQualityImg, DimAlpha); }
        else if (level == 2) { SetAlpha(lowQualityImg, DimAlpha); SetAlpha(highQualityImg, HighlightAlpha); }
    }

    static void SetAlpha(SceneObject? o, float alpha)
    {
        var img = o?.GetComponent<UiImage>();
        if (img != null) img.Color = new UiColor(1f, 1f, 1f, alpha);
    }
}
