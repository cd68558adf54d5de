/*
 * Checks the two quality levels: the values each sets, how they compare, and what happens when
 * they change. SetQualityLevel applies a level at once and raises Changed, while Describe gives a
 * level's values without applying it. RestartRequired depends on ActiveMsaaSamples, which the
 * tests set by hand to stand for the multisampling the window was created with.
 */
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Graphics;

namespace TalonRidge.Tests.Graphics;

public class QualitySettingsTests
{
    [Theory]
    [InlineData(1, 190f, 0.5f, false, 0, false)]
    [InlineData(2, 280f, 1f, true, 0, true)]
    public void EachLevelSetsItsDocumentedValues(int level, float drawDistance, float density, bool shadows, int msaa, bool edgeSmoothing)
    {
        var q = new QualitySettings();
        q.SetQualityLevel(level);
        Assert.Equal(level, q.Level);
        Assert.Equal(drawDistance, q.DrawDistance);
        Assert.Equal(density, q.VegetationDensity);
        Assert.Equal(shadows, q.Shadows);
        Assert.Equal(msaa, q.MsaaSamples);
        Assert.Equal(edgeSmoothing, q.EdgeSmoothing);
    }

    [Fact]
    public void LowIsCheaperThanHighOnEveryAxis()
    {
        var low = QualitySettings.Describe(1);
        var high = QualitySettings.Describe(2);
        Assert.True(low.DrawDistance < high.DrawDistance && low.VegetationDensity < high.VegetationDensity);
        // Multisampling is left out of the comparison because both levels ask for 0 samples.
        Assert.True(!low.Shadows && high.Shadows && !low.EdgeSmoothing && high.EdgeSmoothing && low.LodDistanceScale < high.LodDistanceScale);
    }

    [Fact]
    public void SwitchingLevelsAppliesAtOnceAndNeedsNoRestart()
    {
        var q = new QualitySettings();
        q.SetQualityLevel(2);
        q.ActiveMsaaSamples = q.MsaaSamples; // the window was made at high
        int changes = 0;
        // Subscribed after the first level is set, so the count covers only the switch from 2 to
        // 1.
        q.Changed += _ => changes++;
        q.SetQualityLevel(1);
        Assert.Equal(1, changes);
        Assert.Equal(190f, q.DrawDistance);
        Assert.False(q.EdgeSmoothing);
        Assert.False(q.RestartRequired, "edge smoothing is a post pass: no level waits for a new window");
        q.SetQualityLevel(2);
        Assert.True(q.EdgeSmoothing);
        Assert.False(q.RestartRequired);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void AWindowMadeWithMultisamplingNoLevelAsksForReportsARestart(int level)
    {
        var q = new QualitySettings();
        q.SetQualityLevel(level);
        // Both levels ask for 0 samples, so a window with 4 differs from either of them.
        q.ActiveMsaaSamples = 4;
        Assert.True(q.RestartRequired, "the window has 4x multisampling the level does not want: a restart drops it");
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(7, 2)]
    public void OutOfRangeLevelsClampAndAreLogged(int asked, int applied)
    {
        var log = new PlatformLog();
        // Capture is turned on before the level is set, so that the message can be found in Recent
        // afterwards.
        log.EnableCapture();
        var q = new QualitySettings(log.Engine);
        q.SetQualityLevel(asked);
        Assert.Equal(applied, q.Level);
        // The message names the level that was asked for, 0 or 7, and not the 1 or 2 that was
        // applied.
        Assert.Contains(log.Engine.Recent, l => l.Contains($"quality level {asked} does not exist"));
    }
}
