// A ragdoll is a set of bones, each a collider plus a Rigidbody on the rig's bone object, joined
// by Jitter2 constraints: ball sockets with a swing cone and a twist limit, hinges for knees and
// elbows. Until Activate the bodies are kinematic and follow the animated bones (they serve as hit
// boxes then: casts report the bone objects); Activate makes them simulated, carries over the
// bones' last motion and pushes the body nearest the hit. From then on the bone transforms follow
// the bodies, parents before children. Joints between two kinematic bodies are suspended by
// Jitter, so they are made once, as soon as every bone has its body. The bones of one ragdoll do
// not collide with each other (their joints keep them apart), which keeps piles of limbs calm.
using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.Physics;

/// <summary>A jointed set of bodies over a rig's bones: kinematic while animated, simulated once activated.</summary>
public sealed class Ragdoll : Component
{
    RagdollBone[] bones = Array.Empty<RagdollBone>();
    Rigidbody[] bodies = Array.Empty<Rigidbody>();
    Collider[] colliders = Array.Empty<Collider>();
    RigidBody?[] jointBodies = Array.Empty<RigidBody?>();   // the Jitter bodies the joints were made for
    Vector3[] anchorInParent = Array.Empty<Vector3>(), anchorInChild = Array.Empty<Vector3>();
    readonly List<Constraint> constraints = new();
    readonly List<HingeJoint> hinges = new();
    PhysicsWorld? world;
    int group;

