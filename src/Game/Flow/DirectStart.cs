using TalonRidge.Platform.Engine;

namespace TalonRidge.Game.Flow;

/// <summary>
/// A run that starts straight in a level, as the level selection would have left it: the game
/// state with the chosen mode and level and the sound manager the boot scene would have made, made before the gameplay scene loads. Used by the
/// command line's --level and by the benchmarks.
/// </summary>
public static class DirectStart
{
    /// <summary>The mode names the command line takes, and the game's own names for them.</summary>
    public static readonly (string Name, string Mode)[] Modes =
    {
        ("career", GameUtils.CAREER_MODE), ("time", GameUtils.TIMECHALLENGE_MODE), ("free", GameUtils.FREE_MODE),
    };

    /// <summary>Makes (or reuses) the live game state and sets its mode and level; load the gameplay scene next.</summary>
    public static GameManager Prepare(Runtime runtime, string mode, int level)
    {
        if (level < 1) throw new ArgumentOutOfRangeException(nameof(level), level, "levels count from 1");
        var game = runtime.Session.Live<GameManager>() ?? runtime.CreateObject("GameManager").AddComponent<GameManager>();
        // The boot scene that makes the sound manager is skipped: without one the hunt has no music
        // and the panels' buttons are silent from the second level on.
        if (runtime.Session.Live<SoundManager>() == null) SoundManagerObject.Build(runtime);
        game.currentSelectedMode = mode;
        game.levelIndex = level;
        return game;
    }
}
