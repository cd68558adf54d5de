// The valley's bed: wind (a stereo loop of gusting, band-limited noise), insects in the grass
// (a loop of cricket trills over a faint buzz), birds (short whistled phrases) and dinosaurs
// calling far off (the bank's calls, dulled and smeared by distance). Loops are rendered longer
// than they play and the overlap cross-faded into the start, so they wrap without a seam.
using TalonRidge.Platform.Audio;
using TalonRidge.Platform.Audio.Synthesis;
using static TalonRidge.Game.Sounds.SoundParts;

namespace TalonRidge.Game.Sounds;

internal static class AmbienceSounds
{
    /// The wind's loop length, seconds.
    public const float WindSeconds = 24f;
    /// The insects' loop length, seconds.
    public const float InsectSeconds = 8f;

    // Each part's row: the bed's level, with the part's source gain where it usually sounds.
    public static readonly MixRow WindRow = MixTable.Ambience with { Stereo = true };
    public static readonly MixRow InsectRow = MixTable.Ambience with { LevelDb = MixTable.Ambience.LevelDb - 3f, PlaybackGain = 0.4f * 0.3f };
    public static readonly MixRow BirdRow = MixTable.Ambience with { LevelDb = MixTable.Ambience.LevelDb + 2f, PlaybackGain = 0.8f * 0.35f };
    public static readonly MixRow CallRow = MixTable.Ambience with { LevelDb = MixTable.Ambience.LevelDb + 1f, PlaybackGain = 1f * 0.3f };

    public static AudioClip Wind()
    {
        const float fade = 2f;
        var b = new SynthBuffer(WindSeconds + fade, Rate, 2);
        for (int ch = 0; ch < 2; ch++)
        {
            var rng = new SynthRandom(300 + ch);
            var body = new StateVariableFilter(Rate, 300f, 0.7f);
            var whistle = new StateVariableFilter(Rate, 900f, 6f);
            var lp = new OnePoleFilter(Rate, 2000f);
            for (int i = 0; i < b.Frames; i++)
            {
                float t = i / (float)Rate;
                // Gusts: slow sines whose periods divide the loop, so the swell wraps too.
                float gust = 0.55f + 0.25f * MathF.Sin(2f * MathF.PI * t / 12f + ch) + 0.15f * MathF.Sin(2f * MathF.PI * t / 4.8f + 2f * ch)
                           + 0.08f * MathF.Sin(2f * MathF.PI * t / 2f + 0.7f);
                if ((i & 31) == 0) { body.Set(220f + 260f * gust, 0.7f); whistle.Set(650f + 500f * gust, 6f); }
                float n = rng.NextSigned();
                float x = body.Process(n) + 0.12f * gust * whistle.Process(n);
                b.Data[2 * i + ch] = lp.Process(x) * gust;
            }
        }
        return Loop(b, fade).RemoveDc().NormalizeLoudness(WindRow.ClipTargetDb).ToClip("ambience wind");
    }

    public static AudioClip Insects()
    {
        const float fade = 1f;
        var x = Buffer(InsectSeconds + fade);
        var rng = new SynthRandom(310);
        // Crickets: trills of three pulses on a 4.4 kHz carrier, about two a second, two animals.
        for (int animal = 0; animal < 2; animal++)
        {
            float carrier = animal == 0 ? 4400f : 5100f, period = animal == 0 ? 0.47f : 0.61f;
            for (float at = rng.Range(0f, 0.3f); at < InsectSeconds + fade; at += period * rng.Range(0.9f, 1.1f))
                for (int p = 0; p < 3; p++)
                    Ring(x, at + p * 0.028f, carrier * rng.Range(0.99f, 1.01f), 0.006f, animal == 0 ? 0.5f : 0.3f);
        }
        // A faint buzz of many small insects under them.
        var hum = Buffer(InsectSeconds + fade);
        NoiseBurst(hum, 0f, 1000f, 0.05f, 311, 5500f, 8000f, 0.5f);
        for (int i = 0; i < x.Length; i++) x[i] += hum[i] * (0.7f + 0.3f * MathF.Sin(2f * MathF.PI * i / Rate * 7f));
        var b = new SynthBuffer(x.Length, Rate, 1);
        Array.Copy(x, b.Data, x.Length);
        return Loop(b, fade).RemoveDc().NormalizeLoudness(InsectRow.ClipTargetDb).ToClip("ambience insects");
    }

    /// A short whistled phrase; each variant its own bird.
    public static AudioClip Bird(int variant)
    {
        var rng = new SynthRandom(320 + variant);
        var x = Buffer(1.6f);
        var osc = new Oscillator(Waveform.Sine, Rate);
        int notes = 2 + variant % 3;
        float at = 0.02f, baseHz = 2400f + 700f * variant;
        for (int n = 0; n < notes; n++)
        {
            float len = rng.Range(0.08f, 0.22f), f0 = baseHz * rng.Range(0.85f, 1.25f), f1 = f0 * rng.Range(0.7f, 1.4f);
            int s = (int)(at * Rate), e = Math.Min(x.Length, s + (int)(len * Rate));
            for (int i = s; i < e; i++)
            {
                float t = (i - s) / (float)(e - s);
                float f = f0 + (f1 - f0) * t + 60f * MathF.Sin(2f * MathF.PI * 30f * t * len);
                float env = MathF.Sin(MathF.PI * t);
                x[i] += osc.Next(f) * env * env;
            }
            at += len + rng.Range(0.03f, 0.12f);
        }
        Room(x, 0.5f, 0.25f);
        return Finish($"ambience bird {variant + 1}", x, BirdRow, fadeOut: 0.1f);
    }

    /// A dinosaur far off: one of the bank's calls, its highs lost to distance, with the valley's echo.
    public static AudioClip DistantCall(AudioClip call, int variant)
    {
        var src = call.Samples;
        var x = Buffer(call.Length + 1.5f);
        for (int i = 0; i < src.Length; i++) x[i] = src[i];
        LowPass(x, 900f);
        LowPass(x, 1400f);
        Echo(x, 0.45f + 0.1f * variant, 0.35f, 0.5f, 0.7f);
        Room(x, 0.8f, 0.4f);
        return Finish($"ambience distant call {variant + 1}", x, CallRow, fadeOut: 0.4f);
    }

    // Cross-fades the buffer's last `fade` seconds into its start and drops them: a seamless loop.
    static SynthBuffer Loop(SynthBuffer b, float fade)
    {
        int ch = b.Channels, overlap = (int)(fade * b.SampleRate), keep = b.Frames - overlap;
        var loop = new SynthBuffer(keep, b.SampleRate, ch);
        Array.Copy(b.Data, loop.Data, keep * ch);
        for (int f = 0; f < overlap; f++)
        {
            // Equal power: the two ends are unrelated noise.
            float t = (f + 0.5f) / overlap, fadeIn = MathF.Sin(t * MathF.PI * 0.5f), fadeOut = MathF.Cos(t * MathF.PI * 0.5f);
            for (int c = 0; c < ch; c++)
                loop.Data[f * ch + c] = b.Data[f * ch + c] * fadeIn + b.Data[(keep + f) * ch + c] * fadeOut;
        }
        return loop;
    }
}
