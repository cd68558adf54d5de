namespace TalonRidge.Game.Flow;

/// <summary>Scene names and their build order (the boot scene is build index 0).</summary>
public static class SceneNames
{
    public const string Boot = "Boot";
    public const string MainMenu = "MainMenu";
    public const string ModeSelection = "ModeSelection";
    public const string LevelSelection = "LevelSelection";
    public const string GamePlay = "GamePlay";
}
