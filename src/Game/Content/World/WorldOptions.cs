namespace TalonRidge.Game.Content.World;

/// <summary>What <see cref="WorldBuilder.Build"/> makes.</summary>
public sealed record WorldOptions
{
    /// <summary>Seed of the whole valley: terrain, plants, rocks, ruins.</summary>
    public int Seed { get; init; } = 1;
    /// <summary>Terrain samples along each side.</summary>
    public int Samples { get; init; } = 257;
    /// <summary>Metres between terrain samples.</summary>
    public float Spacing { get; init; } = 2f;
    /// <summary>Height of the lake's surface.</summary>
    public float WaterLevel { get; init; }
    /// <summary>Multiplier of the number of plants placed (before the quality level thins them).</summary>
    public float VegetationAmount { get; init; } = 1f;
    /// <summary>Whether to make plant, rock and ruin objects (false for terrain-only tests).</summary>
    public bool Decorate { get; init; } = true;
}
