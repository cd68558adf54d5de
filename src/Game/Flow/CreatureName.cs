using TalonRidge.Platform.Engine;

namespace TalonRidge.Game.Flow;

/// <summary>What a creature is, for captions and the trophy log: its species id and the short name a caption says ("Raptor").</summary>
public sealed class CreatureName : Component
{
    /// <summary>The species id ("raptor").</summary>
    public string Id = "";
    /// <summary>The short name, as a caption says it.</summary>
    public string Name = "";
}
