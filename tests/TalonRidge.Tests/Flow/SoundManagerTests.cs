/*
 * Checks the sound manager: one instance that outlives scene loads, one shared effects source
 * beside a looping music source, random effects, volumes and late delivery of clips. Most tests
 * use Fixture, which registers a boot scene that builds a manager from short distinct clips, so a
 * clip can be recognised by reference. They call the manager, step frames of 0.02 s and read its
 * sources. The last two tests build the manager through SoundManagerObject with the clips of the
 * sound bank instead.
 */
using TalonRidge.Platform.Hosting;
using TalonRidge.Game.Flow;
using TalonRidge.Platform.Audio;
using TalonRidge.Platform.Engine;
using TalonRidge.Tests.Audio;

namespace TalonRidge.Tests.Game;

public class SoundManagerTests
{
    // A manager with small distinct clips, built in a scene the way the boot scene builds it.
    sealed class Fixture : IDisposable
    {
        public readonly Runtime Runtime;
        public readonly AudioClip Click = AudioFixture.Clip(0.1f, "click");
        public readonly AudioClip Death = AudioFixture.Clip(1f, "death");
        public readonly AudioClip Music = AudioFixture.Clip(3f, "music");
        public readonly List<AudioClip> Calls = new(), Kills = new();

        /// <summary>
        /// Loads the boot scene at once, so a manager is live when the constructor returns. More
        /// than five clips per list lets a test see whether the later ones are ever drawn.
        /// </summary>
        public Fixture(int clipsPerList = 5)
        {
            Runtime = RuntimeAssembly.Create(new RuntimeOptions { Seed = 7 }).Runtime;
            Runtime.Log.EnableCapture();
            for (int i = 0; i < clipsPerList; i++)
            {
                Calls.Add(AudioFixture.Clip(2f, "call " + i));
                Kills.Add(AudioFixture.Clip(1.5f, "kill " + i));
            }
            Runtime.Scenes.Register("Boot", r => Build(r));
            Runtime.Scenes.Register("Other", r => r.CreateObject("scenery"));
            Runtime.Scenes.LoadImmediately("Boot");
        }

        /// <summary>
        /// Runs on every load of the boot scene, so loading it again creates a second manager. The
        /// lists are copied, which keeps the fixture's own lists unchanged whatever the manager
        /// does to its own.
        /// </summary>
        SoundManager Build(Runtime r)
        {
            var o = r.CreateObject("SoundManager");
            var fx = o.AddComponent<AudioSource>(); fx.PlayOnAwake = false;
            var music = o.AddComponent<AudioSource>(); music.PlayOnAwake = false; music.Loop = true;
            var m = o.AddComponent<SoundManager>();
            m.EffectsSource = fx;
            m.MusicSource = music;
            m.buttonClickSound = Click;
            m.dinoDieClip = Death;
            m.BackgroundMusic = Music;
            m.RandomDinoEffect = new List<AudioClip>(Calls);
            m.RandomKillEffect = new List<AudioClip>(Kills);
            return m;
        }

        /// <summary>
        /// Looks the instance up at each call and throws when none is live, so a lost manager fails
        /// with a clear message.
        /// </summary>
        public SoundManager Manager => SoundManager.Instance ?? throw new InvalidOperationException("no live sound manager");

        public void Step(int frames) { for (int i = 0; i < frames; i++) Runtime.Frame(0.02f); }

        public void Dispose() => Runtime.Dispose();
    }

    [Fact]
    public void SecondManagerDestroysItselfAndTheFirstKeepsItsMusic()
    {
        using var f = new Fixture();
        var first = f.Manager;
        first.PlayBackgroundMusic();
        f.Step(50);
        // Fifty frames are 1.00 s, and the position read is one frame behind: 49 x 0.02 = 0.98.
        Assert.Equal(0.98f, first.MusicSource!.PlaybackTime, 3);

        f.Runtime.Scenes.LoadScene("Other");
        f.Step(1);
        Assert.Same(first, SoundManager.Instance);
        f.Runtime.Scenes.LoadScene("Boot"); // the scene that holds a sound manager, again
        // This frame performs the load: the second manager is built and has to remove itself.
        f.Step(1);

        Assert.Same(first, SoundManager.Instance);
        Assert.Single(f.Runtime.Objects, o => o.Name == "SoundManager");
        Assert.True(first.MusicSource.IsPlaying, "the first manager's music goes on");
        // Two frames have passed since 0.98, one for each load, hence 1.02. A restart would read
        // near 0.
        Assert.Equal(1.02f, first.MusicSource.PlaybackTime, 3); // no restart, no break
    }

