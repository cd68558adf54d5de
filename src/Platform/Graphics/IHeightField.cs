namespace TalonRidge.Platform.Graphics;

/// <summary>Ground height under a point, for placing blob shadows and effects on the terrain.</summary>
public interface IHeightField
{
    /// <summary>Ground height in metres at world (x, z).</summary>
    float HeightAt(float x, float z);
}
