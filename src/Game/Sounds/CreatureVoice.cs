// The vocal model behind every dinosaur call and human grunt: a buzzy source (saw plus a
// sub-octave for size and roughness), breath noise, a throat of three formants that morphs
// between vowels, tremolo and vibrato, saturation for grit and a low body resonance.
using System.Runtime.CompilerServices;
using TalonRidge.Platform.Audio.Synthesis;

namespace TalonRidge.Game.Sounds;

internal sealed class CreatureVoice
{
    public float Duration = 1f;
    public Curve Pitch = Curve.Pitch((0f, 100f));          // Hz
    public Curve Vowel = Curve.Constant(0f);               // 0..4: A E I O U
    public Curve Amplitude = new((0f, 0f), (0.1f, 1f), (0.8f, 1f), (1f, 0f));
    public float Size = 1f;        // formant scale: below 1 is a bigger throat
    public float Q = 7f;           // formant sharpness
    public float Breath = 0.2f;    // noise through the throat
    public float Hiss = 0f;        // noise beside the throat (air, screech)
    public float HissCentre = 3000f;
    public float Roughness = 0f;   // amplitude flutter depth 0..1 (growl)
    public float RoughRate = 30f;  // Hz
    public float SubOctave = 0f;   // 0..1 mix of the octave below
    public float TremoloRate = 0f, TremoloDepth = 0f;
    public float VibratoRate = 5f, VibratoDepth = 0f; // depth as a fraction of the pitch
    public float Jitter = 0.01f;   // slow random pitch wander, fraction
    public float Drive = 2f;
    public float Body = 0f;        // a sine at the fundamental, for chest
    public int Seed = 1;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float[] Render()
    {
        int rate = SoundParts.Rate;
        var dst = SoundParts.Buffer(Duration);
        var rng = new SynthRandom(Seed);
        var saw = new Oscillator(Waveform.Saw, rate, rng.NextFloat());
        var sub = new Oscillator(Waveform.Saw, rate, rng.NextFloat());
        var body = new Oscillator(Waveform.Sine, rate);
        var trem = new Oscillator(Waveform.Sine, rate);
        var vib = new Oscillator(Waveform.Sine, rate);
        var rough = new Oscillator(Waveform.Triangle, rate, rng.NextFloat());
        var formant = new FormantFilter(rate, Q);
        var hiss = new StateVariableFilter(rate, HissCentre, 1.5f);
        var jitterLp = new OnePoleFilter(rate, 6f);
        var roughLp = new OnePoleFilter(rate, 40f);
        var tilt = new OnePoleFilter(rate, 7000f);
        var hp = new OnePoleFilter(rate, 35f, highPass: true);
        float jitterScale = Jitter * 25f; // the 6 Hz low-pass leaves about 1/25 of the noise
        for (int i = 0; i < dst.Length; i++)
        {
            float t = i / (float)rate;
            if ((i & 15) == 0) formant.SetVowel(Vowel.Evaluate(t), Size);
            float wander = jitterLp.Process(rng.NextSigned()) * jitterScale;
            float f = Pitch.Evaluate(t) * (1f + wander + VibratoDepth * vib.Next(VibratoRate) * MathF.Min(1f, t * 4f));
            float src = saw.Next(f) * (1f - 0.5f * SubOctave) + sub.Next(f * 0.5f) * SubOctave;
            float noise = rng.NextSigned();
            float throat = formant.Process(src + noise * Breath) * 2.2f;
            float air = hiss.Process(noise) * Hiss;
            float x = throat + air + body.Next(f) * Body;
            float flutter = 1f - Roughness * (0.5f + 0.5f * roughLp.Process(rough.Next(RoughRate * (1f + 0.3f * wander)) + rng.NextSigned() * 0.3f));
            float tremolo = 1f - TremoloDepth * (0.5f - 0.5f * trem.Next(TremoloRate));
            x *= flutter * tremolo * Amplitude.Evaluate(t);
            dst[i] = hp.Process(tilt.Process(Shaper.Saturate(x, Drive)));
        }
        return dst;
    }
}
