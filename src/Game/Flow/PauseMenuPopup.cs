// The pause panel's buttons. Pausing freezes game time and asks for an interstitial; every way
// out by a scene load sets time running again.
using TalonRidge.Platform.Engine;

namespace TalonRidge.Game.Flow;

/// <summary>Operations bound to the pause button and the pause panel's buttons.</summary>
public sealed class PauseMenuPopup : Component
{
    /// <summary>Shows the pause panel and freezes the game.</summary>
    public void PausePopup(SceneObject? btn)
    {
        GameServices.Click(this);
        btn?.SetActive(true);
        Time.TimeScale = 0f;
        GameServices.ShowInterstitial(this);
    }

    /// <summary>Hides the pause panel; game time runs again, whatever froze it.</summary>
    public void Resume(SceneObject? btn)
    {
        GameServices.Click(this);
        btn?.SetActive(false);
        Time.TimeScale = 1f;
    }

    /// <summary>Back to the main menu.</summary>
    public void HomePauseMenu()
    {
        GameServices.Click(this);
        Scenes.LoadScene(SceneNames.MainMenu);
        Time.TimeScale = 1f;
    }

    /// <summary>Plays the level again.</summary>
    public void RestartPauseMenu()
    {
        GameServices.Click(this);
        Scenes.LoadScene(SceneNames.GamePlay);
        Time.TimeScale = 1f;
    }
}
