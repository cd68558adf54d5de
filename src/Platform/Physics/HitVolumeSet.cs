// The bone colliders of one living character, kept out of the Jitter world. Animated hit boxes
// need no body: nothing collides with them, only casts test them. So instead of a kinematic body
// per bone driven through the broadphase at every step, the casts of PhysicsWorld test each set
// directly: a bounding sphere round the anchor (the character's root) first, then each part's
// shape at its bone's pose of the moment, through Jitter's own narrow phase, so a hit reads the
// same as a hit on a body would.
//
// The bounding radius is fixed when a part joins: bones may turn freely, so a part can never be
// farther from the anchor than the sum of the bone offsets up its chain plus its shape's reach;
// a margin covers offsets that animation stretches a little (a pelvis bobbing). No per-step work.
// Each part also keeps a sphere round its shape, in its bone's frame, so a cast that enters the
// bounds runs the narrow phase only on the parts whose sphere it passes (a ray through a crowd
// meets two or three bones of each animal, not all of them).
// Casts read the bones' transforms, so casts that may meet hit volumes belong on the main thread
// (or anywhere no transform is being written at the same time).
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.Physics;

/// <summary>Animated hit volumes of one character, tested by casts without physics bodies.</summary>
internal sealed class HitVolumeSet
{
    const float ReachMargin = 1.1f, ReachPadding = 0.05f; // stretch allowed to animated bone offsets; metres

    readonly PhysicsWorld world;
    Collider[] parts = new Collider[16];
    float[] reach = new float[16];
    float[] shapeReach = new float[16]; // radius of the sphere round the part's shape, metres
    Vector3[] shapeCentre = new Vector3[16]; // its centre in the bone's frame
    Transform[] bones = new Transform[16];   // each part's bone, held here so a cast's cull touches one object per part
    int count;
    float radius;

    internal HitVolumeSet(PhysicsWorld world, Transform anchor)
    {
        this.world = world;
        Anchor = anchor;
    }

    /// <summary>The transform the bounds are centred on (the character's root).</summary>
    internal Transform Anchor { get; }

    /// <summary>Slot in the world's list of sets, -1 while the set holds no part.</summary>
    internal int WorldIndex = -1;

    internal int Count => count;
    internal Collider Part(int i) => parts[i];

    /// <summary>Radius of the bounding sphere round <see cref="Anchor"/>, metres.</summary>
    internal float BoundRadius => radius;

    internal void Add(Collider c)
    {
        if (count == parts.Length)
        {
            Array.Resize(ref parts, count * 2);
            Array.Resize(ref reach, count * 2);
            Array.Resize(ref shapeReach, count * 2);
            Array.Resize(ref shapeCentre, count * 2);
            Array.Resize(ref bones, count * 2);
        }
        c.HitVolumeSlot = count;
        parts[count] = c;
        bones[count] = c.Transform;
        reach[count] = ReachOf(c, out shapeReach[count], out shapeCentre[count]);
        radius = MathF.Max(radius, reach[count]);
        count++;
        if (count == 1) world.AddHitVolumes(this);
    }

    internal void Remove(Collider c)
    {
        int slot = c.HitVolumeSlot;
        if ((uint)slot >= (uint)count || !ReferenceEquals(parts[slot], c)) return;
        count--;
        parts[slot] = parts[count];
        reach[slot] = reach[count];
        shapeReach[slot] = shapeReach[count];
        shapeCentre[slot] = shapeCentre[count];
        bones[slot] = bones[count];
        bones[count] = null!;
        parts[slot].HitVolumeSlot = slot;
        parts[count] = null!;
        c.HitVolumeSlot = -1;
        radius = 0f;
        for (int i = 0; i < count; i++) radius = MathF.Max(radius, reach[i]);
        if (count == 0) world.RemoveHitVolumes(this);
    }

    /// <summary>Measures a part again after its shape changed.</summary>
    internal void Refresh(Collider c)
    {
        int slot = c.HitVolumeSlot;
        if ((uint)slot >= (uint)count || !ReferenceEquals(parts[slot], c)) return;
        reach[slot] = ReachOf(c, out shapeReach[slot], out shapeCentre[slot]);
        radius = 0f;
        for (int i = 0; i < count; i++) radius = MathF.Max(radius, reach[i]);
    }

