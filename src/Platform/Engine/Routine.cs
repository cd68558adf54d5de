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
    internal int waitForRun;      // the run of waitFor being waited on: a handle started again is a new run
    internal int run;             // counts the starts of this handle (see Component.StartCoroutine(ref Routine?, IEnumerator))
    internal bool released;       // its bodies have been handed back (RoutineBody.Ended)
    internal WaitUntil? waitUntil;
    internal float spreadSeconds; // > 0 while waiting on a WaitForSecondsSpread of that length
    internal bool spreadDeferred; // held back one frame already: runs next frame whatever the crowd

    internal Routine(Component owner, IEnumerator body) { this.owner = owner; top = body; }

    /// <summary>A handle of <paramref name="owner"/> that has run nothing and is done: a slot for a later start in place.</summary>
    internal static Routine Finished(Component owner) => new(owner, Nothing.Instance) { IsDone = true, released = true };

    // The body of a handle made ahead of its first start.
    sealed class Nothing : IEnumerator
    {
        public static readonly Nothing Instance = new(); // stateless
        public object? Current => null;
        public bool MoveNext() => false;
        public void Reset() { }
    }

    /// <summary>True once the routine has finished or was stopped.</summary>
    public bool IsDone { get; internal set; }
}

/// <summary>
/// A routine body written as a class, so that one object can be run again and again instead of a
/// new iterator for every start. The runner calls <see cref="Ended"/> once the routine that ran it
/// is over (finished, stopped, failed or its owner gone); then the body may be handed out again.
/// </summary>
public abstract class RoutineBody : IEnumerator
{
    /// <summary>What the last step yielded (see <see cref="Routine"/> for what the runner does with it).</summary>
    public object? Current { get; protected set; }

    /// <summary>Runs the next step; false once the routine is over.</summary>
    public abstract bool MoveNext();

    void IEnumerator.Reset() => throw new NotSupportedException("a routine body is set up again by whoever hands it out");

    /// <summary>The routine that ran this body is over; it will not be stepped again by that run.</summary>
    protected internal virtual void Ended() { }
}

/// <summary>
/// An endless iterator run as a routine that can be started again and again: each time the
/// iterator yields <see cref="End"/> the routine ends, and the next start resumes the iterator
/// right after that yield (so it loops back to its top). A run stopped before it reached
/// <see cref="End"/> leaves the iterator where it was: the next start makes a new one.
/// </summary>
public sealed class RepeatingRoutine : RoutineBody
{
    /// <summary>Yielded by the iterator to end the run (where a plain iterator would <c>yield break</c>).</summary>
    public static readonly object End = new();

    readonly Func<IEnumerator> make;
    IEnumerator? body;
    bool endedClean;

    /// <summary>True from <see cref="Take"/> until the run it was taken for is over.</summary>
    public bool InUse { get; private set; }

    /// <summary>Makes the iterator with <paramref name="make"/> (once, and again after a stopped run).</summary>
    public RepeatingRoutine(Func<IEnumerator> make) => this.make = make;

    /// <summary>Makes the iterator now (at a scene's build, say) so that the first start makes nothing.</summary>
    public void Prepare() => body ??= make();

    /// <summary>Marks the body taken for a run and returns it.</summary>
    public RepeatingRoutine Take()
    {
        InUse = true;
        return this;
    }

    /// <inheritdoc/>
    public override bool MoveNext()
    {
        body ??= make();
        if (!body.MoveNext()) { body = null; Current = null; return false; }
        if (ReferenceEquals(body.Current, End)) { endedClean = true; Current = null; return false; }
        Current = body.Current;
        return true;
    }

    /// <inheritdoc/>
    protected internal override void Ended()
    {
        if (!endedClean) body = null; // stopped mid-run: the iterator is somewhere inside its loop
        endedClean = false;
        InUse = false;
    }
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
