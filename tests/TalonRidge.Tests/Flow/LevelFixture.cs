/*
 * Builds a compact version of the game's boot and gameplay scenes on a test runtime with fake ads,
 * analytics and reviews. The constructor registers services, templates and scenes, then loads the
 * boot scene, so the game state and sound manager exist before a test starts. `Play` sets mode and
 * level on that state and loads the gameplay scene, whose builder fills the public fields; until
 * then they are null or empty. Tests then kill dinosaurs, step frames and read the fields.
 * Disposing the fixture disposes the runtime.
 */
using System.Numerics;
using TalonRidge.Game.Flow;
using TalonRidge.Game.Data;
using TalonRidge.Game.Services;
using TalonRidge.Platform.Audio;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Kit;
using TalonRidge.Platform.Services;
using TalonRidge.Platform.UI;
using TalonRidge.Tests.Engine;
using TalonRidge.Tests.Services;

namespace TalonRidge.Tests.Flow;

/// <summary>
/// A small gameplay scene as the game arranges it: a boot scene with the game state, the ad service
/// and a silent sound manager; a "GamePlay" of levels whose groups hold stand-in dinosaurs (a damage
/// component with a two-body ragdoll and a body removal, so they die the counted way), the level
/// run, the panels, the mode manager with spawn points and two templates, and the countdown.
/// </summary>
sealed class LevelFixture : IDisposable
{
    /// <summary>
    /// Game seconds a body lies before it is removed; tests step a little more or less than this to
    /// look at either side of the removal.
    /// </summary>
    public const float StayTime = 1f;
    public readonly Runtime Runtime = TestRuntime.Create();
    public readonly FakeAdNetwork Ads = new() { InterstitialReady = true };
    public readonly RecordingAnalytics Analytics = new();
    public readonly FakeReviewService Review = new();
    readonly int[] rosterSizes;
    readonly int spawnPoints;

    public LevelManager Run = null!;
    public GameModesManager Modes = null!;
    public UIManager Panels = null!;
    public TalonRidge.Game.Flow.Timer Countdown = null!;
    public SceneObject Complete = null!, Failed = null!, TimeOver = null!, AdScreen = null!, TimerBar = null!;
    public UiText Total = null!, Killed = null!, LevelNumber = null!;
    public SceneObject[] Groups = Array.Empty<SceneObject>();
    public Transform[] Starts = Array.Empty<Transform>();
    /// <summary>
    /// Called while the gameplay scene is built, after the mode manager has its defaults, so a test
    /// can change them; it must be set before `Play`.
    /// </summary>
    public Action<GameModesManager>? Switches;

    /// <summary>
    /// Stands in for physics: it reports two bodies and remembers that it was activated, ignoring
    /// the impulse.
    /// </summary>
    sealed class TwoBodyRagdoll : IRagdoll
    {
        public int BodyCount => 2;
        public bool IsActive { get; private set; }
        public void Activate(Vector3 impulse, Vector3 point) => IsActive = true;
    }

    public LevelFixture(int[]? rosterSizes = null, int spawnPoints = 6)
    {
        // One entry per level, so the array's length is also the number of levels: by default
        // level 1 has 3 dinosaurs and level 10 has 11. `BuildGamePlay` reads it on each load.
        this.rosterSizes = rosterSizes ?? new[] { 3, 4, 5, 6, 7, 8, 9, 10, 10, 11 };
        this.spawnPoints = spawnPoints;
        Runtime.Services.Set<IAdNetwork>(Ads);
        Runtime.Services.Set<IAnalytics>(Analytics);
        Runtime.Services.Set<IReviewService>(Review);
        Runtime.Services.Set(new KitHooks());
        var settings = new ServiceSettings { SdkKey = "key", InterstitialId = "inter-1", InAppReviewEnabled = true, SceneLoadDelayTime = 1e6f };
        ServiceContent.Register(Runtime, settings);
        Runtime.Templates.Register("a", r => Dino(r, "a"));
        Runtime.Templates.Register("b", r => Dino(r, "b"));
        Runtime.Templates.Register("c", r => Dino(r, "c"));
        // The manager made here outlives the later loads, which is why the gameplay scene creates
        // none of its own.
        Runtime.Scenes.Register(SceneNames.Boot, r =>
        {
            r.CreateObject("GameManager").AddComponent<GameManager>();
            ServiceContent.BuildAdService(r, settings);
            var sound = r.CreateObject("SoundManager");
            var m = sound.AddComponent<SoundManager>();
            m.EffectsSource = sound.AddComponent<AudioSource>();
            m.MusicSource = sound.AddComponent<AudioSource>();
        });
        Runtime.Scenes.Register(SceneNames.MainMenu, r => r.CreateObject("menu"));
        Runtime.Scenes.Register(SceneNames.GamePlay, BuildGamePlay);
        Runtime.Scenes.LoadImmediately(SceneNames.Boot);
        // Lets the boot objects run one frame before a test changes their state or loads a level.
        Runtime.Frame(TestRuntime.Dt);
    }

