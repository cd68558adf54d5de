/*
 * Describes one solid as a box, sphere or capsule and answers two questions about it in world
 * space: which ground rectangle it covers, and which heights it fills over a vertical line at (x,
 * z). The factories fill the fields each shape needs and give the rest neutral values, so Shape
 * decides which fields carry meaning. Both queries switch on Shape and treat any value other than
 * Box or Sphere as a capsule. ColumnSpan narrows a height interval with Slab for boxes and takes
 * sphere chords from SphereSpan for the other shapes.
 */
using System.Numerics;

namespace TalonRidge.Platform.Navigation;

/// <summary>One static solid in world space, as the bake sees it.</summary>
public readonly record struct NavObstacle(NavObstacleShape Shape, Vector3 Center, Quaternion Rotation, Vector3 HalfExtents, Vector3 PointA, Vector3 PointB, float Radius)
{
    /// <summary>An oriented box.</summary>
    public static NavObstacle Box(Vector3 center, Quaternion rotation, Vector3 halfExtents) =>
        new(NavObstacleShape.Box, center, rotation, halfExtents, center, center, 0f);

    /// <summary>A sphere.</summary>
    public static NavObstacle Sphere(Vector3 center, float radius) =>
        new(NavObstacleShape.Sphere, center, Quaternion.Identity, new Vector3(radius), center, center, radius);

    /// <summary>A capsule around the segment a-b.</summary>
    public static NavObstacle Capsule(Vector3 a, Vector3 b, float radius) =>
        new(NavObstacleShape.Capsule, (a + b) * 0.5f, Quaternion.Identity, Vector3.Zero, a, b, radius);

    /// <summary>World bounds on the ground plane: min and max (x, z).</summary>
    internal void FootprintBounds(out float minX, out float minZ, out float maxX, out float maxZ)
    {
        Vector3 lo, hi;
        switch (Shape)
        {
            case NavObstacleShape.Box:
                var ax = Vector3.Transform(new Vector3(HalfExtents.X, 0, 0), Rotation);
                var ay = Vector3.Transform(new Vector3(0, HalfExtents.Y, 0), Rotation);
                var az = Vector3.Transform(new Vector3(0, 0, HalfExtents.Z), Rotation);
                // Summing the absolute rotated half axes gives the half size of the enclosing
                // upright box. With half extents of 1 in X and Z, a 45 degree turn about Y gives
                // about 1.41 on both axes.
                var e = Vector3.Abs(ax) + Vector3.Abs(ay) + Vector3.Abs(az);
                lo = Center - e; hi = Center + e;
                break;
            case NavObstacleShape.Sphere:
                lo = Center - new Vector3(Radius); hi = Center + new Vector3(Radius);
                break;
            default:
                lo = Vector3.Min(PointA, PointB) - new Vector3(Radius); hi = Vector3.Max(PointA, PointB) + new Vector3(Radius);
                break;
        }
        minX = lo.X; minZ = lo.Z; maxX = hi.X; maxZ = hi.Z;
    }

    /// <summary>The vertical extent of the solid over the column at (x, z), grown by <paramref name="pad"/> sideways; false when the column misses it.</summary>
    internal bool ColumnSpan(float x, float z, float pad, out float yMin, out float yMax)
    {
        yMin = yMax = 0f;
        switch (Shape)
        {
            case NavObstacleShape.Box:
            {
                // Slab test of the vertical line against the box in its own frame.
                var inv = Quaternion.Conjugate(Rotation);
                // The line starts at world height 0 and its direction keeps unit length under a
                // unit rotation, so t is the world height itself and t0 and t1 need no conversion
                // back.
                var p0 = Vector3.Transform(new Vector3(x, 0f, z) - Center, inv);
                var d = Vector3.Transform(Vector3.UnitY, inv);
                // The padding follows the box's own X and Z axes, so on a tilted box it leans with
                // the box.
                var h = HalfExtents + new Vector3(pad, 0f, pad);
                float t0 = float.NegativeInfinity, t1 = float.PositiveInfinity;
                if (!Slab(p0.X, d.X, h.X, ref t0, ref t1) || !Slab(p0.Y, d.Y, h.Y, ref t0, ref t1) || !Slab(p0.Z, d.Z, h.Z, ref t0, ref t1)) return false;
                yMin = t0; yMax = t1;
                return true;
            }
            case NavObstacleShape.Sphere:
                return SphereSpan(Center, Radius + pad, x, z, out yMin, out yMax);
            default:
            {
                // The union of spheres along the axis: exact enough for trunks and logs.
                bool any = false;
                // These inverted limits let the first sphere hit set both; on a miss they are
                // returned as they stand, so use the span only when the result is true.
                float lo = float.PositiveInfinity, hi = float.NegativeInfinity;
                const int steps = 8;
                for (int i = 0; i <= steps; i++)
                {
                    var c = Vector3.Lerp(PointA, PointB, i / (float)steps);
                    if (!SphereSpan(c, Radius + pad, x, z, out float a, out float b)) continue;
                    any = true; lo = MathF.Min(lo, a); hi = MathF.Max(hi, b);
                }
                yMin = lo; yMax = hi;
                return any;
            }
        }
    }

    static bool SphereSpan(Vector3 c, float r, float x, float z, out float yMin, out float yMax)
    {
        // q is the squared half chord: radius 5 at a horizontal distance of 3 gives 16, so the
        // span is c.Y - 4 to c.Y + 4. A line that just touches gives a span of zero height and
        // still counts as a hit.
        float dx = x - c.X, dz = z - c.Z, q = r * r - dx * dx - dz * dz;
        if (q < 0f) { yMin = yMax = 0f; return false; }
        float s = MathF.Sqrt(q);
        yMin = c.Y - s; yMax = c.Y + s;
        return true;
    }

    static bool Slab(float p, float d, float h, ref float t0, ref float t1)
    {
        // A line nearly parallel to the faces would divide by almost zero; it is either inside for
        // its whole length, leaving the interval untouched, or misses.
        if (MathF.Abs(d) < 1e-6f) return p >= -h && p <= h;
        float a = (-h - p) / d, b = (h - p) / d;
        // A negative d reverses entry and exit, so they are put in order before the interval is
        // narrowed.
        if (a > b) (a, b) = (b, a);
        t0 = MathF.Max(t0, a); t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }
}
