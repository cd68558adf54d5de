// Reusable layers that the bank's sounds are built from: thumps, noise bursts, rings, crackle,
// filtered sweeps and a few instruments. Each adds into a mono buffer at a time in seconds, so a
// sound reads as a list of layers.
using System.Runtime.CompilerServices;
using TalonRidge.Platform.Audio.Synthesis;

namespace TalonRidge.Game.Sounds;

internal static class SoundParts
{
    public const int Rate = 44100;

    public static float[] Buffer(float seconds) => new float[(int)MathF.Ceiling(seconds * Rate)];

    static int Start(float atSeconds) => (int)MathF.Round(atSeconds * Rate);

    static int End(float[] dst, int start, float seconds) => Math.Min(dst.Length, start + (int)(seconds * Rate));

    /// A sine whose pitch falls from f0 to f1 as the hit dies away: kicks, body thuds, gun thump.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Thump(float[] dst, float at, float f0, float f1, float tau, float gain)
    {
        var osc = new Oscillator(Waveform.Sine, Rate);
        int s = Start(at), e = End(dst, s, tau * 7f);
        for (int i = s; i < e; i++)
        {
            float t = (i - s) / (float)Rate;
            float f = f1 + (f0 - f1) * MathF.Exp(-t / (tau * 0.6f));
            dst[i] += osc.Next(f) * Envelope.AttackDecay(t, 0.0015f, tau) * gain;
        }
    }

    /// Noise with a fast attack and exponential decay, band-limited between two cutoffs.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void NoiseBurst(float[] dst, float at, float tau, float gain, int seed, float lowCut = 20f, float highCut = 16000f, float attack = 0.0008f)
    {
        var rng = new SynthRandom(seed);
        var hp = new OnePoleFilter(Rate, lowCut, highPass: true);
        var hp2 = new OnePoleFilter(Rate, lowCut, highPass: true);
        var lp = new OnePoleFilter(Rate, highCut);
        var lp2 = new OnePoleFilter(Rate, highCut);
        int s = Start(at), e = End(dst, s, tau * 7f + attack);
        for (int i = s; i < e; i++)
        {
            float t = (i - s) / (float)Rate;
            float x = lp2.Process(lp.Process(hp2.Process(hp.Process(rng.NextSigned()))));
            dst[i] += x * Envelope.AttackDecay(t, attack, tau) * gain;
        }
    }

    /// Noise through a resonant band-pass whose centre follows a curve, shaped by an amplitude curve.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void BandSweep(float[] dst, float at, Curve centreHz, float q, Curve amplitude, float gain, int seed)
    {
        var rng = new SynthRandom(seed);
        var bp = new StateVariableFilter(Rate, centreHz.Evaluate(0), q);
        float length = MathF.Max(centreHz.Duration, amplitude.Duration);
        int s = Start(at), e = End(dst, s, length);
        for (int i = s; i < e; i++)
        {
            float t = (i - s) / (float)Rate;
            if ((i & 7) == 0) bp.Set(centreHz.Evaluate(t), q);
            dst[i] += bp.Process(rng.NextSigned()) * amplitude.Evaluate(t) * gain;
        }
    }

    /// A decaying sine partial: metal rings, bell partials, clicks.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Ring(float[] dst, float at, float hz, float tau, float gain)
    {
        var osc = new Oscillator(Waveform.Sine, Rate);
        int s = Start(at), e = End(dst, s, tau * 7f);
        for (int i = s; i < e; i++)
        {
            float t = (i - s) / (float)Rate;
            dst[i] += osc.Next(hz) * Envelope.AttackDecay(t, 0.0005f, tau) * gain;
        }
    }

    /// Sparse random impulses through a band-pass: grit, debris, grass, crunch.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Crackle(float[] dst, float at, float seconds, float perSecond, float tau, float centreHz, float q, float gain, int seed)
    {
        var rng = new SynthRandom(seed);
        var bp = new StateVariableFilter(Rate, centreHz, q);
        float p = perSecond / Rate;
        int s = Start(at), e = End(dst, s, seconds + 0.05f);
        float length = MathF.Max(seconds, 1e-3f);
        for (int i = s; i < e; i++)
        {
            float t = (i - s) / (float)Rate;
            float x = 0f;
            if (t < seconds && rng.NextFloat() < p) x = rng.NextSigned() * 4f;
            float env = Envelope.ExpDecay(t, tau) * (t < length ? 1f : 0f);
            dst[i] += bp.Process(x * env) * gain;
        }
    }