    public GameManager Game => GameManager.Instance!;
    public SoundManager Sound => SoundManager.Instance!;
    public Prefs Prefs => Runtime.Prefs;
    public string Scene => Runtime.Scenes.ActiveScene.Name;
    /// <summary>
    /// Counts recorded calls by their exact text, so the id must match the `InterstitialId` in the
    /// settings above, and a call with other arguments would not be counted.
    /// </summary>
    public int Interstitials => Ads.Count("ShowInterstitial(inter-1,null,null)");
    public int ReviewRequests => Review.Clients.Count;

    /// <summary>
    /// Used for both the roster and the spawn templates. The 50 hit points lie well below the 1000
    /// damage of `Kill`, so one hit is enough.
    /// </summary>
    static SceneObject Dino(Runtime r, string name)
    {
        var o = r.CreateObject(name);
        var d = o.AddComponent<CharacterDamage>();
        d.hitPoints = 50f;
        d.bodyStayTime = StayTime;
        d.Ragdoll = new TwoBodyRagdoll();
        d.RemoveBodyComponent = o.AddComponent<BodyRemoval>();
        return o;
    }

    /// <summary>
    /// Runs on every load of the gameplay scene and assigns the fields anew. References a test took
    /// before a second `Play` belong to the earlier scene and must be fetched again.
    /// </summary>
    void BuildGamePlay(Runtime r)
    {
        var player = r.CreateObject("Player");
        var canvas = r.CreateObject("Canvas");
        UiText Text(string name) => r.CreateObject(name, canvas.Transform).AddComponent<UiText>();
        // Panels start inactive, so a test that finds one active knows the game has shown it.
        SceneObject Hidden(string name) { var o = r.CreateObject(name, canvas.Transform); o.SetActive(false); return o; }

        Complete = Hidden("LevelComplete");
        Failed = Hidden("LevelFailed");
        TimeOver = Hidden("TimeOver");
        AdScreen = Hidden("AdScreen");
        TimerBar = Hidden("TimerBar");
        Countdown = TimerBar.AddComponent<TalonRidge.Game.Flow.Timer>();
        Countdown.timer = r.CreateObject("TimerText", TimerBar.Transform).AddComponent<UiText>();
        Panels = canvas.AddComponent<UIManager>();
        Panels.timeOverPopup = TimeOver;
        Panels.adScreen = AdScreen;
        Panels.levelNumberBar = r.CreateObject("LevelBar", canvas.Transform);
        Panels.levelBg = r.CreateObject("LevelBg", canvas.Transform);
        Total = Text("Total");
        Killed = Text("Killed");
        LevelNumber = Text("LevelNumber");
        Panels.totalDinos = Total;
        var weapons = r.CreateObject("Weapons").AddComponent<WeaponManager>();
        // The failed panel goes in through the weapon manager, next to the player whose defeat
        // brings it up.
        weapons.btn = Failed;
        weapons.Player = player.AddComponent<FpsPlayer>();

        int n = rosterSizes.Length;
        var levels = new SceneObject[n];
        Groups = new SceneObject[n];
        Starts = new Transform[n];
        for (int i = 0; i < n; i++)
        {
            levels[i] = r.CreateObject($"Level {i + 1}");
            // Levels start hidden; the level run shows the chosen one, and until then `InPlay`
            // finds nothing in its group.
            levels[i].SetActive(false);
            Groups[i] = r.CreateObject($"Group {i + 1}", levels[i].Transform);
            for (int j = 0; j < rosterSizes[i]; j++)
            {
                var d = Dino(r, $"L{i + 1}D{j}");
                d.Transform.SetParent(Groups[i].Transform);
                // The first three of a group are active and the rest wait as inactive children. In
                // a roster of 5, D0 to D2 are in play, while D3 and D4 come in as replacements.
                if (j >= 3) d.SetActive(false);
            }
            var s = r.CreateObject($"Start {i + 1}");
            // Position and heading differ per level so a test can tell the starts apart: level 3
            // starts at (30, 0, 5), turned 90 degrees.
            s.Transform.Position = new Vector3(10f * (i + 1), 0f, 5f);
            s.Transform.Rotation = MathEx.FromEuler(0f, 30f * (i + 1), 0f);
            Starts[i] = s.Transform;
        }

        var modes = r.CreateObject("GameModes");
        var points = r.CreateObject("SpawnPoints");
        for (int i = 0; i < spawnPoints; i++) r.CreateObject($"P{i}", points.Transform).Transform.Position = new Vector3(i * 100f, 0f, 7f);
        Modes = modes.AddComponent<GameModesManager>();
        Modes.spawnPointsParent = points;
        Modes.enemyPrefabs = new List<string> { "a", "b", "c" };
        // Ten times whatever the roster's length: level 1 gets 30 s, level 10 gets 39 s.
        for (int i = 0; i < 10; i++) Modes.levelTime.Add(30f + i);
        Modes.timerBar = TimerBar;
        Switches?.Invoke(Modes);

        // Sits on the player object, so `Run.Transform` is the player's own and `Run.GetComponent`
        // reaches its `FpsPlayer`. The fields are filled within the same build, before the first
        // frame.
        Run = player.AddComponent<LevelManager>();
        Run.spawnPoint = Starts;
        Run.levelsNumber = levels;
        Run.Enemy = Groups;
        Run.levelCompleteMenuBtn = Complete;
        Run.levelNumber = LevelNumber;
        Run.totalEnemy = Total;
        Run.killedEnemy = Killed;
        Run.totalDinos = new List<SceneObject?>(new SceneObject?[16]);
        Run.loading = r.CreateObject("Loading", canvas.Transform);
    }

