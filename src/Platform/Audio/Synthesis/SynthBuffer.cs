using System.Runtime.CompilerServices;

namespace TalonRidge.Platform.Audio.Synthesis;

/// <summary>
/// A mono or stereo sample buffer that sounds are rendered and mixed into, then turned into an
/// <see cref="AudioClip"/>. Mixing places a rendered part at a time with a gain and a pan.
/// </summary>
public sealed class SynthBuffer
{
    /// <summary>A silent buffer of a duration in seconds.</summary>
    public SynthBuffer(float seconds, int sampleRate = 44100, int channels = 1)
        : this((int)MathF.Ceiling(MathF.Max(seconds, 0f) * sampleRate), sampleRate, channels) { }

    /// <summary>A silent buffer of a number of frames.</summary>
    public SynthBuffer(int frames, int sampleRate, int channels)
    {
        if (channels is not (1 or 2)) throw new ArgumentException($"{channels} channels; use 1 or 2.", nameof(channels));
        SampleRate = sampleRate;
        Channels = channels;
        Data = new float[Math.Max(0, frames) * channels];
    }

    /// <summary>Interleaved samples.</summary>
    public float[] Data { get; }

    /// <summary>Frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>1 or 2.</summary>
    public int Channels { get; }

    /// <summary>Number of frames.</summary>
    public int Frames => Data.Length / Channels;

    /// <summary>Duration in seconds.</summary>
    public float Seconds => Frames / (float)SampleRate;

    /// <summary>Seconds to a frame index.</summary>
    public int FrameAt(float seconds) => (int)MathF.Round(seconds * SampleRate);

    /// <summary>Adds a mono signal from a time on, with a gain and (stereo buffers) a pan -1..1 (equal power). Beyond the end is dropped, or wrapped to the start when <paramref name="wrap"/> is set (seamless loops).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Add(float[] mono, float atSeconds, float gain = 1f, float pan = 0f, bool wrap = false)
    {
        int start = FrameAt(atSeconds);
        int frames = Frames;
        if (frames == 0) return;
        float angle = (Math.Clamp(pan, -1f, 1f) + 1f) * MathF.PI * 0.25f;
        float gl = MathF.Cos(angle) * gain * MathF.Sqrt(2f) * (Channels == 2 ? 1f : 0f);
        float gr = MathF.Sin(angle) * gain * MathF.Sqrt(2f);
        for (int i = 0; i < mono.Length; i++)
        {
            int f = start + i;
            if (f < 0) continue;
            if (f >= frames) { if (!wrap) break; f %= frames; }
            if (Channels == 1) Data[f] += mono[i] * gain;
            else { Data[2 * f] += mono[i] * gl; Data[2 * f + 1] += mono[i] * gr; }
        }
    }

    /// <summary>Adds another buffer (same rate) from a time on with a gain; mono into stereo goes to both sides.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Add(SynthBuffer other, float atSeconds, float gain = 1f, bool wrap = false)
    {
        if (other.Channels == 1) { Add(other.Data, atSeconds, gain, 0f, wrap); return; }
        int start = FrameAt(atSeconds);
        int frames = Frames;
        for (int i = 0; i < other.Frames; i++)
        {
            int f = start + i;
            if (f < 0) continue;
            if (f >= frames) { if (!wrap) break; f %= frames; }
            float l = other.Data[2 * i] * gain, r = other.Data[2 * i + 1] * gain;
            if (Channels == 1) Data[f] += (l + r) * 0.5f;
            else { Data[2 * f] += l; Data[2 * f + 1] += r; }
        }
    }

    /// <summary>Multiplies every sample.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public SynthBuffer Gain(float gain)
    {
        for (int i = 0; i < Data.Length; i++) Data[i] *= gain;
        return this;
    }

    /// <summary>Largest absolute sample.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Peak()
    {
        float p = 0f;
        for (int i = 0; i < Data.Length; i++) p = MathF.Max(p, MathF.Abs(Data[i]));
        return p;
    }

    /// <summary>Scales so the peak is <paramref name="peak"/> (silence stays silent).</summary>
    public SynthBuffer Normalize(float peak = 0.9f)
    {
        float p = Peak();
        return p > 1e-9f ? Gain(peak / p) : this;
    }

    /// <summary>
    /// Scales so the loudest 100 ms (<see cref="Loudness.PeakWindowDb"/>) sits at
    /// <paramref name="targetDb"/> dBFS; a peak the gain would push past <paramref name="maxPeak"/>
    /// is rounded off under it (a short transient barely moves the loudness). Silence stays silent.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public SynthBuffer NormalizeLoudness(float targetDb, float maxPeak = 0.97f)
    {
        float now = Loudness.PeakWindowDb(Data, Channels, SampleRate);
        if (!float.IsFinite(now)) return this;
        Gain(MathF.Pow(10f, (targetDb - now) / 20f));
        if (Peak() <= maxPeak) return this;
        // Linear up to the knee, then a tanh shoulder that never reaches maxPeak.
        float knee = 0.7f * maxPeak, room = maxPeak - knee;
        for (int i = 0; i < Data.Length; i++)
        {
            float a = MathF.Abs(Data[i]);
            if (a > knee) Data[i] = MathF.CopySign(knee + room * MathF.Tanh((a - knee) / room), Data[i]);
        }
        return this;
    }

    /// <summary>Removes a constant offset (a DC bias makes clicks at start and stop).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public SynthBuffer RemoveDc()
    {
        for (int c = 0; c < Channels; c++)
        {
            double sum = 0;
            for (int i = c; i < Data.Length; i += Channels) sum += Data[i];
            float mean = Frames > 0 ? (float)(sum / Frames) : 0f;
            for (int i = c; i < Data.Length; i += Channels) Data[i] -= mean;
        }
        return this;
    }

    /// <summary>Short linear fades at both ends so the clip starts and stops without a click.</summary>
    public SynthBuffer Fade(float inSeconds, float outSeconds)
    {
        int fin = Math.Min(Frames, FrameAt(inSeconds)), fout = Math.Min(Frames, FrameAt(outSeconds));
        for (int f = 0; f < fin; f++) Scale(f, f / (float)fin);
        for (int f = 0; f < fout; f++) Scale(Frames - 1 - f, f / (float)fout);
        return this;
    }

    void Scale(int frame, float g)
    {
        for (int c = 0; c < Channels; c++) Data[frame * Channels + c] *= g;
    }

    /// <summary>Soft-limits every sample into (-1, 1) (a gentle ceiling for loud mixes).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public SynthBuffer SoftLimit(float drive = 1f)
    {
        float norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < Data.Length; i++) Data[i] = MathF.Tanh(Data[i] * drive) * norm * 0.999f;
        return this;
    }

    /// <summary>The finished clip (the buffer's samples are handed over, not copied); clamped to [-1, 1].</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public AudioClip ToClip(string name)
    {
        for (int i = 0; i < Data.Length; i++) Data[i] = Math.Clamp(Data[i], -1f, 1f);
        return new AudioClip(name, Data, Channels, SampleRate, owned: true);
    }
}
