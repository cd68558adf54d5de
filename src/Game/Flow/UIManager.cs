// The gameplay panels: adapts the screen to free mode, runs the free-mode ad break (a cover for
// one second of game time, then an interstitial) and shows the time-over panel for the countdown.
// The cover is a modal prompt like the house ads: it waits its turn behind a card already up, and
// steps aside while the pause panel or an end panel is open (game time stands, so the break would
// never end, and a hunter killed in the break's second could never reach the panel's buttons).
using TalonRidge.Game.Services;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.UI;

namespace TalonRidge.Game.Flow;

/// <summary>The panels of the gameplay scene around the level run.</summary>
public sealed class UIManager : Component
{
    /// <summary>The time-over panel.</summary>
    public SceneObject? timeOverPopup;
    /// <summary>The level-number bar; hidden in free mode.</summary>
    public SceneObject? levelNumberBar;
    /// <summary>Background of the level texts; hidden in free mode.</summary>
    public SceneObject? levelBg;
    /// <summary>The ad-break cover.</summary>
    public SceneObject? adScreen;
    /// <summary>The text with the level's dinosaur total; its object is hidden in free mode.</summary>
    public UiText? totalDinos;
    /// <summary>The pause panel, which the ad-break cover never stands over.</summary>
    public SceneObject? pausePanel;
    /// <summary>The end panels (won, failed, time over, career done), which the cover never stands over either.</summary>
    public SceneObject?[] endPanels = Array.Empty<SceneObject?>();

    bool adBreak; // between ShowAdScreen and HideAdScreen

    /// <summary>The live gameplay panels; a destroyed one reads as null.</summary>
    public static UIManager? instance => Session.Current?.Live<UIManager>();

    protected override void Awake()
    {
        var live = Runtime.Session.Live<UIManager>();
        if (live != null && live != this)
        {
            Destroy(SceneObject);
            return;
        }
        Runtime.Session.SetLive(this);
    }

    protected override void Start()
    {
        if (!GameUtils.IsMode(GameManager.Instance?.currentSelectedMode, GameUtils.FREE_MODE)) return;
        levelNumberBar?.SetActive(false);
        totalDinos?.SceneObject.SetActive(false);
        levelBg?.SetActive(false);
    }

    /// <summary>Starts the ad break: the cover for one second of game time.</summary>
    public void ShowAdScreen()
    {
        adBreak = true;
        ShowCover();
        Invoke(nameof(HideAdScreen), 1f);
    }

    /// <summary>Ends the ad break and requests an interstitial.</summary>
    public void HideAdScreen()
    {
        adBreak = false;
        ShowCover();
        GameServices.ShowInterstitial(this);
    }

    protected override void LateUpdate()
    {
        if (adBreak) ShowCover();
    }

    protected override void OnDestroy() => PromptQueue.Of(Runtime).Ask(Prompt.AdBreak, false);

    void ShowCover()
    {
        var queue = PromptQueue.Of(Runtime);
        queue.Ask(Prompt.AdBreak, adBreak && !(pausePanel?.ActiveInHierarchy ?? false) && !EndPanelUp());
        bool on = queue.Shows(Prompt.AdBreak);
        if (adScreen != null && adScreen.ActiveSelf != on) adScreen.SetActive(on);
    }

    bool EndPanelUp()
    {
        foreach (var panel in endPanels)
            if (panel != null && panel.ActiveInHierarchy) return true;
        return false;
    }

    /// <summary>Time over: an interstitial request, the time-over panel, and the game frozen.</summary>
    public void ShowTimeOverPopup()
    {
        GameServices.ShowInterstitial(this);
        timeOverPopup?.SetActive(true);
        Time.TimeScale = 0f;
        var game = GameManager.Instance;
        LevelEvents.Of(Runtime).RaiseTimeOver(new LevelOutcome(game?.currentSelectedMode, game?.levelIndex ?? 0));
    }
}
