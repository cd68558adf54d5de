// The "MainMenu" scene: the painted valley with rising embers, the title, the main actions, the
// outside links, the cross-promotion icon, and two hidden panels (settings, exit). The menu's
// first child holds the embers. The game state and the sound manager are part of this scene too,
// so the menu also works when it is the first scene; when the boot scene's copies live, these
// remove themselves.
using TalonRidge.Game.Data;
using TalonRidge.Platform.Animation;
using TalonRidge.Game.Flow;
using System.Globalization;
using System.Numerics;
using TalonRidge.Game.Player;
using TalonRidge.Game.Ui;
using TalonRidge.Game.World;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.UI;

namespace TalonRidge.Game.Frontend;

/// <summary>Builds the main menu.</summary>
public static class MainMenuScene
{
    /// <summary>Template of one rising ember.</summary>
    public const string ParticleTemplate = "MenuEmber";

    static readonly Vector2 Centre = new(0.5f, 0.5f), Left = new(0f, 0.5f), TopLeft = new(0f, 1f), BottomLeft = Vector2.Zero, BottomRight = new(1f, 0f);

    /// <summary>
    /// Builds the scene from the outside in: shared managers and the ember template, then the
    /// canvas with its view, then the buttons bound to that view, then the hidden panels the
    /// buttons open. The view has to exist before the buttons, because their callbacks are taken
    /// from it.
    /// </summary>
    public static void Build(Runtime runtime, GameContentContext content)
    {
        runtime.CreateObject("GameManager").AddComponent<GameManager>();
        SoundManagerObject.Build(runtime);
        // The view is given only the template's name, so the registered name and view.particle
        // must stay the same constant. BuildEmber is passed as a method and makes the ember object
        // when it is called.
        runtime.Templates.Register(ParticleTemplate, BuildEmber);

        var root = UiFactory.Canvas(runtime, "MainMenu");
        UiFactory.Backdrop(root, ValleyArt.Menu(runtime.Services.Get<PictureCache>()));
        // Holder for the embers, stretched over the canvas. Creating it before the title and
        // buttons keeps it ahead of them among the menu's children.
        var particles = runtime.CreateObject("Particles", root.Transform);
        particles.AddComponent<UiRect>().Stretch();
        var view = root.AddComponent<MainMenuView>();
        view.particle = ParticleTemplate;

        UiFactory.ShadowLabel(root, "Title", "TALON RIDGE", 84f, Palette.Bone, TopLeft, new Vector2(78f, -140f), new Vector2(760f, 100f), UiTextAlign.MiddleLeft, bold: true);
        // The tagline sits a clear gap under the title's shadow (the shadow reaches 4 units below the letters).
        UiFactory.Panel(root, "TitleRule", Palette.Amber, TopLeft, new Vector2(84f, -238f), new Vector2(90f, 4f), 2f).RaycastTarget = false;
        UiFactory.ShadowLabel(root, "Tagline", "HUNT THE FERN VALLEY AT DUSK", TypeScale.Small, Palette.Amber, TopLeft, new Vector2(190f, -225f), new Vector2(520f, 26f), UiTextAlign.MiddleLeft, bold: true);

        // The four main buttons share the left edge at 80. Their heights of 78 and 62 and the y
        // values leave 22 units under PLAY and 14 between the others, so a change of one height
        // means moving those below.
        var play = UiFactory.Button(root, "Play", "PLAY", Left, new Vector2(80f, 20f), new Vector2(340f, 78f), view.PlayButton, ButtonStyle.Primary, TypeScale.Heading, IconArt.Play);
        // The lambdas capture these variables, not their present value, so a press reads the panel
        // assigned further down. The null! only satisfies the null check: each has to be assigned
        // before a press can come.
        SceneObject settingsPanel = null!, exitPanel = null!;
        UiFactory.Button(root, "Settings", "SETTINGS", Left, new Vector2(80f, -72f), new Vector2(340f, 62f), () => view.SettingsButton(settingsPanel), ButtonStyle.Secondary, icon: IconArt.Gear);
        SceneObject trophyPanel = null!;
        UiFactory.Button(root, "Trophies", "TROPHIES", Left, new Vector2(80f, -148f), new Vector2(340f, 62f), () => view.TrophiesButton(trophyPanel), ButtonStyle.Secondary, icon: IconArt.Star);
        UiFactory.Button(root, "Exit", "EXIT", Left, new Vector2(80f, -224f), new Vector2(340f, 62f), () => view.ExitButton(exitPanel), ButtonStyle.Secondary, icon: IconArt.Power);

        // The row is laid out by hand with gaps of 12: 80 + 150 + 12 gives 242, and 242 + 180 + 12
        // gives 434.
        UiFactory.Button(root, "RateUs", "RATE US", BottomLeft, new Vector2(80f, 44f), new Vector2(150f, 46f), view.RateUsButton, ButtonStyle.Secondary, TypeScale.Caption, IconArt.Star);
        UiFactory.Button(root, "MoreGames", "MORE GAMES", BottomLeft, new Vector2(242f, 44f), new Vector2(180f, 46f), view.moreGames, ButtonStyle.Secondary, TypeScale.Caption, IconArt.Grid);
        UiFactory.Button(root, "Privacy", "PRIVACY", BottomLeft, new Vector2(434f, 44f), new Vector2(150f, 46f), view.privacyPolicy, ButtonStyle.Secondary, TypeScale.Caption, IconArt.Shield);

        BuildGameLink(root, content);

        settingsPanel = BuildSettings(root, view);
        exitPanel = BuildExit(root, view);
        trophyPanel = BuildTrophies(root, view, content);
        // The view keeps the trophy and exit panels itself; here the settings panel reaches it
        // only as the argument of the button callbacks.
        view.trophyPanel = trophyPanel;
        view.exitMenu = exitPanel;

        var focus = root.AddComponent<FocusOnShow>();
        focus.First = play;
        focus.RestoreOnHide = false;
    }

