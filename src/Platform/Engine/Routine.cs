using System.Collections;

namespace TalonRidge.Platform.Engine;

/// <summary>A running routine: an iterator that yields waits and resumes in later frames.</summary>
/// <remarks>
/// Yield <c>null</c> for the next frame, a <see cref="WaitForSeconds"/> for game time, a
/// <see cref="WaitForUnscaledSeconds"/> for wall time, a <see cref="WaitUntil"/>, another
/// <see cref="Routine"/> to wait for it, or a nested iterator to run it in place.
/// </remarks>
public sealed class Routine
{
    internal readonly Component owner;
    internal IEnumerator top;
    internal Stack<IEnumerator>? outer;
    internal float resumeAt = float.NegativeInfinity;
    internal bool resumeUnscaled;
    internal Routine? waitFor;
    internal WaitUntil? waitUntil;
    internal float spreadSeconds; // > 0 while waiting on a WaitForSecondsSpread of that length
    internal bool spreadDeferred; // held back one frame already: runs next frame whatever the crowd

    internal Routine(Component owner, IEnumerator body) { this.owner = owner; top = body; }

    /// <summary>True once the routine has finished or was stopped.</summary>
    public bool IsDone { get; internal set; }
}

/// <summary>Resume after this many seconds of game time. Cache instances in routines that loop.</summary>
public sealed class WaitForSeconds
{
    /// <summary>Seconds of game time to wait.</summary>
    public float Seconds;
    /// <summary>A wait of <paramref name="seconds"/> game seconds.</summary>
    public WaitForSeconds(float seconds) => Seconds = seconds;
}

/// <summary>
/// Resume after this many seconds of game time, or one frame later when too many such waits end
/// in the same frame. For the periodic passes of many objects made together (a herd's thinking):
/// each pass is late by a frame at most, and the passes drift apart until they are spread evenly
/// over the frames. Cache instances in routines that loop.
/// </summary>
public sealed class WaitForSecondsSpread
{
    /// <summary>Seconds of game time to wait.</summary>
    public float Seconds;
    /// <summary>A wait of <paramref name="seconds"/> game seconds (more than 0), or a frame more when the frame is crowded.</summary>
    public WaitForSecondsSpread(float seconds)
    {
        if (!(seconds > 0f)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a spread wait needs a length above 0 s");
        Seconds = seconds;
    }
}

/// <summary>Resume after this many seconds of wall time (for UI that runs while the game is frozen).</summary>
public sealed class WaitForUnscaledSeconds
{
    /// <summary>Seconds of unscaled time to wait.</summary>
    public float Seconds;
    /// <summary>A wait of <paramref name="seconds"/> unscaled seconds.</summary>
    public WaitForUnscaledSeconds(float seconds) => Seconds = seconds;
}

/// <summary>Resume in the first frame where the condition holds.</summary>
public sealed class WaitUntil
{
    /// <summary>The condition, checked once a frame.</summary>
    public readonly Func<bool> Condition;
    /// <summary>A wait for <paramref name="condition"/>.</summary>
    public WaitUntil(Func<bool> condition) => Condition = condition;
}
