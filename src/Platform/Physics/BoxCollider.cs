using System.Numerics;
using Jitter2.Collision.Shapes;

namespace TalonRidge.Platform.Physics;

/// <summary>A box collider: full edge lengths, in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One;

    /// <summary>Edge lengths in metres (before the object's scale).</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            if (!(value.X > 0f && value.Y > 0f && value.Z > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "A box needs positive edge lengths.");
            size = value;
            Rebuild();
        }
    }

    internal override RigidBodyShape[] CreateShapes(Vector3 offset, Quaternion rotation, Vector3 scale) =>
        [Place(new BoxShape(Vector3.Abs(size * scale)), offset + Vector3.Transform(Center * scale, rotation), rotation)];
}
