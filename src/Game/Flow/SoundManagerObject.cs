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
        // The music is played first by the main menu: a boot card built while the warm-up still
        // renders it does not wait for it (the card's first frame came 0.2-0.3 s later).
        manager.BackgroundMusic = bank.MenuMusicOrLater(clip => runtime.Dispatcher.Post(() =>
        {
            if (Component.Live(manager)) manager.MusicArrived(clip);
        }));
        // Likewise the effects: the boot card plays none, and waiting for the warm-up to reach them
        // held its first frame up by 0.2-0.25 s. A worker collects them and hands them over between frames.
        if (bank.WarmingUp)
            _ = Task.Run(() =>
            {
                var effects = Effects(bank);
                runtime.Dispatcher.Post(() => { if (Component.Live(manager)) SetEffects(manager, effects); });
            });
        else SetEffects(manager, Effects(bank));
        return manager;
    }

    static (AudioClip Click, AudioClip Death, IReadOnlyList<AudioClip> Kills, IReadOnlyList<AudioClip> Calls) Effects(SoundBank bank) =>
        (bank.ButtonClick, bank.DinoDeathCry, bank.KillEffects, bank.DinoCalls);

    static void SetEffects(SoundManager manager, (AudioClip Click, AudioClip Death, IReadOnlyList<AudioClip> Kills, IReadOnlyList<AudioClip> Calls) effects)
    {
        manager.buttonClickSound ??= effects.Click;
        manager.dinoDieClip ??= effects.Death;
        if (manager.RandomKillEffect.Count == 0) manager.RandomKillEffect = new List<AudioClip>(effects.Kills);
        if (manager.RandomDinoEffect.Count == 0) manager.RandomDinoEffect = new List<AudioClip>(effects.Calls);
    }
}
