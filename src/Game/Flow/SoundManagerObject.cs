using TalonRidge.Game.Sounds;
using TalonRidge.Platform.Audio;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Game.Flow;

/// <summary>Builds the sound manager's scene object: effects and music sources (2D, music looping) and the bank's clips.</summary>
public static class SoundManagerObject
{
    /// <summary>The object's name.</summary>
    public const string Name = "SoundManager";

    /// <summary>Creates the object in the active scene and returns its sound manager.</summary>
    public static SoundManager Build(Runtime runtime, SoundBank? bank = null)
    {
        bank ??= SoundBank.Shared;
        var obj = runtime.CreateObject(Name);
        var effects = obj.AddComponent<AudioSource>();
        effects.PlayOnAwake = false;
        effects.Priority = 64; // interface feedback wins over world sounds when voices run short
        var music = obj.AddComponent<AudioSource>();
        music.PlayOnAwake = false;
        music.Loop = true;
        music.Priority = 0;

        var manager = obj.AddComponent<SoundManager>();
        manager.EffectsSource = effects;
        manager.MusicSource = music;
        manager.buttonClickSound = bank.ButtonClick;
        manager.dinoDieClip = bank.DinoDeathCry;
        // The music is played first by the main menu: a boot card built while the warm-up still
        // renders it does not wait for it (the card's first frame came 0.2-0.3 s later).
        manager.BackgroundMusic = bank.MenuMusicOrLater(clip => runtime.Dispatcher.Post(() =>
        {
            if (Component.Live(manager)) manager.MusicArrived(clip);
        }));
        manager.RandomKillEffect = new List<AudioClip>(bank.KillEffects);
        manager.RandomDinoEffect = new List<AudioClip>(bank.DinoCalls);
        return manager;
    }
}
