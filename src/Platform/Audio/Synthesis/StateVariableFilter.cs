using System.Runtime.CompilerServices;

namespace TalonRidge.Platform.Audio.Synthesis;

/// <summary>
/// A resonant 12 dB/octave filter (trapezoidal state-variable form): stable when its cutoff
/// sweeps every sample, which formant glides and filter sweeps rely on.
/// </summary>
public struct StateVariableFilter
{
    readonly float sampleRate;
    float g, k, a1, a2, a3, ic1, ic2;

    /// <summary>A filter at a cutoff in Hz with a resonance Q (0.5 soft .. 20 ringing).</summary>
    public StateVariableFilter(int sampleRate, float cutoffHz, float q, FilterMode mode = FilterMode.BandPass)
    {
        this.sampleRate = sampleRate;
        Mode = mode;
        g = k = a1 = a2 = a3 = ic1 = ic2 = 0f;
        Set(cutoffHz, q);
    }

    /// <summary>The output taken by <see cref="Process"/>.</summary>
    public FilterMode Mode;

    /// <summary>Moves cutoff and resonance (may change every sample).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Set(float cutoffHz, float q)
    {
        float fc = Math.Clamp(cutoffHz, 10f, sampleRate * 0.45f);
        g = MathF.Tan(MathF.PI * fc / sampleRate);
        k = 1f / MathF.Max(q, 0.1f);
        a1 = 1f / (1f + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    /// <summary>Filters one sample and returns the output of <see cref="Mode"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float x)
    {
        float v3 = x - ic2;
        float v1 = a1 * ic1 + a2 * v3;
        float v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2f * v1 - ic1;
        ic2 = 2f * v2 - ic2;
        return Mode switch
        {
            FilterMode.LowPass => v2,
            FilterMode.HighPass => x - k * v1 - v2,
            _ => v1,
        };
    }
}
