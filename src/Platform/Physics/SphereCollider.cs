/*
 * Supplies a single Jitter2 sphere, sized and placed from the object's scale, offset and rotation.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace TalonRidge.Platform.Physics;

/// <summary>A sphere collider.</summary>
public sealed class SphereCollider : Collider
{
    float radius = 0.5f;

    /// <summary>Radius in metres (scaled by the largest axis of the object's scale).</summary>
    public float Radius
    {
        get => radius;
        set
        {
            // Written as a negated comparison so NaN is rejected too.
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "A sphere needs a positive radius.");
            radius = value;
            Rebuild();
        }
    }

    internal override RigidBodyShape[] CreateShapes(Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        // Spheres stay round under uneven or mirrored scale: radius 0.5 at scale (1, -3, 2)
        // becomes 1.5.
        float s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        // Center scales per axis, before rotation, unlike the radius.
        return [Place(new SphereShape(radius * s), offset + Vector3.Transform(Center * scale, rotation), rotation)];
    }
}
