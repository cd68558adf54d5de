// The one loudness measure of the mix: the RMS of the loudest 100 ms window (stepped by 25 ms),
// both channels together, in dB against full scale. It ranks a gunshot by its blast and a loop by
// its loudest moment, so clips rendered to one target and a mix measured by the same rule agree.
namespace TalonRidge.Platform.Audio;

/// <summary>Measures sound by the loudest 100 ms window.</summary>
public static class Loudness
{
    /// <summary>Length of the measuring window, seconds.</summary>
    public const float WindowSeconds = 0.1f;

    /// <summary>The RMS of the loudest window in dBFS; negative infinity for silence.</summary>
    public static float PeakWindowDb(ReadOnlySpan<float> interleaved, int channels, int sampleRate)
    {
        int window = Math.Max(1, (int)(WindowSeconds * sampleRate)), hop = Math.Max(1, window / 4);
        int frames = interleaved.Length / channels;
        double best = 0;
        if (frames <= window) best = MeanSquare(interleaved, channels, 0, frames);
        else
            for (int f = 0; f + window <= frames; f += hop)
                best = Math.Max(best, MeanSquare(interleaved, channels, f, window));
        return best > 0 ? (float)(10 * Math.Log10(best)) : float.NegativeInfinity;
    }

    static double MeanSquare(ReadOnlySpan<float> x, int channels, int frame, int count)
    {
        double s = 0;
        int from = frame * channels, to = (frame + count) * channels;
        for (int i = from; i < to; i++) s += x[i] * (double)x[i];
        return count > 0 ? s / (count * channels) : 0;
    }
}
