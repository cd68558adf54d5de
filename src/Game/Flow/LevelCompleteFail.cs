// The buttons of the three end panels (level complete, level failed, time over).
using TalonRidge.Platform.Engine;

namespace TalonRidge.Game.Flow;

/// <summary>Operations bound to the end panels' buttons.</summary>
public sealed class LevelCompleteFail : Component
{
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
}
