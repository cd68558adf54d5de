namespace TalonRidge.Game.World;

/// <summary>Size, resolution and seed of the valley's terrain.</summary>
public sealed record TerrainOptions
{
    /// <summary>Seed of every noise field and choice.</summary>
    public int Seed { get; init; } = 1;
    /// <summary>Samples along each side (257 gives 256 cells).</summary>
    public int Samples { get; init; } = 257;
    /// <summary>Metres between samples.</summary>
    public float Spacing { get; init; } = 2f;
    /// <summary>Height of the lake's surface.</summary>
    public float WaterLevel { get; init; }
    /// <summary>Number of clearings to make.</summary>
    public int ClearingCount { get; init; } = 6;
}
