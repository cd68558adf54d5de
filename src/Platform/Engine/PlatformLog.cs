namespace TalonRidge.Platform.Engine;

/// <summary>
/// The platform log: one line per call. The game's own texts go to <see cref="Write"/>; engine
/// diagnostics go to <see cref="Engine"/>, marked "[engine]", so the game channel holds exactly
/// what game code writes. Sinks (stdout, a file, a test capture) are added by the host.
/// A sink that cannot be written (a full disk, a closed pipe) never stops the game: its lines
/// are dropped, stderr hears of it once, and the file says how many were lost once it takes
/// lines again. The log file is opened only as a regular file, never through a symbolic link.
/// </summary>
public sealed class PlatformLog : IDisposable
{
    readonly object gate = new();
    readonly List<Action<string>> gameSinks = new();
    readonly List<Action<string>> engineSinks = new();
    readonly List<string> captured = new();
    StreamWriter? file;
    string? filePath;
    bool capture;
    long droppedFileLines;   // since the file last took a line
    bool consoleFailed;      // stdout could not be written: no more tries
    bool toldFileFailure;

    /// <summary>Engine diagnostics channel.</summary>
    public EngineLog Engine { get; }

    /// <summary>Creates a log with no sinks.</summary>
    public PlatformLog() => Engine = new EngineLog(this);

    /// <summary>Lines written to the game channel, kept only when capture is on (tests).</summary>
    public IReadOnlyList<string> Lines { get { lock (gate) return captured.ToArray(); } }

    /// <summary>Keeps game-channel lines in <see cref="Lines"/>.</summary>
    public void EnableCapture() { lock (gate) capture = true; }

    /// <summary>Number of lines the log file could not take (a full disk), for tests and the closing report.</summary>
    public long DroppedFileLines { get { lock (gate) return droppedFileLines; } }

    /// <summary>Adds standard output as a sink of both channels.</summary>
    public void AddConsole()
    {
        lock (gate)
        {
            gameSinks.Add(WriteConsole);
            engineSinks.Add(WriteConsole);
        }
    }

    /// <summary>Appends both channels to a file; a failure to open it is reported once and ignored.</summary>
    public void AddFile(string path)
    {
        Stream stream;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            // Unbuffered: every line is one write, so a line that fails is lost alone, never repeated.
            stream = RegularFile.Open(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Warn($"log file '{path}' cannot be opened: {e.Message}");
            return;
        }
        AddFile(path, stream);
    }

    /// <summary>Appends both channels to <paramref name="stream"/>, named <paramref name="path"/> in messages (tests hand in a stream that fails).</summary>
    internal void AddFile(string path, Stream stream)
    {
        var w = new StreamWriter(stream) { AutoFlush = true };
        lock (gate) { file = w; filePath = path; }
    }

    void WriteConsole(string line)
    {
        if (consoleFailed) return;
        try { Console.Out.WriteLine(line); }
        catch (IOException) { consoleFailed = true; } // stdout redirected to a full disk: the file and stderr remain
    }

    // Under the gate.
    void WriteFile(string line)
    {
        if (file == null) return;
        try
        {
            if (droppedFileLines > 0)
            {
                file.WriteLine($"[engine] log: {droppedFileLines} lines were dropped while the log file could not be written");
                droppedFileLines = 0;
                toldFileFailure = false;
            }
            file.WriteLine(line);
        }
        catch (IOException e)
        {
            droppedFileLines++;
            if (toldFileFailure) return;
            toldFileFailure = true;
            try { Console.Error.WriteLine($"talon-ridge: the log file '{filePath}' cannot be written ({e.Message}); its lines are dropped until it can"); }
            catch (IOException) { }
        }
    }

    /// <summary>Writes one line on the game channel.</summary>
    public void Write(string line)
    {
        lock (gate)
        {
            if (capture) captured.Add(line);
            for (int i = 0; i < gameSinks.Count; i++) gameSinks[i](line);
            WriteFile(line);
        }
    }

    internal void WriteEngine(string line)
    {
        lock (gate)
        {
            for (int i = 0; i < engineSinks.Count; i++) engineSinks[i](line);
            WriteFile(line);
        }
    }

    /// <summary>Closes the log file.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            try { file?.Dispose(); }
            catch (IOException) { } // the last buffered line could not reach a full disk
            file = null;
        }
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
