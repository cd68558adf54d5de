// The device side of the engine's mixer, over raylib's audio. Design notes:
// - The engine mixes the sound itself (Platform's AudioMixer: pan law, the back of the head,
//   fades, the master limiter); this output is one raylib audio stream whose callback pulls the
//   mix. Every voice call goes to the mixer, never to raylib, so the main thread takes no raylib
//   audio lock during play.
// - The stream runs at the device's rate in 32-bit float stereo, so raylib converts nothing.
//   raylib still applies its own pan law to a stream (0.6875 per ear at the centre); the stream's
//   volume undoes that exactly, so what the mixer rendered is what the device gets.
// - raylib's stream callback carries no user data: the one open output is reached through a
//   static, set while the stream plays (one audio device per process).
// - Without a device (no sound card, no ALSA), every call is accepted and nothing is heard.
// - The device thread runs a mixed-audio processor that paces it to real time (RealTimePacer):
//   a device that does not wait for its buffer would otherwise spin a core. The device's rate
//   is read from raylib's own start-up report, the one place that states it.
using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using TalonRidge.Platform.Audio;

namespace TalonRidge.Desktop.Audio;

/// <summary>Plays the engine's voices through raylib; silent when no audio device is available.</summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    readonly AudioMixer mixer;
    AudioStream stream;
    bool disposed;

    const int FallbackSampleRate = 48000;      // raylib's usual device rate, if its report is not seen
    const double PacerLeadSeconds = 0.1;         // far more than a real device's buffer runs ahead

    const float RaylibCentreLevel = 0.6875f;     // raylib's 0.5·x(3−x²) pan law at x = 0.5

    static RealTimePacer? pacer;                 // touched by the device thread only, once attached
    static AudioMixer? streamMixer;              // the mix the stream callback pulls
    static int reportedSampleRate;

    /// <summary>Opens the default audio device; a missing device leaves the output silent.</summary>
    public RaylibAudioOutput()
    {
        // raylib states the device's rate at the info level: listen for it while the device opens.
        reportedSampleRate = 0;
        Raylib.SetTraceLogCallback(&OnTraceLog);
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(null);
        bool ready = Raylib.IsAudioDeviceReady();
        SampleRate = ready && reportedSampleRate > 0 ? reportedSampleRate : FallbackSampleRate;
        mixer = new AudioMixer(SampleRate);
        if (!ready) { SampleRate = 0; return; }
        stream = Raylib.LoadAudioStream((uint)SampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream)) { Raylib.CloseAudioDevice(); SampleRate = 0; return; }
        IsDeviceReady = true;
        streamMixer = mixer;
        Raylib.SetAudioStreamVolume(stream, 1f / RaylibCentreLevel);
        Raylib.SetAudioStreamCallback(stream, &OnStream);
        pacer = new RealTimePacer(SampleRate, PacerLeadSeconds);
        Raylib.AttachAudioMixedProcessor(&OnMixed);
        Raylib.PlayAudioStream(stream);
    }

    /// <summary>The engine's mixer this output plays.</summary>
    public AudioMixer Mixer => mixer;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnStream(void* buffer, uint frames)
    {
        var out_ = new Span<float>(buffer, (int)frames * 2);
        var m = streamMixer;
        if (m == null) out_.Clear();
        else m.Render(out_);
    }

    /// <summary>Frames a second the device mixes at (0 without a device).</summary>
    public int SampleRate { get; }

    /// <summary>Seconds of sound mixed so far and wall seconds since the first buffer, for the closing log line.</summary>
    public (double Mixed, double Elapsed) MixedAndElapsedSeconds =>
        pacer is { } p ? (p.MixedSeconds, p.ElapsedSeconds(Now())) : (0, 0);

    static double Now() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnMixed(void* buffer, uint frames)
    {
        var p = pacer;
        if (p == null) return;
        double wait = p.Mixed(frames, Now());
        if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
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
    public int UploadClip(AudioClip clip) => mixer.UploadClip(clip);

    /// <inheritdoc/>
    public void StartVoice(int voice, int clipHandle, bool loop, in VoiceMix mix)
    {
        if (IsDeviceReady && !disposed) mixer.StartVoice(voice, clipHandle, loop, mix);
    }

    /// <inheritdoc/>
    public void SetVoice(int voice, in VoiceMix mix, bool loop) => mixer.SetVoice(voice, mix, loop);

    /// <inheritdoc/>
    public void PauseVoice(int voice) => mixer.PauseVoice(voice);

    /// <inheritdoc/>
    public void ResumeVoice(int voice) => mixer.ResumeVoice(voice);

    /// <inheritdoc/>
    public void StopVoice(int voice) => mixer.StopVoice(voice);

    /// <inheritdoc/>
    public bool IsVoicePlaying(int voice) => IsDeviceReady && !disposed && mixer.IsVoicePlaying(voice);

    /// <inheritdoc/>
    public void EndFrame() { }

    /// <summary>Stops the stream and closes the device.</summary>
    public void Dispose()
    {
        if (disposed) return;
        if (IsDeviceReady)
        {
            Raylib.StopAudioStream(stream);
            Raylib.DetachAudioMixedProcessor(&OnMixed);
            Raylib.UnloadAudioStream(stream);
            Raylib.CloseAudioDevice();
            streamMixer = null;
            pacer = null;
        }
        disposed = true;
    }
}
