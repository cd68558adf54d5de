using System.Runtime.CompilerServices;

namespace TalonRidge.Platform.Audio;

/// <summary>Immutable PCM sound data: interleaved float samples in [-1, 1], mono or stereo.</summary>
/// <remarks>
/// A clip made from given samples keeps them as floats, exactly. A synthesised clip (the whole
/// sound bank, some 40 MB as floats) is kept as 16-bit PCM: its samples are clamped to [-1, 1],
/// so the rounding is at most 1/65534, below the mixer's own noise; the mixer reads either form.
/// </remarks>
public sealed class AudioClip
{
    /// <summary>A 16-bit sample times this is the float sample.</summary>
    internal const float Pcm16Scale = 1f / 32767f;

    readonly float[]? floats;
    readonly short[]? pcm16;
    readonly int sampleCount;

    /// <summary>Makes a clip from a copy of interleaved samples; channels 1 or 2, rate 44100 or 48000.</summary>
    public AudioClip(string name, ReadOnlySpan<float> interleaved, int channels, int sampleRate)
        : this(name, interleaved.ToArray(), channels, sampleRate, owned: true, compact: false) { }

    // Takes the array, already clamped to [-1, 1] (synthesis hands over its buffers), and keeps it
    // as 16-bit PCM; the float buffer is garbage afterwards.
    internal AudioClip(string name, float[] interleaved, int channels, int sampleRate, bool owned)
        : this(name, interleaved, channels, sampleRate, owned, compact: true) { }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    AudioClip(string name, float[] interleaved, int channels, int sampleRate, bool owned, bool compact)
    {
        _ = owned;
        if (channels is not (1 or 2))
            throw new ArgumentException($"Clip '{name}': {channels} channels; make the clip mono (1) or stereo (2).", nameof(channels));
        if (sampleRate is not (44100 or 48000))
            throw new ArgumentException($"Clip '{name}': sample rate {sampleRate}; render at 44100 or 48000 Hz.", nameof(sampleRate));
        if (interleaved.Length % channels != 0)
            throw new ArgumentException($"Clip '{name}': {interleaved.Length} samples is not a whole number of {channels}-channel frames.", nameof(interleaved));
        for (int i = 0; i < interleaved.Length; i++)
            if (!float.IsFinite(interleaved[i]))
                throw new ArgumentException($"Clip '{name}': sample {i} is not a finite number; check the generator for a division by zero.", nameof(interleaved));
        Name = name;
        Channels = channels;
        SampleRate = sampleRate;
        sampleCount = interleaved.Length;
        if (compact && FitsPcm16(interleaved)) pcm16 = ToPcm16(interleaved);
        else floats = interleaved;
    }

    static bool FitsPcm16(float[] s)
    {
        foreach (float x in s)
            if (x is < -1f or > 1f) return false;
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static short[] ToPcm16(float[] s)
    {
        var pcm = new short[s.Length];
        for (int i = 0; i < s.Length; i++) pcm[i] = (short)MathF.Round(s[i] * 32767f);
        return pcm;
    }

    /// <summary>The clip's name (for logs and tools).</summary>
    public string Name { get; }

    /// <summary>1 (mono) or 2 (stereo, interleaved left/right).</summary>
    public int Channels { get; }

    /// <summary>Frames per second: 44100 or 48000.</summary>
    public int SampleRate { get; }

    /// <summary>Number of frames (samples per channel).</summary>
    public int FrameCount => sampleCount / Channels;

    /// <summary>Duration in seconds.</summary>
    public float Length => FrameCount / (float)SampleRate;

    /// <summary>True when the clip is held as 16-bit PCM rather than floats.</summary>
    public bool IsPcm16 => pcm16 != null;

    /// <summary>Bytes the clip's samples take.</summary>
    public long SampleBytes => pcm16 != null ? pcm16.Length * 2L : sampleCount * 4L;

    /// <summary>
    /// The interleaved samples as floats. A 16-bit clip decodes a fresh copy on every call (for
    /// tools and tests: the mixer reads the stored form).
    /// </summary>
    public ReadOnlySpan<float> Samples
    {
        get
        {
            if (floats != null) return floats;
            var f = new float[pcm16!.Length];
            for (int i = 0; i < f.Length; i++) f[i] = pcm16[i] * Pcm16Scale;
            return f;
        }
    }

    /// <summary>The float samples, or null for a 16-bit clip.</summary>
    internal float[]? FloatData => floats;

    /// <summary>The 16-bit samples (times <see cref="Pcm16Scale"/>), or null for a float clip.</summary>
    internal short[]? Pcm16Data => pcm16;

    /// <inheritdoc/>
    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {SampleRate} Hz)";
}
