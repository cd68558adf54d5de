/*
 * Drives AudioMixer directly, without a runtime: a clip is uploaded, a voice is started under a
 * number, and blocks are rendered and inspected. The clips are constants, which show the gain, or
 * ramps, which show the play position. Each Mix call moves the mixer on, so the order and size of
 * the calls are part of every test. Expected positions are shifted by the limiter's latency where
 * the exact frame matters.
 */
using TalonRidge.Platform.Audio;

namespace TalonRidge.Tests.Audio;

// The mixer's voice mechanics on plain signals; the pan law, the back of the head and the levels
// of a real mix are in MixerTests. Output lags input by the limiter's look-ahead.
public sealed class AudioMixerTests
{
    const int Rate = 48000;

    static AudioClip Constant(float value, int frames, int rate = Rate) =>
        new("constant", Enumerable.Repeat(value, frames).ToArray(), 1, rate);

    // A mono clip whose sample i is i / frames: the output tells where the voice is.
    static AudioClip Ramp(int frames) => new("ramp", Enumerable.Range(0, frames).Select(i => i / (float)frames).ToArray(), 1, Rate);

    /// <summary>
    /// The result is interleaved stereo: frame k has its left sample at 2k and its right at 2k + 1.
    /// </summary>
    static float[] Mix(AudioMixer m, int frames)
    {
        var out_ = new float[frames * 2];
        m.Render(out_);
        return out_;
    }

    /// <summary>
    /// Pan 0 puts 0.7071 of the gain in each ear, which is why that factor appears in the expected
    /// values.
    /// </summary>
    static VoiceMix At(float gain, float pitch = 1f) => new(gain, 0f, pitch);

    [Theory]
    [InlineData(0f, 0.7071f, 0.7071f)]
    [InlineData(1f, 0.233f, 0.972f)]   // the side: the far ear about 12 dB down, not silent
    [InlineData(-1f, 0.972f, 0.233f)]
    [InlineData(0.5f, 0.489f, 0.872f)]  // 30 degrees: 5 dB between the ears
    public void PanIsEqualPowerOverANarrowedArc(float pan, float left, float right)
    {
        var (l, r) = PanLaw.Gains(pan);
        Assert.Equal(left, l, 3);
        Assert.Equal(right, r, 3);
        // Equal power means the squares add up to one: at the side 0.233² + 0.972² is about 1.
        Assert.Equal(1f, l * l + r * r, 4);
        var m = new AudioMixer(Rate);
        m.StartVoice(0, m.UploadClip(Constant(1f, 4800)), loop: false, new VoiceMix(0.5f, pan, 1f));
        var o = Mix(m, 400);
        Assert.Equal(0.5f * l, o[2 * 300], 4);
        Assert.Equal(0.5f * r, o[2 * 300 + 1], 4);
    }

    [Theory]
    [InlineData(Rate, 1f, 4800)]
    [InlineData(Rate, 2f, 2400)]
    [InlineData(44100, 1f, 5225)] // 4800 frames at 44.1 kHz last 5224.5 frames at 48 kHz
    public void AOneShotEndsAfterItsLengthAtItsPitchAndRate(int clipRate, float pitch, int deviceFrames)
    {
        var m = new AudioMixer(Rate);
        m.StartVoice(3, m.UploadClip(Constant(0.5f, 4800, clipRate)), loop: false, At(1f, pitch));
        var o = Mix(m, 6000);
        int lag = m.Limiter.LatencyFrames;
        // Two frames before the end the constant still sounds in full, and one frame after it the
        // output is exactly zero. At pitch 2 the 4800 clip frames last 2400 device frames.
        Assert.Equal(0.5f * 0.7071f, o[2 * (deviceFrames - 2 + lag)], 3);
        Assert.Equal(0f, o[2 * (deviceFrames + 1 + lag)]);
        Assert.False(m.IsVoicePlaying(3), "a one-shot that played out must not report playing");
    }

