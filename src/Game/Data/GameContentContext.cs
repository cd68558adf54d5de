namespace TalonRidge.Game.Data;

/// <summary>Content loaded once at start-up that scene builders read.</summary>
public sealed class GameContentContext
{
    public required ContentOptions Options { get; init; }
    public required ServiceSettings Services { get; init; }
    public IReadOnlyList<WeaponData> Weapons { get; init; } = Array.Empty<WeaponData>();
    public IReadOnlyList<SpeciesData> Species { get; init; } = Array.Empty<SpeciesData>();
    public FrontendData Frontend { get; init; } = new();
    /// <summary>The ten levels and the free hunt (content/levels.json); null where a run has no gameplay scene.</summary>
    public LevelSet? Levels { get; init; }
}
