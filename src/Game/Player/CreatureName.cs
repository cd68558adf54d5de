using TalonRidge.Platform.Engine;

namespace TalonRidge.Game.Player;

/// <summary>The name the HUD gives a creature in captions ("Raptor"), set when the creature is made.</summary>
public sealed class CreatureName : Component
{
    /// <summary>The short name, as a caption says it.</summary>
    public string Name = "";
}
