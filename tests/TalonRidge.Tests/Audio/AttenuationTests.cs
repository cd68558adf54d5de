/*
 * Checks the gain and pan that the audio system gives a voice from distance, direction, blend,
 * mute and master volume. The rolloff theory calls the curve directly; the other tests place
 * sources in an AudioFixture, step frames and read the voice state back from its silent output.
 * Settings made on a source or the system are read back only after a Step, because the frame is
 * what carries them to the output.
 */
using System.Numerics;
using TalonRidge.Platform.Audio;

namespace TalonRidge.Tests.Audio;

public class AttenuationTests
{
    [Theory]
    // mode, min, max, distance, expected gain
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 500f, 0.5f, 1f)]    // inside min: full
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 500f, 1f, 1f)]      // at min
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 500f, 4f, 0.25f)]   // min / d
    [InlineData(AudioRolloffMode.Logarithmic, 2f, 20f, 10f, 0.2f)]
    [InlineData(AudioRolloffMode.Logarithmic, 2f, 20f, 20f, 0.1f)]    // at max still audible
    [InlineData(AudioRolloffMode.Logarithmic, 2f, 20f, 20.5f, 0f)]    // beyond max: silent
    [InlineData(AudioRolloffMode.Linear, 1f, 10f, 0.2f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 1f, 10f, 1f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 1f, 10f, 5.5f, 0.5f)]        // halfway
    [InlineData(AudioRolloffMode.Linear, 1f, 10f, 7.75f, 0.25f)]
    [InlineData(AudioRolloffMode.Linear, 1f, 10f, 10f, 0f)]           // at max
    [InlineData(AudioRolloffMode.Linear, 1f, 10f, 30f, 0f)]
    public void Rolloff_gives_the_engine_curve(AudioRolloffMode mode, float min, float max, float distance, float expected)
    {
        // Linear falls evenly from min to max: at 7.75 of 1 to 10 it is (10 - 7.75) / 9 = 0.25.
        // Logarithmic is min / distance: 2 / 10 = 0.2.
        Assert.Equal(expected, AudioSystem.Attenuation(mode, min, max, distance), 4);
    }

    [Theory]
    // source x offset, listener yaw, expected pan: right is +1
    [InlineData(5f, 0f, 1f)]
    [InlineData(-5f, 0f, -1f)]
    [InlineData(5f, 180f, -1f)]   // listener turned round: the same point is now on the left
    [InlineData(0f, 0f, 0f)]      // straight ahead
    public void Spatial_voice_is_panned_from_the_listener_right_vector(float x, float yaw, float expectedPan)
    {
        using var f = new AudioFixture();
        f.Listener(Vector3.Zero, yaw);
        // The row with x = 0 moves the source 5 ahead instead, so each row has the same distance
        // and one gain formula fits them all.
        var s = f.Source("dino", new Vector3(x, 0f, x == 0f ? 5f : 0f));
        s.SpatialBlend = 1f;
        s.MinDistance = 1f;
        s.MaxDistance = 10f;
        s.RolloffMode = AudioRolloffMode.Linear;
        s.Clip = AudioFixture.Clip(2f);
        s.Play();
        f.Step(2);
        var v = f.MainVoice(s);
        // A missing voice reads back as a default state with pan 0, which the straight-ahead row
        // would accept, so the start is checked first.
        Assert.True(v.Started, "the voice should have reached the output");
        Assert.Equal(expectedPan, v.Pan, 3);
        // Distance 5 between 1 and 10 gives 1 - 4 / 9, about 0.556, whichever way the listener
        // faces.
        Assert.Equal(1f - (5f - 1f) / 9f, v.Gain, 3);
    }

    [Fact]
    public void SpatialBlendMixes2dAnd3dGainAndPan()
    {
        using var f = new AudioFixture();
        f.Listener(Vector3.Zero);
        var s = f.Source("half", new Vector3(20f, 0f, 0f)); // beyond max: 3D part silent
        s.SpatialBlend = 0.5f;
        s.MaxDistance = 10f;
        s.Volume = 0.8f;
        s.Clip = AudioFixture.Clip(2f);
        s.Play();
        f.Step(1);
        var v = f.MainVoice(s);
        Assert.Equal(0.4f, v.Gain, 3); // 0.8 × (0.5 × 1 + 0.5 × 0)
        // The source is fully to the right, so pan 1 is scaled by the blend of 0.5; being out of
        // range silences the 3D part but does not centre it.
        Assert.Equal(0.5f, v.Pan, 3);
    }

    [Fact]
    public void TwoDSourceIgnoresDistanceAndA3dSourceIsSilentWithoutAListener()
    {
        using var f = new AudioFixture();
        // SpatialBlend is left at its default here, so 1000 units to the side must change neither
        // gain nor pan.
        var flat = f.Source("ui", new Vector3(1000f, 0f, 0f));
        flat.Volume = 0.6f;
        flat.Clip = AudioFixture.Clip(1f);
        var spatial = f.Source("world", new Vector3(1f, 0f, 0f));
        spatial.SpatialBlend = 1f;
        spatial.Clip = AudioFixture.Clip(1f);
        flat.Play();
        spatial.Play();
        f.Step(1);
        Assert.Equal(0.6f, f.MainVoice(flat).Gain, 4);
        Assert.Equal(0f, f.MainVoice(flat).Pan, 4);
        Assert.Equal(0f, f.MainVoice(spatial).Gain, 4);
        Assert.True(spatial.IsPlaying, "with no listener the sound still plays, it is only not heard");
    }

    [Fact]
    public void MuteAndMasterVolumeScaleTheGain()
    {
        using var f = new AudioFixture();
        var s = f.Source();
        s.Clip = AudioFixture.Clip(1f);
        s.Play();
        f.System.MasterVolume = 0.5f;
        f.Step(1);
        Assert.Equal(0.5f, f.MainVoice(s).Gain, 4);
        // Mute is set on a voice that is already playing and has to reach it with the next frame.
        s.Mute = true;
        f.Step(1);
        Assert.Equal(0f, f.MainVoice(s).Gain, 4);
        Assert.True(s.IsPlaying, "a muted source keeps playing");
    }
}