    // The part's farthest reach from the anchor; and the sphere round its shape's box in the bone's frame.
    float ReachOf(Collider c, out float shapeRadius, out Vector3 shapeMiddle)
    {
        shapeRadius = float.PositiveInfinity;
        shapeMiddle = Vector3.Zero;
        float chain = 0f;
        var t = c.Transform;
        while (!ReferenceEquals(t, Anchor))
        {
            var parent = t.Parent;
            if (parent == null) return float.PositiveInfinity; // not under the anchor: always tested
            chain += Vector3.Distance(t.Position, parent.Position);
            t = parent;
        }
        float shape = 0f;
        var shapes = c.Shapes;
        Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        for (int i = 0; i < shapes.Length; i++)
        {
            shapes[i].CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
            Vector3 far = Vector3.Max(Vector3.Abs(box.Min), Vector3.Abs(box.Max));
            shape = MathF.Max(shape, far.Length());
            min = Vector3.Min(min, box.Min);
            max = Vector3.Max(max, box.Max);
        }
        if (shapes.Length > 0)
        {
            shapeMiddle = (min + max) * 0.5f;
            shapeRadius = (max - min).Length() * 0.5f + ReachPadding;
        }
        return chain * ReachMargin + shape + ReachPadding;
    }

    /// <summary>True when the segment from <paramref name="origin"/> along a unit direction for <paramref name="maxDistance"/> passes within the bounds grown by <paramref name="inflate"/>.</summary>
    internal bool MayHit(Vector3 origin, Vector3 unitDirection, float maxDistance, float inflate) =>
        SegmentMeetsSphere(Anchor.Position, radius + inflate, origin, unitDirection, maxDistance);

    /// <summary>
    /// Like <see cref="MayHit"/>, and gives the distance along the segment where it enters the
    /// bounds (0 when it starts inside): no part can be met before it.
    /// </summary>
    internal bool MayHit(Vector3 origin, Vector3 unitDirection, float maxDistance, float inflate, out float entry)
    {
        var centre = Anchor.Position;
        float r = radius + inflate;
        var toCentre = centre - origin;
        float along = Vector3.Dot(toCentre, unitDirection);
        float t = Math.Clamp(along, 0f, maxDistance);
        float missSq = Vector3.DistanceSquared(origin + unitDirection * t, centre);
        entry = 0f;
        if (!(missSq <= r * r)) return false;
        // Where the line enters the sphere: along - sqrt(r² - d²), d the line's distance to the centre.
        float lineSq = MathF.Max(toCentre.LengthSquared() - along * along, 0f);
        entry = MathF.Max(along - MathF.Sqrt(MathF.Max(r * r - lineSq, 0f)), 0f);
        return true;
    }

    /// <summary>True when the segment may meet part <paramref name="i"/> (its shape round its bone, grown by <paramref name="inflate"/>).</summary>
    internal bool PartMayHit(int i, Vector3 origin, Vector3 unitDirection, float maxDistance, float inflate) =>
        SegmentMeetsSphere(PartCentre(i), shapeReach[i] + inflate, origin, unitDirection, maxDistance);

    /// <summary>True when a sphere may overlap part <paramref name="i"/>.</summary>
    internal bool PartMayOverlap(int i, Vector3 position, float sphereRadius)
    {
        float r = shapeReach[i] + sphereRadius;
        return Vector3.DistanceSquared(position, PartCentre(i)) <= r * r;
    }

    Vector3 PartCentre(int i)
    {
        var t = bones[i];
        var local = shapeCentre[i];
        return local == Vector3.Zero ? t.Position : t.Position + Vector3.Transform(local, t.Rotation);
    }

    static bool SegmentMeetsSphere(Vector3 centre, float r, Vector3 origin, Vector3 unitDirection, float maxDistance)
    {
        if (float.IsPositiveInfinity(r)) return true;
        float t = Math.Clamp(Vector3.Dot(centre - origin, unitDirection), 0f, maxDistance);
        return Vector3.DistanceSquared(origin + unitDirection * t, centre) <= r * r;
    }

    /// <summary>True when a sphere overlaps the bounds.</summary>
    internal bool MayOverlap(Vector3 position, float sphereRadius)
    {
        float r = radius + sphereRadius;
        return Vector3.DistanceSquared(position, Anchor.Position) <= r * r;
    }

    /// <summary>The shape of a part (built in its bone's frame) and the bone's world pose.</summary>
    internal static RigidBodyShape? ShapeOf(Collider c, out JVector position, out JQuaternion orientation)
    {
        var t = c.Transform;
        position = t.Position;
        orientation = t.Rotation;
        return c.Shapes.Length > 0 ? c.Shapes[0] : null;
    }
}
