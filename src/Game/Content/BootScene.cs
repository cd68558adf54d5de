using TalonRidge.Platform.Engine;

namespace TalonRidge.Game.Content;

/// <summary>The boot scene (build index 0): the persistent singletons and the title card.</summary>
public static class BootScene
{
    public static void Build(Runtime runtime, ContentOptions options)
    {
        runtime.CreateObject("GameManager").AddComponent<GameManager>();
    }
}
