// The gameplay scene's own interface, in the front end's look: the level bar, the dinosaur total
// and the kill counter, the countdown bar (time challenge), the pause panel, the three end panels,
// the ad-break cover, the loading cover (the hunt's name and briefing) and the card that closes the
// career after its last level. Escape or the gamepad's start opens the pause panel
// (the cursor is captured while hunting, so there is no button for it). Every panel is a scrim
// with a glass card; its first button takes keyboard and gamepad focus when it opens, and every
// button is named so drive scripts and the bot can press it.
using System.Numerics;
using TalonRidge.Game.Ui;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.UI;

namespace TalonRidge.Game.Flow;

/// <summary>What the gameplay interface is made of, for the level run, the modes and the panels' wiring.</summary>
public sealed class GamePlayPanels
{
    public required SceneObject Root { get; init; }
    public required SceneObject LevelNumberBar { get; init; }
    public required UiText LevelNumber { get; init; }
    public required SceneObject LevelBg { get; init; }
    public required UiText TotalEnemy { get; init; }
    public required UiText KilledEnemy { get; init; }
    public required SceneObject TimerBar { get; init; }
    public required Flow.Timer Timer { get; init; }
    public required SceneObject Pause { get; init; }
    public required SceneObject LevelComplete { get; init; }
    public required SceneObject LevelFailed { get; init; }
    public required SceneObject TimeOver { get; init; }
    public required SceneObject AdScreen { get; init; }
    public required SceneObject Loading { get; init; }
    public required SceneObject CareerComplete { get; init; }
    public required UIManager Manager { get; init; }
    public required PauseMenuPopup PauseMenu { get; init; }
    public required LevelCompleteFail EndButtons { get; init; }
    public required ClearedNotice Cleared { get; init; }

    /// <summary>Sort order of the ad-break cover's canvas: over the gameplay panels, under the house-ad overlay.</summary>
    public const int AdScreenSortOrder = 30;

    static readonly Vector2 Centre = new(0.5f, 0.5f), TopLeft = new(0f, 1f), Top = new(0.5f, 1f);

