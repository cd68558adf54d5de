// Short rewards for a kill, all in D major so they sit with the menu theme: a brass fanfare,
// a bell cascade, a taiko hit with a brass stab, a harp sparkle and a heavy power chord.
using TalonRidge.Platform.Audio;
using TalonRidge.Platform.Audio.Synthesis;
using static TalonRidge.Game.Sounds.SoundParts;

namespace TalonRidge.Game.Sounds;

/// <summary>
/// Each method mixes one mono-style recipe in a buffer of its own: it adds voices at offsets in
/// seconds, runs Room over the sum, then has Finish turn it into a clip at the level of
/// MixTable.Interface. Room comes after the last voice, since a voice added later would stay dry.
/// The methods share only the note constants, so SoundBank can render them on several workers at
/// once.
/// </summary>
internal static class KillStingers
{
    /// <summary>
    /// MIDI note numbers of the D major triad's tones, which Midi turns into hertz; 12 more or less
    /// is an octave.
    /// </summary>
    const int D3 = 50, A3 = 57, D4 = 62, Fs4 = 66, A4 = 69, D5 = 74, Fs5 = 78, A5 = 81, D6 = 86;

    public static AudioClip Fanfare()
    {
        var x = Buffer(2.0f);
        int[] notes = { D4, Fs4, A4, D5 };
        for (int i = 0; i < notes.Length; i++)
        {
            float at = i * 0.11f;
            // Notes start 0.11 s apart and last 0.12 s, so each runs slightly into the next; the
            // final D5 starts at 0.33 s and holds until 1.23 s.
            float len = i == notes.Length - 1 ? 0.9f : 0.12f;
            Brass(x, at, Midi(notes[i]), len, 0.5f, 70 + i);
        }
        // 0.33 s is the last note's start, 3 × 0.11, so these two fill out the chord under D5; a
        // new note spacing has to be carried over here and to the hits below.
        Brass(x, 0.33f, Midi(A4), 0.9f, 0.3f, 75);
        Brass(x, 0.33f, Midi(Fs4), 0.9f, 0.25f, 76);
        Drum(x, 0f, 65f, 0.25f, 0.7f, 77, 0.2f, 300f);
        Drum(x, 0.33f, 58f, 0.4f, 0.8f, 78, 0.2f, 300f);
        NoiseBurst(x, 0.33f, 0.5f, 0.12f, 79, 5000f, 14000f, 0.01f);
        Room(x, 0.8f, 0.25f);
        return Finish("kill fanfare", x, MixTable.Interface, fadeOut: 0.1f);
    }

    public static AudioClip BellCascade()
    {
        var x = Buffer(2.4f);
        int[] notes = { A5, D6, Fs5, A5, D6 };
        // Later bells are shorter: the fifth starts at 0.32 s and lasts 1.4 s, leaving room in the
        // 2.4 s buffer.
        for (int i = 0; i < notes.Length; i++) Bell(x, i * 0.08f, Midi(notes[i]), 1.8f - i * 0.1f, 0.35f);
        Bell(x, 0f, Midi(D4), 2.2f, 0.3f, 2f, 1.2f);
        Pluck(x, 0f, Midi(D3), 2.0f, 0.5f, 80, 0.3f);
        Room(x, 0.85f, 0.3f);
        return Finish("kill bell cascade", x, MixTable.Interface, fadeOut: 0.15f);
    }

    public static AudioClip TaikoStab()
    {
        var x = Buffer(1.9f);
        Drum(x, 0f, 52f, 0.35f, 1f, 81, 0.4f, 400f);
        Drum(x, 0.14f, 75f, 0.2f, 0.6f, 82, 0.3f, 500f);
        int[] chord = { D4, Fs4, A4, D5 };
        for (int i = 0; i < chord.Length; i++) Brass(x, 0.14f, Midi(chord[i]), 0.35f, 0.28f, 83 + i);
        NoiseBurst(x, 0.14f, 0.7f, 0.18f, 88, 4000f, 15000f, 0.005f);
        Room(x, 0.75f, 0.25f);
        return Finish("kill taiko stab", x, MixTable.Interface, fadeOut: 0.1f);
    }

    public static AudioClip HarpSparkle()
    {
        var x = Buffer(2.2f);
        int[] notes = { D5, Fs5, A5, D6, A5, D6 };
        for (int i = 0; i < notes.Length; i++) Pluck(x, i * 0.07f, Midi(notes[i]), 1.6f, 0.45f, 90 + i, 0.7f);
        // 0.42 s is 6 × 0.07, the step right after the last pluck, and doubling the frequency puts
        // this bell an octave above D6.
        Bell(x, 0.42f, Midi(D6) * 2f, 1.5f, 0.12f);
        Pluck(x, 0f, Midi(D3), 1.8f, 0.5f, 97, 0.4f);
        for (int i = 0; i < 6; i++) NoiseBurst(x, i * 0.07f, 0.02f, 0.06f, 98 + i, 6000f, 15000f);
        Room(x, 0.8f, 0.3f);
        return Finish("kill harp sparkle", x, MixTable.Interface, fadeOut: 0.15f);
    }

    public static AudioClip PowerChord()
    {
        var x = Buffer(1.8f);
        var a = new Oscillator(Waveform.Saw, Rate);
        var b = new Oscillator(Waveform.Saw, Rate, 0.3f);
        var c = new Oscillator(Waveform.Saw, Rate, 0.6f);
        var lp = new OnePoleFilter(Rate, 2400f);
        // Root, fifth and octave (notes 38, 45 and 50) with no third.
        float f0 = Midi(D3 - 12), f1 = Midi(A3 - 12), f2 = Midi(D3);
        // The chord stops at 1.3 s of 1.8 s, leaving the rest for echo and reverb; n must not
        // exceed the buffer's length.
        int n = (int)(1.3f * Rate);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float v = (a.Next(f0) + b.Next(f1 * 1.002f) + c.Next(f2 * 0.998f)) / 3f;
            // Saturation comes before the low-pass, so the filter also softens the harmonics that
            // the distortion adds.
            x[i] += lp.Process(Shaper.Saturate(v * 2f, 4f)) * Envelope.AttackDecay(t, 0.005f, 0.35f) * 0.6f;
        }
        Drum(x, 0f, 60f, 0.2f, 0.8f, 110, 0.6f, 1800f);
        NoiseBurst(x, 0f, 0.12f, 0.35f, 111, 1200f, 7000f);
        // Echo precedes Room so that the repeats are reverberated too.
        Echo(x, 0.21f, 0.35f, 0.35f, 0.6f);
        Room(x, 0.6f, 0.18f);
        return Finish("kill power chord", x, MixTable.Interface, fadeOut: 0.12f);
    }
}
