// The mode-selection screen: each mode button writes the mode into the game state and starts the
// next scene without blocking (the screen keeps running until it is replaced); free mode shows
// the loading cover first. One second after opening it asks for an interstitial.
using TalonRidge.Game.Flow;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Input;

namespace TalonRidge.Game.Frontend;

/// <summary>Chooses career, time challenge or free mode.</summary>
public sealed class ModeSelection : Component
{
    /// <summary>The cover shown while the gameplay scene loads.</summary>
    public SceneObject? loading;

    readonly BackKeyGate back = new();
    VirtualInput? input;

    protected override void Start() => Invoke(nameof(ShowAd), 1f);

    protected override void Update()
    {
        input ??= Runtime.Services.Get<VirtualInput>();
        if (back.IsHeld(input)) Scenes.LoadScene(SceneNames.MainMenu);
    }

    public void OnCareerModeButtonClicked()
    {
        GameServices.Click(this);
        SetMode(GameUtils.CAREER_MODE);
        Scenes.LoadSceneAsync(SceneNames.LevelSelection);
    }

    public void OnTimeChallengeModeButtonClicked()
    {
        GameServices.Click(this);
        SetMode(GameUtils.TIMECHALLENGE_MODE);
        Scenes.LoadSceneAsync(SceneNames.LevelSelection);
    }

    public void OnFreeModeButtonClicked()
    {
        GameServices.Click(this);
        loading?.SetActive(true);
        SetMode(GameUtils.FREE_MODE);
        Scenes.LoadSceneAsync(SceneNames.GamePlay);
    }

    public void OnHomeButtonClicked()
    {
        GameServices.Click(this);
        Scenes.LoadScene(SceneNames.MainMenu);
        Time.TimeScale = 1f;
    }

    public void ShowAd() => GameServices.Ads(this)?.ShowInterstitial();

    void SetMode(string mode)
    {
        var game = GameServices.Game(this);
        if (game != null) game.currentSelectedMode = mode;
    }
}
