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

    /// <summary>
    /// A projection (raylib layout) whose depth is squeezed into the nearest 0.1% of the range,
    /// so the view model drawn with it lies in front of the whole world without clearing depth.
    /// </summary>
    public static Matrix4x4 SqueezedProjection(float fovYDegrees, float aspect, float near, float far)
    {
        var p = Projection(fovYDegrees, aspect, near, far);
        // z' = 0.001 z - 0.999 w: NDC depth from [-1, 1] into [-1, -0.998].
        p.M31 = 0.001f * p.M31 - 0.999f * p.M41;
        p.M32 = 0.001f * p.M32 - 0.999f * p.M42;
        p.M33 = 0.001f * p.M33 - 0.999f * p.M43;
        p.M34 = 0.001f * p.M34 - 0.999f * p.M44;
        return p;
    }

    /// <summary>A System.Numerics matrix in raylib's layout.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 m) => Matrix4x4.Transpose(m);
}
