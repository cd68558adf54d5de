// The level run: at the start of the gameplay scene it sends the level-start analytics, turns the
// music down, resets the per-level state, builds the roster from the level's group, shows the
// level's object and texts and puts the player at the level's start point. Every frame it checks
// for completion (the group is empty: every body has been removed), refreshes the kill counter and
// brings the next dinosaur of the roster into play after a counted death. It sits on the player
// object; the kit's death hooks that count kills and end the level live in LevelHooks.
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Kit;
using TalonRidge.Platform.UI;

namespace TalonRidge.Game.Flow;

/// <summary>Runs one level of the gameplay scene from start to completion.</summary>
public sealed class LevelManager : Component
{
    /// <summary>Start point of the player per level; entry i belongs to level i + 1.</summary>
    public Transform[] spawnPoint = Array.Empty<Transform>();
    /// <summary>One object per level; only the current one is shown during play.</summary>
    public SceneObject[] levelsNumber = Array.Empty<SceneObject>();
    /// <summary>One group per level; its children are the level's dinosaurs in roster order.</summary>
    public SceneObject[] Enemy = Array.Empty<SceneObject>();
    /// <summary>The level-complete panel.</summary>
    public SceneObject? levelCompleteMenuBtn;
    /// <summary>The level being played, 1-based.</summary>
    public int currentLevel;
    /// <summary>Shows the level number.</summary>
    public UiText? levelNumber;
    /// <summary>Shows the number of the level's dinosaurs.</summary>
    public UiText? totalEnemy;
    /// <summary>Shows the kill count.</summary>
    public UiText? killedEnemy;
    /// <summary>The roster, filled by position at level start; must hold at least as many entries as the largest level.</summary>
    public List<SceneObject?> totalDinos = new();
    /// <summary>Roster dinosaurs not yet accounted for by a replacement.</summary>
    public int totalDinosCount;
    /// <summary>Loading cover of the gameplay scene.</summary>
    public SceneObject? loading;

    int shownKills = int.MinValue; // the kill count the text shows, so it is formatted only on change

    protected override void Awake() => LevelHooks.Install(Runtime);

    protected override void Start()
    {
        var game = GameManager.Instance;
        if (game == null)
        {
            Log.Engine.Warn("LevelManager: no GameManager in this run; the level does not run. Load the boot scene first.");
            Enabled = false;
            return;
        }
        string? mode = game.currentSelectedMode;

        // Analytics.
        if (GameUtils.IsMode(mode, GameUtils.CAREER_MODE)) GameServices.StandardLevelEvent(this, start: true, game.levelIndex);
        else if (GameUtils.IsMode(mode, GameUtils.TIMECHALLENGE_MODE)) GameServices.LevelEvent(this, "level_start1", game.levelIndex);

        // Music: capped at 0.2 during play; the stored setting stays as it is.
        if (Prefs.GetFloat(PrefKeys.MusicVolume) >= 0.2f) SoundManager.Instance?.MusicVolume(0.2f);

        currentLevel = game.levelIndex;
        game.dinoIndexinLevel = 3;
        game.isLevelCompleted = false;
        game.isLevelFailed = false;
        game.totalKilledDinos = 0;
        game.dinoKilled = false;

        if (!GameUtils.IsMode(mode, GameUtils.FREE_MODE) && Group() is SceneObject group)
        {
            var g = group.Transform;
            int n = g.ChildCount;
            if (n > totalDinos.Count)
                Log.Engine.Warn($"LevelManager: level {currentLevel} has {n} dinosaurs but the roster list holds {totalDinos.Count}; the rest never come into play");
            for (int i = 0; i < n && i < totalDinos.Count; i++) totalDinos[i] = g.GetChild(i).SceneObject;
            totalDinosCount = n;
            HideLevels();
            if (currentLevel >= 1)
            {
                if (levelNumber != null) levelNumber.Text = currentLevel.ToString();
                if (totalEnemy != null) totalEnemy.Text = "TOTAL   : " + n;
                if (currentLevel - 1 < levelsNumber.Length) levelsNumber[currentLevel - 1]?.SetActive(true);
                if (currentLevel - 1 < spawnPoint.Length && spawnPoint[currentLevel - 1] is Transform start) PlayerSpawn(start);
            }
        }

        InvokeRepeating(nameof(PlayDinoSound), 1f, 5f);
        Invoke(nameof(HideLoading), 2f);
    }

