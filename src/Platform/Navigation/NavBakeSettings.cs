namespace TalonRidge.Platform.Navigation;

/// <summary>How a navigation mesh is baked: the agent it is made for and the voxel size.</summary>
public sealed record NavBakeSettings
{
    /// <summary>Side of one heightfield cell in metres; smaller is finer and slower.</summary>
    public float CellSize { get; init; } = 0.5f;
    /// <summary>Agent radius in metres: the walkable area keeps this far from walls and drops.</summary>
    public float AgentRadius { get; init; } = 0.6f;
    /// <summary>Agent height in metres: the clearance a walkable cell needs above its floor.</summary>
    public float AgentHeight { get; init; } = 2f;
    /// <summary>Steepest walkable ground in degrees from horizontal.</summary>
    public float MaxSlopeDegrees { get; init; } = 40f;
    /// <summary>Highest ledge in metres an agent steps up or down.</summary>
    public float StepHeight { get; init; } = 0.5f;
    /// <summary>Deepest water in metres an agent wades through; deeper is not walkable.</summary>
    public float WadingDepth { get; init; } = 0.6f;
    /// <summary>Longest side in cells of one rectangle, where a region falls back to rectangles of cells.</summary>
    public int MaxPolygonCells { get; init; } = 128;

    /// <summary>Throws with a fix-it message when a value cannot bake.</summary>
    public void Validate()
    {
        if (!(CellSize > 0.05f)) throw new ArgumentOutOfRangeException(nameof(CellSize), CellSize, "CellSize must be above 0.05 m.");
        if (!(AgentRadius >= 0f)) throw new ArgumentOutOfRangeException(nameof(AgentRadius), AgentRadius, "AgentRadius must be 0 or more.");
        if (!(AgentHeight > 0f)) throw new ArgumentOutOfRangeException(nameof(AgentHeight), AgentHeight, "AgentHeight must be positive.");
        if (!(MaxSlopeDegrees > 0f && MaxSlopeDegrees < 90f)) throw new ArgumentOutOfRangeException(nameof(MaxSlopeDegrees), MaxSlopeDegrees, "MaxSlopeDegrees must lie between 0 and 90.");
        if (!(StepHeight >= 0f)) throw new ArgumentOutOfRangeException(nameof(StepHeight), StepHeight, "StepHeight must be 0 or more.");
        if (!(WadingDepth >= 0f)) throw new ArgumentOutOfRangeException(nameof(WadingDepth), WadingDepth, "WadingDepth must be 0 or more.");
        if (MaxPolygonCells < 1) throw new ArgumentOutOfRangeException(nameof(MaxPolygonCells), MaxPolygonCells, "MaxPolygonCells must be 1 or more.");
    }
}
