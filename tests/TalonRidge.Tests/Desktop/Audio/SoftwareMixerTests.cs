/*
 * Tests the software mixer through its output samples. Clips of constant value show gain, pan and
 * length, while ramps show where in the clip a voice is. Each test uploads a clip, starts it on a
 * numbered voice, and pulls blocks through the Mix helper; each call carries on from where the
 * last one ended, so the order and size of the calls matter.
 */
using TalonRidge.Desktop.Audio;
using TalonRidge.Platform.Audio;

namespace TalonRidge.Tests.Desktop.Audio;

public sealed class SoftwareMixerTests
{
    const int Rate = 48000;

    static AudioClip Constant(float value, int frames, int rate = Rate) =>
        new("constant", Enumerable.Repeat(value, frames).ToArray(), 1, rate);

    // A mono clip whose sample i is i / frames: the output tells where the voice is.
    static AudioClip Ramp(int frames) => new("ramp", Enumerable.Range(0, frames).Select(i => i / (float)frames).ToArray(), 1, Rate);

    /// <summary>
    /// The output is interleaved stereo: frame k has its left sample at 2 * k and its right at 2 *
    /// k + 1.
    /// </summary>
    static float[] Mix(SoftwareMixer m, int frames)
    {
        var out_ = new float[frames * 2];
        m.Mix(out_);
        return out_;
    }

    /// <summary>
    /// Panning only turns down the far side. With gain 0.5, a pan of 0.5 leaves the right at 0.5
    /// and scales the left by 1 - 0.5, giving 0.25.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 0.5f)]
    [InlineData(-1f, 0.5f, 0f)]
    [InlineData(1f, 0f, 0.5f)]
    [InlineData(0.5f, 0.25f, 0.5f)]
    [InlineData(-0.5f, 0.5f, 0.25f)]
    public void PanIsABalanceThatKeepsTheCentreAtFullGain(float pan, float left, float right)
    {
        var m = new SoftwareMixer(Rate);
        m.Start(0, m.Upload(Constant(1f, 4800)), loop: false, gain: 0.5f, pan, pitch: 1f);
        var o = Mix(m, 64);
        Assert.Equal(left, o[10], 4);
        Assert.Equal(right, o[11], 4);
    }

    [Theory]
    [InlineData(Rate, 1f, 4800)]
    [InlineData(Rate, 2f, 2400)]
    [InlineData(44100, 1f, 5225)] // 4800 frames at 44.1 kHz last 5224.5 frames at 48 kHz
    public void A_one_shot_ends_after_its_length_at_its_pitch_and_rate(int clipRate, float pitch, int deviceFrames)
    {
        var m = new SoftwareMixer(Rate);
        m.Start(3, m.Upload(Constant(0.5f, 4800, clipRate)), loop: false, gain: 1f, pan: 0f, pitch);
        var o = Mix(m, 6000);
        // Looks two frames before the expected end and one after it, leaving room for the
        // fractional end of a resampled clip.
        Assert.Equal(0.5f, o[2 * (deviceFrames - 2)], 4);
        Assert.Equal(0f, o[2 * (deviceFrames + 1)]);
        Assert.False(m.IsPlaying(3), "a one-shot that played out must not report playing");
    }

    [Fact]
    public void ALoopingVoiceWrapsAndKeepsPlaying()
    {
        var m = new SoftwareMixer(Rate);
        m.Start(0, m.Upload(Ramp(100)), loop: true, gain: 1f, pan: 0f, pitch: 1f);
        var o = Mix(m, 350);
        // Frame 310 is three whole loops of 100 after frame 10, so both must play the same sample.
        Assert.Equal(o[2 * 10], o[2 * 310], 4);
        Assert.True(m.IsPlaying(0));
    }

    [Fact]
    public void APausedVoiceIsSilentAndResumesWhereItWasAndARestartBeginsAgain()
    {
        var m = new SoftwareMixer(Rate);
        m.Start(0, m.Upload(Ramp(1000)), loop: false, gain: 1f, pan: 0f, pitch: 1f);
        // Takes the voice to sample 100. The paused block must not move it, so after resuming the
        // first output is 100 / 1000 = 0.1.
        Mix(m, 100);
        m.SetPaused(0, true);
        Assert.All(Mix(m, 100), s => Assert.Equal(0f, s));
        Assert.False(m.IsPlaying(0));
        m.SetPaused(0, false);
        Assert.Equal(100 / 1000f, Mix(m, 10)[0], 4);
        m.Stop(0);
        Assert.All(Mix(m, 10), s => Assert.Equal(0f, s));
        // Clip 0 is the handle of the first upload. The ramp begins at 0, which sounds like
        // silence, so IsPlaying is needed to tell a restart from a stopped voice.
        m.Start(0, 0, loop: false, gain: 1f, pan: 0f, pitch: 1f);
        Assert.Equal(0f, Mix(m, 10)[0], 4);
        Assert.True(m.IsPlaying(0));
    }

    [Fact]
    public void AGainChangeRampsOverABlockAndLoudSumsAreClamped()
    {
        var m = new SoftwareMixer(Rate);
        int clip = m.Upload(Constant(1f, 48000));
        m.Start(0, clip, loop: false, gain: 0.2f, pan: 0f, pitch: 1f);
        // Lets the voice settle at 0.2 before the change. The next block of 256 frames then climbs
        // by at most 0.8 / 256 a frame, without a click, and its last left sample must have
        // reached 1.
        Mix(m, 256);
        m.Set(0, 1f, 0f, 1f, loop: false);
        var o = Mix(m, 256);
        for (int k = 1; k < 256; k++) Assert.InRange(o[2 * k] - o[2 * (k - 1)], 0f, 0.8f / 256 + 1e-5f);
        Assert.Equal(1f, o[^2], 4);
        // A second voice at full gain brings the sum to 2, which must be clamped to 1.
        m.Start(1, clip, loop: false, gain: 1f, pan: 0f, pitch: 1f);
        Assert.All(Mix(m, 64), s => Assert.InRange(s, -1f, 1f));
    }

    [Fact]
    public void CallsForUnknownVoicesAndClipsAreIgnored()
    {
        var m = new SoftwareMixer(Rate);
        // Nothing has been uploaded, so clip 5 does not exist and voice 0 must stay stopped. Voice
        // 9 was never started, and -1 is no valid voice number.
        m.Start(0, 5, loop: false, gain: 1f, pan: 0f, pitch: 1f);
        m.Set(9, 1f, 0f, 1f, false);
        m.Stop(-1);
        Assert.False(m.IsPlaying(0));
        Assert.All(Mix(m, 16), s => Assert.Equal(0f, s));
    }
}