    protected override void Update()
    {
        var game = GameManager.Instance;
        if (game == null) return;
        var group = Group();
        if (group != null && group.Transform.ChildCount == 0 && !game.isLevelCompleted)
        {
            EnemyDie(levelCompleteMenuBtn, group);
            game.isLevelCompleted = true;
            CancelInvoke(nameof(PlayDinoSound));
        }
        if (killedEnemy != null && shownKills != game.totalKilledDinos)
        {
            shownKills = game.totalKilledDinos;
            killedEnemy.Text = "KILLED  : " + shownKills;
        }
        EnemyToSpawnNext();
    }

    /// <summary>Puts the player at a start point, only while game time runs at exactly normal speed.</summary>
    public void PlayerSpawn(Transform point)
    {
        if (Time.TimeScale != 1f) return;
        var position = point.Position;
        var euler = point.LocalEulerAngles;
        var walker = GetComponent<FpsWalker>();
        if (walker != null) walker.MovePlayer(position, MathEx.FromEuler(euler));
        else
        {
            Transform.Position = position;
            Transform.EulerAngles = euler;
        }
    }

    /// <summary>Hides the loading cover.</summary>
    public void HideLoading() => loading?.SetActive(false);

    /// <summary>One random dinosaur call from the sound manager.</summary>
    public void PlayDinoSound() => SoundManager.Instance?.PlayRandomDinoEffect();

    /// <summary>After a counted death, brings the next roster dinosaur into play while four or more are unaccounted for.</summary>
    public void EnemyToSpawnNext()
    {
        var game = GameManager.Instance;
        if (game == null || !game.dinoKilled || totalDinosCount < 4) return;
        int i = game.dinoIndexinLevel;
        if (i >= 0 && i < totalDinos.Count) totalDinos[i]?.SetActive(true);
        game.dinoIndexinLevel++;
        game.dinoKilled = false;
        totalDinosCount--;
    }

    /// <summary>Completes the level: opens the next one, shows <paramref name="btn"/>, freezes time, reports and asks for review and an ad.</summary>
    public void EnemyDie(SceneObject? btn, SceneObject? enemy)
    {
        var game = GameManager.Instance;
        string? mode = game?.currentSelectedMode;
        int levelIndex = game?.levelIndex ?? currentLevel;
        LevelEvents.Of(Runtime).RaiseCompleted(new LevelOutcome(mode, currentLevel)); // the next level opens here
        HideLevels();
        btn?.SetActive(true);
        Time.TimeScale = 0f;
        if (GameUtils.IsMode(mode, GameUtils.CAREER_MODE)) GameServices.StandardLevelEvent(this, start: false, levelIndex);
        else if (GameUtils.IsMode(mode, GameUtils.TIMECHALLENGE_MODE)) GameServices.LevelEvent(this, "level_complete1", levelIndex);
        if (levelIndex % 2 == 1) GameServices.InAppReview(this);
        GameServices.ShowInterstitial(this);
    }

    // The current level's group; a level outside the scene's arrays has none (logged once).
    SceneObject? Group()
    {
        int i = currentLevel - 1;
        if (i >= 0 && i < Enemy.Length && SceneObject.Live(Enemy[i])) return Enemy[i];
        Log.Engine.WarnOnce("level-no-group", $"LevelManager: no dinosaur group for level {currentLevel} ({Enemy.Length} in the scene); the level cannot complete");
        return null;
    }

    void HideLevels()
    {
        for (int i = 0; i < levelsNumber.Length; i++) levelsNumber[i]?.SetActive(false);
    }
}
