// The mixer's own thread: it mixes blocks into the ring the device reads while the ring holds less
// than its fill target and the sound made so far is within a lead of the wall clock. All of its
// waiting happens here, holding nothing anyone else waits for; the device's callback only copies.
// - The fill target is twice the largest request the device has made (at least MinFillFrames):
//   a device that asks for a tenth of a second at a time (Bluetooth, network sinks) finds it
//   ready, while a low-latency device keeps a short ring and hears shots without delay.
// - The lead over the wall clock lets a device whose buffer runs ahead keep every sound, and
//   stops a device that does not wait for its buffer (a null sink) from playing every sound out
//   in a blink: it drains the ring into silence instead.
using System.Diagnostics;
using TalonRidge.Platform.Audio;

namespace TalonRidge.Desktop.Audio;

/// <summary>Runs an <see cref="AudioMixer"/> on its own thread into an <see cref="AudioRing"/>, paced to real time.</summary>
public sealed class AudioFeed : IDisposable
{
    /// <summary>Frames mixed at a time (5.3 ms at 48 kHz).</summary>
    public const int BlockFrames = 256;

    /// <summary>The least the feed keeps ready (21 ms at 48 kHz).</summary>
    public const int MinFillFrames = 1024;

    readonly AudioMixer mixer;
    readonly RealTimePacer pacer;
    readonly float[] block = new float[BlockFrames * 2];
    readonly Thread thread;
    volatile bool stopping, discard;
    volatile int fillTargetFrames = MinFillFrames;

    /// <summary>A feed of <paramref name="mixer"/> into a ring of <paramref name="ringFrames"/> frames, at most <paramref name="leadSeconds"/> ahead of the clock.</summary>
    public AudioFeed(AudioMixer mixer, int sampleRate, int ringFrames, double leadSeconds)
    {
        this.mixer = mixer;
        Ring = new AudioRing(ringFrames);
        pacer = new RealTimePacer(sampleRate, leadSeconds);
        thread = new Thread(Run) { IsBackground = true, Name = "audio mixer", Priority = ThreadPriority.AboveNormal };
    }

    /// <summary>The ring the device reads.</summary>
    public AudioRing Ring { get; }

    /// <summary>Seconds of sound mixed so far.</summary>
    public double MixedSeconds => pacer.MixedSeconds;

    /// <summary>Wall seconds since the first block.</summary>
    public double ElapsedSeconds => pacer.ElapsedSeconds(Now());

    /// <summary>Frames the feed keeps ready in the ring.</summary>
    public int FillTargetFrames => fillTargetFrames;

    /// <summary>Device thread: notes a request of <paramref name="frames"/>, which raises the fill target to twice the largest seen.</summary>
    public void DeviceAsked(int frames)
    {
        int want = Math.Min(2 * frames, Ring.CapacityFrames);
        if (want > fillTargetFrames) fillTargetFrames = want;
    }

    /// <summary>Starts the thread.</summary>
    public void Start() => thread.Start();

    /// <summary>Once nothing reads the ring any more (the device closed), the feed drops what it mixes, still at the real-time rate.</summary>
    public void DiscardOutput() => discard = true;

    internal static double Now() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    void Run()
    {
        while (!stopping)
        {
            if (discard) Ring.Drain(); // the feed is the only reader left
            if (Ring.CountFrames + BlockFrames > fillTargetFrames) { Thread.Sleep(1); continue; } // a real device drains it in time
            mixer.Render(block);
            Ring.Write(block);
            double wait = pacer.Mixed(BlockFrames, Now());
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
    }

    /// <summary>Stops the thread and waits for it.</summary>
    public void Dispose()
    {
        stopping = true;
        if (thread.IsAlive) thread.Join();
    }
}
