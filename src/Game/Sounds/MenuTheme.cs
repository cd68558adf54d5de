// The menu music: 16 bars at 96 BPM in D major (40 s), a calm-adventurous tune. Pads, bass,
// a flute-like lead with a dotted-eighth echo, a harp arpeggio and light drums. Everything is
// rendered into loop-length buffers with tails wrapped to the start, and the reverb is primed
// with the loop's own end, so the last sample runs straight into the first: a seamless loop.
using System.Runtime.CompilerServices;
using TalonRidge.Platform.Audio;
using TalonRidge.Platform.Audio.Synthesis;
using static TalonRidge.Game.Sounds.SoundParts;

namespace TalonRidge.Game.Sounds;

internal static partial class MenuTheme
{
    const float Bpm = 96f;
    const float Beat = 60f / Bpm;
    const float Bar = 4f * Beat;
    const int Bars = 16;
    public const float LoopSeconds = Bars * Bar;

    static float At(int bar, float beat) => (bar - 1) * Bar + beat * Beat;

    public static AudioClip Render()
    {
        // The parts render side by side, each into a buffer of its own (so the result does not
        // depend on the order they finish in), three and then two at a time: two of the buffers
        // serve twice, and the mix and the reverb's send take the parts in the same order, sample
        // by sample, as adding whole part buffers did. Five loop-length buffers (14 MB each) at
        // once were a good part of the start's memory peak.
        var mix = Stereo();   // the pads first, then the mix
        var first = Stereo(); // bass, then harp
        var second = Stereo(); // lead, then drums
        var ext = new float[(PrimeFrames + mix.Frames) * 2];
        var send = ext.AsSpan(PrimeFrames * 2);
        Parallel.Invoke(
            () => RenderPads(mix),
            () => { for (int bar = 1; bar <= Bars; bar++) BassBar(first, bar, Progression[bar - 1].Bass); },
            () => RenderLead(second));
        MixPadsBassLead(mix.Data, first.Data, second.Data, send);
        Array.Clear(first.Data);
        Array.Clear(second.Data);
        Parallel.Invoke(
            () => { for (int bar = 5; bar <= Bars; bar++) HarpBar(first, bar, Progression[bar - 1].Arp); },
            () => { for (int bar = 1; bar <= Bars; bar++) DrumBar(second, bar); });
        MixHarpDrums(mix.Data, first.Data, second.Data, send);
        AddLoopedReverb(mix, ext, 0.45f);

        return mix.RemoveDc().SoftLimit(1.2f).NormalizeLoudness(MixTable.Music.ClipTargetDb).ToClip("menu theme");
    }

