using System.Runtime.CompilerServices;

namespace TalonRidge.Platform.Audio.Synthesis;

/// <summary>A gentle 6 dB/octave low- or high-pass filter.</summary>
public struct OnePoleFilter
{
    readonly float sampleRate;
    readonly bool highPass;
    float a, z;

    /// <summary>A low-pass (or high-pass) filter at a cutoff in Hz.</summary>
    public OnePoleFilter(int sampleRate, float cutoffHz, bool highPass = false)
    {
        this.sampleRate = sampleRate;
        this.highPass = highPass;
        a = 0f; z = 0f;
        SetCutoff(cutoffHz);
    }

    /// <summary>Moves the cutoff (may change every sample).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void SetCutoff(float cutoffHz)
    {
        float fc = Math.Clamp(cutoffHz, 1f, sampleRate * 0.49f);
        a = MathF.Exp(-MathF.Tau * fc / sampleRate);
    }

    /// <summary>Filters one sample.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float x)
    {
        z = (1f - a) * x + a * z;
        return highPass ? x - z : z;
    }
}