    /// <summary>Selects a mode and level and loads the gameplay scene, running its first frame.</summary>
    public LevelFixture Play(string? mode, int level)
    {
        // Mode and level go onto the surviving game state before the load, because the level run
        // takes them from there when it starts.
        Game.currentSelectedMode = mode;
        Game.levelIndex = level;
        Runtime.Scenes.LoadImmediately(SceneNames.GamePlay);
        Frame();
        return this;
    }

    public void Frame() => Runtime.Frame(TestRuntime.Dt);
    public void Frames(int n) { for (int i = 0; i < n; i++) Frame(); }
    public void Seconds(float s) => Runtime.Run(s);

    /// <summary>The live, shown dinosaurs of the current level's group, in order.</summary>
    public List<CharacterDamage> InPlay(SceneObject group)
    {
        // Returns a fresh list, so a test can kill its entries while looping over it. Dead bodies
        // stay children of the group until removal, hence the check on `Dead` besides the active
        // one.
        var list = new List<CharacterDamage>();
        for (int i = 0; i < group.Transform.ChildCount; i++)
        {
            var d = group.Transform.GetChild(i).SceneObject.GetComponent<CharacterDamage>()!;
            if (d.SceneObject.ActiveInHierarchy && !d.Dead) list.Add(d);
        }
        return list;
    }

    /// <summary>
    /// The hit is marked as the player's, which makes the death count; tests of kills by other
    /// dinosaurs build their own `DamageInfo`.
    /// </summary>
    public static void Kill(CharacterDamage d) => d.ApplyDamage(new DamageInfo(1000f, Vector3.Zero, Vector3.UnitZ, 1f, DamageSource.Player, null, false));

    public void Dispose() => Runtime.Dispose();
}
