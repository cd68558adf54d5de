using TalonRidge.Platform.Engine;

namespace TalonRidge.Game.Flow;

/// <summary>
/// A run that starts straight in a level, as the level selection would have left it: the game
/// state with the chosen mode and level, made before the gameplay scene loads. Used by the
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
        game.currentSelectedMode = mode;
        game.levelIndex = level;
        return game;
    }
}
