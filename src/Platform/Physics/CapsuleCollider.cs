using System.Numerics;
using Jitter2.Collision.Shapes;

namespace TalonRidge.Platform.Physics;

/// <summary>A capsule collider along a local axis (y unless <see cref="Direction"/> says otherwise); height includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    float radius = 0.5f, height = 2f;
    int direction = 1;

    /// <summary>The local axis the capsule lies along: 0 = x, 1 = y, 2 = z.</summary>
    public int Direction
    {
        get => direction;
        set
        {
            if ((uint)value > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "Direction is 0 (x), 1 (y) or 2 (z).");
            direction = value;
            Rebuild();
        }
    }

    /// <summary>Radius in metres.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule needs a positive radius.");
            radius = value;
            Rebuild();
        }
    }

    /// <summary>Total height in metres, caps included; never below twice the radius.</summary>
    public float Height
    {
        get => height;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule needs a positive height.");
            height = value;
            Rebuild();
        }
    }

    /// <summary>Sets radius and height with one rebuild.</summary>
    public void SetSize(float radiusMetres, float heightMetres)
    {
        if (!(radiusMetres > 0f && heightMetres > 0f)) throw new ArgumentOutOfRangeException(nameof(radiusMetres), "A capsule needs a positive radius and height.");
        radius = radiusMetres;
        height = heightMetres;
        Rebuild();
    }

    internal override RigidBodyShape[] CreateShapes(Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        // Jitter capsules lie along y: turn y onto the chosen axis.
        var axis = direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        float along = direction switch { 0 => MathF.Abs(scale.X), 2 => MathF.Abs(scale.Z), _ => MathF.Abs(scale.Y) };
        float across = direction switch
        {
            0 => MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)),
            2 => MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)),
            _ => MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)),
        };
        float r = radius * across;
        float h = MathF.Max(height * along, 2f * r);
        var shape = h - 2f * r > 1e-4f ? (RigidBodyShape)new CapsuleShape(r, h - 2f * r) : new SphereShape(r);
        return [Place(shape, offset + Vector3.Transform(Center * scale, rotation), Quaternion.Normalize(rotation * axis))];
    }
}
