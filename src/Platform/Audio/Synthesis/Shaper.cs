using System.Runtime.CompilerServices;

namespace TalonRidge.Platform.Audio.Synthesis;

/// <summary>Waveshapers: saturation and clipping for grit, warmth and loudness.</summary>
public static class Shaper
{
    /// <summary>Smooth tube-like saturation; drive 1 is gentle, 10 is heavy distortion. Output in (-1, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Saturate(float x, float drive) => MathF.Tanh(x * MathF.Max(drive, 0.01f));

    /// <summary>Hard clipping at ±limit.</summary>
    public static float Clip(float x, float limit = 1f) => Math.Clamp(x, -limit, limit);

    /// <summary>Wave folding: the signal folds back at ±1 instead of flattening, for metallic rasp.</summary>
    public static float Fold(float x)
    {
        float y = (x + 1f) * 0.25f;
        y -= MathF.Floor(y);
        return 1f - 4f * MathF.Abs(y - 0.5f);
    }

    /// <summary>Asymmetric saturation that adds even harmonics (growl, engine rumble).</summary>
    public static float Asymmetric(float x, float drive) => MathF.Tanh(x * drive + 0.3f) - MathF.Tanh(0.3f);
}
