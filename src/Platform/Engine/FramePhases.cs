namespace TalonRidge.Platform.Engine;

/// <summary>
/// The services' work inside a frame, in order: at its start (before any clock advance), at each
/// fixed step, and at its end (after structural changes). Written once, by the runtime assembly.
/// </summary>
public sealed class FramePhases
{
    /// <summary>Runs at the very start of each frame, before anything else (input latches here).</summary>
    public List<(string Name, Action Run)> Started { get; } = new();
    /// <summary>Runs once per fixed step after every FixedUpdate, with the step length (physics advances here).</summary>
    public List<(string Name, Action<float> Run)> Fixed { get; } = new();
    /// <summary>Runs at the end of each frame, after structural changes (drawing state is gathered here).</summary>
    public List<(string Name, Action Run)> Ended { get; } = new();

    /// <summary>Every step's name in frame order, prefixed by its phase ("started: ui input").</summary>
    public IEnumerable<string> Names()
    {
        foreach (var s in Started) yield return "started: " + s.Name;
        foreach (var s in Fixed) yield return "fixed: " + s.Name;
        foreach (var s in Ended) yield return "ended: " + s.Name;
    }
}
