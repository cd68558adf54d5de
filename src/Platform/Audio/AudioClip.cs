using System.Runtime.CompilerServices;

namespace TalonRidge.Platform.Audio;

/// <summary>Immutable PCM sound data: interleaved float samples in [-1, 1], mono or stereo.</summary>
public sealed class AudioClip
{
    readonly float[] samples;

    /// <summary>Makes a clip from a copy of interleaved samples; channels 1 or 2, rate 44100 or 48000.</summary>
    public AudioClip(string name, ReadOnlySpan<float> interleaved, int channels, int sampleRate)
        : this(name, interleaved.ToArray(), channels, sampleRate, owned: true) { }

    // Takes ownership of the array (synthesis hands over its buffers without a copy).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal AudioClip(string name, float[] interleaved, int channels, int sampleRate, bool owned)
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
        samples = interleaved;
        Channels = channels;
        SampleRate = sampleRate;
    }

    /// <summary>The clip's name (for logs and tools).</summary>
    public string Name { get; }

    /// <summary>1 (mono) or 2 (stereo, interleaved left/right).</summary>
    public int Channels { get; }

    /// <summary>Frames per second: 44100 or 48000.</summary>
    public int SampleRate { get; }

    /// <summary>Number of frames (samples per channel).</summary>
    public int FrameCount => samples.Length / Channels;

    /// <summary>Duration in seconds.</summary>
    public float Length => FrameCount / (float)SampleRate;

    /// <summary>The interleaved samples.</summary>
    public ReadOnlySpan<float> Samples => samples;

    /// <inheritdoc/>
    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {SampleRate} Hz)";
}
