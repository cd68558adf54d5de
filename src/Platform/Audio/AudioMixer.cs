// Our own mixer: the engine's voices summed into one stereo stream that the host's device plays.
// Design notes:
// - The main thread makes every voice call (start, mix, pause, stop); the host's mixing thread
//   pulls frames with Render, a block of a few milliseconds at a time. No locks: the main thread
//   writes each voice's wishes into a control record, and the mixing thread reads them at the
//   start of every block. A start bumps the voice's generation last, so a block that sees the new
//   generation sees its clip; the mixing thread writes back only the generation that ran out.
// - Each voice reads its clip with linear interpolation at pitch × clip rate / stream rate,
//   runs a two-pole low-pass (the back of the head, muffled ears) and the equal-power pan law
//   of PanLaw. Gains and cutoffs glide across each rendered block, so a moving source never
//   steps audibly.
// - Every start ramps up (1.5 ms for a one-shot, 0.3 s for a loop: music and beds fade in), and a
//   voice stopped or started again fades out over 5 ms as a tail the mixing thread keeps, so
//   nothing starts or ends with a click.
// - The master runs through a look-ahead limiter, so overlapping sounds are turned down, never
//   clipped: no sample leaves at full scale.
using System.Runtime.CompilerServices;

namespace TalonRidge.Platform.Audio;

/// <summary>Mixes the engine's voices into an interleaved stereo float stream; also an <see cref="IAudioOutput"/>.</summary>
public sealed class AudioMixer : IAudioOutput
{
    // Written by the main thread; the mixing thread writes EndedGeneration only.
    sealed class Control
    {
        public volatile int Generation;           // bumped by every start, written last
        public volatile int EndedGeneration = -1; // the generation that played to its end
        public volatile bool Playing, Paused, Loop;
        public volatile int Clip;
        public volatile float Gain, Pan, Pitch, Behind, Muffle;
    }

    // The mixing thread's own state of a sounding voice (pooled; tails keep theirs while they fade).
    sealed class Voice
    {
        public int Generation;
        public AudioClip? Clip;
        public double Cursor;            // frames into the clip
        public bool Loop, Paused, Done;  // Done: a one-shot that ran out of frames
        public float Pitch;
        public float TargetL, TargetR, TargetA; // gains and low-pass coefficient asked for
        public float L, R, A;            // what the last block ended at
        public float Lp1L, Lp2L, Lp1R, Lp2R; // filter state
        public int RampFrames, RampDone; // start ramp
        public int TailLeft;             // > 0: a stopped voice fading out
        public bool Fresh;               // no block rendered yet: start at the target

        public void Reset(int generation, AudioClip clip, bool loop, int ramp)
        {
            Generation = generation; Clip = clip; Cursor = 0; Loop = loop; Paused = Done = false; Pitch = 1f;
            TargetL = TargetR = L = R = 0f; TargetA = A = 1f;
            Lp1L = Lp2L = Lp1R = Lp2R = 0f;
            RampFrames = ramp; RampDone = TailLeft = 0;
            Fresh = true;
        }
    }

    /// <summary>Seconds a looping voice takes to fade in (music, ambience).</summary>
    public const float LoopFadeInSeconds = 0.3f;
    /// <summary>Seconds a one-shot takes to ramp up (a de-click, keeps the attack).</summary>
    public const float OneShotRampSeconds = 0.0015f;
    /// <summary>Seconds a stopped voice takes to fade out.</summary>
    public const float StopFadeSeconds = 0.005f;

    AudioClip[] clips = Array.Empty<AudioClip>();   // replaced whole on upload (main thread)
    Control[] controls = Array.Empty<Control>();    // replaced whole on growth; entries are shared
    Voice?[] voices = Array.Empty<Voice?>();        // mixing thread only, by voice id
    readonly List<Voice> tails = new(64);           // mixing thread only
    readonly Stack<Voice> spare = new(128);         // mixing thread only
    readonly MasterLimiter limiter;
    readonly int loopRamp, shotRamp, stopFade;

    /// <summary>A mixer producing <paramref name="sampleRate"/> frames a second.</summary>
    public AudioMixer(int sampleRate = 48000)
    {
        if (sampleRate < 8000) throw new ArgumentOutOfRangeException(nameof(sampleRate), "use the device's rate (44100 or 48000)");
        SampleRate = sampleRate;
        limiter = new MasterLimiter(sampleRate);
        loopRamp = (int)(LoopFadeInSeconds * sampleRate);
        shotRamp = Math.Max(1, (int)(OneShotRampSeconds * sampleRate));
        stopFade = Math.Max(1, (int)(StopFadeSeconds * sampleRate));
        for (int i = 0; i < 64; i++) spare.Push(new Voice());
    }

