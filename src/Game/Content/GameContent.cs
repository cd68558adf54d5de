using TalonRidge.Platform.Engine;

namespace TalonRidge.Game.Content;

/// <summary>Registers every scene (in build order) and template of the game with a runtime.</summary>
public static class GameContent
{
    /// <summary>Registers scenes and templates; returns the options for later lookups.</summary>
    public static ContentOptions Register(Runtime runtime, ContentOptions options)
    {
        runtime.Scenes.Register(SceneNames.Boot, r => BootScene.Build(r, options));
        runtime.Scenes.Register(SceneNames.MainMenu, r => PlaceholderScene.Build(r, "Main Menu"));
        runtime.Scenes.Register(SceneNames.ModeSelection, r => PlaceholderScene.Build(r, "Mode Selection"));
        runtime.Scenes.Register(SceneNames.LevelSelection, r => PlaceholderScene.Build(r, "Level Selection"));
        runtime.Scenes.Register(SceneNames.GamePlay, r => PlaceholderScene.Build(r, "Game Play"));
        return options;
    }
}
