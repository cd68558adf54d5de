// View frustum in the engine's frame (y up, the camera looking along its +z). Planes point inward:
// a point p is inside a plane (n, d) when Dot(n, p) + d >= 0.
using System.Numerics;

namespace TalonRidge.Platform.Graphics;

/// <summary>Six planes of a perspective view, for culling spheres and boxes on the CPU.</summary>
public struct Frustum
{
    Plane p0, p1, p2, p3, p4, p5;

    /// <summary>Builds the frustum of a camera at a position and rotation; <paramref name="fovYDegrees"/> is vertical.</summary>
    public static Frustum FromCamera(Vector3 position, Quaternion rotation, float fovYDegrees, float aspect, float near, float far)
    {
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        var r = Vector3.Transform(Vector3.UnitX, rotation);
        var u = Vector3.Transform(Vector3.UnitY, rotation);
        float tanV = MathF.Tan(fovYDegrees * MathF.PI / 360f);
        float tanH = tanV * aspect;
        var fr = new Frustum();
        fr.p0 = Make(f, position + f * near);
        fr.p1 = Make(-f, position + f * far);
        fr.p2 = Make(Vector3.Normalize(r + f * tanH), position);
        fr.p3 = Make(Vector3.Normalize(-r + f * tanH), position);
        fr.p4 = Make(Vector3.Normalize(u + f * tanV), position);
        fr.p5 = Make(Vector3.Normalize(-u + f * tanV), position);
        return fr;
    }

    static Plane Make(Vector3 n, Vector3 point) => new(n, -Vector3.Dot(n, point));

    /// <summary>False when the sphere lies wholly outside a plane.</summary>
    public readonly bool IntersectsSphere(Vector3 c, float radius) =>
        Side(p0, c) >= -radius && Side(p1, c) >= -radius && Side(p2, c) >= -radius &&
        Side(p3, c) >= -radius && Side(p4, c) >= -radius && Side(p5, c) >= -radius;

    /// <summary>False when the box lies wholly outside a plane.</summary>
    public readonly bool IntersectsBox(Bounds b) =>
        BoxIn(p0, b) && BoxIn(p1, b) && BoxIn(p2, b) && BoxIn(p3, b) && BoxIn(p4, b) && BoxIn(p5, b);

    static float Side(in Plane p, Vector3 c) => Vector3.Dot(p.Normal, c) + p.D;

    static bool BoxIn(in Plane p, Bounds b)
    {
        // The box corner farthest along the plane normal decides.
        var n = p.Normal;
        var v = new Vector3(n.X >= 0 ? b.Max.X : b.Min.X, n.Y >= 0 ? b.Max.Y : b.Min.Y, n.Z >= 0 ? b.Max.Z : b.Min.Z);
        return Vector3.Dot(n, v) + p.D >= 0f;
    }
}