    /// <summary>Frames a second of the stream.</summary>
    public int SampleRate { get; }

    /// <summary>The master limiter (its ceiling is the loudest sample the mixer lets out).</summary>
    public MasterLimiter Limiter => limiter;

    /// <summary>A mixer is a device of its own: always ready.</summary>
    public bool IsDeviceReady => true;

    /// <inheritdoc/>
    public int UploadClip(AudioClip clip)
    {
        var next = new AudioClip[clips.Length + 1];
        clips.CopyTo(next, 0);
        next[^1] = clip;
        Volatile.Write(ref clips, next);
        return next.Length - 1;
    }

    /// <inheritdoc/>
    public void StartVoice(int voice, int clipHandle, bool loop, in VoiceMix mix)
    {
        if (voice < 0 || (uint)clipHandle >= (uint)clips.Length) return;
        var c = ControlOf(voice);
        c.Clip = clipHandle;
        c.Loop = loop;
        c.Paused = false;
        Write(c, mix);
        c.Generation = c.Generation + 1;
        c.Playing = true;
    }

    /// <inheritdoc/>
    public void SetVoice(int voice, in VoiceMix mix, bool loop)
    {
        if (Find(voice) is not { } c) return;
        c.Loop = loop;
        Write(c, mix);
    }

    static void Write(Control c, in VoiceMix mix)
    {
        c.Gain = mix.Gain; c.Pan = mix.Pan; c.Pitch = mix.Pitch; c.Behind = mix.Behind; c.Muffle = mix.Muffle;
    }

    /// <inheritdoc/>
    public void PauseVoice(int voice) { if (Find(voice) is { } c) c.Paused = true; }

    /// <inheritdoc/>
    public void ResumeVoice(int voice) { if (Find(voice) is { } c) c.Paused = false; }

    /// <inheritdoc/>
    public void StopVoice(int voice) { if (Find(voice) is { } c) c.Playing = false; }

    /// <inheritdoc/>
    public bool IsVoicePlaying(int voice) => Find(voice) is { } c && c.Playing && !c.Paused && c.EndedGeneration != c.Generation;

    /// <inheritdoc/>
    public void EndFrame() { }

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

    /// <summary>Mixing thread (one at a time): fills interleaved stereo samples (left, right) with the next frames of the mix.</summary>
    public void Render(Span<float> stereo)
    {
        stereo.Clear();
        int frames = stereo.Length / 2;
        if (frames == 0) return;
        var cs = Volatile.Read(ref controls);
        var clipTable = Volatile.Read(ref clips);
        if (voices.Length < cs.Length) Array.Resize(ref voices, cs.Length); // only when the voice table grew
        for (int i = 0; i < cs.Length; i++)
        {
            var c = cs[i];
            int generation = c.Generation; // read before the clip: a start writes it last
            bool playing = c.Playing;
            var v = voices[i];
            if (v != null && (!playing || v.Generation != generation))
            {
                Retire(v);
                voices[i] = v = null;
            }
            if (!playing) continue;
            if (v == null)
            {
                int clip = c.Clip;
                if ((uint)clip >= (uint)clipTable.Length) continue;
                v = spare.Count > 0 ? spare.Pop() : new Voice();
                v.Reset(generation, clipTable[clip], c.Loop, c.Loop ? loopRamp : shotRamp);
                voices[i] = v;
            }
            v.Paused = c.Paused;
            if (v.Done || v.Paused) continue;
            v.Loop = c.Loop;
            Aim(v, c);
            if (RenderVoice(v, stereo, frames, fadeOut: false)) continue;
            v.Done = true;
            c.EndedGeneration = generation;
        }
        for (int i = tails.Count - 1; i >= 0; i--)
        {
            var v = tails[i];
            if (!RenderVoice(v, stereo, frames, fadeOut: true) || v.TailLeft <= 0)
            {
                tails[i] = tails[^1];
                tails.RemoveAt(tails.Count - 1);
                spare.Push(v);
            }
        }
        limiter.Process(stereo);
    }

    // A voice that stops sounding: a short fade-out if it was heard, else straight back to the pool.
    void Retire(Voice v)
    {
        if (v.Paused || v.Fresh || v.Done) { spare.Push(v); return; }
        v.TailLeft = stopFade;
        tails.Add(v);
    }

