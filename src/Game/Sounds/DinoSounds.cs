// Dinosaur voices and body sounds. Calls are built on CreatureVoice: big animals get low
// pitch, small formant size (a long throat), sub-octave and growl; small ones chirp high.
using TalonRidge.Platform.Audio;
using TalonRidge.Platform.Audio.Synthesis;
using static TalonRidge.Game.Sounds.SoundParts;

namespace TalonRidge.Game.Sounds;

/// <summary>
/// Each recipe fills a float array, adds its layers in place and hands it to Finish with a mix row.
/// Seeds are fixed or derived from the variant, and curve times are seconds from the start of their
/// own voice, so a changed Duration needs its last curve points moved too.
/// </summary>
internal static class DinoSounds
{
    /// <summary>
    /// The mouth opens from O (3) to A (0) as the pitch climbs from 62 to 105 Hz, then closes
    /// towards U as it sinks to 52. Roughness 0.55 makes the 31 Hz flutter swing the level between
    /// about 0.45 and 1.
    /// </summary>
    public static AudioClip Roar()
    {
        var v = new CreatureVoice
        {
            Duration = 2.1f, Seed = 11,
            Pitch = Curve.Pitch((0f, 62f), (0.25f, 105f), (0.9f, 98f), (1.6f, 74f), (2.1f, 52f)),
            Vowel = new Curve((0f, 3f), (0.3f, 0f), (1.3f, 0.6f), (2.1f, 3.6f)),
            Amplitude = new Curve((0f, 0f), (0.15f, 1f), (1.3f, 0.85f), (1.8f, 0.4f), (2.1f, 0f)),
            Size = 0.42f, Breath = 0.55f, Hiss = 0.25f, HissCentre = 1800f,
            Roughness = 0.55f, RoughRate = 31f, SubOctave = 0.35f, Drive = 3f, Body = 0.35f, Jitter = 0.02f,
        };
        var x = v.Render();
        // Room gets the array itself and cannot lengthen it, so the echo has to fit within the
        // voice's 2.1 seconds.
        Room(x, 0.6f, 0.2f);
        return Finish("dino roar", x, MixTable.Calls, fadeOut: 0.1f);
    }

    /// <summary>
    /// Size 0.33 is the smallest formant scale here, hence the largest throat. Depth 0.35 lets the
    /// tremolo move the level between 0.65 and 1, 5.5 times a second, which gives the slow throb.
    /// </summary>
    public static AudioClip Bellow()
    {
        var v = new CreatureVoice
        {
            Duration = 2.6f, Seed = 12,
            Pitch = Curve.Pitch((0f, 46f), (0.5f, 62f), (2.0f, 57f), (2.6f, 42f)),
            Vowel = new Curve((0f, 3f), (1.3f, 3.6f), (2.6f, 4f)),
            Amplitude = new Curve((0f, 0f), (0.4f, 1f), (2.0f, 0.8f), (2.6f, 0f)),
            Size = 0.33f, Q = 9f, Breath = 0.15f, Roughness = 0.2f, RoughRate = 17f,
            TremoloRate = 5.5f, TremoloDepth = 0.35f, SubOctave = 0.25f, Drive = 2f, Body = 0.7f,
        };
        var x = v.Render();
        Room(x, 0.8f, 0.25f);
        return Finish("dino bellow", x, MixTable.Calls, fadeOut: 0.15f);
    }

