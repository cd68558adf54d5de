// The buttons of the three end panels (level complete, level failed, time over), and of the card
// that closes the career: NEXT LEVEL after the last career level shows it first, with the final
// hunt's kills and time, and its button goes where NEXT LEVEL always went from there.
using System.Globalization;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.UI;

namespace TalonRidge.Game.Flow;

/// <summary>Operations bound to the end panels' buttons.</summary>
public sealed class LevelCompleteFail : Component
{
    /// <summary>The career-complete card; without one, the last level's NEXT LEVEL goes straight on.</summary>
    public SceneObject? careerCompletePanel;
    /// <summary>The level-complete panel, which the card replaces.</summary>
    public SceneObject? levelCompletePanel;
    /// <summary>The card's line with the final hunt's kills and time.</summary>
    public UiText? careerStats;

    /// <summary>Back to the main menu.</summary>
    public void Home()
    {
        GameServices.Click(this);
        Scenes.LoadScene(SceneNames.MainMenu);
        Time.TimeScale = 1f;
    }

    /// <summary>Plays the level again from its first dinosaurs.</summary>
    public void RestartButton()
    {
        var game = GameManager.Instance;
        if (game != null) game.dinoIndexinLevel = 3;
        GameServices.Click(this);
        Scenes.LoadScene(SceneNames.GamePlay);
        Time.TimeScale = 1f;
    }

    /// <summary>The next level; after the last one, the main menu with level 1 selected.</summary>
    public void NextLevel()
    {
        GameServices.Click(this);
        var game = GameManager.Instance;
        if (game != null) game.dinoIndexinLevel = 3;
        if (game != null && game.levelIndex == 10)
        {
            if (GameUtils.IsMode(game.currentSelectedMode, GameUtils.CAREER_MODE) && careerCompletePanel != null)
            {
                ShowCareerComplete(game);
                return; // time stays frozen under the card
            }
            game.levelIndex = 1;
            Scenes.LoadScene(SceneNames.MainMenu);
        }
        else
        {
            if (game != null) game.levelIndex++;
            Scenes.LoadScene(SceneNames.GamePlay);
        }
        Time.TimeScale = 1f;
    }

    /// <summary>The career-complete card's button: on to the main menu with level 1 selected, as NEXT LEVEL goes after the last level.</summary>
    public void CareerDone()
    {
        GameServices.Click(this);
        var game = GameManager.Instance;
        if (game != null)
        {
            game.dinoIndexinLevel = 3;
            game.levelIndex = 1;
        }
        Scenes.LoadScene(SceneNames.MainMenu);
        Time.TimeScale = 1f;
    }

    void ShowCareerComplete(GameManager game)
    {
        // The level's end froze game time, so the time since the scene loaded is the hunt's.
        int seconds = (int)Time.TimeSinceLevelLoad;
        if (careerStats != null)
            careerStats.Text = string.Format(CultureInfo.InvariantCulture, "FINAL HUNT:  {0} KILLS  ·  {1}:{2:00}", game.totalKilledDinos, seconds / 60, seconds % 60);
        levelCompletePanel?.SetActive(false);
        careerCompletePanel!.SetActive(true);
    }
}
