using System.Numerics;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.Physics;

/// <summary>One hit of a ray, line or shape cast.</summary>
public struct RaycastHit
{
    /// <summary>The collider that was hit.</summary>
    public Collider Collider;
    /// <summary>World point of the hit (on the surface of the collider).</summary>
    public Vector3 Point;
    /// <summary>Surface normal at the hit, pointing away from the surface hit (unit length).</summary>
    public Vector3 Normal;
    /// <summary>Distance travelled along the cast's unit direction before the hit, in metres.</summary>
    public float Distance;

    /// <summary>The object owning the collider that was hit.</summary>
    public readonly SceneObject SceneObject => Collider.SceneObject;
    /// <summary>The transform of the object hit.</summary>
    public readonly Transform Transform => Collider.Transform;
    /// <summary>The rigidbody the collider belongs to, or null for a static collider.</summary>
    public readonly Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
