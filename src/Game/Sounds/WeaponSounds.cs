// Guns are layered: a crack (supersonic snap), a body (the blast), a thump (the chest hit),
// a rumble tail and outdoor slap-back echoes. Mechanics are clicks and slides of filtered noise
// with small metal rings.
using TalonRidge.Platform.Audio;
using TalonRidge.Platform.Audio.Synthesis;
using static TalonRidge.Game.Sounds.SoundParts;

namespace TalonRidge.Game.Sounds;

/// <summary>
/// Renders weapon clips from code: each public method sums layers into a new mono buffer, then
/// hands it to Finish, which sets the loudness from a MixTable row and trim. Layer gains therefore
/// set only the balance within a clip, except in Gun, where they also decide how hard the
/// saturation is driven. The shots differ only in the numbers they pass to Gun, while the mechanics
/// are built on Click and Slide. Nothing is cached here, so every call renders again.
/// </summary>
internal static class WeaponSounds
{
    static AudioClip Gun(string name, MixRow row, float seconds, int seed, float crackTau, float crackLow, float bodyTau, float bodyHigh,
        float thumpHz, float thumpTau, float tailTau, float tailGain, float echoDelay, float echoFeedback, float drive)
    {
        // Layers are cut where the buffer ends: the rifle's tail could run 7 x 0.35 = 2.45 s but
        // stops at 1.4 s, under the 0.1 s fade-out.
        var x = Buffer(seconds);
        NoiseBurst(x, 0f, crackTau, 1f, seed, crackLow, 15000f, 0.0002f);
        NoiseBurst(x, 0f, bodyTau, 1.1f, seed + 1, 60f, bodyHigh, 0.0005f);
        Thump(x, 0f, thumpHz * 2.4f, thumpHz, thumpTau, 0.6f);
        NoiseBurst(x, 0.004f, tailTau, tailGain, seed + 2, 30f, 650f, 0.01f);
        Ring(x, 0f, 3100f, 0.003f, 0.25f); // the action
        // Works on the sum, so the layers are squeezed together; it comes before the echoes so
        // that they repeat the driven shot and are not distorted with it.
        Saturate(x, drive);
        Echo(x, echoDelay, echoFeedback, 0.32f, 0.65f);
        // Takes the first echo's output as input, so it repeats those echoes too; the rifle's
        // delays are 0.18 s and 0.414 s.
        Echo(x, echoDelay * 2.3f, 0.15f, 0.18f, 0.75f);
        // No fade-in, because the default 1 ms would blunt the crack's 0.2 ms attack.
        return Finish(name, x, row, fadeIn: 0f, fadeOut: 0.1f);
    }

    public static AudioClip RifleShot() =>
        Gun("rifle shot", MixTable.Rifle, 1.4f, 200, 0.004f, 1000f, 0.05f, 2500f, 48f, 0.08f, 0.35f, 0.3f, 0.18f, 0.35f, 2f);

    public static AudioClip ShotgunBlast() =>
        Gun("shotgun blast", MixTable.Shotgun, 1.8f, 210, 0.006f, 700f, 0.09f, 1800f, 38f, 0.12f, 0.5f, 0.4f, 0.22f, 0.4f, 2.5f);

    public static AudioClip PistolShot() =>
        Gun("pistol shot", MixTable.Sidearm, 0.9f, 220, 0.003f, 1500f, 0.03f, 3500f, 70f, 0.04f, 0.2f, 0.2f, 0.15f, 0.25f, 1.8f);

    public static AudioClip MacheteSwing()
    {
        var x = Buffer(0.4f);
        BandSweep(x, 0f, Curve.Pitch((0f, 450f), (0.16f, 2400f), (0.34f, 800f)), 2.2f,
            new Curve((0f, 0f), (0.15f, 1f), (0.34f, 0f)), 1f, 230);
        // A lower, half-strength layer that peaks at 0.02 + 0.14 = 0.16 s, just after the first
        // one's 0.15 s.
        BandSweep(x, 0.02f, Curve.Pitch((0f, 300f), (0.16f, 1100f), (0.34f, 400f)), 1.2f,
            new Curve((0f, 0f), (0.14f, 0.5f), (0.32f, 0f)), 1f, 231);
        return Finish("machete swing", x, MixTable.Machete, trimDb: -2f);
    }

