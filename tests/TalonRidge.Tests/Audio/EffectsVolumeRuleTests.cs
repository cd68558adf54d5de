using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Audio;

namespace TalonRidge.Tests.Audio;

public class EffectsVolumeRuleTests
{
    [Fact]
    public void Volume_is_read_from_prefs_when_each_sound_starts()
    {
        using var f = new AudioFixture();
        var gun = f.Source("weapon");
        var shot = AudioFixture.Clip(0.5f, "shot");
        var prefs = f.Runtime.Prefs;

        prefs.SetFloat(PlatformPrefKeys.EffectVolume, 0.3f);
        EffectsVolumeRule.PlayOneShot(gun, shot, prefs);
        f.Step(1);
        Assert.Equal(0.3f, gun.Volume);

        prefs.SetFloat("effectVolume", 0.8f); // the slider moved
        Assert.Equal(0.3f, gun.Volume); // nothing changes until the next sound starts
        EffectsVolumeRule.Play(gun, shot, prefs);
        f.Step(1);
        Assert.Equal(0.8f, gun.Volume);
        Assert.Equal(0.8f, f.MainVoice(gun).Gain, 4);
    }

    [Fact]
    public void Missing_key_plays_at_full_volume()
    {
        using var f = new AudioFixture();
        var s = f.Source();
        s.Volume = 0.1f;
        EffectsVolumeRule.Play(s, AudioFixture.Clip(0.2f), f.Runtime.Prefs);
        Assert.Equal(1f, s.Volume);
    }
}