    public static AudioClip ChirpScreech()
    {
        var x = Buffer(1.45f);
        // Each start leaves room for the 0.14 s chirp before it: they end at 0.14, 0.29, 0.45 and
        // 0.66, clear of the screech at 0.72.
        float[] starts = { 0f, 0.15f, 0.31f, 0.52f };
        for (int k = 0; k < starts.Length; k++)
        {
            // Each chirp is 8 percent of the base pitch higher than the last, so the fourth peaks
            // at 1500 * 1.24 = 1860 Hz, close to the screech's 1850 Hz peak.
            float up = 1f + 0.08f * k;
            var chirp = new CreatureVoice
            {
                Duration = 0.14f, Seed = 20 + k,
                Pitch = Curve.Pitch((0f, 720f * up), (0.05f, 1500f * up), (0.14f, 1050f * up)),
                Vowel = new Curve((0f, 2f), (0.14f, 1f)),
                Amplitude = new Curve((0f, 0f), (0.015f, 1f), (0.09f, 0.7f), (0.14f, 0f)),
                Size = 1.25f, Q = 6f, Breath = 0.2f, Hiss = 0.35f, HissCentre = 4200f, Drive = 2.5f,
                VibratoRate = 28f, VibratoDepth = 0.02f,
            };
            Mix(x, chirp.Render(), starts[k], 0.8f);
        }
        var screech = new CreatureVoice
        {
            Duration = 0.65f, Seed = 25,
            Pitch = Curve.Pitch((0f, 1250f), (0.12f, 1850f), (0.45f, 1500f), (0.65f, 850f)),
            Vowel = new Curve((0f, 1f), (0.2f, 0f), (0.65f, 1.5f)),
            Amplitude = new Curve((0f, 0f), (0.03f, 1f), (0.45f, 0.8f), (0.65f, 0f)),
            Size = 1.15f, Q = 5f, Breath = 0.35f, Hiss = 0.5f, HissCentre = 3500f,
            Roughness = 0.35f, RoughRate = 63f, Drive = 3.5f, SubOctave = 0.15f,
        };
        // The screech ends at 0.72 + 0.65 = 1.37 s, which leaves 0.08 s of the buffer for the
        // room's tail.
        Mix(x, screech.Render(), 0.72f, 1f);
        Room(x, 0.5f, 0.18f);
        return Finish("dino chirping screech", x, MixTable.Calls, fadeOut: 0.06f);
    }

    /// <summary>
    /// Roughness 0.8 cuts the level to about 0.2 in each flutter, and SubOctave 0.5 mixes the lower
    /// saw at 0.5 against 0.75 for the main one. The vowel stays near O, and the loudest point
    /// comes late, at 1.3 s.
    /// </summary>
    public static AudioClip Growl()
    {
        var v = new CreatureVoice
        {
            Duration = 1.7f, Seed = 13,
            Pitch = Curve.Pitch((0f, 78f), (0.8f, 90f), (1.7f, 70f)),
            Vowel = new Curve((0f, 3.3f), (0.9f, 2.9f), (1.7f, 3.5f)),
            Amplitude = new Curve((0f, 0f), (0.25f, 0.9f), (1.3f, 1f), (1.7f, 0f)),
            Size = 0.5f, Breath = 0.4f, Hiss = 0.1f, HissCentre = 1200f,
            Roughness = 0.8f, RoughRate = 23f, SubOctave = 0.5f, Drive = 4f, Body = 0.4f, Jitter = 0.03f,
        };
        var x = v.Render();
        Room(x, 0.4f, 0.12f);
        return Finish("dino growl", x, MixTable.Calls, fadeOut: 0.1f);
    }

    public static AudioClip Honk()
    {
        var x = Buffer(1.3f);
        for (int k = 0; k < 2; k++)
        {
            // The second honk is the same call 16 percent lower, peaking near 192 Hz instead of
            // 228.
            float p = k == 0 ? 1f : 0.84f;
            var honk = new CreatureVoice
            {
                Duration = 0.38f, Seed = 30 + k,
                Pitch = Curve.Pitch((0f, 175f * p), (0.05f, 228f * p), (0.3f, 212f * p), (0.38f, 165f * p)),
                Vowel = new Curve((0f, 0f), (0.38f, 1f)),
                Amplitude = new Curve((0f, 0f), (0.03f, 1f), (0.28f, 0.85f), (0.38f, 0f)),
                Size = 0.8f, Q = 12f, Breath = 0.08f, Drive = 1.8f, Body = 0.25f,
                VibratoRate = 6f, VibratoDepth = 0.01f,
            };
            // A step of 0.46 s leaves 0.08 s of silence after the first 0.38 s honk; the second
            // ends at 0.84 s, so the echo has 0.46 s to ring.
            Mix(x, honk.Render(), k * 0.46f, 1f);
        }
        Room(x, 0.7f, 0.22f);
        return Finish("dino honk", x, MixTable.Calls, fadeOut: 0.1f);
    }

