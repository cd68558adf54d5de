/*
 * Drives MouseLook through whole runtime frames and checks the yaw and pitch it accumulates. Each
 * test writes a look value into the shared InputControl, whose device reading is switched off,
 * runs a frame and reads the angles back. The sensitivity arrives through a separate settings
 * object, so a value set on the slider has to reach the look component by way of the runtime
 * before it counts.
 */
using TalonRidge.Game.Player;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Kit;
using TalonRidge.Tests.Engine;

namespace TalonRidge.Tests.Kit;

public sealed class MouseLookTests : IDisposable
{
    readonly Runtime rt = TestRuntime.Create();
    readonly MouseLook look;
    readonly InputControl input;
    readonly _sensitivity slider;

    public MouseLookTests()
    {
        var player = rt.CreateObject("Player");
        input = player.AddComponent<InputControl>();
        input.ReadDevices = false;
        look = rt.CreateObject("LookPivot").AddComponent<MouseLook>();
        look.Input = input;
        slider = rt.CreateObject("Settings").AddComponent<_sensitivity>();
        // One frame passes with no look input, so each test starts with its components already
        // running and both angles unturned.
        rt.Frame(TestRuntime.Dt);
    }

    public void Dispose() => rt.Dispose();

    [Fact]
    public void BeforeTheSliderMovesTheLookUsesPointThreeThree()
    {
        input.Look = new(10f, 0f);
        rt.Frame(TestRuntime.Dt);
        Assert.Equal(3.3f, look.Yaw, 4);
    }

    [Fact]
    public void ASliderChangeAppliesInTheNextFrameAsAPlainMultiplier()
    {
        slider.sensitivityControl(2f);
        input.Look = new(1f, 0.5f);
        rt.Frame(TestRuntime.Dt);
        Assert.Equal(2f, look.Sensitivity);
        Assert.Equal(2f, look.Yaw, 4);
        Assert.Equal(1f, look.Pitch, 4);
        // The second frame adds the same 1 x 2 to the yaw, giving 4, although it has a different
        // length.
        rt.Frame(1f / 30f);                     // frame time does not enter
        Assert.Equal(4f, look.Yaw, 4);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 1f)]
    public void TimeScaleScalesTheTurnAndZeroStopsIt(float scale, float expectedYaw)
    {
        slider.sensitivityControl(1f);
        rt.Time.TimeScale = scale;
        input.Look = new(2f, 0f);
        rt.Frame(TestRuntime.Dt);
        Assert.Equal(expectedYaw, look.Yaw, 4);
    }

    [Fact]
    public void InvertedVerticalSubtractsAndPitchTurnsThePivotUp()
    {
        slider.sensitivityControl(1f);
        input.Look = new(0f, 10f);
        rt.Frame(TestRuntime.Dt);
        Assert.True(look.Transform.Forward.Y > 0.1f, "positive look input y must look up");
        rt.Prefs.SetInt(PlatformPrefKeys.InvertLook, 1);
        rt.Frame(TestRuntime.Dt);
        // The input is still 10, so the inverted frame takes off what the first one added: 10 - 10
        // = 0.
        Assert.Equal(0f, look.Pitch, 4);
    }

    [Fact]
    public void AnAbsurdSensitivityNeverTurnsTheViewIntoANonFiniteAngle()
    {
        slider.sensitivityControl(3e38f);  // a plain multiplier still: one unit of input overflows
        // 10 x 3e38 exceeds the largest float, about 3.4e38, so the raw product is infinite.
        input.Look = new(10f, 10f);
        rt.Frame(TestRuntime.Dt);
        Assert.True(float.IsFinite(look.Yaw) && float.IsFinite(look.Pitch), $"angles must stay finite (yaw {look.Yaw}, pitch {look.Pitch})");
        var q = look.Transform.Rotation;
        Assert.True(float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W), "the pivot's rotation must stay finite");
    }
}
