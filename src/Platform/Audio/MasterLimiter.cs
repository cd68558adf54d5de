// The last stage of the mix: a look-ahead peak limiter. The signal is delayed by a short
// look-ahead; the gain follows the smallest gain any frame inside that window needs to stay
// under the ceiling, falling smoothly over the look-ahead before a peak arrives and recovering
// slowly after it, so a burst of loud sounds is turned down rather than clipped. A final
// clamp at the ceiling catches whatever the smoothing leaves (rare, and never at full scale).
namespace TalonRidge.Platform.Audio;

/// <summary>Keeps an interleaved stereo stream under a ceiling below full scale.</summary>
public sealed class MasterLimiter
{
    readonly float[] delay;       // look-ahead frames, interleaved stereo
    readonly float[] need;        // gain each delayed frame needs
    readonly float attack, release;
    int at;
    float gain = 1f;

    /// <summary>A limiter for a stream at <paramref name="sampleRate"/> with a ceiling in linear full scale.</summary>
    public MasterLimiter(int sampleRate, float ceiling = 0.891f, float lookAheadSeconds = 0.0015f, float releaseSeconds = 0.12f)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (!(ceiling > 0f && ceiling < 1f)) throw new ArgumentOutOfRangeException(nameof(ceiling), "the ceiling must lie below full scale");
        Ceiling = ceiling;
        int frames = Math.Max(1, (int)MathF.Round(lookAheadSeconds * sampleRate));
        delay = new float[2 * frames];
        need = new float[frames];
        Array.Fill(need, 1f);
        // Within the look-ahead the gain covers ~99 % of the way down.
        attack = 1f - MathF.Exp(-4.6f / frames);
        release = 1f - MathF.Exp(-1f / MathF.Max(1f, releaseSeconds * sampleRate));
    }

    /// <summary>Highest absolute sample the limiter lets out.</summary>
    public float Ceiling { get; }

    /// <summary>Frames the output lags the input by.</summary>
    public int LatencyFrames => need.Length;

    /// <summary>The gain applied to the last frame (1 when not limiting), for tests and meters.</summary>
    public float CurrentGain => gain;

    /// <summary>Limits interleaved stereo samples in place.</summary>
    public void Process(Span<float> stereo)
    {
        int n = need.Length;
        for (int i = 0; i + 1 < stereo.Length; i += 2)
        {
            float l = stereo[i], r = stereo[i + 1];
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            float outL = delay[2 * at], outR = delay[2 * at + 1];
            delay[2 * at] = l; delay[2 * at + 1] = r;
            need[at] = peak > Ceiling ? Ceiling / peak : 1f;
            at = at + 1 == n ? 0 : at + 1;

            float target = 1f;
            for (int k = 0; k < n; k++) target = MathF.Min(target, need[k]);
            gain += (target - gain) * (target < gain ? attack : release);

            stereo[i] = Math.Clamp(outL * gain, -Ceiling, Ceiling);
            stereo[i + 1] = Math.Clamp(outR * gain, -Ceiling, Ceiling);
        }
    }

    /// <summary>Forgets the delayed sound and the gain (a new stream).</summary>
    public void Reset()
    {
        Array.Clear(delay);
        Array.Fill(need, 1f);
        gain = 1f;
        at = 0;
    }
}