    /// <summary>
    /// The pitch jumps to 152 Hz, then falls to 40 while the vowel closes from A to U and the level
    /// drains away, so the cry seems to lose its strength.
    /// </summary>
    public static AudioClip DeathCry()
    {
        var v = new CreatureVoice
        {
            Duration = 2.7f, Seed = 14,
            Pitch = Curve.Pitch((0f, 118f), (0.2f, 152f), (0.8f, 112f), (2.0f, 62f), (2.7f, 40f)),
            Vowel = new Curve((0f, 0f), (0.9f, 0.4f), (1.8f, 3f), (2.7f, 4f)),
            Amplitude = new Curve((0f, 0f), (0.08f, 1f), (1.0f, 0.8f), (2.2f, 0.3f), (2.7f, 0f)),
            Size = 0.5f, Breath = 0.45f, Hiss = 0.2f, HissCentre = 2200f,
            Roughness = 0.45f, RoughRate = 27f, TremoloRate = 7f, TremoloDepth = 0.4f,
            SubOctave = 0.3f, Drive = 3f, Body = 0.3f, Jitter = 0.025f,
        };
        var x = v.Render();
        Room(x, 0.7f, 0.22f);
        return Finish("dino death cry", x, MixTable.Calls, fadeOut: 0.2f);
    }

    /// <summary>
    /// Variants count from 0 and are named from 1. The variant sets the seeds, so a given number
    /// keeps its own pitch and weight.
    /// </summary>
    public static AudioClip Footstep(int variant)
    {
        var x = Buffer(0.7f);
        var r = new SynthRandom(40 + variant);
        // Drawn before the range inside the Thump call; swapping the two draws would change every
        // variant. The thump gets 2.2 times this pitch first, 88 to 114 Hz, then the pitch itself.
        float f = r.Range(40f, 52f);
        Thump(x, 0f, f * 2.2f, f, r.Range(0.14f, 0.2f), 1f);
        NoiseBurst(x, 0.002f, 0.07f, 0.5f, 41 + variant, 40f, 320f, 0.004f);
        Crackle(x, 0.01f, 0.15f, 500f, 0.06f, 2200f, 2f, 0.08f, 42 + variant);
        Room(x, 0.5f, 0.12f);
        return Finish($"dino footstep {variant + 1}", x, MixTable.DinosaurSteps);
    }

    public static AudioClip Bite()
    {
        var x = Buffer(0.55f);
        // two teeth clacks, then the crunch of the jaws closing on something
        for (int k = 0; k < 2; k++)
        {
            // The clacks fall at 0 and 55 ms, the second ringing at 830 Hz instead of 950. The
            // crunch layers below start at 60 and 70 ms, after both.
            float at = k * 0.055f;
            NoiseBurst(x, at, 0.006f, 0.9f, 50 + k, 1500f, 6000f);
            Ring(x, at, 950f - 120f * k, 0.018f, 0.5f);
            Thump(x, at, 260f, 120f, 0.03f, 0.6f);
        }
        Crackle(x, 0.07f, 0.22f, 900f, 0.1f, 1300f, 1.2f, 0.7f, 52);
        BandSweep(x, 0.06f, new Curve((0f, 1600f), (0.2f, 500f)), 2f, new Curve((0f, 0f), (0.02f, 0.6f), (0.2f, 0f)), 0.5f, 53);
        var growl = new CreatureVoice
        {
            Duration = 0.45f, Seed = 54, Pitch = Curve.Pitch((0f, 95f), (0.45f, 80f)), Vowel = Curve.Constant(3.2f),
            Amplitude = new Curve((0f, 0f), (0.05f, 0.5f), (0.45f, 0f)), Size = 0.55f, Roughness = 0.7f, RoughRate = 25f, Drive = 3f,
        };
        // The curve peaks at 0.5 and the gain halves it again, so the growl stays under the teeth.
        // It ends at 0.47 s, inside the 0.55 s buffer.
        Mix(x, growl.Render(), 0.02f, 0.5f);
        return Finish("dino bite", x, MixTable.Bites);
    }

    /// <summary>
    /// Adds src onto dst from the sample nearest to at seconds, without limiting the sum. Whatever
    /// runs past the end of dst is dropped silently, so callers size the buffer for their last
    /// layer. A negative at is not allowed, since it would index before the array.
    /// </summary>
    internal static void Mix(float[] dst, float[] src, float at, float gain)
    {
        int s = (int)MathF.Round(at * Rate);
        for (int i = 0; i < src.Length && s + i < dst.Length; i++) dst[s + i] += src[i] * gain;
    }
}