    /// <summary>
    /// Wires the icon by hand, because the button's image is also the picture GameLink swaps. The
    /// heading, icon and name share one centre line: 48 + 160 / 2 and 76 + 104 / 2 are both 128
    /// units from the right edge.
    /// </summary>
    static void BuildGameLink(SceneObject root, GameContentContext content)
    {
        var runtime = root.Runtime;
        UiFactory.ShadowLabel(root, "GameLinkHeading", "ALSO FROM US", TypeScale.Caption, Palette.Amber, BottomRight, new Vector2(-48f, 158f), new Vector2(160f, 22f), bold: true);
        var holder = runtime.CreateObject("GameLink", root.Transform);
        holder.AddComponent<UiRect>().Place(BottomRight, new Vector2(-76f, 48f), new Vector2(104f, 104f));
        var icon = holder.AddComponent<UiImage>();
        // Has to be the first entry of iconSprites: GameLink's first flip goes to the second
        // picture, so another start picture would be seen once and not again.
        icon.Picture = PromoArt.IconFortress;
        var button = holder.AddComponent<UiButton>();
        button.Look = UiFactory.ButtonLook;
        var link = holder.AddComponent<GameLink>();
        link.gameLink = content.Frontend.GameLink;
        link.icon = icon;
        link.iconSprites = new List<UiPicture> { PromoArt.IconFortress, PromoArt.IconBlades };
        button.OnClick.AddListener(link.OpenGamelink);
        // The name and the link come from separate content fields, PromoTitle and GameLink, so
        // both must describe the same game.
        UiFactory.ShadowLabel(root, "GameLinkName", content.Frontend.PromoTitle, TypeScale.Caption, Palette.Bone, BottomRight, new Vector2(-48f, 20f), new Vector2(160f, 24f), bold: true);
    }

