/*
 * Builds boxes, cylinders, cones and icospheres out of single triangles and quads. Each shape
 * works out its corners in the space before Transform and passes every face with a rough outward
 * direction to AddTriangleFacing or AddQuadFacing, which put the corners in the order that faces
 * that way. These end in AddTriangle, which applies Transform, swaps corners again if it mirrors,
 * drops degenerate triangles and throws once the vertex limit would be passed. Set Transform
 * before adding a shape, since points already stored do not move.
 */
using System.Numerics;

namespace TalonRidge.Platform.Graphics;

public sealed partial class MeshBuilder
{
    /// <summary>Adds an axis-aligned box (before the transform) by centre and full size.</summary>
    public void AddBox(Vector3 center, Vector3 size, Rgba32 color) => AddBox(center, size, color, color);

    /// <summary>Adds a box whose top face has its own colour.</summary>
    public void AddBox(Vector3 center, Vector3 size, Rgba32 sides, Rgba32 top)
    {
        var h = size * 0.5f;
        // Turns corner signs into a point: with centre 0 and size (2, 4, 6), P(1, -1, 1) is (1,
        // -2, 3).
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        AddQuadFacing(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), Vector3.UnitY, top);
        AddQuadFacing(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), -Vector3.UnitY, sides.Scale(0.7f));
        AddQuadFacing(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), Vector3.UnitX, sides);
        AddQuadFacing(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), -Vector3.UnitX, sides);
        AddQuadFacing(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), Vector3.UnitZ, sides);
        AddQuadFacing(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), -Vector3.UnitZ, sides);
    }

    /// <summary>Adds a cylinder, frustum or cone (top radius 0) standing on <paramref name="baseCenter"/> along +y.</summary>
    public void AddCylinder(Vector3 baseCenter, float height, float radiusBottom, float radiusTop, int segments, Rgba32 color,
        bool capBottom = true, bool capTop = true, float twistDegrees = 0f)
    {
        segments = Math.Max(3, segments);
        var top = baseCenter + new Vector3(0, height, 0);
        // Only the top ring is turned by the twist, so the side quads skew.
        float twist = twistDegrees * MathF.PI / 180f;
        for (int i = 0; i < segments; i++)
        {
            // a1 is the same expression as the next segment's a0, so neighbours get bit-equal
            // corners, which Build needs to share vertices by position.
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var t0 = new Vector3(MathF.Cos(a0 + twist), 0, MathF.Sin(a0 + twist));
            var t1 = new Vector3(MathF.Cos(a1 + twist), 0, MathF.Sin(a1 + twist));
            var b0 = baseCenter + d0 * radiusBottom;
            var b1 = baseCenter + d1 * radiusBottom;
            var u0 = top + t0 * radiusTop;
            var u1 = top + t1 * radiusTop;
            // Only the sign of a dot product with this is used, so it need not be unit length.
            var outward = (d0 + d1) * 0.5f;
            // A ring of almost no radius is a point, so the side is one triangle. With b0 equal to
            // b1, a quad's facing test would see a zero cross product and could not choose a
            // winding.
            if (radiusTop <= 1e-5f)
                AddTriangleFacing(b0, b1, top, outward, color);
            else if (radiusBottom <= 1e-5f)
                AddTriangleFacing(baseCenter, u1, u0, outward, color);
            else
                AddQuadFacing(b0, b1, u1, u0, outward, color);
            if (capBottom && radiusBottom > 1e-5f) AddTriangleFacing(baseCenter, b0, b1, -Vector3.UnitY, color.Scale(0.75f));
            if (capTop && radiusTop > 1e-5f) AddTriangleFacing(top, u0, u1, Vector3.UnitY, color);
        }
    }

    /// <summary>Adds a cone standing on <paramref name="baseCenter"/> along +y.</summary>
    public void AddCone(Vector3 baseCenter, float height, float radius, int segments, Rgba32 color, bool capBottom = true) =>
        AddCylinder(baseCenter, height, radius, 0f, segments, color, capBottom, false);

    /// <summary>Adds a triangle whose front faces the given direction.</summary>
    public void AddTriangleFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Rgba32 color)
    {
        // Swapping b and c flips the normal. For a (0,0,0), b (1,0,0), c (0,0,1) the cross product
        // is (0,-1,0), so an outward of +y swaps them.
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0f) AddTriangle(a, c, b, color);
        else AddTriangle(a, b, c, color);
    }

    /// <summary>
    /// Adds an icosphere (0 subdivisions: 20 faces, 1: 80, 2: 320) scaled per axis. A non-zero
    /// <paramref name="jitter"/> moves each shared corner radially by up to that fraction, seeded,
    /// which turns the ball into a rock or a lumpy canopy without opening gaps.
    /// </summary>
    public void AddIcosphere(Vector3 center, Vector3 radii, int subdivisions, Rgba32 color, float jitter = 0f, int seed = 0,
        Rgba32? bottomColor = null)
    {
        // Each level multiplies the faces by 4, so the cap of 3 means at most 1,280 faces, or
        // 3,840 stored vertices.
        var (verts, faces) = Icosphere(Math.Clamp(subdivisions, 0, 3));
        if (jitter != 0f)
        {
            var rng = new Random(seed);
            // One factor per shared corner, before the faces are cut: jitter 0.2 scales it by 0.8
            // to 1.2, alike in every face that meets there.
            for (int i = 0; i < verts.Count; i++) verts[i] *= 1f + jitter * (float)(rng.NextDouble() * 2 - 1);
        }
        var bottom = bottomColor ?? color;
        for (int f = 0; f < faces.Count; f++)
        {
            var (i0, i1, i2) = faces[f];
            var a = center + verts[i0] * radii;
            var b = center + verts[i1] * radii;
            var c = center + verts[i2] * radii;
            // Taken before radii apply, so flattening the ball keeps its shading; a mean of 0.5
            // gives a blend of 0.75 towards color.
            float up = (verts[i0].Y + verts[i1].Y + verts[i2].Y) / 3f; // -1 bottom .. 1 top
            var col = bottom.Lerp(color, up * 0.5f + 0.5f);
            AddTriangleFacing(a, b, c, (a + b + c) / 3f - center, col);
        }
    }

    static (List<Vector3> Verts, List<(int, int, int)> Faces) Icosphere(int subdivisions)
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var v = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < v.Count; i++) v[i] = Vector3.Normalize(v[i]);
        var f = new List<(int, int, int)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11), (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9), (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        for (int s = 0; s < subdivisions; s++)
        {
            // Both faces on an edge must get the same midpoint index, or jitter would pull them
            // apart.
            var mid = new Dictionary<long, int>();
            int Mid(int a, int b)
            {
                // The smaller index goes in the high half, so (5, 2) and (2, 5) give one key.
                long key = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
                if (mid.TryGetValue(key, out int m)) return m;
                // Pushes the midpoint out from the chord onto the unit sphere.
                v.Add(Vector3.Normalize((v[a] + v[b]) * 0.5f));
                mid[key] = v.Count - 1;
                return v.Count - 1;
            }
            var next = new List<(int, int, int)>(f.Count * 4);
            foreach (var (a, b, c) in f)
            {
                int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                // Three corner triangles and the middle one, all in the parent's winding.
                next.Add((a, ab, ca)); next.Add((b, bc, ab)); next.Add((c, ca, bc)); next.Add((ab, bc, ca));
            }
            f = next;
        }
        return (v, f);
    }
}
