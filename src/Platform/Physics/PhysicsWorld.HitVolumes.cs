// Casts against the animated hit volumes of living characters (see HitVolumeSet): a bounding
// sphere per character, then a sphere per part round its bone, then Jitter's narrow phase on the
// parts left at their bones' current pose. Every cast of the world goes through here as well as
// through the broadphase tree, so a caller cannot tell a hit volume from a collider on a body:
// same collider, point, normal, distance and layer.
//
// A cast after the nearest hit takes the characters in the order it enters their bounds and stops
// at the first whose entry lies beyond the nearest hit so far: nothing inside those bounds can be
// nearer. A cast that collects every hit tests every character its segment passes (its length is
// the caller's). The entered sets are ordered in the per-thread query context, so nothing allocates.
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace TalonRidge.Platform.Physics;

public sealed partial class PhysicsWorld
{
    readonly List<HitVolumeSet> hitSets = new();
    int hitVolumeLayers; // union of the layers hit volumes were ever on: casts whose mask misses it skip them all

    /// <summary>Number of characters whose hit volumes casts test directly (living, animated ones).</summary>
    public int HitVolumeSetCount => hitSets.Count;

    internal void AddHitVolumes(HitVolumeSet set)
    {
        if (set.WorldIndex >= 0) return;
        set.WorldIndex = hitSets.Count;
        hitSets.Add(set);
    }

    internal void RemoveHitVolumes(HitVolumeSet set)
    {
        int i = set.WorldIndex;
        if (i < 0) return;
        int last = hitSets.Count - 1;
        hitSets[i] = hitSets[last];
        hitSets[i].WorldIndex = i;
        hitSets.RemoveAt(last);
        set.WorldIndex = -1;
    }

    /// <summary>Ray against every hit volume; keeps the nearest in <paramref name="best"/> (or pushes each hit when collecting). True when <paramref name="best"/> was replaced.</summary>
    bool RayHitVolumes(QueryContext q, Vector3 origin, Vector3 unitDirection, float maxDistance, bool collect, ref QueryContext.RawHit best)
    {
        if ((q.Mask & hitVolumeLayers) == 0 || hitSets.Count == 0) return false;
        if (collect)
        {
            for (int s = 0; s < hitSets.Count; s++)
            {
                var set = hitSets[s];
                if (set.MayHit(origin, unitDirection, maxDistance, 0f)) RaySet(q, set, origin, unitDirection, maxDistance, true, ref best);
            }
            return false;
        }
        EnterSets(q, origin, unitDirection, Reach(maxDistance, best.Lambda), 0f);
        bool replaced = false;
        for (int k = 0; k < q.EnteredCount; k++)
        {
            if (q.EntryDistances[k] > best.Lambda) break;
            replaced |= RaySet(q, q.EnteredSets[k], origin, unitDirection, maxDistance, false, ref best);
        }
        ForgetEntered(q);
        return replaced;
    }

    static bool RaySet(QueryContext q, HitVolumeSet set, Vector3 origin, Vector3 unitDirection, float maxDistance, bool collect, ref QueryContext.RawHit best)
    {
        bool replaced = false;
        JVector o = origin, d = unitDirection;
        for (int i = 0; i < set.Count; i++)
        {
            if (!set.PartMayHit(i, origin, unitDirection, maxDistance, 0f)) continue;
            var c = set.Part(i);
            if (!q.AcceptCollider(c)) continue;
            var shape = HitVolumeSet.ShapeOf(c, out var position, out var orientation);
            if (shape == null) continue;
            if (!NarrowPhase.RayCast(shape, orientation, position, o, d, out float lambda, out var normal)) continue;
            if (!(lambda < maxDistance)) continue;
            var h = new QueryContext.RawHit { Part = c, Lambda = lambda, Normal = normal, Point = o + d * lambda };
            if (collect) q.Push(h);
            else if (lambda < best.Lambda) { best = h; replaced = true; }
        }
        return replaced;
    }

