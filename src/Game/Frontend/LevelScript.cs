// The level selection of career and time challenge: ten level buttons on two pages of five. The
// saved progress of the selected mode opens buttons 1..n; the rest show their locks, and the
// newest open level's animation controller is switched on (its highlight). A stored count of 0
// (or any other mode) leaves every level locked; above 10 opens all ten and highlights none.
using TalonRidge.Game.Flow;
using TalonRidge.Platform.Animation;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Input;
using TalonRidge.Platform.UI;

namespace TalonRidge.Game.Frontend;

/// <summary>Opens, locks and highlights the level buttons and starts the chosen level.</summary>
public sealed class LevelScript : Component
{
    /// <summary>Analytics event of the promotional panel's link.</summary>
    public const string PromoEvent = "AdInterstialIronvale";

    /// <summary>The level buttons; entry i is level i + 1.</summary>
    public UiButton[] levelButton = [];
    /// <summary>The lock image of each level button.</summary>
    public SceneObject[] lockImg = [];
    /// <summary>The object of each level button (pages and highlight work on these).</summary>
    public SceneObject[] levelGameobject = [];
    int levelsUnlocked;
    /// <summary>The promotional panel.</summary>
    public SceneObject? adInterstial;

    readonly BackKeyGate back = new();
    VirtualInput? input;

    /// <summary>Number of open levels of the selected mode, as read at start.</summary>
    public int LevelsUnlocked => levelsUnlocked;

    protected override void Start()
    {
        string? mode = GameManager.Instance?.currentSelectedMode;
        if (GameUtils.IsMode(mode, GameUtils.CAREER_MODE)) levelsUnlocked = Prefs.GetInt(GameUtils.LEVELS_UNLOCKED_CAREER_MODE);
        else if (GameUtils.IsMode(mode, GameUtils.TIMECHALLENGE_MODE)) levelsUnlocked = Prefs.GetInt(GameUtils.LEVELS_UNLOCKED_TIMECHALLENGE_MODE);
        Log.Write("Mode Selected is:-" + mode + "  " + levelsUnlocked);

        for (int i = 0; i < levelButton.Length; i++)
        {
            levelButton[i].Interactable = false;
            SetActive(lockImg, i, true);
        }
        for (int i = 0; i < levelsUnlocked && i < levelButton.Length; i++)
        {
            levelButton[i].Interactable = true;
            SetActive(lockImg, i, false);
            if (i + 1 == levelsUnlocked && i < levelGameobject.Length)
            {
                var animator = levelGameobject[i].GetComponent<Animator>();
                if (animator != null) animator.Enabled = true;
            }
        }
        Invoke(nameof(ShowAd), 1f);
    }

    protected override void Update()
    {
        input ??= Runtime.Services.Get<VirtualInput>();
        if (back.IsHeld(input)) Scenes.LoadScene(SceneNames.ModeSelection);
    }

    public void LevelLoading(int levelIndex)
    {
        GameServices.Click(this);
        var game = GameServices.Game(this);
        if (game != null) game.levelIndex = levelIndex;
        Scenes.LoadScene(SceneNames.GamePlay);
    }

    public void Left()
    {
        GameServices.Click(this);
        ShowPage(first: true);
    }

    public void Right()
    {
        GameServices.Click(this);
        ShowPage(first: false);
    }

    public void Home()
    {
        GameServices.Click(this);
        Scenes.LoadScene(SceneNames.ModeSelection);
        Time.TimeScale = 1f;
    }

    public void NextButton()
    {
        GameServices.Click(this);
        Scenes.LoadScene(SceneNames.GamePlay);
        Time.TimeScale = 1f;
    }

    public void SelectButton()
    {
        GameServices.Click(this);
        Scenes.LoadScene(SceneNames.GamePlay);
        Time.TimeScale = 1f;
    }

    public void OnAdInterstialClick(string url)
    {
        GameServices.Click(this);
        GameServices.OpenUrl(this, url);
        GameServices.SendEvent(this, PromoEvent);
    }

    public void OnInterstialCloseButtonClick() => adInterstial?.SetActive(false);

    public void ShowAd() => GameServices.Ads(this)?.ShowInterstitial();

    void ShowPage(bool first)
    {
        for (int i = 0; i < 5; i++) SetActive(levelGameobject, i, first);
        for (int i = 5; i < 10; i++) SetActive(levelGameobject, i, !first);
    }

    static void SetActive(SceneObject[] objects, int i, bool active)
    {
        if (i < objects.Length && objects[i] != null) objects[i].SetActive(active);
    }
}
