using System.Numerics;
using TalonRidge.Platform.Kit;

namespace TalonRidge.Tests.Kit;

public class SwingPoseTests
{
    // A swing must read mid-motion: well away from the rest pose 0.15 s into a 0.5 s swing and
    // through the cut, and back at rest (no jump) at both ends.
    [Theory]
    [InlineData(0.3f, 25f)]   // 0.15 s of 0.5 s: the cut under way
    [InlineData(0.1f, 25f)]   // winding up
    [InlineData(0.45f, 40f)]  // the cut at full sweep
    public void A_swing_moves_the_blade_well_away_from_rest(float t, float minDegrees)
    {
        var (offset, angles) = Ironsights.SwingPose(t);
        float turned = MathF.Max(MathF.Abs(angles.X), MathF.Max(MathF.Abs(angles.Y), MathF.Abs(angles.Z)));
        Assert.True(turned >= minDegrees, $"at {t} of the swing the blade turned only {turned:0.0} degrees");
        Assert.True(offset.Length() > 0.03f, $"at {t} of the swing the hands moved only {offset.Length():0.000} m");
    }

    [Theory]
    [InlineData(-0.1f)]
    [InlineData(0f)]
    [InlineData(0.999f)]
    [InlineData(1f)]
    [InlineData(20f)]
    [InlineData(float.NaN)]
    public void OutsideTheSwingAndAtItsEndsThePoseIsRest(float t)
    {
        var (offset, angles) = Ironsights.SwingPose(t);
        Assert.True(offset.Length() < 1e-3f && angles.Length() < 0.5f, $"at {t} the pose is {offset} / {angles}, not rest");
    }

    [Fact]
    public void TheArcIsContinuous()
    {
        var (prevO, prevA) = Ironsights.SwingPose(0f);
        for (float t = 0.01f; t < 1f; t += 0.01f)
        {
            var (o, a) = Ironsights.SwingPose(t);
            Assert.True(Vector3.Distance(o, prevO) < 0.03f && Vector3.Distance(a, prevA) < 14f, $"the pose jumps at {t}");
            (prevO, prevA) = (o, a);
        }
    }
}
