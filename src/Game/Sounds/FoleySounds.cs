// Footsteps, bullet impacts and the player's voice.
using TalonRidge.Platform.Audio;
using TalonRidge.Platform.Audio.Synthesis;
using static TalonRidge.Game.Sounds.SoundParts;

namespace TalonRidge.Game.Sounds;

/// <summary>
/// Impacts and steps are layered straight into a buffer and stay dry; only the two voices pass
/// through Room. Both impacts use the Machete mix row, so a change to that row moves them together.
/// </summary>
internal static class FoleySounds
{
    public static AudioClip ImpactGround()
    {
        var x = Buffer(0.4f);
        Thump(x, 0f, 130f, 60f, 0.03f, 0.8f);
        NoiseBurst(x, 0f, 0.04f, 0.8f, 300, 80f, 1500f);
        // Starts 15 ms after the hit, so the thrown-up dirt follows the thump.
        Crackle(x, 0.015f, 0.22f, 700f, 0.08f, 3000f, 1.5f, 0.5f, 301);
        return Finish("impact ground", x, MixTable.Machete);
    }

    /// <summary>
    /// Has a lower thump than the ground hit and no crackle; a band falling from 1500 to 500 Hz
    /// gives the wet sound instead.
    /// </summary>
    public static AudioClip ImpactFlesh()
    {
        var x = Buffer(0.32f);
        Thump(x, 0f, 95f, 50f, 0.04f, 1f);
        NoiseBurst(x, 0f, 0.05f, 0.6f, 310, 250f, 1200f);
        BandSweep(x, 0.008f, new Curve((0f, 1500f), (0.1f, 500f)), 2.5f, new Curve((0f, 0f), (0.01f, 0.7f), (0.12f, 0f)), 0.7f, 311);
        return Finish("impact flesh", x, MixTable.Machete);
    }

    public static AudioClip FootstepGrass(int variant)
    {
        var x = Buffer(0.28f);
        var r = new SynthRandom(320 + variant);
        // Arguments are evaluated left to right, so the length (0.12 to 0.15 s) is drawn before
        // the frequency. Reordering the draws alters every variant.
        Crackle(x, 0f, 0.12f + 0.03f * r.NextFloat(), 2500f, 0.05f, r.Range(4000f, 6000f), 0.9f, 0.6f, 321 + variant);
        NoiseBurst(x, 0.002f, 0.04f, 0.35f, 330 + variant, 2000f, 9000f, 0.01f);
        Thump(x, 0f, 110f, 70f, 0.02f, 0.3f);
        return Finish($"footstep grass {variant + 1}", x, MixTable.Steps);
    }

    /// <summary>
    /// Weighted opposite to grass: the thump gets 0.7 instead of 0.3, and the noise covers 80 to
    /// 900 Hz rather than 2000 to 9000.
    /// </summary>
    public static AudioClip FootstepDirt(int variant)
    {
        var x = Buffer(0.28f);
        var r = new SynthRandom(340 + variant);
        Thump(x, 0f, r.Range(95f, 115f), 60f, 0.025f, 0.7f);
        NoiseBurst(x, 0f, 0.03f, 0.6f, 341 + variant, 80f, 900f, 0.003f);
        Crackle(x, 0.005f, 0.09f, 1200f, 0.05f, r.Range(1500f, 2200f), 1.3f, 0.4f, 350 + variant);
        return Finish($"footstep dirt {variant + 1}", x, MixTable.Steps);
    }

    public static AudioClip PlayerPain(int variant)
    {
        var r = new SynthRandom(360 + variant);
        // One factor scales the whole pitch curve, keeping its shape: the peak lies between about
        // 167 and 207 Hz.
        float p = r.Range(0.9f, 1.12f);
        var v = new CreatureVoice
        {
            Duration = 0.42f, Seed = 361 + variant,
            Pitch = Curve.Pitch((0f, 165f * p), (0.06f, 185f * p), (0.42f, 120f * p)),
            Vowel = new Curve((0f, r.Range(0f, 0.6f)), (0.42f, 3.2f)),
            Amplitude = new Curve((0f, 0f), (0.025f, 1f), (0.2f, 0.7f), (0.42f, 0f)),
            Size = 1f, Q = 6f, Breath = 0.3f, Hiss = 0.06f, Roughness = 0.2f, RoughRate = 45f, Drive = 1.6f, Body = 0.2f,
        };
        var x = v.Render();
        Room(x, 0.3f, 0.08f);
        return Finish($"player pain {variant + 1}", x, MixTable.Pain, fadeOut: 0.04f);
    }

    /// <summary>
    /// Falls from 195 to 85 Hz as the vowel closes from A to U. Unlike the pain cry it has a
    /// tremolo, dipping to 0.75 six times a second, for a failing breath.
    /// </summary>
    public static AudioClip PlayerDeath()
    {
        var v = new CreatureVoice
        {
            Duration = 1.4f, Seed = 370,
            Pitch = Curve.Pitch((0f, 180f), (0.15f, 195f), (0.6f, 150f), (1.4f, 85f)),
            Vowel = new Curve((0f, 0f), (0.5f, 0.3f), (1.0f, 3f), (1.4f, 4f)),
            Amplitude = new Curve((0f, 0f), (0.04f, 1f), (0.6f, 0.8f), (1.1f, 0.35f), (1.4f, 0f)),
            Size = 1f, Q = 6f, Breath = 0.35f, Hiss = 0.05f, Roughness = 0.35f, RoughRate = 38f,
            TremoloRate = 6f, TremoloDepth = 0.25f, Drive = 1.8f, Body = 0.2f,
        };
        var x = v.Render();
        Room(x, 0.5f, 0.15f);
        return Finish("player death", x, MixTable.Pain, trimDb: 2f, fadeOut: 0.1f);
    }
}
