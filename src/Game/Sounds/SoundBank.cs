// Every sound of the game, synthesised on first use and cached for the life of the process.
// Clips are immutable, so one bank serves every runtime. WarmUp renders them all in parallel
// (the host starts it on a worker thread at boot); a clip asked for before the warm-up reached
// it is rendered on the spot, or waited for if a worker is already rendering it.
using System.Diagnostics;
using TalonRidge.Platform.Audio;

namespace TalonRidge.Game.Sounds;

/// <summary>The game's synthesised clips: interface, dinosaurs, kill stingers, music, weapons and foley.</summary>
public sealed class SoundBank
{
    readonly List<Lazy<AudioClip>> all = new();
    readonly Lazy<AudioClip> click, dinoDeath, roar, bellow, screech, growl, honk, bite;
    readonly Lazy<AudioClip> fanfare, bells, taiko, harp, power, music;
    readonly Lazy<AudioClip> rifle, shotgun, pistol, swing, hit, magOut, magIn, pump, dry, impactGround, impactFlesh, playerDeath;
    readonly Lazy<AudioClip>[] grass, dirt, pain, dinoSteps;
    readonly Lazy<AudioClip> wind, insects;
    readonly Lazy<AudioClip>[] birds, distantCalls;
    readonly Dictionary<string, Lazy<AudioClip>> voices = new(StringComparer.Ordinal);
    Task? warmUp;

    /// <summary>The process-wide bank: an immutable cache (every clip is a fixed rendering, the same for any runtime), so it may be shared.</summary>
    public static SoundBank Shared { get; } = new();

    /// <summary>Creates an empty bank (clips render on first use).</summary>
    public SoundBank()
    {
        click = Add(InterfaceSounds.ButtonClick);
        dinoDeath = Add(DinoSounds.DeathCry);
        roar = Add(DinoSounds.Roar);
        bellow = Add(DinoSounds.Bellow);
        screech = Add(DinoSounds.ChirpScreech);
        growl = Add(DinoSounds.Growl);
        honk = Add(DinoSounds.Honk);
        bite = Add(DinoSounds.Bite);
        fanfare = Add(KillStingers.Fanfare);
        bells = Add(KillStingers.BellCascade);
        taiko = Add(KillStingers.TaikoStab);
        harp = Add(KillStingers.HarpSparkle);
        power = Add(KillStingers.PowerChord);
        music = Add(MenuTheme.Render);
        rifle = Add(WeaponSounds.RifleShot);
        shotgun = Add(WeaponSounds.ShotgunBlast);
        pistol = Add(WeaponSounds.PistolShot);
        swing = Add(WeaponSounds.MacheteSwing);
        hit = Add(WeaponSounds.MacheteHit);
        magOut = Add(WeaponSounds.MagazineOut);
        magIn = Add(WeaponSounds.MagazineIn);
        pump = Add(WeaponSounds.ShotgunPump);
        dry = Add(WeaponSounds.DryFire);
        impactGround = Add(FoleySounds.ImpactGround);
        impactFlesh = Add(FoleySounds.ImpactFlesh);
        playerDeath = Add(FoleySounds.PlayerDeath);
        grass = Variants(4, FoleySounds.FootstepGrass);
        dirt = Variants(4, FoleySounds.FootstepDirt);
        pain = Variants(3, FoleySounds.PlayerPain);
        dinoSteps = Variants(3, DinoSounds.Footstep);
        wind = Add(AmbienceSounds.Wind);
        insects = Add(AmbienceSounds.Insects);
        birds = Variants(4, AmbienceSounds.Bird);
        var far = new[] { bellow, roar, honk };
        distantCalls = Variants(far.Length, k => AmbienceSounds.DistantCall(far[k].Value, k));
        foreach (var name in SpeciesVoices.ClipNames()) { var n = name; voices[n] = Add(() => SpeciesVoices.Render(n)); }
    }

    /// <summary>Every clip of every species' voice set.</summary>
    public IReadOnlyList<AudioClip> SpeciesVoiceClips
    {
        get
        {
            var list = new List<AudioClip>(voices.Count);
            foreach (var v in voices.Values) list.Add(v.Value);
            return list;
        }
    }

    /// <summary>A clip of a species' voice set by name ("raptor-alert1"); null for a name that is not there.</summary>
    public AudioClip? Voice(string name) => voices.TryGetValue(name, out var clip) ? clip.Value : null;

    Lazy<AudioClip> Add(Func<AudioClip> render)
    {
        var l = new Lazy<AudioClip>(render, LazyThreadSafetyMode.ExecutionAndPublication);
        all.Add(l);
        return l;
    }

    Lazy<AudioClip>[] Variants(int count, Func<int, AudioClip> render)
    {
        var v = new Lazy<AudioClip>[count];
        for (int i = 0; i < count; i++) { int k = i; v[i] = Add(() => render(k)); }
        return v;
    }

    static AudioClip[] Values(params Lazy<AudioClip>[] lazies)
    {
        var a = new AudioClip[lazies.Length];
        for (int i = 0; i < a.Length; i++) a[i] = lazies[i].Value;
        return a;
    }

