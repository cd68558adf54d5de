// A first-person character moved by sweeps, not by the solver. A plain capsule collide-and-slide
// climbs ledges with its round bottom and sticks on step corners, so the collision capsule hovers
// a step height above the feet: horizontal moves sweep that capsule (up to four slide passes;
// surfaces whose normal has y below WalkableNormalY are walls), then a downward sphere probe from
// the capsule's bottom sets the feet height, which snaps up steps and down slopes. An upward
// capsule sweep stops jumps at ceilings and keeps the character crouched under low roofs.
// Gravity and jumping are the caller's: it passes its vertical velocity × dt as the y of Move.
//
// The object's position is the centre of the current stance's capsule (feet + height / 2). The
// motor gives its object a CapsuleCollider (the body capsule others see and cast against) and a
// kinematic Rigidbody, so it pushes loose bodies and follows into the physics world each step.
using System.Numerics;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.Physics;

/// <summary>Moves a kinematic capsule by sweeps: collide and slide, steps, slopes, ground and ceiling checks, stances.</summary>
public sealed class KinematicCharacterMotor : Component
{
    const float Skin = 0.01f;     // gap kept to surfaces so the next sweep does not start touching
    const int SlideIterations = 4;

    float height = 1.8f;
    PhysicsWorld? world;

    float radius = 0.4f, standHeight = 1.8f;

