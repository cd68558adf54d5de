// The device side of the engine's mixer, over raylib's audio. Design notes:
// - raylib runs its device callback, and with it every stream callback and processor, under its
//   own audio lock, and every raylib sound call of the main thread takes that lock. So the game
//   makes no raylib sound call while it runs: the engine's AudioMixer (pan law, the back of the
//   head, fades, the master limiter: docs/mixing.md) mixes every voice on its own thread
//   (AudioFeed, paced to real time there) into a lock-free ring, and raylib plays one
//   float stream whose callback only copies out of that ring (silence when it runs dry). Nothing
//   on the device thread ever waits, and the main thread never queues behind the device. (The
//   mixer's own lock is held by the main thread for a voice call and by the feed for one block
//   of 256 frames: a wait of a fraction of a millisecond at most, never behind the device.)
// - raylib applies its own pan law even to a stream (0.6875 per ear at the centre); the stream's
//   volume undoes it exactly, so the device gets what the mixer rendered.
// - A device that takes sound far faster than real time (a null sink) would spin its thread on
//   that callback. Once it has taken RunawaySeconds more than the wall clock allows, the device
//   is closed with one line in the log; the mixer plays on into nothing at the real-time rate.
// - Without a device (no sound card, no ALSA), every call is accepted and nothing is heard.
// - The device's rate is read from raylib's own start-up report, the one place that states it.
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using TalonRidge.Platform.Audio;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Desktop.Audio;