    [Fact]
    public void ADestroyedManagerCountsAsNone()
    {
        // The static reference must not hand out a manager whose object has been destroyed, or a
        // later caller would play on dead sources.
        using var f = new Fixture();
        var m = f.Manager;
        f.Runtime.Destroy(m.SceneObject);
        Assert.Null(SoundManager.Instance);
    }

    [Fact]
    public void ManagerSurvivesSceneLoads()
    {
        using var f = new Fixture();
        var m = f.Manager;
        f.Runtime.Scenes.LoadScene("Other");
        f.Step(2);
        Assert.True(Component.Live(m));
        Assert.Same(m, SoundManager.Instance);
    }

    [Fact]
    public void AClickCutsOffADinosaurCallAndACallCutsOffAClick()
    {
        // Clicks and calls share one source, so a new effect replaces the one that is playing, in
        // both directions.
        using var f = new Fixture();
        var m = f.Manager;
        var output = (NullAudioOutput)AudioSystem.For(f.Runtime)!.Output;
        m.PlayRandomDinoEffect();
        // Puts the two-second call well under way but not at its end, so its disappearance must
        // come from the click.
        f.Step(10);
        var fx = m.EffectsSource!;
        Assert.Contains(fx.Clip!, f.Calls);

        m.PlayEffectSound();
        f.Step(1);
        Assert.Same(f.Click, fx.Clip);
        Assert.Equal(0f, fx.PlaybackTime, 3);
        Assert.Equal(1, AudioSystem.For(f.Runtime)!.ActiveVoiceCount); // the call is gone
        // Checks the output as well as the source: the voice that is really playing has to carry
        // the click.
        Assert.Same(f.Click, output.ClipOf(fx.main!.Id));

        m.PlayRandomDinoEffect();
        f.Step(1);
        Assert.Contains(fx.Clip!, f.Calls);
        Assert.Equal(1, AudioSystem.For(f.Runtime)!.ActiveVoiceCount);
    }

    [Fact]
    public void DeathSoundAndMusicPlayTheirClips()
    {
        using var f = new Fixture();
        var m = f.Manager;
        m.DinoDieSound();
        Assert.Same(f.Death, m.EffectsSource!.Clip);
        Assert.True(m.EffectsSource.IsPlaying);
        m.PlayBackgroundMusic();
        // Moves the music 20 frames off its start; otherwise the 0 below would prove nothing.
        f.Step(20);
        m.PlayBackgroundMusic(); // every main menu start: from the beginning
        Assert.Same(f.Music, m.MusicSource!.Clip);
        // Read with no frame in between, so it shows the restart itself.
        Assert.Equal(0f, m.MusicSource.PlaybackTime);
        Assert.True(m.MusicSource.IsPlaying);
        Assert.True(m.EffectsSource.IsPlaying, "music and effects play side by side");
    }

    [Theory]
    [InlineData(nameof(SoundManager.PlayRandomDinoEffect))]
    [InlineData(nameof(SoundManager.PlayRandomKillEffect))]
    public void RandomEffectsComeOnlyFromTheFirstFive(string operation)
    {
        // Seven clips per list, two more than the manager should draw from.
        using var f = new Fixture(clipsPerList: 7);
        var m = f.Manager;
        var list = operation == nameof(SoundManager.PlayRandomDinoEffect) ? f.Calls : f.Kills;
        var seen = new int[7];
        for (int i = 0; i < 2000; i++)
        {
            if (operation == nameof(SoundManager.PlayRandomDinoEffect)) m.PlayRandomDinoEffect(); else m.PlayRandomKillEffect();
            // A clip from the wrong list has index -1 and would throw here, so the loop also
            // proves which list is used.
            seen[list.IndexOf(m.EffectsSource!.Clip!)]++;
        }
        Assert.Equal(0, seen[5]);
        Assert.Equal(0, seen[6]);
        // An even draw over five gives 2000 / 5 = 400 each. The limit of 300 is more than five
        // standard deviations lower, so it catches a clip that is drawn too rarely without failing
        // by chance.
        for (int i = 0; i < 5; i++) Assert.True(seen[i] > 300, $"clip {i} drawn {seen[i]} times of 2000; expected about 400");
    }

    [Fact]
    public void KillEffectWritesItsLogLineAndDinoEffectWritesNone()
    {
        using var f = new Fixture();
        f.Manager.PlayRandomDinoEffect();
        Assert.DoesNotContain("In Effect Source", f.Runtime.Log.Lines);
        f.Manager.PlayRandomKillEffect();
        // Compares the whole captured log, so any extra line would fail it too.
        Assert.Equal(new[] { "In Effect Source" }, f.Runtime.Log.Lines);
    }

