using System.Runtime.CompilerServices;

namespace TalonRidge.Platform.Audio.Synthesis;

/// <summary>A small deterministic generator (splitmix64) so every synthesised sound is fixed by its seed.</summary>
public struct SynthRandom
{
    ulong state;

    /// <summary>Starts the sequence of a seed.</summary>
    public SynthRandom(int seed) => state = 0x9E3779B97F4A7C15UL ^ (ulong)(uint)seed * 0xBF58476D1CE4E5B9UL;

    /// <summary>The next 64 random bits.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ulong NextBits()
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A float in [0, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float NextFloat() => (NextBits() >> 40) * (1f / (1 << 24));

    /// <summary>A float in [-1, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float NextSigned() => NextFloat() * 2f - 1f;

    /// <summary>A float in [min, max).</summary>
    public float Range(float min, float max) => min + (max - min) * NextFloat();

    /// <summary>An integer in [min, max).</summary>
    public int Range(int min, int max) => max <= min ? min : min + (int)(NextBits() % (ulong)(max - min));
}
