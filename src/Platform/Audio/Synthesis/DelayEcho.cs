using System.Runtime.CompilerServices;

namespace TalonRidge.Platform.Audio.Synthesis;

/// <summary>A feedback echo with a darkening repeat (each echo loses highs, as outdoors).</summary>
public sealed class DelayEcho
{
    readonly float[] line;
    readonly float feedback;
    readonly float damping;
    int pos;
    float lp;

    /// <summary>An echo of <paramref name="delaySeconds"/>, feedback 0..0.95 and damping 0 (bright) .. 1 (dull).</summary>
    public DelayEcho(int sampleRate, float delaySeconds, float feedback, float damping = 0.3f)
    {
        line = new float[Math.Max(1, (int)(delaySeconds * sampleRate))];
        this.feedback = Math.Clamp(feedback, 0f, 0.95f);
        this.damping = Math.Clamp(damping, 0f, 0.99f);
    }

    /// <summary>Processes a mono buffer in place, adding the echo at a wet level.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(float[] buffer, float wet)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] += wet * Next(buffer[i]);
    }

    /// <summary>Feeds one sample and returns the delayed, fed-back echo.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next(float x)
    {
        float y = line[pos];
        lp = y * (1f - damping) + lp * damping;
        line[pos] = x + lp * feedback;
        if (++pos == line.Length) pos = 0;
        return y;
    }
}
