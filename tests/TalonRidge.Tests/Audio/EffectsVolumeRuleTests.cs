/*
 * Checks that EffectsVolumeRule writes the effects volume preference to the source whenever it
 * starts a sound, by PlayOneShot or Play, and uses 1 when the key is missing.
 */
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Audio;

namespace TalonRidge.Tests.Audio;

public class EffectsVolumeRuleTests
{
    [Fact]
    public void VolumeIsReadFromPrefsWhenEachSoundStarts()
    {
        using var f = new AudioFixture();
        var gun = f.Source("weapon");
        var shot = AudioFixture.Clip(0.5f, "shot");
        var prefs = f.Runtime.Prefs;

        prefs.SetFloat(PlatformPrefKeys.EffectVolume, 0.3f);
        EffectsVolumeRule.PlayOneShot(gun, shot, prefs);
        f.Step(1);
        Assert.Equal(0.3f, gun.Volume);

        // Written by its literal name, so this also pins the text of the key behind
        // PlatformPrefKeys.EffectVolume.
        prefs.SetFloat("effectVolume", 0.8f); // the slider moved
        Assert.Equal(0.3f, gun.Volume); // nothing changes until the next sound starts
        EffectsVolumeRule.Play(gun, shot, prefs);
        f.Step(1);
        Assert.Equal(0.8f, gun.Volume);
        Assert.Equal(0.8f, f.MainVoice(gun).Gain, 4);
    }

    [Fact]
    public void MissingKeyPlaysAtFullVolume()
    {
        using var f = new AudioFixture();
        var s = f.Source();
        // A low starting volume shows that the 1 comes from the rule and not from the source's
        // default.
        s.Volume = 0.1f;
        EffectsVolumeRule.Play(s, AudioFixture.Clip(0.2f), f.Runtime.Prefs);
        Assert.Equal(1f, s.Volume);
    }
}
