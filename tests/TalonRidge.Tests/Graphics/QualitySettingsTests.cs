using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Graphics;

namespace TalonRidge.Tests.Graphics;

public class QualitySettingsTests
{
    [Theory]
    [InlineData(1, 190f, 0.5f, false, 0)]
    [InlineData(2, 280f, 1f, true, 4)]
    public void Each_level_sets_its_documented_values(int level, float drawDistance, float density, bool shadows, int msaa)
    {
        var q = new QualitySettings();
        q.SetQualityLevel(level);
        Assert.Equal(level, q.Level);
        Assert.Equal(drawDistance, q.DrawDistance);
        Assert.Equal(density, q.VegetationDensity);
        Assert.Equal(shadows, q.Shadows);
        Assert.Equal(msaa, q.MsaaSamples);
    }

    [Fact]
    public void Low_is_cheaper_than_high_on_every_axis()
    {
        var low = QualitySettings.Describe(1);
        var high = QualitySettings.Describe(2);
        Assert.True(low.DrawDistance < high.DrawDistance && low.VegetationDensity < high.VegetationDensity);
        Assert.True(!low.Shadows && high.Shadows && low.MsaaSamples < high.MsaaSamples && low.LodDistanceScale < high.LodDistanceScale);
    }

    [Fact]
    public void Multisampling_change_waits_for_a_restart_while_the_rest_applies_at_once()
    {
        var q = new QualitySettings();
        q.SetQualityLevel(2);
        q.ActiveMsaaSamples = 4; // the window was made at high
        int changes = 0;
        q.Changed += _ => changes++;
        q.SetQualityLevel(1);
        Assert.Equal(1, changes);
        Assert.Equal(190f, q.DrawDistance);
        Assert.True(q.RestartRequired, "the window still has 4x multisampling: a restart is needed");
        q.SetQualityLevel(2);
        Assert.False(q.RestartRequired);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(7, 2)]
    public void Out_of_range_levels_clamp_and_are_logged(int asked, int applied)
    {
        var log = new PlatformLog();
        log.EnableCapture();
        var q = new QualitySettings(log.Engine);
        q.SetQualityLevel(asked);
        Assert.Equal(applied, q.Level);
        Assert.Contains(log.Engine.Recent, l => l.Contains($"quality level {asked} does not exist"));
    }
}
