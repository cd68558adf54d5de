namespace TalonRidge.Platform.Navigation;

/// <summary>The solid shapes a bake rasterises.</summary>
public enum NavObstacleShape
{
    /// <summary>An oriented box: centre, rotation, half extents.</summary>
    Box,
    /// <summary>A sphere: centre and radius.</summary>
    Sphere,
    /// <summary>A capsule: the segment between two points and a radius.</summary>
    Capsule,
}
