// Our own mixer of the engine's voices into one stereo stream, so that the window library plays a
// single stream whose callback only copies out of a ring. Design notes:
// - The main thread writes each voice's wishes (clip, gain, pan, pitch, loop, paused) into a
//   control record; the mixer thread reads them at the start of every block. No locks: a start
//   bumps the voice's generation last, so a block that sees the new generation sees its clip.
// - The mixer thread writes back only which generation ended, which is what IsPlaying reads.
// - Pan is a balance: the centre plays both sides at full gain, a side fades the other out.
// - Gain changes ramp over one block so a voice's volume following the listener never clicks.
// - Pitch and a clip rate unlike the device's are one step of linear interpolation.
using TalonRidge.Platform.Audio;

namespace TalonRidge.Desktop.Audio;

/// <summary>Mixes the engine's voices into interleaved stereo at the device's rate.</summary>
public sealed class SoftwareMixer
{
    // Written by the main thread (the mixer thread writes EndedGeneration only).
    sealed class Control
    {
        public volatile int Generation;          // bumped by every start, written last
        public volatile int EndedGeneration = -1; // the generation that played to its end
        public volatile bool Playing, Paused, Loop;
        public volatile int Clip;
        public volatile float Gain, Pan, Pitch;
    }

    // The mixer thread's own state of a voice.
    struct Play
    {
        public int Generation;
        public bool Live;           // started and not ended
        public double Position;     // frames of the clip
        public float GainL, GainR;  // reached at the end of the last block
    }

    readonly int sampleRate;
    AudioClip[] clips = Array.Empty<AudioClip>();   // replaced whole on upload (main thread)
    Control[] controls = Array.Empty<Control>();    // replaced whole on growth; entries are shared
    Play[] plays = Array.Empty<Play>();             // mixer thread only

    /// <summary>A mixer producing <paramref name="sampleRate"/> frames a second.</summary>
    public SoftwareMixer(int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        this.sampleRate = sampleRate;
    }

    /// <summary>Main thread: makes a clip playable; returns its handle.</summary>
    public int Upload(AudioClip clip)
    {
        var next = new AudioClip[clips.Length + 1];
        clips.CopyTo(next, 0);
        next[^1] = clip;
        Volatile.Write(ref clips, next);
        return next.Length - 1;
    }

    /// <summary>Main thread: starts <paramref name="voice"/> from the clip's beginning.</summary>
    public void Start(int voice, int clip, bool loop, float gain, float pan, float pitch)
    {
        if (voice < 0 || (uint)clip >= (uint)clips.Length) return;
        var c = ControlOf(voice);
        c.Clip = clip;
        c.Loop = loop;
        c.Paused = false;
        c.Gain = gain; c.Pan = pan; c.Pitch = pitch;
        c.Generation = c.Generation + 1;
        c.Playing = true;
    }

    /// <summary>Main thread: updates a voice's mix.</summary>
    public void Set(int voice, float gain, float pan, float pitch, bool loop)
    {
        if (Find(voice) is not { } c) return;
        c.Gain = gain; c.Pan = pan; c.Pitch = pitch; c.Loop = loop;
    }

    /// <summary>Main thread: holds or continues a voice where it is.</summary>
    public void SetPaused(int voice, bool paused) { if (Find(voice) is { } c) c.Paused = paused; }

    /// <summary>Main thread: silences a voice.</summary>
    public void Stop(int voice) { if (Find(voice) is { } c) c.Playing = false; }

    /// <summary>Main thread: whether the voice is started, not held and not played to its end.</summary>
    public bool IsPlaying(int voice) => Find(voice) is { } c && c.Playing && !c.Paused && c.EndedGeneration != c.Generation;

    Control? Find(int voice) => (uint)voice < (uint)controls.Length ? controls[voice] : null;

    Control ControlOf(int voice)
    {
        if (voice >= controls.Length)
        {
            var next = new Control[Math.Max(voice + 1, controls.Length * 2)];
            controls.CopyTo(next, 0);
            for (int i = controls.Length; i < next.Length; i++) next[i] = new Control();
            Volatile.Write(ref controls, next);
        }
        return controls[voice];
    }

    /// <summary>Mixer thread: fills <paramref name="stereo"/> (interleaved left, right) with the next frames of every voice.</summary>
    public void Mix(Span<float> stereo)
    {
        stereo.Clear();
        var cs = Volatile.Read(ref controls);
        var clipTable = Volatile.Read(ref clips);
        if (plays.Length < cs.Length) Array.Resize(ref plays, cs.Length); // only when the voice table grew
        int frames = stereo.Length / 2;
        for (int i = 0; i < cs.Length; i++)
        {
            var c = cs[i];
            ref var p = ref plays[i];
            if (!c.Playing) { p.Live = false; continue; }
            int generation = c.Generation; // read before the clip: a start writes it last
            int clip = c.Clip;
            float targetL = Math.Clamp(c.Gain, 0f, 1f), targetR = targetL, pan = Math.Clamp(c.Pan, -1f, 1f);
            if (pan > 0) targetL *= 1f - pan; else targetR *= 1f + pan;
            if (p.Generation != generation)
            {
                p = new Play { Generation = generation, Live = true, GainL = targetL, GainR = targetR };
            }
            if (!p.Live || c.Paused || (uint)clip >= (uint)clipTable.Length) continue;
            if (MixVoice(clipTable[clip], ref p, stereo, frames, targetL, targetR, Math.Max(c.Pitch, 0.01f), c.Loop)) continue;
            p.Live = false;
            c.EndedGeneration = generation;
        }
        for (int i = 0; i < stereo.Length; i++) stereo[i] = Math.Clamp(stereo[i], -1f, 1f);
    }

    // Adds one voice into the block; false when the clip ended without looping.
    bool MixVoice(AudioClip clip, ref Play p, Span<float> stereo, int frames, float targetL, float targetR, float pitch, bool loop)
    {
        var s = clip.Samples;
        int length = clip.FrameCount, ch = clip.Channels;
        if (length == 0) return false;
        double step = pitch * clip.SampleRate / (double)sampleRate, pos = p.Position;
        float gl = p.GainL, gr = p.GainR, dl = (targetL - gl) / frames, dr = (targetR - gr) / frames;
        bool alive = true;
        for (int k = 0; k < frames; k++)
        {
            int i0 = (int)pos;
            int i1 = i0 + 1 < length ? i0 + 1 : loop ? 0 : i0;
            float t = (float)(pos - i0);
            float l, r;
            if (ch == 1) { l = r = s[i0] + (s[i1] - s[i0]) * t; }
            else
            {
                l = s[2 * i0] + (s[2 * i1] - s[2 * i0]) * t;
                r = s[2 * i0 + 1] + (s[2 * i1 + 1] - s[2 * i0 + 1]) * t;
            }
            gl += dl; gr += dr;
            stereo[2 * k] += l * gl;
            stereo[2 * k + 1] += r * gr;
            pos += step;
            if (pos >= length)
            {
                if (!loop) { alive = false; break; }
                pos %= length;
            }
        }
        p.Position = pos;
        p.GainL = targetL;
        p.GainR = targetR;
        return alive;
    }
}