    /// <summary>A convex shape (a sphere or capsule support) swept against every hit volume; <paramref name="reach"/> is its radius round its centre.</summary>
    bool SweepHitVolumes<T>(QueryContext q, in T support, JQuaternion orientation, float reach, Vector3 origin, Vector3 unitDirection, float maxDistance, bool collect, ref QueryContext.RawHit best)
        where T : struct, ISupportMappable
    {
        if ((q.Mask & hitVolumeLayers) == 0 || hitSets.Count == 0) return false;
        if (collect)
        {
            for (int s = 0; s < hitSets.Count; s++)
            {
                var set = hitSets[s];
                if (set.MayHit(origin, unitDirection, maxDistance, reach))
                    SweepSet(q, set, support, orientation, reach, origin, unitDirection, maxDistance, true, ref best);
            }
            return false;
        }
        EnterSets(q, origin, unitDirection, Reach(maxDistance, best.Lambda), reach);
        bool replaced = false;
        for (int k = 0; k < q.EnteredCount; k++)
        {
            if (q.EntryDistances[k] > best.Lambda) break;
            replaced |= SweepSet(q, q.EnteredSets[k], support, orientation, reach, origin, unitDirection, maxDistance, false, ref best);
        }
        ForgetEntered(q);
        return replaced;
    }

    static bool SweepSet<T>(QueryContext q, HitVolumeSet set, in T support, JQuaternion orientation, float reach, Vector3 origin, Vector3 unitDirection, float maxDistance, bool collect, ref QueryContext.RawHit best)
        where T : struct, ISupportMappable
    {
        bool replaced = false;
        JVector o = origin, d = unitDirection, still = JVector.Zero;
        for (int i = 0; i < set.Count; i++)
        {
            if (!set.PartMayHit(i, origin, unitDirection, maxDistance, reach)) continue;
            var c = set.Part(i);
            if (!q.AcceptCollider(c)) continue;
            var shape = HitVolumeSet.ShapeOf(c, out var position, out var partOrientation);
            if (shape == null) continue;
            if (!NarrowPhase.Sweep(support, shape, orientation, partOrientation, o, position, d, still, out _, out var pointB, out var normal, out float lambda)) continue;
            if (!(lambda <= maxDistance)) continue;
            var h = new QueryContext.RawHit { Part = c, Lambda = lambda, Normal = normal, Point = pointB };
            if (collect) q.Push(h);
            else if (lambda < best.Lambda) { best = h; replaced = true; }
        }
        return replaced;
    }

    // How far along the cast a character's bounds must begin to matter: nothing in bounds entered
    // beyond the nearest hit so far can be nearer, so they are neither entered nor sorted (a sight
    // ray through a crowd to the player, whose capsule the tree met first). The millimetre keeps
    // a set entered right at that hit, as the loop's own test does.
    static float Reach(float maxDistance, float nearest) => MathF.Min(maxDistance, nearest + 1e-3f);

    // The sets whose bounds (grown by inflate) the segment passes, nearest entry first, into q.
    void EnterSets(QueryContext q, Vector3 origin, Vector3 unitDirection, float maxDistance, float inflate)
    {
        q.EnteredCount = 0;
        for (int s = 0; s < hitSets.Count; s++)
        {
            var set = hitSets[s];
            if (set.MayHit(origin, unitDirection, maxDistance, inflate, out float entry)) q.AddEntered(set, entry);
        }
    }

    // Drops the references so a removed character is not kept alive by a thread's query context.
    static void ForgetEntered(QueryContext q)
    {
        Array.Clear(q.EnteredSets, 0, q.EnteredCount);
        q.EnteredCount = 0;
    }

    /// <summary>Adds the hit volumes a sphere overlaps to the overlap results after <paramref name="count"/> tree hits; returns the new count.</summary>
    int OverlapHitVolumes(QueryContext q, Vector3 position, float radius, List<Collider>? list, Span<Collider> span, int count)
    {
        if ((q.Mask & hitVolumeLayers) == 0 || hitSets.Count == 0 || !(radius > 0f)) return count;
        bool wantAll = list != null || span.Length > 0;
        if (!wantAll && count > 0) return count;
        if (list == null && wantAll && count >= span.Length) return count;
        var sphere = SupportPrimitives.CreateSphere(radius);
        JVector centre = position;
        JQuaternion identity = JQuaternion.Identity;
        for (int s = 0; s < hitSets.Count; s++)
        {
            var set = hitSets[s];
            if (!set.MayOverlap(position, radius)) continue;
            for (int i = 0; i < set.Count; i++)
            {
                if (!set.PartMayOverlap(i, position, radius)) continue;
                var c = set.Part(i);
                if (!q.AcceptCollider(c)) continue;
                var shape = HitVolumeSet.ShapeOf(c, out var partPosition, out var partOrientation);
                if (shape == null || !NarrowPhase.Overlap(sphere, shape, identity, partOrientation, centre, partPosition)) continue;
                if (!wantAll) return 1;
                if (list != null) list.Add(c);
                else { span[count] = c; if (count + 1 >= span.Length) return count + 1; }
                count++;
            }
        }
        return count;
    }
}
