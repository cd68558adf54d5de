// A single-producer, single-consumer ring of interleaved stereo frames. The mixer thread writes,
// the device thread reads; neither ever waits for the other or takes a lock, which is the point:
// the device's callback runs under the window library's audio lock, and the game's main thread
// must never queue behind it.
namespace TalonRidge.Desktop.Audio;

/// <summary>Lock-free stereo sample ring between one writer thread and one reader thread.</summary>
public sealed class AudioRing
{
    readonly float[] samples;
    readonly int mask;           // samples.Length - 1 (a power of two)
    long written, read;          // samples ever written / read; each advanced by its own thread only

    /// <summary>A ring holding at least <paramref name="frames"/> stereo frames.</summary>
    public AudioRing(int frames)
    {
        if (frames <= 0) throw new ArgumentOutOfRangeException(nameof(frames));
        int size = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)frames * 2);
        samples = new float[size];
        mask = size - 1;
    }

    /// <summary>Frames the ring holds when full.</summary>
    public int CapacityFrames => samples.Length / 2;

    /// <summary>Frames waiting to be read.</summary>
    public int CountFrames => (int)(Volatile.Read(ref written) - Volatile.Read(ref read)) / 2;

    /// <summary>Frames that can be written now.</summary>
    public int FreeFrames => CapacityFrames - CountFrames;

    /// <summary>Writer side: copies as many whole frames of <paramref name="stereo"/> as fit; returns the frames written.</summary>
    public int Write(ReadOnlySpan<float> stereo)
    {
        long w = written, r = Volatile.Read(ref read);
        int n = Math.Min(stereo.Length & ~1, samples.Length - (int)(w - r));
        int at = (int)(w & mask), first = Math.Min(n, samples.Length - at);
        stereo[..first].CopyTo(samples.AsSpan(at));
        stereo[first..n].CopyTo(samples);
        Volatile.Write(ref written, w + n); // publishes the samples copied above
        return n / 2;
    }

    /// <summary>Reader side: copies up to the length of <paramref name="stereo"/> in whole frames; returns the frames read.</summary>
    public int Read(Span<float> stereo)
    {
        long r = read, w = Volatile.Read(ref written);
        int n = Math.Min(stereo.Length & ~1, (int)(w - r));
        int at = (int)(r & mask), first = Math.Min(n, samples.Length - at);
        samples.AsSpan(at, first).CopyTo(stereo);
        samples.AsSpan(0, n - first).CopyTo(stereo[first..]);
        Volatile.Write(ref read, r + n); // frees the slots only after they were copied out
        return n / 2;
    }

    /// <summary>Reader side: drops every waiting frame (when nothing reads any more).</summary>
    public void Drain() => Volatile.Write(ref read, Volatile.Read(ref written));
}
