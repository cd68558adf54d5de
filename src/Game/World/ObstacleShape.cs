namespace TalonRidge.Game.World;

/// <summary>Collider shape of a static obstacle.</summary>
public enum ObstacleShape
{
    /// <summary>An oriented box: HalfExtents are its half sizes.</summary>
    Box,
    /// <summary>An upright capsule (tree trunks): HalfExtents.X is the radius, HalfExtents.Y half the total height.</summary>
    Capsule,
    /// <summary>A sphere: HalfExtents.X is the radius.</summary>
    Sphere,
}