    /// <summary>Builds the interface for a hunt called <paramref name="title"/> (the loading cover's heading) with its one-line <paramref name="briefing"/> (the loading cover and the pause panel); the panels start hidden, the loading cover shown.</summary>
    public static GamePlayPanels Build(Runtime runtime, string title, string briefing)
    {
        var root = UiFactory.Canvas(runtime, "GamePlayUi", sortOrder: 20);
        var manager = root.AddComponent<UIManager>();
        var pauseMenu = root.AddComponent<PauseMenuPopup>();
        var end = root.AddComponent<LevelCompleteFail>();

        // Level bar: "LEVEL" over the number.
        var bar = UiFactory.GlassPanel(root, "LevelNumberBar", TopLeft, new Vector2(24f, -24f), new Vector2(128f, 84f));
        bar.RaycastTarget = false;
        UiFactory.Label(bar.SceneObject, "LevelCaption", "LEVEL", TypeScale.Caption, Palette.Ash, Top, new Vector2(0f, -14f), new Vector2(120f, 20f), bold: true);
        var levelNumber = UiFactory.Label(bar.SceneObject, "LevelNumber", "", TypeScale.Heading, Palette.Gold, new Vector2(0.5f, 0f), new Vector2(0f, 12f), new Vector2(120f, 44f), bold: true);

        // The level texts: the total on its plate (hidden in free mode), the kill counter on its own.
        var bg = UiFactory.Panel(root, "LevelBg", Palette.Glass.WithAlpha(0.75f), TopLeft, new Vector2(164f, -24f), new Vector2(210f, 40f), 12f);
        bg.RaycastTarget = false;
        var total = UiFactory.Label(root, "TotalDinos", "TOTAL   : 0", TypeScale.Body, Palette.Bone, TopLeft, new Vector2(182f, -29f), new Vector2(190f, 30f), UiTextAlign.MiddleLeft, bold: true);
        var killPlate = UiFactory.Panel(root, "KillPlate", Palette.Glass.WithAlpha(0.75f), TopLeft, new Vector2(164f, -68f), new Vector2(210f, 40f), 12f);
        killPlate.RaycastTarget = false;
        var killed = UiFactory.Label(root, "KilledDinos", "KILLED  : 0", TypeScale.Body, Palette.Amber, TopLeft, new Vector2(182f, -73f), new Vector2(190f, 30f), UiTextAlign.MiddleLeft, bold: true);

        // Countdown bar, shown by the mode set-up in time challenge.
        var timerBar = UiFactory.GlassPanel(root, "TimerBar", Top, new Vector2(0f, -24f), new Vector2(210f, 72f));
        timerBar.RaycastTarget = false;
        UiFactory.Picture(timerBar.SceneObject, "TimerIcon", IconArt.Stopwatch, new Vector2(0f, 0.5f), new Vector2(38f, 0f), new Vector2(36f, 36f), Palette.Gold);
        var timerText = UiFactory.Label(timerBar.SceneObject, "TimerText", "02:00", TypeScale.Heading, Palette.Bone, Centre, new Vector2(22f, 0f), new Vector2(140f, 50f), bold: true);
        var timer = timerBar.SceneObject.AddComponent<Flow.Timer>();
        timer.timer = timerText;
        timerBar.SceneObject.SetActive(false);

        // After the last kill: the line that says the level is won while the bodies lie.
        var cleared = UiFactory.Panel(root, "LevelCleared", Palette.Glass.WithAlpha(0.8f), Top, new Vector2(0f, -160f), new Vector2(460f, 92f), 14f);
        cleared.RaycastTarget = false;
        UiFactory.Label(cleared.SceneObject, "LevelClearedTitle", "LEVEL CLEARED", TypeScale.Heading, Palette.Gold, Top, new Vector2(0f, -8f), new Vector2(440f, 46f), bold: true);
        var clearedLine = UiFactory.Label(cleared.SceneObject, "LevelClearedCountdown", "", TypeScale.Body, Palette.Bone, new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(440f, 30f));
        var clearedNotice = root.AddComponent<ClearedNotice>();
        clearedNotice.Notice = cleared.SceneObject;
        clearedNotice.Countdown = clearedLine;
        cleared.SceneObject.SetActive(false);

        var pause = Panel(root, "PausePanel", "PAUSED", briefing, out var pauseCard);
        var resume = UiFactory.Button(pauseCard, "PauseResume", "RESUME", Centre, new Vector2(0f, -24f), new Vector2(300f, 60f), () => pauseMenu.Resume(pause), icon: IconArt.Play);
        var pauseRestart = UiFactory.Button(pauseCard, "PauseRestart", "RESTART", Centre, new Vector2(-78f, -100f), new Vector2(144f, 52f), pauseMenu.RestartPauseMenu, ButtonStyle.Secondary, TypeScale.Body);
        var pauseHome = UiFactory.Button(pauseCard, "PauseHome", "HOME", Centre, new Vector2(78f, -100f), new Vector2(144f, 52f), pauseMenu.HomePauseMenu, ButtonStyle.Secondary, TypeScale.Body, IconArt.Home);
        Focus(pause, resume);

        var complete = Panel(root, "LevelComplete", "LEVEL COMPLETE", "Every beast of this hunt is down.", out var completeCard);
        var next = UiFactory.Button(completeCard, "NextLevel", "NEXT LEVEL", Centre, new Vector2(0f, -24f), new Vector2(300f, 60f), end.NextLevel, icon: IconArt.ChevronRight);
        var completeRestart = UiFactory.Button(completeCard, "CompleteRestart", "REPLAY", Centre, new Vector2(-78f, -100f), new Vector2(144f, 52f), end.RestartButton, ButtonStyle.Secondary, TypeScale.Body);
        var completeHome = UiFactory.Button(completeCard, "CompleteHome", "HOME", Centre, new Vector2(78f, -100f), new Vector2(144f, 52f), end.Home, ButtonStyle.Secondary, TypeScale.Body, IconArt.Home);
        Focus(complete, next);
        UiFactory.Picture(completeCard, "CompleteStar", IconArt.Star, Top, new Vector2(0f, 30f), new Vector2(56f, 56f), Palette.Gold);

        var completeReport = Report(completeCard, "CompleteReport");
        completeCard.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(-136f, 0f); // the card and its report centred as a pair

        var failed = EndPanel(root, end, "LevelFailed", "HUNT FAILED", "The hunter became the hunted.", "Failed");
        var failedReport = Report(failed.Transform.GetChild(0).SceneObject, "FailedReport");
        var record = root.AddComponent<HuntRecord>();
        record.CompleteReport = completeReport;
        record.FailedReport = failedReport;
        // The failed card waits a moment, so the death view behind it shows what won.
        var reveal = failed.AddComponent<PanelReveal>();
        reveal.Scrim = failed.GetComponent<UiImage>()!;
        reveal.Card = failed.Transform.GetChild(0).SceneObject.GetComponent<UiRect>()!;
        reveal.Card.AnchoredPosition = new Vector2(-136f, -170f); // low, under the death view's attacker, centred with its report
        var timeOver = EndPanel(root, end, "TimeOver", "TIME OVER", "The clock beat you this time.", "TimeOver");

        // The ad-break cover is a modal canvas of its own, above the HUD and the panels.
        var ad = UiFactory.Canvas(runtime, "AdScreen", AdScreenSortOrder, root);
        ad.GetComponent<Canvas>()!.Modal = true;
        UiFactory.Fill(ad, "AdScreenFace", Palette.Night.WithAlpha(0.96f));
        UiFactory.Label(ad, "AdTitle", "AD BREAK", TypeScale.Title, Palette.Bone, Centre, new Vector2(0f, 30f), new Vector2(700f, 70f), bold: true);
        UiFactory.Label(ad, "AdHint", "The hunt goes on in a moment.", TypeScale.Body, Palette.Ash, Centre, new Vector2(0f, -30f), new Vector2(700f, 30f));
        ad.SetActive(false);

        var career = Panel(root, "CareerComplete", "CAREER COMPLETE", "Ten hunting grounds, every one cleared.", out var careerCard);
        var careerStats = UiFactory.Label(careerCard, "CareerStats", "", TypeScale.Body, Palette.Amber, Centre, new Vector2(0f, -4f), new Vector2(420f, 30f), bold: true);
        var careerDone = UiFactory.Button(careerCard, "CareerDone", "MAIN MENU", Centre, new Vector2(0f, -86f), new Vector2(300f, 60f), end.CareerDone, icon: IconArt.Home);
        Focus(career, careerDone);
        UiFactory.Picture(careerCard, "CareerStar", IconArt.Star, Top, new Vector2(0f, 30f), new Vector2(56f, 56f), Palette.Gold);
        end.careerCompletePanel = career;
        end.careerStats = careerStats;
        end.levelCompletePanel = complete;

        var loading = BuildLoading(root, title, briefing);

        root.AddComponent<BannerClearance>().Bars = new[] { bar.SceneObject, bg.SceneObject, total.SceneObject, killPlate.SceneObject, killed.SceneObject, timerBar.SceneObject }
            .Select(static o => o.GetComponent<UiRect>()!).ToArray();

        manager.timeOverPopup = timeOver;
        manager.levelNumberBar = bar.SceneObject;
        manager.levelBg = bg.SceneObject;
        manager.adScreen = ad;
        manager.totalDinos = total;
        manager.pausePanel = pause;
        manager.endPanels = new SceneObject?[] { complete, failed, timeOver, career };

        var cursor = root.AddComponent<PanelCursor>();
        cursor.Panels = new SceneObject?[] { pause, complete, failed, timeOver, career };
        var pauser = root.AddComponent<PauseOnDemand>();
        pauser.Popup = pauseMenu;
        pauser.Panel = pause;
        pauser.Blockers = new SceneObject?[] { complete, failed, timeOver, career, loading };

        return new GamePlayPanels
        {
            Root = root, LevelNumberBar = bar.SceneObject, LevelNumber = levelNumber, LevelBg = bg.SceneObject, TotalEnemy = total, KilledEnemy = killed,
            TimerBar = timerBar.SceneObject, Timer = timer, Pause = pause, LevelComplete = complete, LevelFailed = failed, TimeOver = timeOver,
            AdScreen = ad, Loading = loading, CareerComplete = career, Manager = manager, PauseMenu = pauseMenu, EndButtons = end, Cleared = clearedNotice,
        };
    }

