/*
 * Tests the synthesis building blocks one by one: oscillators, filter, curves, reverb, mix buffer,
 * clip and plucked string. Signal tests run sample by sample at 44100 Hz, so 44100 iterations are
 * one second of sound. Seeds are fixed, which makes a failure repeatable.
 */
using TalonRidge.Platform.Audio;
using TalonRidge.Platform.Audio.Synthesis;

namespace TalonRidge.Tests.Audio;

public class SynthesisTests
{
    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Noise)]
    public void OscillatorsStayFiniteAndWithinUnitRangeThroughAFullGlide(Waveform w)
    {
        var osc = new Oscillator(w, 44100, 0.3f, seed: 5);
        // The pitch climbs from 20 Hz to 20000 Hz in one second, close to the 22050 Hz limit of
        // this sample rate, where a waveform advances almost half a cycle per sample.
        var glide = Curve.Pitch((0f, 20f), (1f, 20000f));
        for (int i = 0; i < 44100; i++)
        {
            float v = osc.Next(glide.Evaluate(i / 44100f));
            Assert.True(float.IsFinite(v) && v >= -1f && v <= 1f, $"{w} sample {i} is {v}");
        }
    }

    [Fact]
    public void ResonantFilterSweptHardStaysStable()
    {
        var f = new StateVariableFilter(44100, 1000f, 20f);
        var rng = new SynthRandom(3);
        float peak = 0f;
        for (int i = 0; i < 44100; i++)
        {
            // The cutoff swings between 50 and 15050 Hz and is set anew for each sample, about 70
            // sweeps a second, while the filter keeps its state.
            f.Set(50f + 15000f * (0.5f + 0.5f * MathF.Sin(i * 0.01f)), 20f);
            float y = f.Process(rng.NextSigned());
            Assert.True(float.IsFinite(y), $"filter blew up at sample {i}");
            peak = MathF.Max(peak, MathF.Abs(y));
        }
        // The lower bound rejects a filter that stays stable by going silent.
        Assert.InRange(peak, 0.01f, 50f);
    }

    [Fact]
    public void PitchCurveGlidesEvenlyInOctaves()
    {
        var c = Curve.Pitch((0f, 100f), (2f, 400f));
        Assert.Equal(200f, c.Evaluate(1f), 2);   // halfway in time is one octave up, not 250 Hz
        // Times outside the keys hold the nearest end value.
        Assert.Equal(100f, c.Evaluate(-1f), 3);
        Assert.Equal(400f, c.Evaluate(5f), 3);
        // A plain curve interpolates linearly, so halfway between 100 and 200 is 150.
        Assert.Equal(150f, new Curve((0f, 100f), (2f, 200f)).Evaluate(1f), 3);
        // Key times must not run backwards.
        Assert.Throws<ArgumentException>(() => new Curve((1f, 0f), (0.5f, 1f)));
    }

    [Fact]
    public void ReverbTailRingsThenDies()
    {
        var buf = new float[44100 * 6];
        buf[0] = 1f;
        new Reverb(44100, 0.7f, 0.4f).ProcessMono(buf, 1f);
        float early = 0f, late = 0f;
        for (int i = 0; i < 44100; i++) early = MathF.Max(early, MathF.Abs(buf[i]));
        // The last of the six seconds must peak below a hundredth of the first, a drop of 40 dB.
        for (int i = 44100 * 5; i < buf.Length; i++) late = MathF.Max(late, MathF.Abs(buf[i]));
        Assert.True(early > 1e-3f, "an impulse should ring");
        Assert.True(late < early * 1e-2f, $"after 5 s the tail should have died (early {early}, late {late})");
    }

    [Fact]
    public void BufferMixWrapsTailsToTheStartOnlyWhenAsked()
    {
        var note = new float[100];
        Array.Fill(note, 0.5f);
        var looped = new SynthBuffer(1000, 44100, 1);
        // The note covers 950 to 1049 in a buffer of 1000: fifty samples fit at the end and fifty
        // wrap to 0 to 49, so index 50 stays untouched.
        looped.Add(note, 950 / 44100f, wrap: true);
        var cut = new SynthBuffer(1000, 44100, 1);
        cut.Add(note, 950 / 44100f);
        Assert.Equal(0.5f, looped.Data[999]);
        Assert.Equal(0.5f, looped.Data[49]);
        Assert.Equal(0f, looped.Data[50]);
        Assert.Equal(0f, cut.Data[10]);
    }

    [Fact]
    public void ClipHasTheRequestedLength()
    {
        // A float length is in seconds, 1.5 * 48000 = 72000 frames, whereas the integer length in
        // the wrap test counts frames.
        var b = new SynthBuffer(1.5f, 48000, 2);
        var clip = b.ToClip("x");
        Assert.Equal(1.5f, clip.Length, 4);
        Assert.Equal(72000, clip.FrameCount);
        Assert.Equal(2, clip.Channels);
    }

    [Theory]
    [InlineData(3, 44100, false)]
    [InlineData(1, 22050, false)]
    [InlineData(1, 44100, true)]
    public void ClipRejectsWhatTheMixerCannotPlay(int channels, int rate, bool nan)
    {
        // Twelve samples make whole frames for one channel and for three, so a leftover sample
        // cannot be the reason for the rejection.
        var samples = new float[12];
        if (nan) samples[5] = float.NaN;
        var e = Assert.Throws<ArgumentException>(() => new AudioClip("bad", samples, channels, rate));
        Assert.Contains("bad", e.Message);
    }

    [Fact]
    public void SameSeedGivesTheSameSoundAndAnotherSeedAnother()
    {
        float[] Pluck(int seed)
        {
            var s = new PluckedString(44100, 220f, seed);
            var o = new float[4000];
            for (int i = 0; i < o.Length; i++) o[i] = s.Next();
            return o;
        }
        // Arrays are compared element by element, so two separate renders must match exactly.
        Assert.Equal(Pluck(9), Pluck(9));
        Assert.NotEqual(Pluck(9), Pluck(10));
    }
}