    // The trophy screen: the hunted species on the left, the best times per level on the right, BACK below.
    static SceneObject BuildTrophies(SceneObject root, MainMenuView view, GameContentContext content)
    {
        var panel = UiFactory.Fill(root, "TrophyPanel", Palette.Scrim).SceneObject;
        var card = UiFactory.GlassPanel(panel, "TrophyCard", Centre, new Vector2(0f, -10f), new Vector2(960f, 620f), modal: true).SceneObject;
        UiFactory.Label(card, "TrophyTitle", "TROPHIES", TypeScale.Heading, Palette.Bone, new Vector2(0.5f, 1f), new Vector2(0f, -28f), new Vector2(600f, 50f), bold: true);
        var screen = panel.AddComponent<TrophyScreen>();

        var top = new Vector2(0.5f, 1f);
        UiFactory.Label(card, "TrophySpeciesHeading", "SPECIES", TypeScale.Caption, Palette.Amber, top, new Vector2(-380f, -86f), new Vector2(160f, 24f), UiTextAlign.MiddleLeft, bold: true);
        UiFactory.Label(card, "TrophyKillsHeading", "KILLS", TypeScale.Caption, Palette.Amber, top, new Vector2(-200f, -86f), new Vector2(90f, 24f), UiTextAlign.MiddleRight, bold: true);
        UiFactory.Label(card, "TrophyShotHeading", "BEST SHOT", TypeScale.Caption, Palette.Amber, top, new Vector2(-90f, -86f), new Vector2(110f, 24f), UiTextAlign.MiddleRight, bold: true);
        var species = content.Species;
        // Sized by the species list and filled in its order, so index i means the same species in
        // all three collections handed to TrophyScreen.
        var kills = new UiText[species.Count];
        var shots = new UiText[species.Count];
        for (int i = 0; i < species.Count; i++)
        {
            // Rows go down by 40 from -124: the third row is at -204. Ten rows end at -514, above
            // the BACK button, whose top lies 553 units below the card's top edge.
            float y = -124f - i * 40f;
            UiFactory.Label(card, "TrophySpecies" + i, species[i].Name, TypeScale.Small, Palette.Bone, top, new Vector2(-380f, y), new Vector2(180f, 30f), UiTextAlign.MiddleLeft, bold: true);
            kills[i] = UiFactory.Label(card, "TrophyKills" + i, "0", TypeScale.Small, Palette.Bone, top, new Vector2(-200f, y), new Vector2(90f, 30f), UiTextAlign.MiddleRight);
            shots[i] = UiFactory.Label(card, "TrophyShot" + i, "-", TypeScale.Small, Palette.Bone, top, new Vector2(-90f, y), new Vector2(110f, 30f), UiTextAlign.MiddleRight);
        }

        // The level column names each hunt ("3  Lake Bluff"); the two time columns are centred under their headings.
        UiFactory.Label(card, "TrophyLevelHeading", "LEVEL", TypeScale.Caption, Palette.Amber, top, new Vector2(120f, -86f), new Vector2(210f, 24f), UiTextAlign.MiddleLeft, bold: true);
        UiFactory.Label(card, "TrophyCareerHeading", "CAREER", TypeScale.Caption, Palette.Amber, top, new Vector2(275f, -86f), new Vector2(90f, 24f), UiTextAlign.MiddleCenter, bold: true);
        UiFactory.Label(card, "TrophyChallengeHeading", "TIME CHALLENGE", TypeScale.Caption, Palette.Amber, top, new Vector2(395f, -86f), new Vector2(160f, 24f), UiTextAlign.MiddleCenter, bold: true);
        int levels = GameUtils.TOTAL_LEVELS;
        var career = new UiText[levels];
        var challenge = new UiText[levels];
        for (int i = 0; i < levels; i++)
        {
            float y = -120f - i * 36f;
            string number = (i + 1).ToString(CultureInfo.InvariantCulture);
            string? title = content.Levels is { } set && i < set.Levels.Count ? set.Levels[i].Name : null;
            // With a name the row reads number, two spaces, name; with no level set, a short one
            // or an empty name it falls back to, for example, "Level 3".
            UiFactory.Label(card, "TrophyLevel" + i, string.IsNullOrEmpty(title) ? "Level " + number : number + "  " + title, TypeScale.Small, Palette.Bone, top, new Vector2(120f, y), new Vector2(210f, 30f), UiTextAlign.MiddleLeft, bold: true);
            career[i] = UiFactory.Label(card, "TrophyCareer" + i, "-", TypeScale.Small, Palette.Bone, top, new Vector2(275f, y), new Vector2(90f, 30f), UiTextAlign.MiddleCenter);
            challenge[i] = UiFactory.Label(card, "TrophyChallenge" + i, "-", TypeScale.Small, Palette.Bone, top, new Vector2(395f, y), new Vector2(160f, 30f), UiTextAlign.MiddleCenter);
        }
        (screen.Species, screen.Kills, screen.BestShots, screen.CareerTimes, screen.ChallengeTimes) = (species, kills, shots, career, challenge);

        var back = UiFactory.Button(card, "TrophyBack", "BACK", Centre, new Vector2(0f, -270f), new Vector2(220f, 54f), () => view.CloseTrophies(panel), ButtonStyle.Primary, TypeScale.Body);
        panel.AddComponent<FocusOnShow>().First = back;
        // Hidden last, once its parts are attached; the menu's TROPHIES button hands it to the
        // view.
        panel.SetActive(false);
        return panel;
    }