    public static AudioClip MacheteHit()
    {
        var x = Buffer(0.45f);
        Thump(x, 0f, 150f, 70f, 0.05f, 0.9f);
        NoiseBurst(x, 0f, 0.03f, 0.7f, 240, 100f, 2500f);
        BandSweep(x, 0.005f, new Curve((0f, 900f), (0.08f, 500f)), 1.5f, new Curve((0f, 0.8f), (0.08f, 0f)), 0.6f, 241);
        // The three partials are not whole multiples of one another, which sounds metallic, and
        // the higher ones die sooner.
        Ring(x, 0f, 2210f, 0.08f, 0.18f);
        Ring(x, 0f, 3470f, 0.06f, 0.12f);
        Ring(x, 0f, 5130f, 0.04f, 0.08f);
        return Finish("machete hit", x, MixTable.Machete);
    }

    static void Click(float[] x, float at, float centre, float gain, int seed)
    {
        // The band follows centre: 4000 gives noise from 2400 to 6400 Hz and a ring at 2600 Hz.
        NoiseBurst(x, at, 0.003f, gain, seed, centre * 0.6f, centre * 1.6f, 0.0002f);
        Ring(x, at, centre * 0.65f, 0.009f, gain * 0.5f);
    }

    /// <summary>
    /// The centre rises by 30% and the level peaks 30% of the way through.
    /// </summary>
    static void Slide(float[] x, float at, float seconds, float centre, float gain, int seed) =>
        BandSweep(x, at, new Curve((0f, centre), (seconds, centre * 1.3f)), 3f,
            new Curve((0f, 0f), (seconds * 0.3f, 1f), (seconds, 0f)), gain, seed);

    public static AudioClip MagazineOut()
    {
        var x = Buffer(0.4f);
        Click(x, 0f, 4000f, 0.7f, 250);
        Slide(x, 0.03f, 0.16f, 1800f, 0.35f, 251);
        Click(x, 0.22f, 2600f, 0.5f, 252);
        Thump(x, 0.22f, 260f, 180f, 0.02f, 0.3f);
        return Finish("magazine out", x, MixTable.Interface, trimDb: -2f);
    }

    public static AudioClip MagazineIn()
    {
        var x = Buffer(0.35f);
        Slide(x, 0f, 0.09f, 1500f, 0.3f, 260);
        Click(x, 0.1f, 2200f, 1f, 261);
        Thump(x, 0.1f, 320f, 200f, 0.025f, 0.6f);
        Click(x, 0.17f, 4200f, 0.55f, 262);
        return Finish("magazine in", x, MixTable.Interface, trimDb: -1f);
    }

    public static AudioClip ShotgunPump()
    {
        var x = Buffer(0.5f);
        Slide(x, 0f, 0.1f, 1200f, 0.5f, 270);
        Click(x, 0.1f, 1500f, 0.8f, 271);
        Thump(x, 0.1f, 220f, 150f, 0.03f, 0.5f);
        Slide(x, 0.2f, 0.1f, 1400f, 0.5f, 272);
        // Lands just after the second slide ends at 0.3 s, as the first click does at 0.1 s.
        Click(x, 0.31f, 1800f, 1f, 273);
        Thump(x, 0.31f, 260f, 160f, 0.035f, 0.7f);
        return Finish("shotgun pump", x, MixTable.Interface);
    }

    public static AudioClip DryFire()
    {
        var x = Buffer(0.15f);
        Click(x, 0f, 3500f, 1f, 280);
        Ring(x, 0f, 1900f, 0.008f, 0.4f);
        Ring(x, 0.001f, 5100f, 0.03f, 0.08f); // the spring
        return Finish("dry fire", x, MixTable.Interface, trimDb: -2f, fadeIn: 0f);
    }
}
