// A body simulated by Jitter2 (or moved by code while kinematic). The colliders on the object and
// its descendants are its shapes. After every step the object's transform follows the body;
// moving the transform from code drives a kinematic body there over the next step (pushing what
// it meets) and teleports a simulated one.
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.Physics;

/// <summary>Makes the object a rigid body: mass, gravity, velocity, forces, kinematic switch, interpolated pose.</summary>
public sealed class Rigidbody : Component
{
    float mass = 1f, drag, angularDrag = 0.05f, friction = 0.6f, restitution;
    bool isKinematic, useGravity = true;
    Vector3 pendingVelocity, pendingAngularVelocity;
    Vector3 prevPos, curPos, lastWrittenPos;
    Quaternion prevRot = Quaternion.Identity, curRot = Quaternion.Identity, lastWrittenRot = Quaternion.Identity;
    bool driven;

    internal BodyInfo? Info;
    internal PhysicsWorld? World;
    internal int Depth;

    /// <summary>Mass in kilograms; inertia follows the shapes.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be positive and finite.");
            mass = value;
            ApplyMass();
        }
    }

    /// <summary>Kinematic bodies are moved by code (transform or velocity) and ignore forces; switchable at any time.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (Info == null) return;
            var b = Info.Body;
            b.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (value) { b.Velocity = JVector.Zero; b.AngularVelocity = JVector.Zero; }
            else ApplyMass();
            b.SetActivationState(true);
            driven = false;
        }
    }

    /// <summary>Radius of a solid sphere whose inertia is added on every axis (0: the shapes' inertia only).</summary>
    public float InertiaFloorRadius { get => inertiaFloorRadius; set { inertiaFloorRadius = MathF.Max(0f, value); ApplyMass(); } }
    float inertiaFloorRadius;

    /// <summary>Whether gravity pulls the body.</summary>
    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (Info != null) Info.Body.AffectedByGravity = value; }
    }

    /// <summary>Linear drag per second (velocity loses about drag × dt of itself each step).</summary>
    public float Drag { get => drag; set { drag = MathF.Max(0f, value); ApplyDamping(); } }

    /// <summary>Angular drag per second.</summary>
    public float AngularDrag { get => angularDrag; set { angularDrag = MathF.Max(0f, value); ApplyDamping(); } }

    /// <summary>Surface friction coefficient.</summary>
    public float Friction { get => friction; set { friction = MathF.Max(0f, value); if (Info != null) Info.Body.Friction = friction; } }

    /// <summary>Bounciness in [0, 1].</summary>
    public float Restitution { get => restitution; set { restitution = Math.Clamp(value, 0f, 1f); if (Info != null) Info.Body.Restitution = restitution; } }

    /// <summary>Linear velocity in metres per second (world space).</summary>
    public Vector3 Velocity
    {
        get => Info != null ? Info.Body.Velocity : pendingVelocity;
        set { pendingVelocity = value; if (Info != null) Info.Body.Velocity = value; }
    }

    /// <summary>Angular velocity in radians per second (world space).</summary>
    public Vector3 AngularVelocity
    {
        get => Info != null ? Info.Body.AngularVelocity : pendingAngularVelocity;
        set { pendingAngularVelocity = value; if (Info != null) Info.Body.AngularVelocity = value; }
    }

    /// <summary>True while the body sleeps (resting, not simulated).</summary>
    public bool IsSleeping => Info != null && !Info.Body.IsActive;

    /// <summary>Pose of the body after the last step.</summary>
    public Vector3 Position => curPos;

    /// <summary>Orientation of the body after the last step.</summary>
    public Quaternion Rotation => curRot;

    /// <summary>Pose of the body one step before the last.</summary>
    public Vector3 PreviousPosition => prevPos;

    /// <summary>Position between the last two steps at the runtime's fixed-step alpha (for drawing).</summary>
    public Vector3 InterpolatedPosition => Vector3.Lerp(prevPos, curPos, Runtime.FixedStepAlpha);

    /// <summary>Orientation between the last two steps at the runtime's fixed-step alpha (for drawing).</summary>
    public Quaternion InterpolatedRotation => Quaternion.Slerp(prevRot, curRot, Runtime.FixedStepAlpha);

    /// <summary>World matrix of the body between the last two steps, scale of the transform included.</summary>
    public Matrix4x4 GetInterpolatedMatrix() =>
        Matrix4x4.CreateScale(Transform.LossyScale) * Matrix4x4.CreateFromQuaternion(InterpolatedRotation) * Matrix4x4.CreateTranslation(InterpolatedPosition);

    /// <summary>Adds a force in newtons at the centre for the next step.</summary>
    public void AddForce(Vector3 force)
    {
        if (!CanPush()) return;
        JVector f = force;
        Info!.Body.AddForce(f);
    }

    /// <summary>Adds a force in newtons at a world point for the next step (adds torque).</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint)
    {
        if (!CanPush()) return;
        JVector f = force, p = worldPoint;
        Info!.Body.AddForce(f, p);
    }

    /// <summary>Applies an impulse in newton-seconds at the centre at once.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (!CanPush()) return;
        JVector i = impulse;
        Info!.Body.ApplyImpulse(i);
    }

    /// <summary>Applies an impulse in newton-seconds at a world point at once (adds spin).</summary>
    public void AddImpulseAtPosition(Vector3 impulse, Vector3 worldPoint)
    {
        if (!CanPush()) return;
        JVector i = impulse, p = worldPoint;
        Info!.Body.ApplyImpulse(i, p);
    }

    /// <summary>Wakes a sleeping body.</summary>
    public void WakeUp() => Info?.Body.SetActivationState(true);

    /// <summary>Puts the body to sleep at the next step.</summary>
    public void Sleep() => Info?.Body.SetActivationState(false);

    bool CanPush() => Info != null && !isKinematic;

    /// <summary>Creates the Jitter body and claims the colliders below.</summary>
    protected override void OnEnable()
    {
        World = Runtime.Services.Require<PhysicsWorld>();
        var info = World.CreateRigidbody(this);
        var b = info.Body;
        b.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = useGravity;
        b.Friction = friction;
        b.Restitution = restitution;
        if (pendingVelocity != Vector3.Zero) b.Velocity = pendingVelocity;
        if (pendingAngularVelocity != Vector3.Zero) b.AngularVelocity = pendingAngularVelocity;
        ApplyMass();
        ApplyDamping();
        curPos = prevPos = lastWrittenPos = Transform.Position;
        curRot = prevRot = lastWrittenRot = Transform.Rotation;
        driven = false;
    }

    /// <summary>Removes the body; its colliders become static if they stay.</summary>
    protected override void OnDisable()
    {
        if (Info != null && World is { IsDisposed: false })
        {
            pendingVelocity = Info.Body.Velocity;
            pendingAngularVelocity = Info.Body.AngularVelocity;
        }
        World?.DestroyRigidbody(this);
        World = null;
    }

    internal void ApplyMass()
    {
        if (Info == null) return;
        var b = Info.Body;
        if (b.MotionType != MotionType.Dynamic) return;
        if (b.Shapes.Count > 0) b.SetMassInertia(mass);
        if (inertiaFloorRadius > 0f) AddInertiaFloor(b);
    }

    // Thin limbs have almost no inertia about their long axis, and a joint chain of them gains
    // energy in the solver; a sphere's worth of inertia on every axis keeps them calm.
    void AddInertiaFloor(RigidBody b)
    {
        var inv = b.InverseInertia;
        var m = new Matrix4x4(inv.M11, inv.M12, inv.M13, 0f, inv.M12, inv.M22, inv.M23, 0f, inv.M13, inv.M23, inv.M33, 0f, 0f, 0f, 0f, 1f);
        if (!Matrix4x4.Invert(m, out var i)) return;
        float add = 0.4f * mass * inertiaFloorRadius * inertiaFloorRadius;
        b.SetMassInertia(new JSymmetricMatrix(i.M11 + add, i.M12, i.M13, i.M22 + add, i.M23, i.M33 + add), mass);
    }

    void ApplyDamping()
    {
        if (Info == null || World == null) return;
        float dt = Runtime.Time.FixedDeltaTime;
        Info.Body.Damping = (Math.Clamp(drag * dt, 0f, 1f), Math.Clamp(angularDrag * dt, 0f, 1f));
    }

    internal void PreStep(float dt)
    {
        var b = Info!.Body;
        var pos = Transform.Position;
        var rot = Transform.Rotation;
        bool moved = Vector3.DistanceSquared(pos, lastWrittenPos) > 1e-10f || MathF.Abs(Quaternion.Dot(rot, lastWrittenRot)) < 0.9999999f;
        if (!moved) return;
        if (isKinematic)
        {
            // Reach the new pose by the end of this step, moving through the world on the way.
            JVector v = (pos - (Vector3)b.Position) / dt;
            b.Velocity = v;
            b.AngularVelocity = AngularVelocityBetween(b.Orientation, rot, dt);
            driven = true;
        }
        else
        {
            b.Position = pos;
            b.Orientation = rot;
            b.SetActivationState(true);
            prevPos = curPos = pos;
            prevRot = curRot = rot;
        }
        lastWrittenPos = pos;
        lastWrittenRot = rot;
    }

    internal void PostStep()
    {
        var b = Info!.Body;
        if (!isKinematic && RanAway(b))
        {
            // One bad body would take the next step down with it (Jitter throws on NaN): put it back.
            b.Position = curPos;
            b.Orientation = curRot;
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            Runtime.Log.Engine.WarnOnce("physics.runaway." + SceneObject.Name, $"physics: body '{SceneObject.Name}' ran away and was put back at rest");
        }
        prevPos = curPos;
        prevRot = curRot;
        curPos = b.Position;
        curRot = Quaternion.Normalize(b.Orientation);
        if (driven)
        {
            // The transform is the truth for a body moved by code; stop it where it was sent.
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            driven = false;
            return;
        }
        if (!b.IsActive && curPos == prevPos) return;
        Transform.SetPositionAndRotation(curPos, curRot);
        lastWrittenPos = Transform.Position;
        lastWrittenRot = Transform.Rotation;
    }

    const float RunawaySpeed = 1000f; // m/s or rad/s: nothing in the game moves like that

    static bool RanAway(RigidBody b)
    {
        Vector3 p = b.Position, v = b.Velocity, w = b.AngularVelocity;
        return !float.IsFinite(p.X + p.Y + p.Z) || !(v.LengthSquared() < RunawaySpeed * RunawaySpeed) || !(w.LengthSquared() < RunawaySpeed * RunawaySpeed);
    }

    static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (delta.W < 0f) delta = new Quaternion(-delta.X, -delta.Y, -delta.Z, -delta.W);
        float w = Math.Clamp(delta.W, -1f, 1f);
        float angle = 2f * MathF.Acos(w);
        float s = MathF.Sqrt(MathF.Max(0f, 1f - w * w));
        if (s < 1e-6f || angle < 1e-7f) return Vector3.Zero;
        return new Vector3(delta.X, delta.Y, delta.Z) / s * (angle / dt);
    }
}