    /// <summary>Renders every clip now, in parallel, and returns the wall time it took.</summary>
    public TimeSpan WarmUp()
    {
        var sw = Stopwatch.StartNew();
        // The longest render (the music) first so it overlaps the rest, then the clips in the order
        // they were added: the boot scene's (click, calls, stingers) come first. The music alone
        // takes most of the ~1 s, so three workers finish as soon as fourteen, with a fifth of
        // their garbage in flight at once (the start's peak resident fell by some 20 MB).
        int first = all.IndexOf(music);
        Parallel.For(0, all.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount - 1, 1, 3) },
            i => _ = all[i == 0 ? first : i <= first ? i - 1 : i].Value);
        return sw.Elapsed;
    }

    /// <summary>
    /// The menu music now when it is rendered or no warm-up is under way (then rendered here); while
    /// the warm-up is still rendering it, null, and <paramref name="ready"/> gets the clip on a
    /// worker thread once it is there, so a scene built meanwhile does not wait for it.
    /// </summary>
    public AudioClip? MenuMusicOrLater(Action<AudioClip> ready)
    {
        ArgumentNullException.ThrowIfNull(ready);
        Task? running;
        lock (all) running = warmUp;
        if (music.IsValueCreated || running == null || running.IsCompleted) return music.Value;
        running.ContinueWith(_ => ready(music.Value), TaskScheduler.Default);
        return null;
    }

    /// <summary>True while a warm-up begun by <see cref="StartWarmUp"/> is still rendering.</summary>
    public bool WarmingUp
    {
        get { lock (all) return warmUp is { IsCompleted: false }; }
    }

    /// <summary>Starts <see cref="WarmUp"/> on a worker thread once; later calls return the same task.</summary>
    public Task StartWarmUp()
    {
        lock (all) return warmUp ??= Task.Run(WarmUp);
    }

    /// <summary>Number of clips in the bank.</summary>
    public int ClipCount => all.Count;

    /// <summary>The click of every button.</summary>
    public AudioClip ButtonClick => click.Value;
    /// <summary>A dinosaur's death cry.</summary>
    public AudioClip DinoDeathCry => dinoDeath.Value;
    /// <summary>Five distinct calls: roar, bellow, chirping screech, growl, honk.</summary>
    public IReadOnlyList<AudioClip> DinoCalls => Values(roar, bellow, screech, growl, honk);
    /// <summary>A big roar.</summary>
    public AudioClip DinoRoar => roar.Value;
    /// <summary>A low, long bellow.</summary>
    public AudioClip DinoBellow => bellow.Value;
    /// <summary>Fast chirps ending in a screech (small predators).</summary>
    public AudioClip DinoChirpScreech => screech.Value;
    /// <summary>A rough, close growl.</summary>
    public AudioClip DinoGrowl => growl.Value;
    /// <summary>A nasal double honk.</summary>
    public AudioClip DinoHonk => honk.Value;
    /// <summary>Jaws snapping shut.</summary>
    public AudioClip DinoBite => bite.Value;
    /// <summary>Heavy footstep thuds, three variants.</summary>
    public IReadOnlyList<AudioClip> DinoFootsteps => Values(dinoSteps);
    /// <summary>Five kill stingers: fanfare, bell cascade, taiko stab, harp sparkle, power chord.</summary>
    public IReadOnlyList<AudioClip> KillEffects => Values(fanfare, bells, taiko, harp, power);
    /// <summary>The looping menu music (stereo, 40 s).</summary>
    public AudioClip MenuMusic => music.Value;
    /// <summary>Rifle shot.</summary>
    public AudioClip RifleShot => rifle.Value;
    /// <summary>Shotgun blast.</summary>
    public AudioClip ShotgunBlast => shotgun.Value;
    /// <summary>Pistol shot.</summary>
    public AudioClip PistolShot => pistol.Value;
    /// <summary>Machete swing whoosh.</summary>
    public AudioClip MacheteSwing => swing.Value;
    /// <summary>Machete striking a body.</summary>
    public AudioClip MacheteHit => hit.Value;
    /// <summary>Magazine released and pulled out.</summary>
    public AudioClip MagazineOut => magOut.Value;
    /// <summary>Magazine pushed in and latched.</summary>
    public AudioClip MagazineIn => magIn.Value;
    /// <summary>Shotgun pump racked back and forward.</summary>
    public AudioClip ShotgunPump => pump.Value;
    /// <summary>Trigger pulled on an empty chamber.</summary>
    public AudioClip DryFire => dry.Value;
    /// <summary>Bullet hitting the ground.</summary>
    public AudioClip ImpactGround => impactGround.Value;
    /// <summary>Bullet hitting flesh.</summary>
    public AudioClip ImpactFlesh => impactFlesh.Value;
    /// <summary>Player footsteps on grass, four variants.</summary>
    public IReadOnlyList<AudioClip> FootstepsGrass => Values(grass);
    /// <summary>Player footsteps on dirt, four variants.</summary>
    public IReadOnlyList<AudioClip> FootstepsDirt => Values(dirt);
    /// <summary>Player pain grunts, three variants.</summary>
    public IReadOnlyList<AudioClip> PlayerPain => Values(pain);
    /// <summary>The ambience's wind, a stereo loop.</summary>
    public AudioClip AmbienceWind => wind.Value;
    /// <summary>Insects in the grass, a mono loop.</summary>
    public AudioClip AmbienceInsects => insects.Value;
    /// <summary>Birds' whistled phrases, four variants.</summary>
    public IReadOnlyList<AudioClip> AmbienceBirds => Values(birds);
    /// <summary>Dinosaurs calling far off, three variants.</summary>
    public IReadOnlyList<AudioClip> AmbienceDistantCalls => Values(distantCalls);
    /// <summary>The player's death.</summary>
    public AudioClip PlayerDeath => playerDeath.Value;
}
