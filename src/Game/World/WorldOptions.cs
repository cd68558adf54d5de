namespace TalonRidge.Game.World;

/// <summary>What <see cref="WorldBuilder.Build"/> makes: the terrain's options and the decoration on top.</summary>
public sealed record WorldOptions
{
    /// <summary>Size, resolution, water level, clearings and seed of the terrain.</summary>
    public TerrainOptions Terrain { get; init; } = new();
    /// <summary>Seed of the whole valley: terrain, plants, rocks, ruins (the terrain's own seed).</summary>
    public int Seed { get => Terrain.Seed; init => Terrain = Terrain with { Seed = value }; }
    /// <summary>Multiplier of the number of plants placed (before the quality level thins them).</summary>
    public float VegetationAmount { get; init; } = 1f;
    /// <summary>Whether to make plant, rock and ruin objects (false for terrain-only tests).</summary>
    public bool Decorate { get; init; } = true;
}
