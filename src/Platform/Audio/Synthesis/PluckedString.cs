using System.Runtime.CompilerServices;

namespace TalonRidge.Platform.Audio.Synthesis;

/// <summary>
/// A plucked string (Karplus-Strong): a burst of noise circulating in a delay line one period
/// long, softened a little each pass. Sounds like a harp or nylon guitar; brightness 0..1.
/// </summary>
public sealed class PluckedString
{
    readonly float[] line;
    readonly float blend;
    readonly float decay;
    int pos;
    float last;

    /// <summary>A string tuned to <paramref name="frequencyHz"/>, plucked with a seeded noise burst.</summary>
    public PluckedString(int sampleRate, float frequencyHz, int seed, float brightness = 0.5f, float sustain = 0.996f)
    {
        int n = Math.Max(2, (int)MathF.Round(sampleRate / MathF.Max(frequencyHz, 20f)));
        line = new float[n];
        var rng = new SynthRandom(seed);
        // A pre-filtered excitation: less brightness, rounder attack.
        var lp = new OnePoleFilter(sampleRate, 800f + 7000f * Math.Clamp(brightness, 0f, 1f));
        for (int i = 0; i < n; i++) line[i] = lp.Process(rng.NextSigned());
        float mean = 0f;
        for (int i = 0; i < n; i++) mean += line[i];
        mean /= n;
        for (int i = 0; i < n; i++) line[i] -= mean; // no DC: the string settles at zero
        blend = 0.5f;
        decay = Math.Clamp(sustain, 0.9f, 0.9999f);
    }

    /// <summary>The next sample.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        float y = line[pos];
        float avg = (y * blend + last * (1f - blend)) * decay;
        last = y;
        line[pos] = avg;
        if (++pos == line.Length) pos = 0;
        return y;
    }
}
