using TalonRidge.Platform.Physics;
using System.Numerics;

namespace TalonRidge.Game.World;

/// <summary>A static collider the world asks for: shape, placement, layer, for physics and the navigation bake.</summary>
/// <param name="Kind">What it is ("tree", "rock", "wall", "pillar", "post"), for logs and debugging.</param>
/// <param name="Shape">Collider shape.</param>
/// <param name="Center">World centre in metres.</param>
/// <param name="HalfExtents">Half sizes (box), or radius and half height (capsule), or radius (sphere).</param>
/// <param name="Rotation">World rotation (boxes; capsules stay upright).</param>
/// <param name="Layer">Layer number, <see cref="Layers.Obstacles"/> for everything the world makes.</param>
public readonly record struct StaticObstacle(string Kind, ObstacleShape Shape, Vector3 Center, Vector3 HalfExtents, Quaternion Rotation, int Layer)
{
    /// <summary>Radius of the circle on the ground that holds the obstacle's footprint.</summary>
    public float FootprintRadius => Shape == ObstacleShape.Box
        ? MathF.Sqrt(HalfExtents.X * HalfExtents.X + HalfExtents.Z * HalfExtents.Z)
        : HalfExtents.X;
}
