// The mode set-up of the gameplay scene. Its creation step applies the scene's test switches,
// so every start step of the scene sees the final mode. In free mode it places four dinosaurs at
// the spawn points (and one more after every counted kill, through InstitateDinoPrefab); in time
// challenge it shows the countdown bar and starts the countdown with the level's time limit.
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Kit;

namespace TalonRidge.Game.Flow;

/// <summary>Prepares the selected mode and places the free-mode dinosaurs.</summary>
public sealed class GameModesManager : Component
{
    /// <summary>Test switch: force "FreeMode".</summary>
    public bool isFreeModeTest;
    /// <summary>Its children, in order, are the free-mode spawn points.</summary>
    public SceneObject? spawnPointsParent;
    /// <summary>A patrol route round each spawn point, by index (or none): a grazer placed there walks it instead of standing where it was put.</summary>
    public List<WaypointGroup?> spawnRoutes = new();
    /// <summary>Dinosaur template names; only the first two are used.</summary>
    public List<string> enemyPrefabs = new();
    int spawnPointListCount;
    /// <summary>Test switch: force "TimeChallengeMode".</summary>
    public bool isTimeChallengeModeTest;
    /// <summary>Time limit of each time-challenge level in seconds; entry i belongs to level i + 1.</summary>
    public List<float> levelTime = new();
    /// <summary>The countdown bar (holds the countdown).</summary>
    public SceneObject? timerBar;
    /// <summary>Test switch: force "CareerMode".</summary>
    public bool isCareerModeTest;

    /// <summary>The live mode manager of the current gameplay scene; a destroyed one reads as null.</summary>
    public static GameModesManager? instance => Session.Current?.Live<GameModesManager>();

    /// <summary>Index of the spawn point the next placement uses.</summary>
    internal int SpawnPointListCount => spawnPointListCount;

    protected override void Awake()
    {
        var live = Runtime.Session.Live<GameModesManager>();
        if (live != null && live != this) Destroy(SceneObject);
        else Runtime.Session.SetLive(this);
        LevelHooks.Install(Runtime);

        var game = GameManager.Instance;
        if (game == null) return;
        if (isFreeModeTest) game.currentSelectedMode = GameUtils.FREE_MODE;
        else if (isTimeChallengeModeTest) game.currentSelectedMode = GameUtils.TIMECHALLENGE_MODE;
        else if (isCareerModeTest) game.currentSelectedMode = GameUtils.CAREER_MODE;
    }

    protected override void Start()
    {
        var mode = GameManager.Instance?.currentSelectedMode;
        if (GameUtils.IsMode(mode, GameUtils.FREE_MODE))
        {
            spawnPointListCount = 0;
            for (int i = 0; i < 4; i++) InstitateDinoPrefab();
        }
        else if (GameUtils.IsMode(mode, GameUtils.TIMECHALLENGE_MODE)) InitializeTimeChallengeMode();
    }

    /// <summary>Places one dinosaur, of one of the first two templates, at the next spawn point.</summary>
    public void InstitateDinoPrefab()
    {
        int points = spawnPointsParent?.Transform.ChildCount ?? 0;
        if (enemyPrefabs.Count == 0 || points == 0)
        {
            Log.Engine.WarnOnce("modes-no-content", $"GameModesManager: {enemyPrefabs.Count} dinosaur templates and {points} spawn points; free mode needs two and at least one");
            return;
        }
        var template = enemyPrefabs[Random.Range(0, 2) % enemyPrefabs.Count];
        if (spawnPointListCount >= points) spawnPointListCount = 0;
        var at = spawnPointsParent!.Transform.GetChild(spawnPointListCount).Position;
        var route = spawnPointListCount < spawnRoutes.Count ? spawnRoutes[spawnPointListCount] : null;
        // Placed and given its round before it wakes, where it picks patrol or watch.
        var dino = Runtime.Templates.Instantiate(template, o =>
        {
            o.Transform.SetPositionAndRotation(at, System.Numerics.Quaternion.Identity);
            if (route != null && o.GetComponent<NpcAI>() is { } ai) ai.waypointGroup = route;
        });
        // The spawn point's world position becomes the local position under this object.
        dino.Transform.SetParent(Transform, worldPositionStays: false);
        dino.Transform.LocalPosition = at;
        spawnPointListCount++;
        if (spawnPointListCount == points) spawnPointListCount = 0;
    }

    /// <summary>Shows the countdown bar and starts the countdown with the level's time limit.</summary>
    public void InitializeTimeChallengeMode()
    {
        timerBar?.SetActive(true);
        var timer = Timer.Instance;
        int level = GameManager.Instance?.levelIndex ?? 1;
        if (timer == null)
        {
            Log.Engine.Warn("GameModesManager: no countdown (Timer) in the scene; time challenge runs without a clock");
            return;
        }
        if (level - 1 >= 0 && level - 1 < levelTime.Count) timer.totalTime = levelTime[level - 1];
        else Log.Engine.Warn($"GameModesManager: no time limit for level {level} ({levelTime.Count} in the scene); the countdown keeps {timer.totalTime} s");
        timer.StartTimer();
    }
}