    // A hidden full-window scrim with a glass card: title, line, and room for buttons below.
    static SceneObject Panel(SceneObject root, string name, string title, string line, out SceneObject card)
    {
        var scrim = UiFactory.Fill(root, name, Palette.Scrim);
        var glass = UiFactory.GlassPanel(scrim.SceneObject, name + "Card", Centre, new Vector2(0f, 0f), new Vector2(460f, 330f));
        card = glass.SceneObject;
        UiFactory.Label(card, name + "Title", title, TypeScale.Heading, Palette.Bone, Top, new Vector2(0f, -30f), new Vector2(440f, 50f), bold: true);
        UiFactory.Panel(card, name + "Rule", Palette.Amber, Top, new Vector2(0f, -90f), new Vector2(70f, 3f), 1.5f).RaycastTarget = false;
        // Room for two lines: the pause panel's is the hunt's briefing.
        UiFactory.Label(card, name + "Line", line, TypeScale.Body, Palette.Ash, Top, new Vector2(0f, -100f), new Vector2(420f, 52f));
        scrim.SceneObject.SetActive(false);
        return scrim.SceneObject;
    }

    static readonly string[] ReportRows = { "Shots", "Hits", "Accuracy", "Vital hits", "Longest shot", "Time taken" };

    // The shot report: a glass column to the right of an end card, moving with it.
    static ShotReportCard Report(SceneObject card, string name)
    {
        var panel = UiFactory.GlassPanel(card, name, new Vector2(1f, 0.5f), new Vector2(278f, 0f), new Vector2(264f, 330f)); // right edge 278 past the card's: a 14 gap
        panel.RaycastTarget = false;
        UiFactory.Label(panel.SceneObject, name + "Title", "SHOT REPORT", TypeScale.Caption, Palette.Amber, Top, new Vector2(0f, -26f), new Vector2(240f, 24f), bold: true);
        var values = new UiText[ReportRows.Length];
        for (int i = 0; i < ReportRows.Length; i++)
        {
            float y = -70f - i * 42f;
            UiFactory.Label(panel.SceneObject, name + "Caption" + i, ReportRows[i], TypeScale.Small, Palette.Ash, Top, new Vector2(-46f, y), new Vector2(140f, 30f), UiTextAlign.MiddleLeft);
            values[i] = UiFactory.Label(panel.SceneObject, name + "Value" + i, "-", TypeScale.Body, Palette.Bone, Top, new Vector2(66f, y), new Vector2(90f, 30f), UiTextAlign.MiddleRight, bold: true);
        }
        var report = panel.SceneObject.AddComponent<ShotReportCard>();
        (report.Shots, report.Hits, report.Accuracy, report.VitalHits, report.Longest, report.TimeTaken) = (values[0], values[1], values[2], values[3], values[4], values[5]);
        return report;
    }

