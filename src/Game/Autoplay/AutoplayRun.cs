namespace TalonRidge.Game.Autoplay;

/// <summary>What the bot remembers across the scenes of one run (kept in the runtime's session).</summary>
internal sealed class AutoplayRun
{
    /// <summary>Levels the bot has started in this run (the second one it plays to lose).</summary>
    public int LevelsStarted;
}