    [Fact]
    public void VolumesGoToTheirSources()
    {
        using var f = new Fixture();
        f.Manager.EffectsVolume(0.3f);
        f.Manager.MusicVolume(0.2f);
        // The two values differ, so a volume sent to the wrong source would show.
        Assert.Equal(0.3f, f.Manager.EffectsSource!.Volume);
        Assert.Equal(0.2f, f.Manager.MusicSource!.Volume);
    }

    [Fact]
    public void BuiltManagerHasALooping2dMusicSourceAndTheBankClips()
    {
        using var runtimeAssembly = RuntimeAssembly.Create(new RuntimeOptions { Seed = 1 });
        var runtime = runtimeAssembly.Runtime;
        // Builds outside any registered scene and passes no bank, so the finished manager has its
        // clips straight away.
        var m = SoundManagerObject.Build(runtime);
        Assert.Same(m, SoundManager.Instance);
        Assert.True(m.MusicSource!.Loop);
        Assert.Equal(0f, m.MusicSource.SpatialBlend);
        Assert.Equal(0f, m.EffectsSource!.SpatialBlend);
        Assert.False(m.MusicSource.IsPlaying, "music waits for the main menu");
        Assert.NotSame(m.EffectsSource, m.MusicSource);
        Assert.Equal(5, m.RandomDinoEffect.Count);
        Assert.Equal(5, m.RandomKillEffect.Count);
        // Five different clips, not one repeated.
        Assert.Equal(5, m.RandomDinoEffect.Distinct().Count());
        Assert.NotNull(m.buttonClickSound);
        Assert.NotNull(m.dinoDieClip);
        Assert.InRange(m.BackgroundMusic!.Length, 30f, 60f);
    }

    [Fact]
    public async Task ABootBuiltWhileTheBankWarmsUpWaitsForNoClipAndGetsThemAllWhenReady()
    {
        // Builds the boot while the bank is still rendering, then lets the clips arrive, and
        // builds once more with the bank ready. It covers both ways in which a manager gets its
        // clips.
        using var rt = RuntimeAssembly.Create(new RuntimeOptions { Seed = 7 }).Runtime;
        var bank = new TalonRidge.Game.Sounds.SoundBank();
        // Not awaited here: the boot has to be built while this task is still running.
        var warmUp = bank.StartWarmUp(); // the music alone renders for most of a second
        SoundManager? manager = null;
        rt.Scenes.Register("Boot", r => manager = SoundManagerObject.Build(r, bank));
        rt.Scenes.LoadImmediately("Boot");
        // Guards the test itself. With a finished warm-up the null checks below would not test
        // late delivery.
        Assert.False(warmUp.IsCompleted, "the warm-up ended before the boot was built: nothing was deferred");
        Assert.Null(manager!.BackgroundMusic);
        Assert.Null(manager.buttonClickSound); // the effects, too, come later: the boot card plays none
        // There is no clip to play yet, so the request has to be remembered until the music
        // arrives.
        manager.PlayBackgroundMusic(); // the menu asks before the music is there

        await warmUp;
        // The end of the warm-up does not mean that the manager has its clips, so frames are run
        // until both have arrived. At most 100 turns of 10 ms keep a failed delivery from hanging;
        // the checks below then fail instead.
        for (int i = 0; i < 100 && (manager.BackgroundMusic == null || manager.buttonClickSound == null); i++) { await Task.Delay(10); rt.Frame(1f / 60f); }
        Assert.Same(bank.ButtonClick, manager.buttonClickSound);
        Assert.Same(bank.DinoDeathCry, manager.dinoDieClip);
        Assert.Equal(bank.KillEffects, manager.RandomKillEffect);
        Assert.Equal(bank.DinoCalls, manager.RandomDinoEffect);
        Assert.Same(bank.MenuMusic, manager.BackgroundMusic);
        Assert.Same(bank.MenuMusic, manager.MusicSource!.Clip);
        Assert.True(manager.MusicSource.IsPlaying, "the music asked for while it rendered did not start when it came");

        // Without a warm-up under way the clip is rendered at once, as before.
        SoundManager? later = null;
        rt.Scenes.Register("Again", r => later = SoundManagerObject.Build(r, bank));
        rt.Scenes.LoadImmediately("Again");
        // Checked directly after the load, with no frame or wait, since the bank already holds the
        // clips.
        Assert.Same(bank.MenuMusic, later!.BackgroundMusic);
        Assert.Same(bank.ButtonClick, later.buttonClickSound);
        Assert.Equal(bank.DinoCalls, later.RandomDinoEffect);
    }
}
