/*
 * Pins the conventions and formulas of the engine's math: Euler angles in degrees, parent and
 * child transforms, SmoothDamp and GameRandom. Rotations are judged by where they send a unit
 * vector or by a quaternion dot product, with small tolerances for float rounding. Results that
 * the code must clamp are compared exactly.
 */
using System.Numerics;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Tests.Engine;

public class MathTests
{
    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]    // yaw right: forward becomes +x
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]   // positive pitch looks down
    [InlineData(0f, 0f, 90f, 0f, 0f, 1f)]    // roll leaves forward alone
    [InlineData(-45f, 180f, 0f, 0f, 0.70710677f, -0.70710677f)]
    public void EulerConventionTurnsForwardAsExpected(float x, float y, float z, float fx, float fy, float fz)
    {
        // Forward is +z. In the last row a pitch of -45 lifts it to y 0.707 and z 0.707, and the
        // yaw of 180 then turns z to -0.707.
        var f = Vector3.Transform(Vector3.UnitZ, MathEx.FromEuler(x, y, z));
        Assert.True(Vector3.Distance(new Vector3(fx, fy, fz), f) < 1e-4f, $"forward was {f}");
    }

    [Fact]
    public void RollIsAppliedFirstAboutForwardThenPitchThenYaw()
    {
        // Roll 90 turns right into up; then yaw 90 must leave that up vector alone.
        var q = MathEx.FromEuler(0f, 90f, 90f);
        var right = Vector3.Transform(Vector3.UnitX, q);
        // The other order would show: yaw first would send right to -z, and a roll about z would
        // leave it there.
        Assert.True(Vector3.Distance(Vector3.UnitY, right) < 1e-4f, $"right was {right}");
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-10f, -20f, -30f)]
    [InlineData(80f, 359f, 1f)]
    [InlineData(0f, 720f, 0f)]
    [InlineData(89.9f, 45f, 0f)]
    public void EulerReadBackIsInRangeAndRebuildsTheSameRotation(float x, float y, float z)
    {
        var q = MathEx.FromEuler(x, y, z);
        var e = MathEx.ToEuler(q);
        // Angles read back lie in 0 to just under 360, so a yaw of -10 cannot come back negative
        // and 720 cannot come back as 360.
        foreach (var a in new[] { e.X, e.Y, e.Z }) Assert.InRange(a, 0f, 359.9999f);
        var back = MathEx.FromEuler(e);
        // A quaternion and its negative are the same rotation, hence the absolute value. The
        // angles themselves may differ from those put in.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f, $"read back {e}");
    }

    [Fact]
    public void TransformWorldValuesFollowParentChanges()
    {
        using var rt = TestRuntime.Create();
        var parent = rt.CreateObject("p");
        var child = rt.CreateObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        parent.Transform.Position = new Vector3(1, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        // Yaw 90 turns the child's offset of 2 along z into 2 along x, and the parent's own x of 1
        // makes 3.
        Assert.True(Vector3.Distance(new Vector3(3, 0, 0), child.Transform.Position) < 1e-4f);
        // Leaving the parent must keep the world position and rotation, so the local values have
        // to be rewritten.
        child.Transform.SetParent(null);
        Assert.True(Vector3.Distance(new Vector3(3, 0, 0), child.Transform.Position) < 1e-4f);
        Assert.Equal(90f, child.Transform.EulerAngles.Y, 3);
    }

    [Fact]
    public void SmoothDampFollowsTheFormulaAndNeverOvershoots()
    {
        float v = 0f, x = 0f;
        // One step by hand from the formula.
        float T = 0.3f, dt = 0.02f, omega = 2f / T, k = omega * dt;
        // With k about 0.133 this decay factor is about 0.875. The step then ends near x = 0.08
        // with a velocity near 7.78.
        float e = 1f / (1f + k + 0.48f * k * k + 0.235f * k * k * k);
        float change = 0f - 10f, temp = (0f + omega * change) * dt;
        float expectedV = (0f - omega * temp) * e, expected = (0f - change) + (change + temp) * e;
        x = MathEx.SmoothDamp(x, 10f, ref v, T, float.PositiveInfinity, dt);
        Assert.Equal(expected, x, 5);
        Assert.Equal(expectedV, v, 4);

        // Speed limit: change is clamped to maxSpeed * T.
        float v2 = 0f;
        float limited = MathEx.SmoothDamp(0f, 100f, ref v2, 1f, 2f, 0.1f);
        // By the formula above, a change cut to 2 moves about 0.03 in this step, and an uncut 100
        // about 1.7, so 0.5 tells them apart.
        Assert.True(limited < 0.5f, $"moved {limited} with max speed 2");

        // A huge step passes the target: result is clamped to it with zero velocity.
        float v3 = 50f;
        Assert.Equal(1f, MathEx.SmoothDamp(0.9f, 1f, ref v3, 0.1f, float.PositiveInfinity, 1f));
        Assert.Equal(0f, v3);

        // The vector form must stop on the target as well: it is 0.01 away with a speed of 30
        // towards it.
        var pv = new Vector3(0, 0, 30);
        var p = MathEx.SmoothDamp(new Vector3(0, 0, 0.99f), new Vector3(0, 0, 1), ref pv, 0.1f, float.PositiveInfinity, 1f);
        Assert.Equal(new Vector3(0, 0, 1), p);
        Assert.Equal(Vector3.Zero, pv);
    }

    [Fact]
    public void RandomIntegerDrawsExcludeTheUpperBoundAndFloatDrawsStayInside()
    {
        var r = new GameRandom(7);
        var seen = new HashSet<int>();
        // With 2000 draws over five values a missing one is practically impossible, so the set
        // shows both that 0 comes up and that 5 does not.
        for (int i = 0; i < 2000; i++) seen.Add(r.Range(0, 5));
        Assert.Equal(new HashSet<int> { 0, 1, 2, 3, 4 }, seen);
        for (int i = 0; i < 2000; i++) Assert.InRange(r.Range(1f, 2f), 1f, 2f);
        Assert.Equal(new GameRandom(3).Range(0, 1000), new GameRandom(3).Range(0, 1000));
    }
}