    [Fact]
    public void ALoopingVoiceWrapsAndKeepsPlaying()
    {
        var m = new AudioMixer(Rate);
        m.StartVoice(0, m.UploadClip(Ramp(100)), loop: true, At(1f));
        Mix(m, (int)(AudioMixer.LoopFadeInSeconds * Rate)); // past the fade-in
        int lag = m.Limiter.LatencyFrames;
        var o = Mix(m, 350 + lag);
        // Frames 10 and 310 are three laps of the 100-frame clip apart, so they must hold the same
        // ramp value.
        Assert.Equal(o[2 * (10 + lag)], o[2 * (310 + lag)], 4);
        Assert.True(m.IsVoicePlaying(0));
    }

    [Fact]
    public void APausedVoiceIsSilentAndResumesWhereItWasAndARestartBeginsAgain()
    {
        var m = new AudioMixer(Rate);
        int lag = m.Limiter.LatencyFrames;
        m.StartVoice(0, m.UploadClip(Ramp(1000)), loop: false, At(1f));
        Mix(m, 100);
        m.PauseVoice(0);
        // The first frames after the pause still carry sound held in the limiter, so they are left
        // out.
        Assert.All(Mix(m, 200)[(2 * lag)..], s => Assert.Equal(0f, s));
        Assert.False(m.IsVoicePlaying(0));
        m.ResumeVoice(0);
        // The voice played 100 frames before the pause, so it resumes at ramp value 0.1. Had it
        // run on through the 200 paused frames, the value would be 0.3.
        Assert.Equal(100 / 1000f * 0.7071f, Mix(m, lag + 10)[2 * lag], 3);
        m.StopVoice(0);
        // The frames skipped here leave room for the stop's fade-out as well as the limiter's
        // delay.
        Assert.All(Mix(m, 600)[(2 * (lag + 300))..], s => Assert.Equal(0f, s));
        // Clip 0 is the ramp uploaded above, the only clip in this mixer.
        m.StartVoice(0, 0, loop: false, At(1f));
        Assert.True(Math.Abs(Mix(m, lag + 1)[2 * lag]) < 0.01f, "a restart begins at the clip's start");
        Assert.True(m.IsVoicePlaying(0));
    }

    [Fact]
    public void AGainChangeGlidesOverABlockAndLoudSumsStayUnderTheCeiling()
    {
        var m = new AudioMixer(Rate);
        int clip = m.UploadClip(Constant(1f, 48000));
        m.StartVoice(0, clip, loop: false, At(0.2f));
        Mix(m, 256);
        m.SetVoice(0, At(1f), loop: false);
        int lag = m.Limiter.LatencyFrames;
        var o = Mix(m, 256 + lag);
        // The change from 0.2 to 1 is spread evenly over the whole render call. A sudden jump
        // would show as one difference of about 0.57.
        float step = (1f - 0.2f) * 0.7071f / (256 + lag);
        for (int k = lag + 1; k < 256 + lag; k++) Assert.InRange(o[2 * k] - o[2 * (k - 1)], -1e-5f, step + 1e-5f);
        Assert.Equal(0.7071f, Mix(m, lag + 1)[2 * lag], 3);
        // Six voices at 0.7071 per ear add up to about 4.2, far over full scale, so the limiter
        // has to act.
        for (int v = 1; v < 6; v++) m.StartVoice(v, clip, loop: false, At(1f));
        Assert.All(Mix(m, 4800), s => Assert.InRange(s, -m.Limiter.Ceiling, m.Limiter.Ceiling));
    }

    [Fact]
    public void CallsForUnknownVoicesAndClipsAreIgnored()
    {
        var m = new AudioMixer(Rate);
        // Clip 5 was never uploaded and voices 9, -1 and 70 were never started; none of the calls
        // may throw or make a sound.
        m.StartVoice(0, 5, loop: false, At(1f));
        m.SetVoice(9, At(1f), false);
        m.StopVoice(-1);
        m.PauseVoice(70);
        Assert.False(m.IsVoicePlaying(0));
        Assert.All(Mix(m, 16), s => Assert.Equal(0f, s));
    }
}
