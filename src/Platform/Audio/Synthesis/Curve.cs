using System.Runtime.CompilerServices;

namespace TalonRidge.Platform.Audio.Synthesis;

/// <summary>
/// A breakpoint curve over time (pitch contours, filter sweeps, vowel morphs): straight lines
/// between (time, value) points, or lines in the log domain for pitch so octaves glide evenly.
/// Flat before the first point and after the last.
/// </summary>
public sealed class Curve
{
    readonly float[] times, values;
    readonly bool exponential;
    int cursor;

    /// <summary>A curve through points given as time, value pairs in increasing time.</summary>
    public Curve(params (float Time, float Value)[] points) : this(false, points) { }

    Curve(bool exponential, (float Time, float Value)[] points)
    {
        if (points.Length == 0) throw new ArgumentException("A curve needs at least one point.", nameof(points));
        this.exponential = exponential;
        times = new float[points.Length];
        values = new float[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            if (i > 0 && points[i].Time < points[i - 1].Time)
                throw new ArgumentException($"Curve point {i} goes back in time ({points[i].Time} after {points[i - 1].Time}); list points in time order.", nameof(points));
            if (exponential && points[i].Value <= 0f)
                throw new ArgumentException($"Pitch curve point {i} is {points[i].Value}; pitches must be above 0 Hz.", nameof(points));
            times[i] = points[i].Time;
            values[i] = exponential ? MathF.Log(points[i].Value) : points[i].Value;
        }
    }

    /// <summary>A pitch curve in Hz that glides evenly in octaves between its points.</summary>
    public static Curve Pitch(params (float Time, float Hz)[] points) => new(true, points);

    /// <summary>A constant curve.</summary>
    public static Curve Constant(float value) => new((0f, value));

    /// <summary>The value at a time in seconds (fastest when times only increase).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Evaluate(float t)
    {
        int n = times.Length;
        if (t <= times[0]) return Out(values[0]);
        if (t >= times[n - 1]) return Out(values[n - 1]);
        if (cursor >= n - 1 || times[cursor] > t) cursor = 0;
        while (times[cursor + 1] < t) cursor++;
        float t0 = times[cursor], t1 = times[cursor + 1];
        float f = t1 > t0 ? (t - t0) / (t1 - t0) : 1f;
        return Out(values[cursor] + (values[cursor + 1] - values[cursor]) * f);
    }

    float Out(float v) => exponential ? MathF.Exp(v) : v;

    /// <summary>Time of the last point.</summary>
    public float Duration => times[^1];
}
