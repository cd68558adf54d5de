using System.Runtime.CompilerServices;

namespace TalonRidge.Platform.Audio.Synthesis;

/// <summary>Amplitude envelopes as functions of time in seconds since the note began.</summary>
public static class Envelope
{
    /// <summary>Attack-decay-sustain-release: the gate is held for <paramref name="gateSeconds"/>, then the release runs.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Adsr(float t, float attack, float decay, float sustain, float release, float gateSeconds)
    {
        if (t < 0f) return 0f;
        if (t < gateSeconds) return Held(t, attack, decay, sustain);
        float atGate = Held(gateSeconds, attack, decay, sustain);
        float r = t - gateSeconds;
        return release <= 0f || r >= release ? 0f : atGate * (1f - r / release) * (1f - r / release);
    }

    static float Held(float t, float attack, float decay, float sustain)
    {
        if (t < attack) return attack <= 0f ? 1f : t / attack;
        float d = t - attack;
        if (decay <= 0f) return sustain;
        return sustain + (1f - sustain) * MathF.Exp(-4f * d / decay);
    }

    /// <summary>Exponential decay exp(-t / tau) for t &gt;= 0, 0 before.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float ExpDecay(float t, float tauSeconds) => t < 0f ? 0f : MathF.Exp(-t / MathF.Max(tauSeconds, 1e-5f));

    /// <summary>A linear rise over <paramref name="attack"/> seconds, then an exponential decay with time constant tau.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float AttackDecay(float t, float attack, float tauSeconds)
    {
        if (t < 0f) return 0f;
        if (t < attack) return t / attack;
        return ExpDecay(t - attack, tauSeconds);
    }

    /// <summary>A fade-in, hold and fade-out window over a note of <paramref name="length"/> seconds.</summary>
    public static float Window(float t, float length, float fadeIn, float fadeOut)
    {
        if (t < 0f || t > length) return 0f;
        float a = fadeIn > 0f ? MathF.Min(1f, t / fadeIn) : 1f;
        float b = fadeOut > 0f ? MathF.Min(1f, (length - t) / fadeOut) : 1f;
        return a * b;
    }
}
