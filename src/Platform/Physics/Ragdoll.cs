// A ragdoll is a set of bones, each a collider on the rig's bone object, joined at death by
// Jitter2 constraints: ball sockets with a swing cone and a twist limit, hinges for knees and
// elbows. While the character lives its colliders are hit volumes: no physics bodies, tested by
// casts at the bones' animated poses (casts report the bone objects), so a living animal costs
// the physics step nothing. Activate gives every bone a simulated body at its animated pose,
// makes the joints, carries over the character's last motion and pushes the body nearest the hit;
// from then on the bone transforms follow the bodies, parents before children. The bones of one
// ragdoll do not collide with each other (their joints keep them apart), which keeps piles of
// limbs calm.
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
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
    HitVolumeSet? hitVolumes;
    Vector3 rootPrevious, rootCurrent; // the owner's position at the last two steps, for the motion carried into the fall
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
        r.hitVolumes = new HitVolumeSet(physics, owner.Transform);
        r.rootPrevious = r.rootCurrent = owner.Transform.Position;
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
                RagdollShape.Box => new BoxCollider { Size = def.Size },
                RagdollShape.Sphere => new SphereCollider { Radius = def.Radius },
                _ => NewCapsule(def),
            };
            c.Center = def.Center;
            c.IgnoreGroup = r.group;
            c.HitVolumes = r.hitVolumes;
            r.colliders[i] = obj.AddComponent(c);
        }
        physics.AddRagdoll(r);
        return r;
    }

    static CapsuleCollider NewCapsule(RagdollBone def)
    {
        var cap = new CapsuleCollider { Direction = def.CapsuleDirection };
        cap.SetSize(def.Radius, MathF.Max(def.Length, 2f * def.Radius));
        return cap;
    }

    /// <summary>True once activated: the bodies are simulated and the bones follow them.</summary>
    public bool IsActive { get; private set; }

    /// <summary>True while the bones are hit volumes that casts test directly (no bodies).</summary>
    public bool IsHitVolume => !IsActive && hitVolumes is { WorldIndex: >= 0 };

    /// <summary>Number of bones.</summary>
    public int BoneCount => bones.Length;

    /// <summary>The definition of bone <paramref name="index"/>.</summary>
    public RagdollBone GetBone(int index) => bones[index];

    /// <summary>The body of bone <paramref name="index"/>; bodies exist only while the ragdoll is active.</summary>
    public Rigidbody GetBody(int index) =>
        bodies[index] ?? throw new InvalidOperationException($"Ragdoll on '{SceneObject.Name}' has no bodies before Activate: a living character's bones are hit volumes.");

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
        if (!IsAlive || world == null || world.IsDisposed) return;
        if (!IsActive)
        {
            IsActive = true;
            CreateBodies();
        }
        EnsureJoints();
        if ((uint)boneIndex < (uint)bodies.Length && impulse != Vector3.Zero) bodies[boneIndex]?.AddImpulseAtPosition(impulse, worldPoint);
    }

    // The death itself: the hit volumes leave the casts' list, every bone gets a simulated body
    // at its animated pose with the character's last motion, and the colliders move onto them.
    void CreateBodies()
    {
        float dt = world!.LastStepSeconds;
        var v = dt > 0f ? (rootCurrent - rootPrevious) / dt : Vector3.Zero;
        if (!float.IsFinite(v.X + v.Y + v.Z) || v.LengthSquared() > 400f) v = Vector3.Zero;
        for (int i = 0; i < colliders.Length; i++)
        {
            world.RemoveCollider(colliders[i]);
            colliders[i].HitVolumes = null;
        }
        for (int i = 0; i < bones.Length; i++)
        {
            var def = bones[i];
            var rb = new Rigidbody
            {
                Mass = def.Mass,
                InertiaFloorRadius = def.Shape switch
                {
                    RagdollShape.Box => 0.5f * MathF.Max(def.Size.X, MathF.Max(def.Size.Y, def.Size.Z)),
                    RagdollShape.Sphere => def.Radius,
                    _ => 0.5f * MathF.Max(def.Length, 2f * def.Radius),
                },
                AngularDrag = 2f,
                Drag = 0.05f,
                Velocity = v,
            };
            bodies[i] = def.Transform.SceneObject.AddComponent(rb);
        }
        for (int i = 0; i < colliders.Length; i++)
            if (colliders[i].IsActiveAndEnabled) world.AddCollider(colliders[i]);
    }

    /// <summary>Takes the bodies away again and makes the bones hit volumes that follow the animated rig.</summary>
    public void Deactivate()
    {
        if (!IsActive) return;
        IsActive = false;
        RemoveJoints();
        for (int i = 0; i < bones.Length; i++)
        {
            var c = colliders[i];
            if (world != null && !world.IsDisposed) world.RemoveCollider(c);
            if (Live(bodies[i])) Runtime.DestroyComponent(bodies[i]);
            bodies[i] = null!;
            c.HitVolumes = hitVolumes;
            if (c.IsActiveAndEnabled && world != null && !world.IsDisposed) world.AddCollider(c);
        }
        rootPrevious = rootCurrent = Transform.Position;
    }

    /// <summary>Records where the owner is at each step while the bones are hit volumes (the motion a death carries on).</summary>
    internal void SampleMotion()
    {
        rootPrevious = rootCurrent;
        rootCurrent = Transform.Position;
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
            if (p?.Info == null || c?.Info == null) continue;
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
        if (world == null || world.IsDisposed || bones.Length == 0 || !IsActive) return;
        bool current = true;
        for (int i = 0; i < bodies.Length; i++)
        {
            var info = bodies[i]?.Info;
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

}