    static SceneObject BuildSettings(SceneObject root, MainMenuView view)
    {
        var runtime = root.Runtime;
        var panel = UiFactory.Fill(root, "SettingsPanel", Palette.Scrim).SceneObject;
        var card = UiFactory.GlassPanel(panel, "SettingsCard", Centre, Vector2.Zero, new Vector2(700f, 700f), modal: true).SceneObject;
        UiFactory.Label(card, "SettingsTitle", "SETTINGS", TypeScale.Heading, Palette.Bone, new Vector2(0.5f, 1f), new Vector2(0f, -28f), new Vector2(600f, 50f), bold: true);

        // Row writes the percentage only from the change event, so the read-out is blank until the
        // slider's value first changes.
        var sound = Row(card, "Sound", "Effects volume", 190f, view.SoundVolume, 0f, 1f, percent: true);
        var music = Row(card, "Music", "Music volume", 130f, view.MusicVolume, 0f, 1f, percent: true);
        view.soundSlider = sound;
        view.musicSlider = music;

        RowLabel(card, "QualityCaption", "Graphics quality", 66f);
        // LOW and HIGH are centred at 60 and 226, whose middle, 143, is also the x of the restart
        // note below. The view gets the whole button objects, although its fields are named after
        // images.
        var low = UiFactory.Button(card, "QualityLow", "LOW", Centre, new Vector2(60f, 66f), new Vector2(150f, 48f), view.QualitySettingsLow, ButtonStyle.Primary, TypeScale.Body);
        var high = UiFactory.Button(card, "QualityHigh", "HIGH", Centre, new Vector2(226f, 66f), new Vector2(150f, 48f), view.QualitySettingsHigh, ButtonStyle.Primary, TypeScale.Body);
        view.lowQualityImg = low.SceneObject;
        view.highQualityImg = high.SceneObject;
        UiFactory.Label(card, "QualityRestart", "Anti-aliasing follows at the next start", TypeScale.Caption, Palette.Ash, Centre, new Vector2(143f, 32f), new Vector2(330f, 20f))
            .SceneObject.AddComponent<RestartNotice>();

        UiFactory.Panel(card, "ControlsRule", Palette.Amber.WithAlpha(0.35f), Centre, new Vector2(0f, 20f), new Vector2(600f, 2f), 1f).RaycastTarget = false;
        UiFactory.Label(card, "ControlsHeading", "CONTROLS & DISPLAY", TypeScale.Caption, Palette.Amber, Centre, new Vector2(0f, 4f), new Vector2(300f, 22f), bold: true);

        var extras = panel.AddComponent<SettingsExtras>();
        extras.sensitivity = panel.AddComponent<_sensitivity>();
        // With percent false, Row leaves the label empty and passes it to SettingsExtras through
        // the readout callback. The step buttons move by a tenth of the range: (1.5 - 0.05) * 0.1
        // = 0.145.
        extras.SensitivitySlider = Row(card, "Sensitivity", "Look sensitivity", -40f, extras.SensitivityChanged, 0.05f, 1.5f, percent: false, readout: t => extras.SensitivityValue = t);
        RowLabel(card, "InvertCaption", "Invert vertical look", -96f);
        var (_, invert) = UiFactory.Switch(card, "InvertLook", Centre, new Vector2(92f, -96f), extras.ToggleInvertLook);
        extras.InvertSwitch = invert;
        // Row runs the readout callback before it returns, so FieldOfViewValue is set before
        // FieldOfViewSlider. The whole flag makes the buttons step by 5 degrees in place of a
        // tenth of the range.
        extras.FieldOfViewSlider = Row(card, "FieldOfView", "Field of view", -152f, extras.FieldOfViewChanged, PrefKeys.MinFieldOfView, PrefKeys.MaxFieldOfView, percent: false, readout: t => extras.FieldOfViewValue = t, whole: true);
        RowLabel(card, "FullscreenCaption", "Fullscreen", -208f);
        var (_, full) = UiFactory.Switch(card, "Fullscreen", Centre, new Vector2(92f, -208f), extras.ToggleFullscreen);
        extras.FullscreenSwitch = full;
        RowLabel(card, "CaptionsCaption", "Captions of sounds", -264f);
        var (_, captions) = UiFactory.Switch(card, "Captions", Centre, new Vector2(92f, -264f), extras.ToggleCaptions);
        extras.CaptionsSwitch = captions;

        // The rows from -40 to -264 are 56 apart, and DONE reaches up to -285. One more row needs
        // a taller card and DONE moved down with it.
        UiFactory.Button(card, "SettingsDone", "DONE", Centre, new Vector2(0f, -312f), new Vector2(220f, 54f), () => view.cancelSettingsMenu(panel), ButtonStyle.Primary, TypeScale.Body);

        panel.AddComponent<FocusOnShow>().First = sound;
        panel.SetActive(false);
        return panel;
    }