    /// <summary>Capsule radius in metres.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "The radius must be positive.");
            radius = value;
            Capsule?.SetSize(radius, height);
        }
    }
    /// <summary>Highest step climbed without jumping, in metres; the collision capsule hovers this far above the feet.</summary>
    public float StepHeight { get; set; } = 0.35f;
    /// <summary>Radius of the downward ground probe.</summary>
    public float ProbeRadius { get; set; } = 0.25f;
    /// <summary>Surfaces whose unit normal has y below this are walls (0.6 ≈ 53 degrees).</summary>
    public float WalkableNormalY { get; set; } = 0.6f;
    /// <summary>How far below the feet the ground is followed while grounded (down slopes and steps).</summary>
    public float SnapDistance { get; set; } = 0.35f;
    /// <summary>Layers the character collides with.</summary>
    public int CollisionMask { get; set; } = LayerMask.WalkerCollision;
    /// <summary>Capsule height standing.</summary>
    public float StandHeight
    {
        get => standHeight;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "The height must be positive.");
            standHeight = value;
            if (Stance == Stance.Standing && Capsule != null) ApplyHeight(value);
        }
    }
    /// <summary>Capsule height crouched.</summary>
    public float CrouchHeight { get; set; } = 1.1f;
    /// <summary>Capsule height prone.</summary>
    public float ProneHeight { get; set; } = 0.6f;

    /// <summary>Current capsule height (of the stance), feet to head.</summary>
    public float Height => height;
    /// <summary>Current stance.</summary>
    public Stance Stance { get; private set; }
    /// <summary>Standing on walkable ground after the last move.</summary>
    public bool IsGrounded { get; private set; }
    /// <summary>Surface normal of the ground stood on (up when airborne).</summary>
    public Vector3 GroundNormal { get; private set; } = Vector3.UnitY;
    /// <summary>The collider stood on, or null.</summary>
    public Collider? GroundCollider { get; private set; }
    /// <summary>Sides touched during the last move.</summary>
    public CollisionFlags Flags { get; private set; }
    /// <summary>Displacement actually made by the last move, in metres.</summary>
    public Vector3 LastMove { get; private set; }
    /// <summary>Sweeps cast by the last move (for profiling).</summary>
    public int LastSweepCount { get; private set; }
    /// <summary>The body capsule: the collider others see and cast against.</summary>
    public CapsuleCollider Capsule { get; private set; } = null!;

    // Awake has not run before a builder sets the sizes, so Capsule may still be missing there.

    /// <summary>World position of the feet (bottom of the capsule).</summary>
    public Vector3 FeetPosition
    {
        get => Transform.Position - new Vector3(0f, height * 0.5f, 0f);
        set => Transform.Position = value + new Vector3(0f, height * 0.5f, 0f);
    }

    /// <summary>Sets up the body capsule and the kinematic body.</summary>
    protected override void Awake()
    {
        height = standHeight;
        Capsule = GetComponent<CapsuleCollider>() ?? SceneObject.AddComponent<CapsuleCollider>();
        Capsule.SetSize(radius, height);
        Capsule.Center = Vector3.Zero;
        var rb = GetComponent<Rigidbody>() ?? SceneObject.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
    }

    /// <summary>Finds the physics service.</summary>
    protected override void OnEnable() => world = Runtime.Services.Require<PhysicsWorld>();

    /// <summary>Moves by <paramref name="displacement"/> (metres; y is the caller's vertical velocity × dt) and returns what was touched.</summary>
    public CollisionFlags Move(Vector3 displacement)
    {
        world ??= Runtime.Services.Require<PhysicsWorld>();
        var q = QueryContext.For(world);
        q.Begin(CollisionMask, false, Capsule);
        var start = FeetPosition;
        var feet = start;
        var flags = CollisionFlags.None;
        bool wasGrounded = IsGrounded;
        int sweeps = 0;

        feet = Slide(q, feet, new Vector3(displacement.X, 0f, displacement.Z), ref flags, ref sweeps);

        float dy = displacement.Y;
        IsGrounded = false;
        GroundCollider = null;
        GroundNormal = Vector3.UnitY;
        if (dy > 0f)
        {
            feet.Y += SweepUp(q, feet, dy, ref flags, ref sweeps);
        }
        else
        {
            var probeStart = feet + new Vector3(0f, StepHeight + ProbeRadius, 0f);
            float reach = StepHeight + (wasGrounded ? SnapDistance : 0f) - dy;
            sweeps += 2;
            bool sphereHit = world.SweepSphere(q, ProbeRadius, probeStart, -Vector3.UnitY, reach, out var probe);
            var probeNormal = sphereHit ? -SurfaceNormal(probe.Normal) : Vector3.UnitY; // sweep normals point into the obstacle
            // The ray under the feet gives the exact height on slopes and creases; the sphere finds
            // what the feet stand on beside the centre (step lips) and what the ray slips past.
            bool rayHit = world.RayDown(q, feet + new Vector3(0f, StepHeight, 0f), reach, out var ray);
            var rayNormal = rayHit ? SurfaceNormal(ray.Normal) : Vector3.UnitY;
            bool rayGround = rayHit && rayNormal.Y >= WalkableNormalY;
            float rayY = feet.Y + StepHeight - ray.Lambda;
            bool lip = false;
            if (sphereHit && probe.Lambda > 0f && probeNormal.Y >= WalkableNormalY)
            {
                // A lip is support beside the centre that the ray does not see: the contact's plane,
                // carried under the feet, stands above the ray's ground (a step edge, a ridge). On
                // an even slope the sphere touches uphill of the centre, on that same plane.
                Vector3 c = probe.Point;
                float underFeet = c.Y + (probeNormal.X * (c.X - feet.X) + probeNormal.Z * (c.Z - feet.Z)) / probeNormal.Y;
                lip = !rayGround || underFeet > rayY + 0.03f;
            }
            if (rayGround || lip)
            {
                float groundY = lip ? probe.Point.Y : rayY;
                // Within reach of the probe: stand on it (this also undoes the lift of a slide up a slope).
                feet.Y = groundY;
                IsGrounded = true;
                GroundNormal = lip ? probeNormal : rayNormal;
                GroundCollider = QueryContext.ColliderOf(lip ? probe : ray);
                flags |= CollisionFlags.Below;
            }
            else if (sphereHit && probe.Lambda <= 0f)
            {
                // The probe starts touching something: hold the height rather than sink into it.
                flags |= CollisionFlags.Sides;
            }
            else if (sphereHit)
            {
                // Too steep to stand on: fall no deeper than the probe allows and slide off downhill.
                float fall = MathF.Max(dy, -probe.Lambda);
                feet.Y += fall;
                var downhill = new Vector3(probeNormal.X, 0f, probeNormal.Z);
                if (downhill.LengthSquared() > 1e-8f)
                    feet = Slide(q, feet, Vector3.Normalize(downhill) * (fall - dy), ref flags, ref sweeps);
                flags |= CollisionFlags.Sides;
            }
            else
            {
                feet.Y += dy;
            }
        }

        FeetPosition = feet;
        Flags = flags;
        LastMove = feet - start;
        LastSweepCount = sweeps;
        return flags;
    }

    /// <summary>Switches stance; a taller stance fails, returning false, while a ceiling or anything beside the body is in the way.</summary>
    public bool TrySetStance(Stance stance)
    {
        float target = stance switch { Stance.Crouching => CrouchHeight, Stance.Prone => ProneHeight, _ => StandHeight };
        if (target > height + 1e-4f && !(HasHeadroom(target - height) && Fits(target))) return false;
        Stance = stance;
        ApplyHeight(target);
        return true;
    }

    // A taller stance is also a wider body: prone, the collision capsule is thin (it spans only
    // the height above the step), so a prone player lies closer to a rock or a hillside than a
    // crouching body's radius. Growing there would start the body inside the rock or the hill,
    // where every sweep starts touching and lets the move through: the player walked into the
    // hill and fell through the ground. So the new body must touch nothing where it would stand.
    bool Fits(float newHeight)
    {
        world ??= Runtime.Services.Require<PhysicsWorld>();
        var q = QueryContext.For(world);
        q.Begin(CollisionMask, false, Capsule);
        var feet = FeetPosition;
        float old = height;
        height = newHeight; // BodyShape reads the height
        try { return !SweepBody(q, feet, Vector3.UnitY, Skin, out var raw) || raw.Lambda > 0f; }
        finally { height = old; }
    }

    void ApplyHeight(float newHeight)
    {
        var feet = FeetPosition;
        height = newHeight;
        Capsule.SetSize(radius, height);
        FeetPosition = feet;
    }

    /// <summary>True when the capsule can grow by <paramref name="extraMetres"/> upwards without touching anything.</summary>
    public bool HasHeadroom(float extraMetres)
    {
        world ??= Runtime.Services.Require<PhysicsWorld>();
        var q = QueryContext.For(world);
        q.Begin(CollisionMask, false, Capsule);
        var flags = CollisionFlags.None;
        int sweeps = 0;
        return SweepUp(q, FeetPosition, extraMetres, ref flags, ref sweeps) >= extraMetres - 1e-4f;
    }

    /// <summary>Places the feet at a point and forgets the ground.</summary>
    public void Teleport(Vector3 feetPosition)
    {
        FeetPosition = feetPosition;
        IsGrounded = false;
        GroundCollider = null;
    }

    static Vector3 SurfaceNormal(Jitter2.LinearMath.JVector castNormal)
    {
        Vector3 n = castNormal;
        float len = n.Length();
        return len > 1e-6f ? n / len : Vector3.UnitY;
    }

    Vector3 Slide(QueryContext q, Vector3 feet, Vector3 move, ref CollisionFlags flags, ref int sweeps)
    {
        var remaining = move;
        for (int i = 0; i < SlideIterations; i++)
        {
            float dist = remaining.Length();
            if (dist < 1e-5f) break;
            var dir = remaining / dist;
            sweeps++;
            if (!SweepBody(q, feet, dir, dist + Skin, out var raw))
            {
                feet += remaining;
                break;
            }
            if (raw.Lambda <= 0f)
            {
                // Started touching (something moved into us): let the move through rather than stick.
                feet += remaining;
                break;
            }
            float travel = MathF.Max(0f, raw.Lambda - Skin);
            feet += dir * MathF.Min(travel, dist);
            remaining = dir * MathF.Max(0f, dist - travel);
            var n = -(Vector3)raw.Normal;
            float len = n.Length();
            if (len < 1e-6f) break;
            n /= len;
            if (n.Y < WalkableNormalY)
            {
                flags |= CollisionFlags.Sides;
                var wall = new Vector3(n.X, 0f, n.Z);
                float wl = wall.Length();
                if (wl < 1e-6f) break;
                wall /= wl;
                float into = Vector3.Dot(remaining, wall);
                if (into < 0f) remaining -= wall * into;
            }
            else
            {
                // A walkable rise taller than the step: go up along it; the ground probe settles the height.
                float into = Vector3.Dot(remaining, n);
                if (into < 0f) remaining -= n * into;
            }
        }
        return feet;
    }

    // The collision capsule spans feet + StepHeight .. feet + height.
    void BodyShape(Vector3 feet, out Vector3 centre, out float radius, out float halfLength)
    {
        float span = MathF.Max(height - StepHeight, 0.02f);
        radius = MathF.Min(Radius, span * 0.5f);
        halfLength = MathF.Max(0f, span * 0.5f - radius);
        centre = feet + new Vector3(0f, StepHeight + span * 0.5f, 0f);
    }

    bool SweepBody(QueryContext q, Vector3 feet, Vector3 dir, float distance, out QueryContext.RawHit raw)
    {
        BodyShape(feet, out var centre, out float r, out float half);
        return half > 1e-4f
            ? world!.SweepCapsule(q, r, half, Quaternion.Identity, centre, dir, distance, out raw)
            : world!.SweepSphere(q, r, centre, dir, distance, out raw);
    }

    float SweepUp(QueryContext q, Vector3 feet, float dy, ref CollisionFlags flags, ref int sweeps)
    {
        sweeps++;
        if (!SweepBody(q, feet, Vector3.UnitY, dy + Skin, out var raw)) return dy;
        flags |= CollisionFlags.Above;
        return Math.Clamp(raw.Lambda - Skin, 0f, dy);
    }
}
