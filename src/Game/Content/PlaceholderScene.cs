using TalonRidge.Platform.Engine;

namespace TalonRidge.Game.Content;

/// <summary>A titled screen standing in for a scene whose content is not built yet.</summary>
public static class PlaceholderScene
{
    public static void Build(Runtime runtime, string title)
    {
        runtime.CreateObject(title);
    }
}
