// The game's mixing table: how loud each class of sound sits in the mix, in dB against the
// rifle, as a player hears it at the default settings (effects volume 1, music capped at 0.2 in
// play). Every clip is rendered to one loudness target (Loudness.PeakWindowDb: the loudest
// 100 ms) that is the rifle's level plus its row, less the gain its player applies where the
// game's rules fix one (the music's cap, a walk's step scale, a dinosaur's source and distance),
// so the clips carry the balance and no source volume moves. docs/mixing.md explains each row.
namespace TalonRidge.Game.Sounds;

/// <summary>One row: a class of sound, its level against the rifle, and how it is played.</summary>
/// <param name="Name">The class.</param>
/// <param name="LevelDb">Its loudness in the mix against the rifle's.</param>
/// <param name="PlaybackGain">The gain its source gives it where the table is measured (volume × distance × scale).</param>
/// <param name="Stereo">A stereo clip (a mono one sits 3 dB down per ear at the centre of the pan law).</param>
public readonly record struct MixRow(string Name, float LevelDb, float PlaybackGain, bool Stereo = false)
{
    /// <summary>The loudness, dBFS, its clips are rendered to.</summary>
    public float ClipTargetDb => MixTable.RifleClipDb + LevelDb - 20f * MathF.Log10(PlaybackGain) - (Stereo ? 3.01f : 0f);
}

/// <summary>The rows of the mix.</summary>
public static class MixTable
{
    /// <summary>The rifle shot's clip loudness, dBFS: the reference every row is set against.</summary>
    public const float RifleClipDb = -8f;

    /// <summary>Gain of a dinosaur's own 3D source (linear, 1 to 10 m) at <paramref name="metres"/>.</summary>
    public static float DinosaurDistanceGain(float metres) => Math.Clamp(1f - (metres - 1f) / 9f, 0f, 1f);

    /// <summary>The hunt's music: the menu theme, capped at 0.2 while a level plays.</summary>
    public static readonly MixRow Music = new("music", -12f, 0.2f, Stereo: true);
    /// <summary>The valley's and the Range's bed (wind, insects, birds, distant calls) at its volume without music.</summary>
    public static readonly MixRow Ambience = new("ambience", -20f, 0.5f);
    /// <summary>The rifle, on the weapon's source at the effects volume.</summary>
    public static readonly MixRow Rifle = new("rifle", 0f, 1f);
    /// <summary>The shotgun.</summary>
    public static readonly MixRow Shotgun = new("shotgun", 1f, 1f);
    /// <summary>The sidearm.</summary>
    public static readonly MixRow Sidearm = new("sidearm", -2f, 1f);
    /// <summary>The machete's swing and strike.</summary>
    public static readonly MixRow Machete = new("machete", -6f, 1f);
    /// <summary>The player's steps, walking (0.7 of the effects volume).</summary>
    public static readonly MixRow Steps = new("steps", -16f, 0.7f);
    /// <summary>Dinosaur calls: the level's call and the death cry on the effects source (2D, full volume).</summary>
    public static readonly MixRow Calls = new("calls", -8f, 1f);
    /// <summary>A raptor's bite landing, on its footsteps source (0.35) 2.5 m away.</summary>
    public static readonly MixRow Bites = new("bites", -10f, 0.35f * DinosaurDistanceGain(2.5f));
    /// <summary>The player's pain grunt when a bite lands.</summary>
    public static readonly MixRow Pain = new("pain", -4f, 1f);
    /// <summary>Button clicks and kill stingers on the effects source.</summary>
    public static readonly MixRow Interface = new("interface", -10f, 1f);

    /// <summary>A dinosaur's own calls (alerts, taunts, contact calls) at vocal volume 1, 5 m away: as loud as the level's call.</summary>
    public static readonly MixRow DinosaurVoice = new("calls", -8f, DinosaurDistanceGain(5f));
    /// <summary>A dinosaur's steps at footstep volume 0.7, 5 m away: a little above the player's own.</summary>
    public static readonly MixRow DinosaurSteps = new("steps", -14f, 0.7f * DinosaurDistanceGain(5f));

    /// <summary>Every row of the table, in the order docs/mixing.md lists them.</summary>
    public static IReadOnlyList<MixRow> Rows { get; } = new[] { Music, Ambience, Rifle, Shotgun, Sidearm, Machete, Steps, Calls, Bites, Pain, Interface };
}