    /// A two-operator FM bell: bright strike, inharmonic shimmer that mellows as it rings.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Bell(float[] dst, float at, float hz, float seconds, float gain, float ratio = 3.5f, float index = 2.5f)
    {
        var car = new Oscillator(Waveform.Sine, Rate);
        var mod = new Oscillator(Waveform.Sine, Rate);
        int s = Start(at), e = End(dst, s, seconds);
        for (int i = s; i < e; i++)
        {
            float t = (i - s) / (float)Rate;
            float m = mod.Next(hz * ratio) * index * Envelope.ExpDecay(t, seconds * 0.25f);
            dst[i] += car.NextModulated(hz, m * 0.16f) * Envelope.AttackDecay(t, 0.002f, seconds * 0.3f) * gain;
        }
    }

    /// A brass-like tone: detuned saws through a low-pass that opens with the attack and closes as it fades.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Brass(float[] dst, float at, float hz, float seconds, float gain, int seed)
    {
        var a = new Oscillator(Waveform.Saw, Rate, 0f);
        var b = new Oscillator(Waveform.Saw, Rate, 0.37f);
        var lfo = new Oscillator(Waveform.Sine, Rate);
        var lp = new StateVariableFilter(Rate, 800, 0.9f, FilterMode.LowPass);
        var lp2 = new OnePoleFilter(Rate, 5000);
        float release = 0.25f;
        int s = Start(at), e = End(dst, s, seconds + release);
        for (int i = s; i < e; i++)
        {
            float t = (i - s) / (float)Rate;
            float env = Envelope.Adsr(t, 0.04f, 0.3f, 0.7f, release, seconds);
            float vib = 1f + 0.004f * lfo.Next(5.5f) * MathF.Min(1f, t * 3f);
            if ((i & 7) == 0) lp.Set(hz * (1.5f + 6f * env), 0.9f);
            float x = (a.Next(hz * vib * 1.003f) + b.Next(hz * vib * 0.997f)) * 0.5f;
            dst[i] += lp2.Process(lp.Process(x)) * env * gain;
        }
        _ = seed;
    }

    /// A plucked string note (harp, nylon guitar).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Pluck(float[] dst, float at, float hz, float seconds, float gain, int seed, float brightness = 0.5f)
    {
        var str = new PluckedString(Rate, hz, seed, brightness, 0.997f);
        int s = Start(at), e = End(dst, s, seconds);
        int fadeStart = e - Rate / 50;
        for (int i = s; i < e; i++)
        {
            float fade = i > fadeStart ? (e - i) / (float)(e - fadeStart) : 1f;
            dst[i] += str.Next() * gain * fade;
        }
    }

    /// A drum skin: pitched thump plus a short filtered noise slap.
    public static void Drum(float[] dst, float at, float hz, float tau, float gain, int seed, float noise = 0.3f, float noiseCentre = 1200f)
    {
        Thump(dst, at, hz * 1.8f, hz, tau, gain);
        NoiseBurst(dst, at, tau * 0.25f, gain * noise, seed, noiseCentre * 0.5f, noiseCentre * 2f);
    }

    /// Adds an outdoor echo (slap-back off terrain) in place.
    public static void Echo(float[] dst, float delaySeconds, float feedback, float wet, float damping = 0.5f) =>
        new DelayEcho(Rate, delaySeconds, feedback, damping).Process(dst, wet);

    /// Adds a room or hall tail in place.
    public static void Room(float[] dst, float size, float wet, float damping = 0.5f) =>
        new Reverb(Rate, size, damping).ProcessMono(dst, wet);

    /// Saturates every sample.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Saturate(float[] dst, float drive)
    {
        for (int i = 0; i < dst.Length; i++) dst[i] = Shaper.Saturate(dst[i], drive);
    }

    /// High-passes in place (removes rumble below the cutoff).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void HighPass(float[] dst, float cutoffHz)
    {
        var hp = new OnePoleFilter(Rate, cutoffHz, highPass: true);
        for (int i = 0; i < dst.Length; i++) dst[i] = hp.Process(dst[i]);
    }

    /// Low-passes in place.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void LowPass(float[] dst, float cutoffHz)
    {
        var lp = new OnePoleFilter(Rate, cutoffHz);
        for (int i = 0; i < dst.Length; i++) dst[i] = lp.Process(dst[i]);
    }

    /// The finished clip: DC removed, click-free ends, rendered to its row's loudness in the mix
    /// (MixTable), <paramref name="trimDb"/> above or below it.
    public static Platform.Audio.AudioClip Finish(string name, float[] mono, MixRow row, float trimDb = 0f, float fadeIn = 0.001f, float fadeOut = 0.02f)
    {
        var b = new SynthBuffer(mono.Length, Rate, 1);
        Array.Copy(mono, b.Data, mono.Length);
        return b.RemoveDc().Fade(fadeIn, fadeOut).NormalizeLoudness(row.ClipTargetDb + trimDb).ToClip(name);
    }

    public static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);
}