    // The block's targets from the control record: the pan law, the filter, the pitch.
    void Aim(Voice v, Control c)
    {
        var (l, r) = PanLaw.Gains(c.Pan);
        float g = Math.Clamp(c.Gain, 0f, 1f);
        if (v.Clip!.Channels == 2)
        {
            // A stereo clip keeps its own image: the pan only leans it, centre at unity.
            l *= MathF.Sqrt(2f); r *= MathF.Sqrt(2f);
        }
        v.TargetL = g * l;
        v.TargetR = g * r;
        float hz = PanLaw.CutoffHz(c.Behind, c.Muffle);
        v.TargetA = hz >= PanLaw.OpenCutoffHz * 0.99f ? 1f : 1f - MathF.Exp(-2f * MathF.PI * hz / SampleRate);
        v.Pitch = Math.Clamp(c.Pitch, 0.05f, 3f);
        if (v.Fresh) { v.L = v.TargetL; v.R = v.TargetR; v.A = v.TargetA; }
    }

    // Adds one voice's block; false once a non-looping clip has no frames left.
    bool RenderVoice(Voice v, Span<float> output, int frames, bool fadeOut)
    {
        var clip = v.Clip!;
        return clip.Pcm16Data is { } pcm
            ? RenderVoice(new Pcm16Reader(pcm), v, output, frames, fadeOut)
            : RenderVoice(new FloatReader(clip.FloatData!), v, output, frames, fadeOut);
    }

    interface ISampleReader
    {
        float this[int i] { get; }
    }

    readonly struct FloatReader(float[] data) : ISampleReader
    {
        public float this[int i] => data[i];
    }

    readonly struct Pcm16Reader(short[] data) : ISampleReader
    {
        public float this[int i] => data[i] * AudioClip.Pcm16Scale;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    bool RenderVoice<TReader>(TReader data, Voice v, Span<float> output, int frames, bool fadeOut) where TReader : struct, ISampleReader
    {
        var clip = v.Clip!;
        int ch = clip.Channels, length = clip.FrameCount;
        if (length == 0) return false;
        double step = v.Pitch * clip.SampleRate / (double)SampleRate;
        float dl = (v.TargetL - v.L) / frames, dr = (v.TargetR - v.R) / frames, da = (v.TargetA - v.A) / frames;
        float gl = v.L, gr = v.R, a = v.A;
        float p1l = v.Lp1L, p2l = v.Lp2L, p1r = v.Lp1R, p2r = v.Lp2R;
        double cursor = v.Cursor;
        bool alive = true;
        int f = 0;
        for (; f < frames; f++)
        {
            gl += dl; gr += dr; a += da;
            if (cursor >= length)
            {
                if (!v.Loop) { alive = false; break; }
                cursor %= length;
            }
            int i0 = (int)cursor;
            int i1 = i0 + 1 < length ? i0 + 1 : (v.Loop ? 0 : i0);
            float t = (float)(cursor - i0);
            float xl, xr;
            if (ch == 1)
            {
                xl = data[i0] + (data[i1] - data[i0]) * t;
                xr = xl;
            }
            else
            {
                float l0 = data[2 * i0], r0 = data[2 * i0 + 1];
                xl = l0 + (data[2 * i1] - l0) * t;
                xr = r0 + (data[2 * i1 + 1] - r0) * t;
            }
            cursor += step;

            if (a < 1f)
            {
                p1l += (xl - p1l) * a; p2l += (p1l - p2l) * a; xl = p2l;
                p1r += (xr - p1r) * a; p2r += (p1r - p2r) * a; xr = p2r;
            }
            else { p1l = p2l = xl; p1r = p2r = xr; }

            float env = 1f;
            if (v.RampDone < v.RampFrames) { env = (v.RampDone + 1) / (float)v.RampFrames; v.RampDone++; }
            if (fadeOut)
            {
                if (v.TailLeft <= 0) break;
                env *= v.TailLeft / (float)stopFade;
                v.TailLeft--;
            }
            output[2 * f] += xl * gl * env;
            output[2 * f + 1] += xr * gr * env;
        }
        v.L = v.TargetL; v.R = v.TargetR; v.A = v.TargetA;
        v.Lp1L = p1l; v.Lp2L = p2l; v.Lp1R = p1r; v.Lp2R = p2r;
        v.Cursor = cursor;
        v.Fresh = false;
        return alive;
    }
}
