/*
 * Compares clips stored as 16-bit PCM with their float sources, first sample by sample and then
 * through the mixer. Noise builds a repeatable signal and ToClip compacts it; the mixer theory
 * renders the compact clip and a float clip of the same values in two separate mixers and takes
 * the largest difference. The last test checks that clips of the shared sound bank use the compact
 * form.
 */
using TalonRidge.Game.Sounds;
using TalonRidge.Platform.Audio;
using TalonRidge.Platform.Audio.Synthesis;

namespace TalonRidge.Tests.Audio;

// Synthesised clips are kept as 16-bit PCM; clips made from given samples keep their floats.
// What a player hears must not change by more than the 16-bit step.
public sealed class ClipStorageTests
{
    const float Step = 1f / 32768f;

    // A noisy, loud signal that touches full scale both ways (the rounding's worst cases).
    static SynthBuffer Noise(int channels, int frames = 9600)
    {
        var b = new SynthBuffer(frames, 48000, channels);
        var rng = new Random(5);
        // Values run from -1.2 to 1.2, so about one sample in six lies beyond full scale and has
        // to be clamped.
        for (int i = 0; i < b.Data.Length; i++) b.Data[i] = (float)(rng.NextDouble() * 2.4 - 1.2);
        // Both extremes are pinned at known places so that the test can check them for exact
        // equality.
        b.Data[0] = 1f; b.Data[1] = -1f;
        return b;
    }

    [Fact]
    public void ASynthesisedClipIsHalfTheBytesAndWithinAStepOfItsSource()
    {
        var b = Noise(2);
        // Storing clamps to full scale, so the expected values are clamped too; a raw 1.2 would
        // otherwise miss by 0.2.
        var source = b.Data.Select(x => Math.Clamp(x, -1f, 1f)).ToArray();
        var clip = b.ToClip("noise");
        Assert.True(clip.IsPcm16);
        // 9600 stereo frames are 19200 samples: 38400 bytes here against 76800 as floats.
        Assert.Equal(source.Length * 2L, clip.SampleBytes);
        var s = clip.Samples;
        Assert.Equal(source.Length, s.Length);
        Assert.Equal(4800 * 2, clip.FrameCount);
        // Rounding to the nearest step is off by at most half a step; the extra 1e-7 allows for
        // float arithmetic.
        for (int i = 0; i < s.Length; i++)
            Assert.True(MathF.Abs(s[i] - source[i]) < Step / 2f + 1e-7f, $"sample {i}: {s[i]} for {source[i]}");
        Assert.Equal(1f, s[0]);
        Assert.Equal(-1f, s[1]);
    }

    [Fact]
    public void AClipMadeFromGivenSamplesKeepsThemExactly()
    {
        // 1.5 would be clamped and the long fractions rounded by 16-bit storage, so equality
        // proves the floats were kept.
        var given = new[] { 0.1234567f, -0.7654321f, 1.5f, 0f };
        var clip = new AudioClip("given", given, 1, 48000);
        Assert.False(clip.IsPcm16);
        Assert.True(clip.Samples.SequenceEqual(given));
    }

    [Theory]
    [InlineData(1, 1f, 0f, 0f)]
    [InlineData(2, 1f, 0f, 0f)]
    [InlineData(1, 0.73f, 0.6f, 0f)]   // between samples, through the back-of-the-head filter
    [InlineData(2, 1.37f, 0f, 0.8f)]
    public void TheMixerPlaysA16BitClipWithinAStepOfItsFloatTwin(int channels, float pitch, float behind, float muffle)
    {
        var compact = Noise(channels).ToClip("compact");
        // Taking the decoded samples puts the same rounding in both clips, so only the way the
        // mixer reads them can differ.
        var twin = new AudioClip("twin", compact.Samples, channels, 48000); // the same values, as floats
        var mix = new VoiceMix(0.9f, 0.3f, pitch, behind, muffle);
        float[] Render(AudioClip clip)
        {
            var m = new AudioMixer(48000);
            m.StartVoice(0, m.UploadClip(clip), loop: true, mix);
            var o = new float[2 * 12000];
            for (int at = 0; at < o.Length; at += 2 * 480) m.Render(o.AsSpan(at, 2 * 480));
            return o;
        }
        var a = Render(compact);
        var b = Render(twin);
        float worst = 0f;
        for (int i = 0; i < a.Length; i++) worst = MathF.Max(worst, MathF.Abs(a[i] - b[i]));
        Assert.True(worst < Step, $"the 16-bit clip's mix is {worst * 32768f:0.00} steps off");
        // Two silent renders would also agree, so the mix must be heard.
        Assert.True(a.Any(x => MathF.Abs(x) > 0.1f), "the mix is silent");
    }

    [Fact]
    public void TheBankKeepsItsClipsAs16Bit()
    {
        Assert.True(SoundBank.Shared.MenuMusic.IsPcm16);
        Assert.True(SoundBank.Shared.AmbienceWind.IsPcm16);
        Assert.True(SoundBank.Shared.RifleShot.IsPcm16);
    }
}
