/*
 * Projects world points through the view and projection matrices the renderer uses and checks
 * where they land on screen and in depth. Ndc does the whole path by hand: it converts the view to
 * raylib's layout, applies both matrices and divides by w. Visible points end up between -1 and 1
 * on each axis, with smaller z nearer to the camera. The first theory covers orientation, the
 * second the depth order of weapon and world.
 */
using System.Numerics;
using TalonRidge.Desktop.Rendering;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Tests.Graphics;

public class ViewMathTests
{
    static Vector3 Ndc(Matrix4x4 viewNumerics, Matrix4x4 projRaylib, Vector3 world)
    {
        // raylib layout is column-vector: clip = P * V^T-converted * p.
        var viewR = ViewMath.ToRaylib(viewNumerics);
        var p = new Vector4(world, 1);
        var eye = Mul(viewR, p);
        var clip = Mul(projRaylib, eye);
        // The division by w gives the perspective. A point in the camera's own plane has w = 0 and
        // no usable result, so the tests keep their points in front of or behind it.
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    /// <summary>
    /// Written out row by row because System.Numerics treats vectors as rows; Vector4.Transform
    /// would apply the transpose.
    /// </summary>
    static Vector4 Mul(Matrix4x4 m, Vector4 v) => new(
        m.M11 * v.X + m.M12 * v.Y + m.M13 * v.Z + m.M14 * v.W,
        m.M21 * v.X + m.M22 * v.Y + m.M23 * v.Z + m.M24 * v.W,
        m.M31 * v.X + m.M32 * v.Y + m.M33 * v.Z + m.M34 * v.W,
        m.M41 * v.X + m.M42 * v.Y + m.M43 * v.Z + m.M44 * v.W);

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(215f)]
    public void TheCameraRightIsOnTheRightOfTheScreenAndUpIsUp(float yaw)
    {
        var rot = MathEx.FromEuler(10f, yaw, 0f);
        var pos = new Vector3(3, 2, -7);
        var view = ViewMath.View(pos, rot);
        var proj = ViewMath.Projection(60f, 16f / 9f, 0.1f, 300f);
        // The axes come from the rotation alone, so an error in the view matrix cannot cancel
        // itself out in the check.
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var ahead = Ndc(view, proj, pos + fwd * 20f);
        Assert.True(MathF.Abs(ahead.X) < 1e-3f && MathF.Abs(ahead.Y) < 1e-3f && ahead.Z > -1f && ahead.Z < 1f, $"ahead maps to {ahead}");
        // At 20 m the half width is about 20.5 m, so 3 m to the right lands near 0.15, clear of
        // the 0.1 limit.
        Assert.True(Ndc(view, proj, pos + fwd * 20f + right * 3f).X > 0.1f, "+x of the camera shows on the right");
        Assert.True(Ndc(view, proj, pos + fwd * 20f + up * 3f).Y > 0.1f, "+y of the camera shows at the top");
        Assert.True(Ndc(view, proj, pos - fwd * 20f).Z is < -1f or > 1f, "behind the camera is clipped");
    }

    // World points from the near plane out, against the weapon's farthest point: a blade of grass
    // touching the near plane must still lie behind the weapon.
    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.10005f)]
    [InlineData(0.2f)]
    [InlineData(299f)]
    public void TheViewModelLiesInFrontOfEveryPointOfTheWorld(float worldDistance)
    {
        var view = ViewMath.View(Vector3.Zero, Quaternion.Identity);
        var world = ViewMath.WorldProjection(60f, 1.5f, 0.1f, 300f);
        var vm = ViewMath.SqueezedProjection(55f, 1.5f, 0.01f, 20f);
        // Just inside the weapon's 20 m far plane, so it is the weapon's deepest case.
        float gunFar = Ndc(view, vm, new Vector3(0, 0, 19.99f)).Z;
        // A plain projection puts the near plane at exactly -1 and leaves no depth in front of it.
        // The 0.1 m row therefore needs a world projection that keeps some room there for the
        // weapon.
        float worldZ = Ndc(view, world, new Vector3(0, 0, worldDistance)).Z;
        Assert.True(gunFar < worldZ, $"weapon depth {gunFar} must be nearer than world depth {worldZ} at {worldDistance} m");
        Assert.InRange(worldZ, -1f, 1f);
        // The weapon is confined to a thin slice at the front of the depth range, yet must not be
        // clipped at -1.
        Assert.InRange(Ndc(view, vm, new Vector3(0, 0, 0.5f)).Z, -1f, -0.998f);
    }
}