    static SceneObject EndPanel(SceneObject root, LevelCompleteFail end, string name, string title, string line, string prefix)
    {
        var panel = Panel(root, name, title, line, out var card);
        var restart = UiFactory.Button(card, prefix + "Restart", "TRY AGAIN", Centre, new Vector2(0f, -24f), new Vector2(300f, 60f), end.RestartButton);
        var home = UiFactory.Button(card, prefix + "Home", "HOME", Centre, new Vector2(0f, -100f), new Vector2(200f, 52f), end.Home, ButtonStyle.Secondary, TypeScale.Body, IconArt.Home);
        Focus(panel, restart);
        return panel;
    }

    static void Focus(SceneObject panel, UiSelectable first)
    {
        var f = panel.AddComponent<FocusOnShow>();
        f.First = first;
    }

    static SceneObject BuildLoading(SceneObject root, string title, string briefing)
    {
        var cover = UiFactory.Fill(root, "Loading", Palette.Night.WithAlpha(0.97f)).SceneObject;
        var ring = UiFactory.Picture(cover, "LoadingRing", FaceArt.Ring, Centre, new Vector2(0f, 30f), new Vector2(90f, 90f), Palette.Amber);
        ring.FillMethod = UiFillMethod.Radial360;
        ring.FillOrigin = 2;
        cover.AddComponent<LoadingSpinner>().Ring = ring;
        UiFactory.Picture(cover, "LoadingTrack", FaceArt.Ring, Centre, new Vector2(0f, 30f), new Vector2(90f, 90f), Palette.Amber.WithAlpha(0.18f));
        UiFactory.Label(cover, "LoadingText", title, TypeScale.Heading, Palette.Bone, Centre, new Vector2(0f, -60f), new Vector2(700f, 50f), bold: true);
        UiFactory.Label(cover, "LoadingBriefing", briefing, TypeScale.Body, Palette.Amber, Centre, new Vector2(0f, -110f), new Vector2(640f, 56f));
        UiFactory.Label(cover, "LoadingHint", "ESC or START pauses the hunt.", TypeScale.Small, Palette.Ash, Centre, new Vector2(0f, -162f), new Vector2(700f, 26f));
        return cover;
    }
}
