// Casts against the animated hit volumes of living characters (see HitVolumeSet): a bounding
// sphere per character, then Jitter's narrow phase on each part at its bone's current pose. Every
// cast of the world goes through here as well as through the broadphase tree, so a caller cannot
// tell a hit volume from a collider on a body: same collider, point, normal, distance and layer.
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
        bool replaced = false;
        JVector o = origin, d = unitDirection;
        for (int s = 0; s < hitSets.Count; s++)
        {
            var set = hitSets[s];
            if (!set.MayHit(origin, unitDirection, maxDistance, 0f)) continue;
            for (int i = 0; i < set.Count; i++)
            {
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
        }
        return replaced;
    }

    /// <summary>A convex shape (a sphere or capsule support) swept against every hit volume; <paramref name="reach"/> is its radius round its centre.</summary>
    bool SweepHitVolumes<T>(QueryContext q, in T support, JQuaternion orientation, float reach, Vector3 origin, Vector3 unitDirection, float maxDistance, bool collect, ref QueryContext.RawHit best)
        where T : struct, ISupportMappable
    {
        if ((q.Mask & hitVolumeLayers) == 0 || hitSets.Count == 0) return false;
        bool replaced = false;
        JVector o = origin, d = unitDirection, still = JVector.Zero;
        for (int s = 0; s < hitSets.Count; s++)
        {
            var set = hitSets[s];
            if (!set.MayHit(origin, unitDirection, maxDistance, reach)) continue;
            for (int i = 0; i < set.Count; i++)
            {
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
        }
        return replaced;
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
