// The zone of one bone of a creature and what a hit there is worth: a damage factor for the bone,
// and optionally a weak spot inside it (the eye in the head, the heart and lungs in the chest), a
// sphere in the bone's frame whose own zone and factor a hit within it takes instead. The weapon
// asks the part its shot met; the factor multiplies the weapon's damage.
using System.Numerics;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.Kit;

/// <summary>The hit zone and damage factor of a creature's bone, with an optional weak spot.</summary>
public sealed class HitZonePart : Component
{
    /// <summary>The bone's zone.</summary>
    public HitZone Zone = HitZone.Body;
    /// <summary>Damage factor of a hit on the bone.</summary>
    public float Factor = 1f;
    /// <summary>The weak spot's zone, or None when the bone has none.</summary>
    public HitZone WeakZone = HitZone.None;
    /// <summary>Damage factor of a hit within the weak spot.</summary>
    public float WeakFactor = 1f;
    /// <summary>The weak spot's centre in the bone's frame, metres, and its radius.</summary>
    public Vector3 WeakCentre;
    public float WeakRadius;
    /// <summary>True when the weak spot is a pair mirrored across the bone's x = 0 (two eyes).</summary>
    public bool WeakMirrored;

    /// <summary>
    /// The zone and factor of a shot that met this bone at <paramref name="worldPoint"/> going along
    /// <paramref name="direction"/> (unit): the weak spot's when the shot's path inside the bone
    /// passes through it (a round goes on into the chest), the bone's otherwise.
    /// </summary>
    public (HitZone Zone, float Factor) Resolve(Vector3 worldPoint, Vector3 direction)
    {
        if (WeakZone != HitZone.None && WeakRadius > 0f)
        {
            if (Passes(WeakCentre, worldPoint, direction)) return (WeakZone, WeakFactor);
            if (WeakMirrored && Passes(new Vector3(-WeakCentre.X, WeakCentre.Y, WeakCentre.Z), worldPoint, direction)) return (WeakZone, WeakFactor);
        }
        return (Zone, Factor);
    }

    // True when the shot's path from its entry, a few radii deep, passes within the weak sphere at a local centre.
    bool Passes(Vector3 localCentre, Vector3 worldPoint, Vector3 direction)
    {
        var centre = Transform.Position + Vector3.Transform(localCentre, Transform.Rotation);
        float along = Math.Clamp(Vector3.Dot(centre - worldPoint, direction), 0f, 3f * WeakRadius);
        return Vector3.DistanceSquared(worldPoint + direction * along, centre) <= WeakRadius * WeakRadius;
    }

    /// <summary>True for the zones that count as vital hits.</summary>
    public static bool IsVital(HitZone zone) => zone is HitZone.Eye or HitZone.Heart or HitZone.Head;
}