/// <summary>Plays the engine's voices through raylib; silent when no audio device is available.</summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    // What the device thread touches: raylib's callback carries no user pointer, so the one device
    // of the process reaches its ring through the static below.
    sealed class DeviceSide
    {
        public required AudioFeed Feed;
        public required RealTimePacer Taken;   // sound the device has taken, against the clock
        public volatile bool Runaway;
        public long SilentFrames;              // frames the ring could not cover
    }

    const int FallbackSampleRate = 48000;      // raylib's usual device rate, if its report is not seen
    const int RingFrames = 16384;              // 0.34 s at 48 kHz: room for the largest device periods
    const double PacerLeadSeconds = 1;         // how far a device's buffer may run ahead and keep every sound
    const double RunawaySeconds = 5;           // far beyond any real device's buffer

    static DeviceSide? device;                 // read by the device thread
    static int reportedSampleRate;

    readonly EngineLog? log;
    const float RaylibCentreLevel = 0.6875f;   // raylib's 0.5·x(3−x²) pan law at x = 0.5

    readonly AudioMixer? mixer;
    readonly AudioFeed? feed;
    AudioStream stream;
    bool deviceOpen, disposed;

    /// <summary>Opens the default audio device; a missing device leaves the output silent. <paramref name="log"/> hears of a device closed as a runaway.</summary>
    public RaylibAudioOutput(EngineLog? log = null)
    {
        this.log = log;
        // raylib states the device's rate at the info level: listen for it while the device opens.
        reportedSampleRate = 0;
        Raylib.SetTraceLogCallback(&OnTraceLog);
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(null);
        if (!Raylib.IsAudioDeviceReady()) return;
        SampleRate = reportedSampleRate > 0 ? reportedSampleRate : FallbackSampleRate;
        stream = Raylib.LoadAudioStream((uint)SampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream)) { Raylib.CloseAudioDevice(); return; }
        mixer = new AudioMixer(SampleRate);
        Raylib.SetAudioStreamVolume(stream, 1f / RaylibCentreLevel);
        feed = new AudioFeed(mixer, SampleRate, RingFrames, PacerLeadSeconds);
        device = new DeviceSide { Feed = feed, Taken = new RealTimePacer(SampleRate, RunawaySeconds) };
        Raylib.SetAudioStreamCallback(stream, &OnDeviceWantsFrames);
        feed.Start();
        Raylib.PlayAudioStream(stream);
        deviceOpen = true;
        IsDeviceReady = true;
    }

    /// <summary>Frames a second the device mixes at (0 without a device).</summary>
    public int SampleRate { get; }

    /// <summary>Seconds of sound mixed so far and wall seconds since the first block, for the closing log line.</summary>
    public (double Mixed, double Elapsed) MixedAndElapsedSeconds => feed is { } f ? (f.MixedSeconds, f.ElapsedSeconds) : (0, 0);

    /// <summary>Frames the device asked for that the mixer had not made yet (heard as silence).</summary>
    public long SilentFrames => device is { } d ? Interlocked.Read(ref d.SilentFrames) : 0;

    /// <summary>Set once a device that took sound far faster than real time was closed.</summary>
    public bool ClosedRunawayDevice { get; private set; }

    // The device thread, under raylib's audio lock: copy what is ready, never wait.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnDeviceWantsFrames(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        var d = device;
        if (d == null) { output.Clear(); return; }
        d.Feed.DeviceAsked((int)frames);
        int got = d.Feed.Ring.Read(output);
        if (got < frames)
        {
            output[(got * 2)..].Clear();
            Interlocked.Add(ref d.SilentFrames, frames - got);
        }
        if (d.Taken.Mixed(frames, AudioFeed.Now()) > 0) d.Runaway = true;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnTraceLog(int level, sbyte* text, sbyte* args)
    {
        var message = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
        const string rateTag = "Sample rate:";
        int at = message.IndexOf(rateTag, StringComparison.Ordinal);
        if (at >= 0)
        {
            var rest = message.AsSpan(at + rateTag.Length).TrimStart();
            int end = 0;
            while (end < rest.Length && char.IsAsciiDigit(rest[end])) end++;
            if (int.TryParse(rest[..end], NumberStyles.None, CultureInfo.InvariantCulture, out int rate)) reportedSampleRate = rate;
        }
        if (level >= (int)TraceLogLevel.Warning) Console.WriteLine($"{(level >= (int)TraceLogLevel.Error ? "ERROR" : "WARNING")}: {message}");
    }

    /// <inheritdoc/>
    public bool IsDeviceReady { get; }

    /// <inheritdoc/>
    public int UploadClip(AudioClip clip) => mixer != null && !disposed ? mixer.UploadClip(clip) : -1;

    /// <inheritdoc/>
    public void StartVoice(int voice, int clipHandle, bool loop, in VoiceMix mix)
    {
        if (!disposed) mixer?.StartVoice(voice, clipHandle, loop, mix);
    }

    /// <inheritdoc/>
    public void SetVoice(int voice, in VoiceMix mix, bool loop) { if (!disposed) mixer?.SetVoice(voice, mix, loop); }

    /// <inheritdoc/>
    public void PauseVoice(int voice) { if (!disposed) mixer?.PauseVoice(voice); }

    /// <inheritdoc/>
    public void ResumeVoice(int voice) { if (!disposed) mixer?.ResumeVoice(voice); }

    /// <inheritdoc/>
    public void StopVoice(int voice) { if (!disposed) mixer?.StopVoice(voice); }

    /// <inheritdoc/>
    public bool IsVoicePlaying(int voice) => !disposed && mixer != null && mixer.IsVoicePlaying(voice);

    /// <inheritdoc/>
    public void EndFrame()
    {
        if (!deviceOpen || device is not { Runaway: true } d) return;
        // Closing stops the device thread; from then on the feed is the ring's only reader.
        CloseDevice();
        feed!.DiscardOutput();
        ClosedRunawayDevice = true;
        log?.Info($"audio: the device took {d.Taken.MixedSeconds:0.0} s of sound in {d.Taken.ElapsedSeconds(AudioFeed.Now()):0.00} s, so it cannot be playing it (a null or broken output); closed it, the game runs silent");
    }

    void CloseDevice()
    {
        if (!deviceOpen) return;
        deviceOpen = false;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }

    /// <summary>Stops the mixer and closes the device.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        CloseDevice();
        feed?.Dispose();
        device = null;
    }
}
