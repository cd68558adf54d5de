namespace TalonRidge.Platform.Engine;

/// <summary>
/// The platform log: one line per call. The game's own texts go to <see cref="Write"/>; engine
/// diagnostics go to <see cref="Engine"/>, marked "[engine]", so the game channel holds exactly
/// what game code writes. Sinks (stdout, a file, a test capture) are added by the host.
/// </summary>
public sealed class PlatformLog : IDisposable
{
    readonly object gate = new();
    readonly List<Action<string>> gameSinks = new();
    readonly List<Action<string>> engineSinks = new();
    readonly List<string> captured = new();
    StreamWriter? file;
    bool capture;

    /// <summary>Engine diagnostics channel.</summary>
    public EngineLog Engine { get; }

    /// <summary>Creates a log with no sinks.</summary>
    public PlatformLog() => Engine = new EngineLog(this);

    /// <summary>Lines written to the game channel, kept only when capture is on (tests).</summary>
    public IReadOnlyList<string> Lines { get { lock (gate) return captured.ToArray(); } }

    /// <summary>Keeps game-channel lines in <see cref="Lines"/>.</summary>
    public void EnableCapture() { lock (gate) capture = true; }

    /// <summary>Adds standard output as a sink of both channels.</summary>
    public void AddConsole()
    {
        lock (gate)
        {
            gameSinks.Add(Console.Out.WriteLine);
            engineSinks.Add(Console.Out.WriteLine);
        }
    }

    /// <summary>Appends both channels to a file; a failure to open it is reported once and ignored.</summary>
    public void AddFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var w = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            lock (gate) file = w;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Warn($"log file '{path}' cannot be opened: {e.Message}");
        }
    }

    /// <summary>Writes one line on the game channel.</summary>
    public void Write(string line)
    {
        lock (gate)
        {
            if (capture) captured.Add(line);
            for (int i = 0; i < gameSinks.Count; i++) gameSinks[i](line);
            file?.WriteLine(line);
        }
    }

    internal void WriteEngine(string line)
    {
        lock (gate)
        {
            for (int i = 0; i < engineSinks.Count; i++) engineSinks[i](line);
            file?.WriteLine(line);
        }
    }

    /// <summary>Closes the log file.</summary>
    public void Dispose()
    {
        lock (gate) { file?.Dispose(); file = null; }
    }
}

/// <summary>The engine's own diagnostics, kept apart from the game's log texts.</summary>
public sealed class EngineLog
{
    readonly PlatformLog owner;
    readonly HashSet<string> once = new();
    internal EngineLog(PlatformLog owner) => this.owner = owner;

    /// <summary>The last 200 lines written on this channel (for tests and the host's error reports).</summary>
    public List<string> Recent { get; } = new();

    /// <summary>Every warning of the run, however many lines came after it (a run that must stay clean checks this, not <see cref="Recent"/>).</summary>
    public IReadOnlyList<string> Warnings { get { lock (warnings) return warnings.ToArray(); } }

    readonly List<string> warnings = new();

    /// <summary>An informational engine line.</summary>
    public void Info(string message) => Emit("[engine] " + message);

    /// <summary>A warning; the game carries on.</summary>
    public void Warn(string message)
    {
        string line = "[engine] warning: " + message;
        lock (warnings) warnings.Add(line);
        Emit(line);
    }

    /// <summary>A warning written only the first time its key is seen.</summary>
    public void WarnOnce(string key, string message)
    {
        lock (once) { if (!once.Add(key)) return; }
        Warn(message);
    }

    void Emit(string line)
    {
        lock (Recent) { Recent.Add(line); if (Recent.Count > 200) Recent.RemoveAt(0); }
        owner.WriteEngine(line);
    }
}