    /// <summary>Makes a ragdoll over <paramref name="boneList"/>, adding a collider and a kinematic body to each bone object; the component sits on <paramref name="owner"/>.</summary>
    public static Ragdoll Create(SceneObject owner, IReadOnlyList<RagdollBone> boneList, int layer = Layers.Ragdoll)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(boneList);
        if (boneList.Count == 0) throw new ArgumentException("A ragdoll needs at least one bone.", nameof(boneList));
        Layers.Check(layer);
        for (int i = 0; i < boneList.Count; i++)
        {
            int p = boneList[i].Parent;
            if (p >= i) throw new ArgumentException($"Bone {i} ('{boneList[i].Transform.SceneObject.Name}') names parent {p}; parents must come before their children.");
            if (p < 0 && i > 0) throw new ArgumentException($"Bone {i} ('{boneList[i].Transform.SceneObject.Name}') has no parent; only bone 0 is the root.");
        }
        var physics = owner.Runtime.Services.Require<PhysicsWorld>();
        var r = owner.AddComponent<Ragdoll>();
        r.world = physics;
        r.group = physics.NewIgnoreGroup();
        r.bones = new RagdollBone[boneList.Count];
        r.bodies = new Rigidbody[boneList.Count];
        r.colliders = new Collider[boneList.Count];
        r.jointBodies = new RigidBody?[boneList.Count];
        r.anchorInParent = new Vector3[boneList.Count];
        r.anchorInChild = new Vector3[boneList.Count];
        for (int i = 0; i < boneList.Count; i++)
        {
            var def = boneList[i];
            r.bones[i] = def;
            var obj = def.Transform.SceneObject;
            obj.Layer = layer;
            Collider c = def.Shape switch
            {
                RagdollShape.Box => obj.AddComponent(new BoxCollider()),
                RagdollShape.Sphere => obj.AddComponent(new SphereCollider()),
                _ => obj.AddComponent(new CapsuleCollider()),
            };
            c.IgnoreGroup = r.group;
            switch (c)
            {
                case BoxCollider b: b.Size = def.Size; break;
                case SphereCollider s: s.Radius = def.Radius; break;
                case CapsuleCollider cap: cap.Direction = def.CapsuleDirection; cap.SetSize(def.Radius, MathF.Max(def.Length, 2f * def.Radius)); break;
            }
            c.Center = def.Center;
            var rb = obj.AddComponent(new Rigidbody());
            rb.IsKinematic = true;
            rb.Mass = def.Mass;
            rb.InertiaFloorRadius = def.Shape switch
            {
                RagdollShape.Box => 0.5f * MathF.Max(def.Size.X, MathF.Max(def.Size.Y, def.Size.Z)),
                RagdollShape.Sphere => def.Radius,
                _ => 0.5f * MathF.Max(def.Length, 2f * def.Radius),
            };
            rb.AngularDrag = 2f;
            rb.Drag = 0.05f;
            r.colliders[i] = c;
            r.bodies[i] = rb;
        }
        physics.AddRagdoll(r);
        r.EnsureJoints();
        return r;
    }

    /// <summary>True once activated: the bodies are simulated and the bones follow them.</summary>
    public bool IsActive { get; private set; }

    /// <summary>Number of bones.</summary>
    public int BoneCount => bones.Length;

    /// <summary>The definition of bone <paramref name="index"/>.</summary>
    public RagdollBone GetBone(int index) => bones[index];

    /// <summary>The body of bone <paramref name="index"/>.</summary>
    public Rigidbody GetBody(int index) => bodies[index];

    /// <summary>The collider of bone <paramref name="index"/>.</summary>
    public Collider GetCollider(int index) => colliders[index];

    /// <summary>Index of the bone a collider belongs to, or -1.</summary>
    public int IndexOf(Collider collider)
    {
        for (int i = 0; i < colliders.Length; i++) if (ReferenceEquals(colliders[i], collider)) return i;
        return -1;
    }

    /// <summary>Pose of bone <paramref name="index"/> for drawing, interpolated between the last two steps.</summary>
    public void GetPose(int index, out Vector3 position, out Quaternion rotation)
    {
        var rb = bodies[index];
        position = rb.InterpolatedPosition;
        rotation = rb.InterpolatedRotation;
    }

    /// <summary>Makes the bodies simulated and pushes the body nearest <paramref name="worldPoint"/> by <paramref name="impulse"/> (newton-seconds).</summary>
    public void Activate(Vector3 impulse, Vector3 worldPoint) => Activate(impulse, worldPoint, NearestBone(worldPoint));

    /// <summary>Makes the bodies simulated and pushes bone <paramref name="boneIndex"/> at <paramref name="worldPoint"/>.</summary>
    public void Activate(Vector3 impulse, Vector3 worldPoint, int boneIndex)
    {
        if (!IsAlive) return;
        EnsureJoints();
        if (!IsActive)
        {
            IsActive = true;
            float dt = Runtime.Time.FixedDeltaTime;
            for (int i = 0; i < bodies.Length; i++)
            {
                var rb = bodies[i];
                // Carry on with the animated motion of the last step.
                var v = dt > 0f ? (rb.Position - PreviousPosition(rb)) / dt : Vector3.Zero;
                rb.IsKinematic = false;
                if (float.IsFinite(v.X + v.Y + v.Z) && v.LengthSquared() < 400f) rb.Velocity = v;
            }
        }
        if ((uint)boneIndex < (uint)bodies.Length && impulse != Vector3.Zero) bodies[boneIndex].AddImpulseAtPosition(impulse, worldPoint);
    }

    /// <summary>Makes the bodies kinematic again so they follow the animated bones.</summary>
    public void Deactivate()
    {
        if (!IsActive) return;
        IsActive = false;
        for (int i = 0; i < bodies.Length; i++) bodies[i].IsKinematic = true;
    }

    /// <summary>Index of the bone whose shape centre is nearest a world point.</summary>
    public int NearestBone(Vector3 worldPoint)
    {
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < bones.Length; i++)
        {
            float d = Vector3.DistanceSquared(bones[i].Transform.TransformPoint(bones[i].Center), worldPoint);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    /// <summary>Largest gap between the two sides of any joint, in metres (0 when all joints hold exactly).</summary>
    public float MaxJointSeparation()
    {
        float worst = 0f;
        for (int i = 1; i < bones.Length; i++)
        {
            var p = bodies[bones[i].Parent];
            var c = bodies[i];
            if (p.Info == null || c.Info == null) continue;
            var a = BodyPoint(p.Info.Body, anchorInParent[i]);
            var b = BodyPoint(c.Info.Body, anchorInChild[i]);
            worst = MathF.Max(worst, Vector3.Distance(a, b));
        }
        return worst;
    }

    /// <summary>Removes the joints, colliders and bodies of the ragdoll (the bone objects stay).</summary>
    public void Remove()
    {
        RemoveJoints();
        world?.RemoveRagdoll(this);
        for (int i = 0; i < bodies.Length; i++)
        {
            if (Live(bodies[i])) Runtime.DestroyComponent(bodies[i]);
            if (Live(colliders[i])) Runtime.DestroyComponent(colliders[i]);
        }
        bones = Array.Empty<RagdollBone>();
        bodies = Array.Empty<Rigidbody>();
        colliders = Array.Empty<Collider>();
        IsActive = false;
        if (IsAlive) Runtime.DestroyComponent(this);
    }

    /// <summary>Frees the joints and bodies with the owner.</summary>
    protected override void OnDestroy()
    {
        RemoveJoints();
        world?.RemoveRagdoll(this);
    }

    /// <summary>Makes the joints once every bone has its Jitter body (again after bodies were re-made).</summary>
    internal void EnsureJoints()
    {
        if (world == null || world.IsDisposed || bones.Length == 0) return;
        bool current = true;
        for (int i = 0; i < bodies.Length; i++)
        {
            var info = bodies[i].Info;
            if (info == null) return; // not enabled yet (built inside a scene build): try next step
            if (!ReferenceEquals(info.Body, jointBodies[i])) current = false;
        }
        if (current) return;
        RemoveJoints();
        var w = world.World;
        for (int i = 0; i < bones.Length; i++) jointBodies[i] = bodies[i].Info!.Body;
        for (int i = 1; i < bones.Length; i++)
        {
            var def = bones[i];
            var parent = jointBodies[def.Parent]!;
            var child = jointBodies[i]!;
            Vector3 anchor = def.Anchor ?? def.Transform.Position;
            anchorInParent[i] = LocalPoint(parent, anchor);
            anchorInChild[i] = LocalPoint(child, anchor);
            if (def.Joint == RagdollJointKind.Hinge)
            {
                var axis = Vector3.Normalize(def.Axis ?? def.Transform.Right);
                var h = new HingeJoint(w, parent, child, anchor, axis, AngularLimit.FromDegree(def.HingeMinDegrees, def.HingeMaxDegrees), JointDrive.None);
                hinges.Add(h);
            }
            else
            {
                var toCentre = def.Transform.TransformPoint(def.Center) - anchor;
                var axis = def.Axis ?? (toCentre.LengthSquared() > 1e-8f ? toCentre : def.Transform.Up);
                axis = Vector3.Normalize(axis);
                var ball = w.CreateConstraint<BallSocket>(parent, child);
                ball.Initialize(anchor);
                var cone = w.CreateConstraint<ConeLimit>(parent, child);
                cone.Initialize(axis, AngularLimit.FromDegree(0f, def.SwingDegrees));
                var twist = w.CreateConstraint<TwistAngle>(parent, child);
                twist.Initialize(axis, axis, AngularLimit.FromDegree(def.TwistMinDegrees, def.TwistMaxDegrees));
                constraints.Add(ball);
                constraints.Add(cone);
                constraints.Add(twist);
            }
        }
    }

    void RemoveJoints()
    {
        if (world == null || world.IsDisposed) return;
        var w = world.World;
        // A constraint goes with its body when a body is removed; only remove those still there.
        for (int i = 0; i < constraints.Count; i++)
        {
            var c = constraints[i];
            if (BodiesAlive(c.Body1, c.Body2)) w.Remove(c);
        }
        for (int i = 0; i < hinges.Count; i++)
        {
            var h = hinges[i];
            if (BodiesAlive(h.Body1, h.Body2)) h.Remove();
        }
        constraints.Clear();
        hinges.Clear();
        for (int i = 0; i < jointBodies.Length; i++) jointBodies[i] = null;
    }

    static bool BodiesAlive(RigidBody a, RigidBody b) => a.IsValid && b.IsValid;

    static Vector3 LocalPoint(RigidBody body, Vector3 world)
    {
        Quaternion q = body.Orientation;
        return Vector3.Transform(world - (Vector3)body.Position, Quaternion.Inverse(q));
    }

    static Vector3 BodyPoint(RigidBody body, Vector3 local)
    {
        Quaternion q = body.Orientation;
        return (Vector3)body.Position + Vector3.Transform(local, q);
    }

    static Vector3 PreviousPosition(Rigidbody rb) => rb.PreviousPosition;
}
