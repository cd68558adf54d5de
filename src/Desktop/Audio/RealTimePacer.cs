// A device that does not pace its callback (the null ALSA device, a broken driver) asks for
// sound as fast as the mixer can make it: its thread spins a core and every sound plays out in
// a blink. The pacer compares the sound mixed so far with the wall clock and says how long the
// device thread must wait to stay within a small lead of real time. A real device, which waits
// for its buffer to drain, is never held: it never gets that far ahead.
namespace TalonRidge.Desktop.Audio;

/// <summary>Holds a device thread to the real-time rate of the sound it asks for.</summary>
public sealed class RealTimePacer
{
    readonly int sampleRate;
    readonly double leadSeconds;
    double startSeconds = double.NaN; // wall clock at which frame 0 would have been played
    long frames;

    /// <summary>A pacer for a device mixing at <paramref name="sampleRate"/> frames a second, allowed to run <paramref name="leadSeconds"/> ahead.</summary>
    public RealTimePacer(int sampleRate, double leadSeconds)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        this.sampleRate = sampleRate;
        this.leadSeconds = leadSeconds;
    }

    /// <summary>Frames mixed so far.</summary>
    public long Frames => frames;

    /// <summary>Seconds of sound mixed so far.</summary>
    public double MixedSeconds => frames / (double)sampleRate;

    /// <summary>Wall-clock seconds since the first buffer.</summary>
    public double ElapsedSeconds(double nowSeconds) => double.IsNaN(startSeconds) ? 0 : nowSeconds - startSeconds;

    /// <summary>Counts a buffer of <paramref name="frameCount"/> frames mixed at <paramref name="nowSeconds"/>; returns the seconds to wait before handing it over.</summary>
    public double Mixed(uint frameCount, double nowSeconds)
    {
        if (double.IsNaN(startSeconds)) startSeconds = nowSeconds;
        frames += frameCount;
        double ahead = MixedSeconds - (nowSeconds - startSeconds);
        // A device that fell behind (a stall, a suspend) must not race to catch the clock up.
        if (ahead < -leadSeconds) { startSeconds = nowSeconds - MixedSeconds; ahead = 0; }
        return ahead > leadSeconds ? ahead - leadSeconds : 0;
    }
}
