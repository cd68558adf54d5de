// The one place where the engine's frame meets OpenGL's.
//
// The engine is left-handed: y up, +x right, the camera looking along its +z. raylib/OpenGL is
// right-handed and looks along -z. The view matrix is therefore the inverse of the camera's world
// placement followed by a mirror of z (scale (1, 1, -1)): a point ahead of the camera lands at
// negative z, and +x stays on the right of the screen. A mirror reverses the on-screen winding of
// every triangle, so while the mirrored view is in force the renderer culls FRONT faces in GL
// terms (Rlgl.SetCullFace(0)), which removes exactly the triangles facing away from the camera
// (mesh fronts are where Cross(b - a, c - a) points).
//
// raylib's Matrix4x4 is the transpose of System.Numerics' layout: everything is computed with
// System.Numerics (row vectors: v * World * View * Projection) and transposed by ToRaylib on the
// way into raylib.
using System.Numerics;
using Raylib_cs;

namespace TalonRidge.Desktop.Rendering;

internal static class ViewMath
{
    public const int CullFront = 0, CullBack = 1; // rlgl's RL_CULL_FACE_FRONT / RL_CULL_FACE_BACK

    /// <summary>The mirrored GL view matrix of a camera placement (System.Numerics layout).</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var world = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(world, out var inv);
        return inv * Matrix4x4.CreateScale(1f, 1f, -1f);
    }

    /// <summary>GL perspective projection in raylib's layout.</summary>
    public static Matrix4x4 Projection(float fovYDegrees, float aspect, float near, float far) =>
        Raymath.MatrixPerspective(fovYDegrees * MathF.PI / 180f, aspect, near, far);

    // The view model and the world own separate slices of the depth range, as with two depth
    // ranges: NDC depth [-1, ViewModelDepthEnd] for the weapon and hands, [ViewModelDepthEnd, 1]
    // for the world. Nothing of the world, not even a blade of grass on the near plane, can then
    // come in front of the weapon, and the weapon needs no depth clear of its own.
    const float ViewModelDepthEnd = -0.998f;

    /// <summary>The world's projection (raylib layout), its depth kept behind the view model's slice.</summary>
    public static Matrix4x4 WorldProjection(float fovYDegrees, float aspect, float near, float far) =>
        WithDepthRange(Projection(fovYDegrees, aspect, near, far), ViewModelDepthEnd, 1f);

    /// <summary>The view model's projection (raylib layout), its depth squeezed into the nearest 0.1% of the range.</summary>
    public static Matrix4x4 SqueezedProjection(float fovYDegrees, float aspect, float near, float far) =>
        WithDepthRange(Projection(fovYDegrees, aspect, near, far), -1f, ViewModelDepthEnd);

    // NDC depth from [-1, 1] into [lo, hi]: z' = a z + b w, with a = (hi - lo) / 2, b = (hi + lo) / 2.
    static Matrix4x4 WithDepthRange(Matrix4x4 p, float lo, float hi)
    {
        float a = (hi - lo) * 0.5f, b = (hi + lo) * 0.5f;
        p.M31 = a * p.M31 + b * p.M41;
        p.M32 = a * p.M32 + b * p.M42;
        p.M33 = a * p.M33 + b * p.M43;
        p.M34 = a * p.M34 + b * p.M44;
        return p;
    }

    /// <summary>A System.Numerics matrix in raylib's layout.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 m) => Matrix4x4.Transpose(m);
}