    // A labelled slider row with step buttons and a read-out; returns the slider.
    static UiSlider Row(SceneObject card, string name, string caption, float y, Action<float> onChange, float min, float max, bool percent,
        Action<UiText>? readout = null, bool whole = false)
    {
        RowLabel(card, name + "Caption", caption, y);
        var slider = UiFactory.Slider(card, name + "Slider", Centre, new Vector2(150f, y), new Vector2(250f, 36f), min, max);
        // Set before any listener is added, so whatever this does to the value is not reported to
        // onChange.
        slider.WholeNumbers = whole;
        slider.OnValueChanged.AddListener(onChange);
        // A tenth of the range takes ten presses from end to end; for the volumes, 0 to 1, one
        // press is 0.1.
        float step = whole ? 5f : (max - min) * 0.1f;
        UiFactory.Button(card, name + "Down", "–", Centre, new Vector2(2f, y), new Vector2(36f, 36f), () => Step(slider, -step), ButtonStyle.Secondary, TypeScale.Body);
        UiFactory.Button(card, name + "Up", "+", Centre, new Vector2(298f, y), new Vector2(36f, 36f), () => Step(slider, step), ButtonStyle.Secondary, TypeScale.Body);
        var value = UiFactory.Label(card, name + "Value", "", TypeScale.Small, Palette.Ash, Centre, new Vector2(-62f, y), new Vector2(70f, 30f), UiTextAlign.MiddleRight, bold: true);
        // Rounds before the cast, which would otherwise cut the fraction off: 0.456 shows as 46%,
        // not 45%. This listener runs beside onChange, so the handler need not know about the
        // label.
        if (percent) slider.OnValueChanged.AddListener(v => value.Text = ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + "%");
        // Called once, while the row is built, and only to hand over the label.
        readout?.Invoke(value);
        return slider;
    }

    /// <summary>
    /// Adds to the slider's value and leaves the range to the slider, which was created with min
    /// and max; the sum is not checked here. The click plays first, and is skipped when there is no
    /// SoundManager.
    /// </summary>
    static void Step(UiSlider slider, float by)
    {
        SoundManager.Instance?.PlayEffectSound();
        slider.Value += by;
    }

    static void RowLabel(SceneObject card, string name, string caption, float y) =>
        UiFactory.Label(card, name, caption, TypeScale.Body, Palette.Bone, Centre, new Vector2(-200f, y), new Vector2(230f, 36f), UiTextAlign.MiddleLeft);

    static SceneObject BuildExit(SceneObject root, MainMenuView view)
    {
        var panel = UiFactory.Fill(root, "ExitPanel", Palette.Scrim).SceneObject;
        var card = UiFactory.GlassPanel(panel, "ExitCard", Centre, Vector2.Zero, new Vector2(540f, 270f), modal: true).SceneObject;
        UiFactory.Label(card, "ExitTitle", "LEAVE THE RIDGE?", TypeScale.Heading, Palette.Bone, Centre, new Vector2(0f, 62f), new Vector2(500f, 50f), bold: true);
        UiFactory.Label(card, "ExitText", "Your hunts and settings are saved.", TypeScale.Body, Palette.Ash, Centre, new Vector2(0f, 12f), new Vector2(500f, 30f));
        var stay = UiFactory.Button(card, "ExitCancel", "STAY", Centre, new Vector2(-110f, -70f), new Vector2(190f, 58f), () => view.ExitMenuCancel(panel), ButtonStyle.Secondary);
        UiFactory.Button(card, "ExitOk", "QUIT", Centre, new Vector2(110f, -70f), new Vector2(190f, 58f), view.ExitMenuOk, ButtonStyle.Primary);
        // STAY gets the first focus, so a confirm press straight after opening keeps the game
        // running instead of quitting.
        panel.AddComponent<FocusOnShow>().First = stay;
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Makes one ember with no parent, centred and 32 units square; EmberFlicker's default life of
    /// 5.5 seconds is kept because LifeSeconds is not set here.
    /// </summary>
    static SceneObject BuildEmber(Runtime runtime)
    {
        var o = runtime.CreateObject("Ember");
        o.AddComponent<UiRect>().Place(Centre, Vector2.Zero, new Vector2(32f, 32f));
        var img = o.AddComponent<UiImage>();
        img.Picture = FaceArt.Ember;
        img.Color = Palette.Gold;
        // Lets clicks pass through an ember to whatever lies behind it.
        img.RaycastTarget = false;
        var flicker = o.AddComponent<EmberFlicker>();
        flicker.Image = img;
        // The product is taken first, then the remainder, so the phase stays within one turn:
        // frame 10 gives 23.9, less three full turns, about 5.05. Embers made in the same frame
        // waver alike.
        flicker.Phase = runtime.Time.FrameCount * 2.39f % MathF.Tau; // not the platform's random: the menu's draws stay as they are
        o.AddComponent<HeightTween>();
        return o;
    }
}
