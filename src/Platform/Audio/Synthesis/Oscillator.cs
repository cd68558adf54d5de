using System.Runtime.CompilerServices;

namespace TalonRidge.Platform.Audio.Synthesis;

/// <summary>
/// A phase-accumulating oscillator. The frequency is given per sample, so pitch glides and
/// vibrato are just a changing argument; saw and square are band-limited with polyBLEP so high
/// notes do not alias into a harsh fizz.
/// </summary>
public struct Oscillator
{
    readonly float sampleRate;
    double phase; // 0..1
    SynthRandom noise;

    /// <summary>An oscillator of a shape at a sample rate, starting at a phase 0..1; the seed feeds the noise shape.</summary>
    public Oscillator(Waveform waveform, int sampleRate, float startPhase = 0f, int seed = 1)
    {
        Waveform = waveform;
        this.sampleRate = sampleRate;
        phase = startPhase - Math.Floor(startPhase);
        noise = new SynthRandom(seed);
    }

    /// <summary>The shape; may change between samples.</summary>
    public Waveform Waveform;

    /// <summary>The current phase 0..1.</summary>
    public readonly double Phase => phase;

    /// <summary>The next sample in [-1, 1] at <paramref name="frequencyHz"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next(float frequencyHz)
    {
        double dt = Math.Clamp(frequencyHz / sampleRate, 0.0, 0.49);
        double p = phase;
        float v;
        switch (Waveform)
        {
            case Waveform.Sine: v = MathF.Sin((float)(p * Math.Tau)); break;
            case Waveform.Saw: v = (float)(2.0 * p - 1.0 - PolyBlep(p, dt)); break;
            case Waveform.Square:
                v = (float)((p < 0.5 ? 1.0 : -1.0) + PolyBlep(p, dt) - PolyBlep((p + 0.5) % 1.0, dt));
                break;
            case Waveform.Triangle: v = (float)(4.0 * Math.Abs(p - 0.5) - 1.0); break;
            default: v = noise.NextSigned(); break;
        }
        phase = p + dt;
        if (phase >= 1.0) phase -= 1.0;
        return v;
    }

    /// <summary>The next sine sample with its phase pushed by <paramref name="modulation"/> cycles (phase modulation, for bells and metal).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float NextModulated(float frequencyHz, float modulation)
    {
        float v = MathF.Sin((float)((phase + modulation) * Math.Tau));
        phase += frequencyHz / sampleRate;
        phase -= Math.Floor(phase);
        return v;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static double PolyBlep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt) { t /= dt; return t + t - t * t - 1.0; }
        if (t > 1.0 - dt) { t = (t - 1.0) / dt; return t * t + t + t + 1.0; }
        return 0;
    }
}
