using TalonRidge.Platform.Engine;

namespace TalonRidge.Game.Flow;

/// <summary>
/// The game state that lives through every scene: the chosen mode and level, and the counters and
/// flags of the level being played. One live instance; a later copy destroys itself.
/// </summary>
public sealed class GameManager : Component
{
    /// <summary>The live game state of the running runtime; a destroyed one reads as null.</summary>
    public static GameManager? Instance
    {
        get => Session.Current?.Live<GameManager>();
        set => Session.Current?.SetLive(value);
    }

    public int totalKilledDinos;
    public bool isLevelCompleted;
    public bool isLevelFailed;
    public int dinoIndexinLevel = 3;
    public bool dinoKilled;
    public int levelIndex = 1;
    public string? currentSelectedMode;

    protected override void Awake()
    {
        var live = Runtime.Session.Live<GameManager>();
        if (live != null && live != this)
        {
            Destroy(SceneObject);
            return;
        }
        DontDestroyOnLoad(SceneObject);
        Runtime.Session.SetLive(this);
        totalKilledDinos = 0;
        isLevelCompleted = false;
        isLevelFailed = false;
        dinoKilled = false;
        dinoIndexinLevel = 3;
        levelIndex = 1;
        Invoke(nameof(SetPlayerPrefs), 0.2f);
    }

    void SetPlayerPrefs()
    {
        if (!Prefs.HasKey(GameUtils.LEVELS_UNLOCKED_CAREER_MODE))
        {
            Prefs.SetInt(GameUtils.LEVELS_UNLOCKED_CAREER_MODE, 1);
            Log.Write("Setting Career Mode Levels to 1");
        }
        if (!Prefs.HasKey(GameUtils.LEVELS_UNLOCKED_TIMECHALLENGE_MODE))
        {
            Prefs.SetInt(GameUtils.LEVELS_UNLOCKED_TIMECHALLENGE_MODE, 1);
            Log.Write("Setting TimeChallenge Mode Levels to   " + Prefs.GetInt(GameUtils.LEVELS_UNLOCKED_TIMECHALLENGE_MODE));
        }
    }
}
