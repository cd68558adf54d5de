// The device side of the engine's mixer, over raylib's audio. Design notes:
// - A clip becomes one raylib Sound (16-bit PCM from a Wave whose data is MemAlloc'ed, so
//   UnloadWave frees it). Each voice plays on an alias of that Sound, so the same clip can
//   overlap itself; aliases are pooled per clip. An alias of an invalid Sound kills the process,
//   so nothing is aliased unless IsSoundValid holds.
// - Sounds cannot loop in raylib; a looping voice plays a music stream decoding the clip's WAV
//   image from memory (kept alive for as long as the output lives), which wraps without a gap.
// - raylib's pan runs from 1 (left) to 0 (right) with 0.5 in the centre; the engine's runs from
//   -1 (left) to +1 (right).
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
    enum Kind : byte { None, Sound, Music }

    sealed class ClipData
    {
        public required AudioClip Clip;
        public Sound Sound;
        public readonly List<Sound> Aliases = new();
        public readonly List<bool> AliasBusy = new();
        public byte* WavImage; // for music streams, made on first loop
        public int WavBytes;
    }

    struct Voice
    {
        public Kind Kind;
        public int Clip;
        public int Alias;
        public Music Music;
        public bool Loop, Paused;
    }

    readonly List<ClipData> clips = new();
    Voice[] voices = new Voice[64];
    bool disposed;

    const int FallbackSampleRate = 48000;      // raylib's usual device rate, if its report is not seen
    const double PacerLeadSeconds = 0.1;         // far more than a real device's buffer runs ahead

    static RealTimePacer? pacer;                 // touched by the device thread only, once attached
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
        IsDeviceReady = Raylib.IsAudioDeviceReady();
        if (!IsDeviceReady) return;
        SampleRate = reportedSampleRate > 0 ? reportedSampleRate : FallbackSampleRate;
        pacer = new RealTimePacer(SampleRate, PacerLeadSeconds);
        Raylib.AttachAudioMixedProcessor(&OnMixed);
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

    /// <summary>Engine pan (-1 left .. +1 right) to raylib pan (1 left .. 0 right).</summary>
    public static float ToRaylibPan(float pan) => 0.5f - 0.5f * Math.Clamp(pan, -1f, 1f);

    /// <inheritdoc/>
    public int UploadClip(AudioClip clip)
    {
        var data = new ClipData { Clip = clip };
        clips.Add(data);
        if (IsDeviceReady && !disposed) data.Sound = LoadSound(clip);
        return clips.Count - 1;
    }

    static Sound LoadSound(AudioClip clip)
    {
        var samples = clip.Samples;
        var pcm = (short*)Raylib.MemAlloc((uint)(samples.Length * sizeof(short)));
        if (pcm == null) return default;
        for (int i = 0; i < samples.Length; i++) pcm[i] = ToPcm16(samples[i]);
        var wave = new Wave
        {
            SampleCount = (uint)clip.FrameCount,
            SampleRate = (uint)clip.SampleRate,
            SampleSize = 16,
            Channels = (uint)clip.Channels,
            Data = pcm,
        };
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave); // the sound holds its own converted copy
        return sound;
    }

    static short ToPcm16(float x) => (short)Math.Clamp((int)MathF.Round(x * 32767f), -32768, 32767);

    /// <inheritdoc/>
    public void StartVoice(int voice, int clipHandle, bool loop, float gain, float pan, float pitch)
    {
        if (!IsDeviceReady || disposed || (uint)clipHandle >= (uint)clips.Count) return;
        if (voice >= voices.Length) Array.Resize(ref voices, Math.Max(voice + 1, voices.Length * 2));
        StopVoice(voice);
        var c = clips[clipHandle];
        if (!Raylib.IsSoundValid(c.Sound)) return;
        ref var v = ref voices[voice];
        v.Clip = clipHandle;
        v.Loop = loop;
        v.Paused = false;
        if (loop && TryOpenMusic(c, out var music))
        {
            v.Kind = Kind.Music;
            v.Music = music;
            Raylib.SetMusicVolume(music, gain);
            Raylib.SetMusicPan(music, ToRaylibPan(pan));
            Raylib.SetMusicPitch(music, pitch);
            Raylib.PlayMusicStream(music);
            return;
        }
        int a = FreeAlias(c);
        if (a < 0) return;
        v.Kind = Kind.Sound;
        v.Alias = a;
        var s = c.Aliases[a];
        Raylib.SetSoundVolume(s, gain);
        Raylib.SetSoundPan(s, ToRaylibPan(pan));
        Raylib.SetSoundPitch(s, pitch);
        Raylib.PlaySound(s);
    }

    int FreeAlias(ClipData c)
    {
        for (int i = 0; i < c.Aliases.Count; i++)
            if (!c.AliasBusy[i]) { c.AliasBusy[i] = true; return i; }
        var alias = Raylib.LoadSoundAlias(c.Sound); // c.Sound checked valid by the caller
        if (!Raylib.IsSoundValid(alias)) return -1;
        c.Aliases.Add(alias);
        c.AliasBusy.Add(true);
        return c.Aliases.Count - 1;
    }

    bool TryOpenMusic(ClipData c, out Music music)
    {
        music = default;
        if (c.WavImage == null)
        {
            c.WavBytes = 44 + c.Clip.Samples.Length * sizeof(short);
            c.WavImage = (byte*)Raylib.MemAlloc((uint)c.WavBytes);
            if (c.WavImage == null) return false;
            WriteWav(c.Clip, c.WavImage);
        }
        byte* ext = stackalloc byte[] { (byte)'.', (byte)'w', (byte)'a', (byte)'v', 0 };
        music = Raylib.LoadMusicStreamFromMemory((sbyte*)ext, c.WavImage, c.WavBytes);
        if (!Raylib.IsMusicValid(music)) return false;
        music.Looping = true;
        return true;
    }

    static void WriteWav(AudioClip clip, byte* dst)
    {
        int dataBytes = clip.Samples.Length * sizeof(short);
        int ch = clip.Channels, rate = clip.SampleRate;
        void Tag(int at, string s) { for (int i = 0; i < 4; i++) dst[at + i] = (byte)s[i]; }
        Tag(0, "RIFF"); *(int*)(dst + 4) = 36 + dataBytes;
        Tag(8, "WAVE"); Tag(12, "fmt ");
        *(int*)(dst + 16) = 16; *(short*)(dst + 20) = 1; *(short*)(dst + 22) = (short)ch;
        *(int*)(dst + 24) = rate; *(int*)(dst + 28) = rate * ch * 2; *(short*)(dst + 32) = (short)(ch * 2); *(short*)(dst + 34) = 16;
        Tag(36, "data"); *(int*)(dst + 40) = dataBytes;
        var pcm = (short*)(dst + 44);
        var s = clip.Samples;
        for (int i = 0; i < s.Length; i++) pcm[i] = ToPcm16(s[i]);
    }

    /// <inheritdoc/>
    public void SetVoice(int voice, float gain, float pan, float pitch, bool loop)
    {
        if (!Known(voice)) return;
        ref var v = ref voices[voice];
        v.Loop = loop;
        if (v.Kind == Kind.Music)
        {
            v.Music.Looping = loop;
            Raylib.SetMusicVolume(v.Music, gain);
            Raylib.SetMusicPan(v.Music, ToRaylibPan(pan));
            Raylib.SetMusicPitch(v.Music, pitch);
        }
        else
        {
            var s = clips[v.Clip].Aliases[v.Alias];
            Raylib.SetSoundVolume(s, gain);
            Raylib.SetSoundPan(s, ToRaylibPan(pan));
            Raylib.SetSoundPitch(s, pitch);
        }
    }

    /// <inheritdoc/>
    public void PauseVoice(int voice)
    {
        if (!Known(voice)) return;
        ref var v = ref voices[voice];
        v.Paused = true;
        if (v.Kind == Kind.Music) Raylib.PauseMusicStream(v.Music);
        else Raylib.PauseSound(clips[v.Clip].Aliases[v.Alias]);
    }

    /// <inheritdoc/>
    public void ResumeVoice(int voice)
    {
        if (!Known(voice)) return;
        ref var v = ref voices[voice];
        v.Paused = false;
        if (v.Kind == Kind.Music) Raylib.ResumeMusicStream(v.Music);
        else Raylib.ResumeSound(clips[v.Clip].Aliases[v.Alias]);
    }

    /// <inheritdoc/>
    public void StopVoice(int voice)
    {
        if (!Known(voice)) return;
        ref var v = ref voices[voice];
        if (v.Kind == Kind.Music)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
        }
        else
        {
            var c = clips[v.Clip];
            Raylib.StopSound(c.Aliases[v.Alias]);
            c.AliasBusy[v.Alias] = false;
        }
        v = default;
    }

    /// <inheritdoc/>
    public bool IsVoicePlaying(int voice)
    {
        if (!Known(voice)) return false;
        ref var v = ref voices[voice];
        return v.Kind == Kind.Music ? Raylib.IsMusicStreamPlaying(v.Music) : Raylib.IsSoundPlaying(clips[v.Clip].Aliases[v.Alias]);
    }

    /// <inheritdoc/>
    public void EndFrame()
    {
        if (!IsDeviceReady || disposed) return;
        for (int i = 0; i < voices.Length; i++)
        {
            ref var v = ref voices[i];
            if (v.Kind == Kind.Music) Raylib.UpdateMusicStream(v.Music);
            // A one-shot voice the engine switched to looping: start it over when it ends.
            else if (v.Kind == Kind.Sound && v.Loop && !v.Paused)
            {
                var s = clips[v.Clip].Aliases[v.Alias];
                if (!Raylib.IsSoundPlaying(s)) Raylib.PlaySound(s);
            }
        }
    }

    bool Known(int voice) => IsDeviceReady && !disposed && (uint)voice < (uint)voices.Length && voices[voice].Kind != Kind.None;

    /// <summary>Stops every voice, unloads sounds and streams and closes the device.</summary>
    public void Dispose()
    {
        if (disposed) return;
        if (IsDeviceReady)
        {
            for (int i = 0; i < voices.Length; i++) StopVoice(i);
            foreach (var c in clips)
            {
                foreach (var a in c.Aliases) Raylib.UnloadSoundAlias(a);
                if (Raylib.IsSoundValid(c.Sound)) Raylib.UnloadSound(c.Sound);
                if (c.WavImage != null) Raylib.MemFree(c.WavImage);
            }
            Raylib.DetachAudioMixedProcessor(&OnMixed);
            Raylib.CloseAudioDevice();
            pacer = null;
        }
        clips.Clear();
        disposed = true;
    }
}
