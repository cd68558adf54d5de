// Colliders describe shapes in the physics world. A collider whose object (or an ancestor) carries
// an enabled Rigidbody adds its shape to that body; any other collider gets a static body of its
// own, placed from the transform when it is enabled and again only through SyncTransform.
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.Physics;

/// <summary>Base of every collider component: a shape on the owning object's layer.</summary>
public abstract class Collider : Component
{
    static int nextId;
    Vector3 center;
    bool isTrigger;

    internal readonly int Id = Interlocked.Increment(ref nextId);
    internal PhysicsWorld? World;
    internal BodyInfo? Body;          // the body the shapes sit on (own static body or the rigidbody's)
    internal Rigidbody? Owner;        // set while attached to a rigidbody
    internal RigidBodyShape[] Shapes = Array.Empty<RigidBodyShape>();
    internal int IgnoreGroup;         // colliders sharing a non-zero group never collide (ragdoll parts)
    internal HitVolumeSet? HitVolumes; // set while the collider is a living character's hit volume (no body: casts test it directly)
    internal int HitVolumeSlot = -1;
    internal RigidBodyShape[] KeptShapes = Array.Empty<RigidBodyShape>(); // a former hit volume's shapes, for the body it joins at death

    /// <summary>Shape offset from the object's origin, in the object's local space.</summary>
    public Vector3 Center { get => center; set { center = value; Rebuild(); } }

    /// <summary>A trigger takes part in no collision and is skipped by casts unless they ask for triggers.</summary>
    public bool IsTrigger { get => isTrigger; set => isTrigger = value; }

    /// <summary>True while the collider is an animated hit volume of a living character: casts report it, nothing collides with it.</summary>
    public bool IsHitVolume => HitVolumes != null && World != null;

    /// <summary>The rigidbody this collider's shape is on, or null when static.</summary>
    public Rigidbody? AttachedRigidbody => Owner;

    /// <summary>The layer of the owning object.</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>Builds the shape in the frame of the body it sits on (translation and rotation relative to it).</summary>
    internal abstract RigidBodyShape[] CreateShapes(Vector3 offset, Quaternion rotation, Vector3 scale);

    /// <summary>Places a static collider again from its transform (after the object was moved by code).</summary>
    public void SyncTransform() => World?.SyncStatic(this);

    /// <summary>Rebuilds the shape after a size change; a no-op while the collider is not in a world.</summary>
    protected void Rebuild()
    {
        KeptShapes = Array.Empty<RigidBodyShape>(); // shapes of the old size are no use any more
        World?.RebuildCollider(this);
    }

    /// <summary>Joins the physics world.</summary>
    protected override void OnEnable() => Runtime.Services.Require<PhysicsWorld>().AddCollider(this);

    /// <summary>Leaves the physics world.</summary>
    protected override void OnDisable() => World?.RemoveCollider(this);

    internal static JMatrix ToMatrix(Quaternion q) => JMatrix.CreateFromQuaternion(q);

    internal static RigidBodyShape Place(RigidBodyShape shape, Vector3 offset, Quaternion rotation)
    {
        bool rotated = MathF.Abs(rotation.W) < 0.999999f;
        if (!rotated && offset.LengthSquared() < 1e-12f) return shape;
        if (!rotated) return new TransformedShape(shape, (JVector)offset);
        var m = ToMatrix(rotation);
        JVector t = offset;
        return new TransformedShape(shape, t, m);
    }
}