    // mix = pads·0.30 + bass·0.55 + lead·0.75 (+ harp·0.30 + drums·0.60 below), written over the
    // pads; send = pads·0.5 + lead·0.45 (+ harp·0.5 + drums·0.15): sums from zero, in this order.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void MixPadsBassLead(float[] pads, float[] bass, float[] lead, Span<float> send)
    {
        for (int i = 0; i < pads.Length; i++)
        {
            float p = pads[i], b = bass[i], l = lead[i];
            float m = 0f;
            m += p * 0.30f; m += b * 0.55f; m += l * 0.75f;
            float s = 0f;
            s += p * 0.5f; s += l * 0.45f;
            pads[i] = m;
            send[i] = s;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void MixHarpDrums(float[] mix, float[] harp, float[] drums, Span<float> send)
    {
        for (int i = 0; i < mix.Length; i++)
        {
            float h = harp[i], d = drums[i];
            float m = mix[i], s = send[i];
            m += h * 0.30f; m += d * 0.60f;
            s += h * 0.5f; s += d * 0.15f;
            mix[i] = m;
            send[i] = s;
        }
    }

    const int PrimeFrames = (int)(4f * Rate);

    static SynthBuffer Stereo() => new((int)MathF.Round(LoopSeconds * Rate), Rate, 2);

    // Reverb of a loop as it sounds in steady state: fed the loop's last seconds first, so the
    // tail that rings over the start is the tail of the loop's own end. The send is in
    // ext[PrimeFrames * 2..]; its last PrimeFrames frames are copied in front of it here.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void AddLoopedReverb(SynthBuffer mix, float[] ext, float level)
    {
        int prime = PrimeFrames, frames = mix.Frames;
        Array.Copy(ext, prime * 2 + (frames - prime) * 2, ext, 0, prime * 2);
        new Reverb(Rate, 0.82f, 0.45f).ProcessStereo(ext, 1f);
        for (int i = 0; i < frames * 2; i++) mix.Data[i] += ext[prime * 2 + i] * level;
    }

    static void RenderLead(SynthBuffer lead)
    {
        for (int i = 0; i < Melody.Length; i++)
        {
            var n = Melody[i];
            float at = At(n.Bar, n.Beat), len = n.Beats * Beat;
            var tone = LeadNote(Midi(n.Pitch), len, 500 + i);
            lead.Add(tone, at, 0.55f, -0.15f, wrap: true);
            lead.Add(tone, at + 0.75f * Beat, 0.2f, 0.6f, wrap: true);   // dotted-eighth echo
            lead.Add(tone, at + 1.5f * Beat, 0.08f, -0.6f, wrap: true);
        }
    }

    static void RenderPads(SynthBuffer pads)
    {
        var left = new float[Bars][];
        var right = new float[Bars][];
        Parallel.For(0, Bars, b => PadChord(Progression[b].Pad, Bar, b + 1, out left[b], out right[b]));
        for (int b = 0; b < Bars; b++)
        {
            pads.Add(left[b], At(b + 1, 0f), 0.5f, -1f, wrap: true);
            pads.Add(right[b], At(b + 1, 0f), 0.5f, 1f, wrap: true);
        }
    }

    // One bar of pad: three detuned saws per chord note, the outer two spread left and right,
    // through a slowly breathing low-pass.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void PadChord(int[] notes, float gate, int bar, out float[] l, out float[] r)
    {
        const float release = 1.2f;
        int n = (int)((gate + release) * Rate);
        l = new float[n];
        r = new float[n];
        var rng = new SynthRandom(bar);
        int voices = notes.Length;
        var osc = new Oscillator[voices * 3];
        var hz = new float[voices];
        for (int v = 0; v < voices; v++)
        {
            hz[v] = Midi(notes[v]);
            for (int k = 0; k < 3; k++) osc[v * 3 + k] = new Oscillator(Waveform.Saw, Rate, rng.NextFloat());
        }
        var lfo = new Oscillator(Waveform.Sine, Rate, rng.NextFloat());
        var fl = new StateVariableFilter(Rate, 900f, 0.8f, FilterMode.LowPass);
        var fr = new StateVariableFilter(Rate, 900f, 0.8f, FilterMode.LowPass);
        float env = 0f;
        for (int i = 0; i < n; i++)
        {
            if ((i & 7) == 0)
            {
                float t = i / (float)Rate;
                env = Envelope.Adsr(t, 0.7f, 1.0f, 0.8f, release, gate);
                float cut = 700f + 500f * (0.5f + 0.5f * lfo.Next(0.15f * 8f)); // ticked every 8 samples
                fl.Set(cut, 0.8f);
                fr.Set(cut * 1.1f, 0.8f);
            }
            float a = 0f, b = 0f, c = 0f;
            for (int v = 0; v < voices; v++)
            {
                float f = hz[v];
                a += osc[v * 3].Next(f * 0.996f);
                b += osc[v * 3 + 1].Next(f);
                c += osc[v * 3 + 2].Next(f * 1.004f);
            }
            l[i] = fl.Process(a * 0.7f + b * 0.5f) * env;
            r[i] = fr.Process(c * 0.7f + b * 0.5f) * env;
        }
    }

    static void BassBar(SynthBuffer bass, int bar, int root)
    {
        // (beat, length in beats, interval above the root)
        ReadOnlySpan<(float Beat, float Len, int Step)> pattern = stackalloc (float, float, int)[]
        {
            (0f, 1.4f, 0), (1.5f, 0.45f, 0), (2f, 0.9f, 0), (3f, 0.45f, 7), (3.5f, 0.45f, 12),
        };
        for (int i = 0; i < pattern.Length; i++)
        {
            var p = pattern[i];
            var tone = BassNote(Midi(root + p.Step), p.Len * Beat, bar * 20 + i);
            bass.Add(tone, At(bar, p.Beat), p.Step == 0 ? 1f : 0.75f, 0f, wrap: true);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] BassNote(float hz, float gate, int seed)
    {
        const float release = 0.08f;
        var x = new float[(int)((gate + release) * Rate)];
        var tri = new Oscillator(Waveform.Triangle, Rate);
        var saw = new Oscillator(Waveform.Saw, Rate, new SynthRandom(seed).NextFloat());
        var sub = new Oscillator(Waveform.Sine, Rate);
        var lp = new OnePoleFilter(Rate, 600f);
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            float env = Envelope.Adsr(t, 0.006f, 0.35f, 0.55f, release, gate);
            float v = tri.Next(hz) * 0.6f + lp.Process(saw.Next(hz)) * 0.35f + sub.Next(hz) * 0.5f;
            x[i] = Shaper.Saturate(v * env * 1.3f, 1.2f);
        }
        return x;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] LeadNote(float hz, float gate, int seed)
    {
        const float release = 0.3f;
        var x = new float[(int)((gate + release) * Rate)];
        var sine = new Oscillator(Waveform.Sine, Rate);
        var tri = new Oscillator(Waveform.Triangle, Rate);
        var vib = new Oscillator(Waveform.Sine, Rate);
        var rng = new SynthRandom(seed);
        var breath = new StateVariableFilter(Rate, hz * 2f, 3f);
        var soft = new OnePoleFilter(Rate, 3500f);
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            float env = Envelope.Adsr(t, 0.07f, 0.4f, 0.8f, release, gate);
            float depth = 0.006f * Math.Clamp((t - 0.25f) * 3f, 0f, 1f);
            float f = hz * (1f + depth * vib.Next(5.2f));
            float v = sine.Next(f) * 0.8f + tri.Next(f) * 0.25f + breath.Process(rng.NextSigned()) * 0.12f;
            x[i] = soft.Process(v) * env;
        }
        return x;
    }

    static void HarpBar(SynthBuffer harp, int bar, int[] arp)
    {
        ReadOnlySpan<int> order = stackalloc int[] { 0, 1, 2, 3, 2, 1, 2, 3 };
        for (int i = 0; i < 8; i++)
        {
            var tone = Buffer(1.5f);
            Pluck(tone, 0f, Midi(arp[order[i]]), 1.5f, 1f, bar * 100 + i, 0.35f);
            harp.Add(tone, At(bar, i * 0.5f), i % 2 == 0 ? 0.5f : 0.38f, 0.45f, wrap: true);
        }
    }

    static void DrumBar(SynthBuffer drums, int bar)
    {
        bool full = bar >= 5, rims = bar >= 9;
        var x = Buffer(Bar + 1.5f);
        Thump(x, 0f, 120f, 48f, 0.13f, 1f);
        if (full)
        {
            Thump(x, 2f * Beat, 120f, 48f, 0.13f, 0.9f);
            if (bar % 4 == 3) Thump(x, 2.5f * Beat, 120f, 48f, 0.1f, 0.55f);
        }
        if (bar % 2 == 0) Drum(x, 3.5f * Beat, 88f, 0.22f, 0.55f, bar * 7, 0.35f, 600f);
        if (bar % 8 == 0)
            for (int k = 0; k < 4; k++) Drum(x, (3f + 0.25f * k) * Beat, 120f - 12f * k, 0.18f, 0.45f + 0.08f * k, bar * 7 + k + 1, 0.35f, 700f);
        if (rims)
        {
            for (int k = 1; k <= 3; k += 2)
            {
                NoiseBurst(x, k * Beat, 0.045f, 0.3f, bar * 13 + k, 1200f, 6000f, 0.001f);
                Thump(x, k * Beat, 320f, 210f, 0.025f, 0.25f);
            }
        }
        drums.Add(x, At(bar, 0f), 1f, 0f, wrap: true);

        var shaker = Buffer(Bar + 0.5f);
        for (int k = 0; k < 8; k++)
            NoiseBurst(shaker, k * 0.5f * Beat, k % 2 == 1 ? 0.03f : 0.018f, k % 2 == 1 ? 0.14f : 0.08f, bar * 31 + k, 6000f, 14000f, 0.004f);
        drums.Add(shaker, At(bar, 0f), 1f, 0.35f, wrap: true);
    }
}
