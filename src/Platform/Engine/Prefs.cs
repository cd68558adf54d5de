// The persistent preferences store: int, float and string values by key in one JSON file.
// Writes are batched to the end of the frame and reach disk through DurableFile (unique temp
// file, fsync, atomic rename, directory fsync), so a crash at any moment leaves either the old
// or the new file. A symlinked file is written through to its target.
// Loading keeps every good entry: a bad one (wrong type, non-finite, outside its rule) is
// dropped and named in one warning, and the original file is set aside under a timestamped
// name; a progress count outside its rule is held at the nearest end instead, and a key named
// twice keeps its last value, with a warning. A file that cannot be read, or that a newer version wrote, is never overwritten: the
// game plays from defaults and leaves it alone. A file that cannot be replaced is retried with
// a growing delay, never every frame.
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace TalonRidge.Platform.Engine;

/// <summary>Persistent key-value settings and progress.</summary>
public sealed class Prefs
{
    const string FormatPrefix = "talon-ridge-prefs/";
    const int FormatVersion = 1;
    const string Format = "talon-ridge-prefs/1";
    const double FirstRetrySeconds = 0.5, MaxRetrySeconds = 30; // wall-clock back-off of failed writes
    const long MaxFileBytes = 4 * 1024 * 1024; // a few dozen keys take a few kilobytes

    enum Kind { Int, Float, String }

    readonly record struct Entry(Kind Kind, int I, float F, string? S);

    readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    readonly Dictionary<string, PrefRule> rules = new(StringComparer.Ordinal);
    readonly string? path;
    readonly EngineLog log;
    bool dirty;
    double retryDelaySeconds, retryAtSeconds;

    /// <summary>Opens the store at <paramref name="filePath"/> (null keeps it in memory only); <paramref name="valueRules"/> bound the keys they name.</summary>
    public Prefs(string? filePath, EngineLog log, IEnumerable<PrefRule>? valueRules = null)
    {
        path = filePath;
        this.log = log;
        if (valueRules != null) foreach (var r in valueRules) rules[r.Key] = r;
        if (path != null) Load();
    }

    /// <summary>The file backing the store, or null for a memory-only store.</summary>
    public string? FilePath => path;

    /// <summary>Where the last unreadable file was moved, if any.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>True when the file on disk is left untouched this run (it could not be read, or a newer version wrote it).</summary>
    public bool LeavesFileAlone { get; private set; }

    /// <summary>Wall clock in seconds for the write back-off (tests replace it).</summary>
    internal Func<double> Clock = static () => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    /// <summary>Number of times the file was written or tried (tests check the back-off).</summary>
    internal int WriteAttempts { get; private set; }

    /// <summary>True when a key exists, whatever its type.</summary>
    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>Int under a key; <paramref name="fallback"/> when missing or not an int.</summary>
    public int GetInt(string key, int fallback = 0) =>
        values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.I : fallback;

    /// <summary>Float under a key; <paramref name="fallback"/> when missing or not a float.</summary>
    public float GetFloat(string key, float fallback = 0f) =>
        values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.F : fallback;

    /// <summary>String under a key; <paramref name="fallback"/> when missing or not a string.</summary>
    public string GetString(string key, string fallback = "") =>
        values.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.S ?? fallback : fallback;

    /// <summary>Stores an int (a value its key's rule does not allow is refused and logged).</summary>
    public void SetInt(string key, int value)
    {
        if (rules.TryGetValue(key, out var r) && (!r.IsInt || !r.Allows(value))) { Refuse(key, value.ToString(CultureInfo.InvariantCulture), r); return; }
        Set(key, new Entry(Kind.Int, value, 0f, null));
    }

    /// <summary>Stores a float (non-finite values, and values its key's rule does not allow, are refused and logged).</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) { log.Warn($"prefs: refused non-finite float for '{key}'"); return; }
        if (rules.TryGetValue(key, out var r) && (r.IsInt || !r.Allows(value))) { Refuse(key, value.ToString(CultureInfo.InvariantCulture), r); return; }
        Set(key, new Entry(Kind.Float, 0, value, null));
    }

    /// <summary>Stores a string.</summary>
    public void SetString(string key, string value)
    {
        if (rules.TryGetValue(key, out var r)) { Refuse(key, "a string", r); return; }
        Set(key, new Entry(Kind.String, 0, 0f, value ?? ""));
    }

    /// <summary>Removes a key.</summary>
    public void DeleteKey(string key) { if (values.Remove(key)) dirty = true; }

    /// <summary>Removes every key.</summary>
    public void DeleteAll() { if (values.Count > 0) { values.Clear(); dirty = true; } }

    /// <summary>Writes pending changes to disk now (unless a failed write is waiting out its back-off).</summary>
    public void Save() { if (dirty) Flush(); }

    /// <summary>True when changes wait for the end of the frame.</summary>
    public bool HasUnsavedChanges => dirty;

    void Refuse(string key, string value, PrefRule r) =>
        log.WarnOnce("prefs-refused-" + key, $"prefs: refused {value} for '{key}': it must be {r.Describe()}");

    void Set(string key, Entry e)
    {
        if (values.TryGetValue(key, out var old) && old == e) return;
        values[key] = e;
        dirty = true;
    }

    internal void EndFrame() { if (dirty) Flush(); }

    void Flush()
    {
        if (path == null || LeavesFileAlone) { dirty = false; return; }
        double now = Clock();
        if (now < retryAtSeconds) return; // still dirty: the next try comes after the back-off
        dirty = false;
        WriteAttempts++;
        try
        {
            WriteFile();
            if (retryDelaySeconds > 0) log.Info($"prefs: '{path}' written again");
            retryDelaySeconds = 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            dirty = true;
            retryDelaySeconds = retryDelaySeconds == 0 ? FirstRetrySeconds : Math.Min(retryDelaySeconds * 2, MaxRetrySeconds);
            retryAtSeconds = now + retryDelaySeconds;
            log.WarnOnce("prefs-write", $"prefs: cannot write '{path}': {e.Message}; playing on and retrying now and then");
        }
    }

    void WriteFile() => DurableFile.Write(WriteTarget(), Serialize());

    // A symlinked prefs file stays a symlink: the new file replaces its final target.
    string WriteTarget()
    {
        var full = Path.GetFullPath(path!);
        try
        {
            var info = new FileInfo(full);
            if (info.LinkTarget != null && info.ResolveLinkTarget(returnFinalTarget: true) is { } t) return t.FullName;
        }
        catch (IOException) { } // a link loop: write the path itself, which fails and backs off
        return full;
    }

    byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("format", Format);
            w.WriteStartObject("values");
            foreach (var (key, e) in values)
            {
                w.WriteStartObject(key);
                switch (e.Kind)
                {
                    case Kind.Int: w.WriteString("type", "int"); w.WriteNumber("value", e.I); break;
                    case Kind.Float: w.WriteString("type", "float"); w.WriteNumber("value", e.F); break;
                    default: w.WriteString("type", "string"); w.WriteString("value", e.S); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    void Load()
    {
        DurableFile.RemoveStaleTemps(path!);
        if (!File.Exists(path)) return; // none yet (or a directory in its place: writes will say so)
        byte[] bytes;
        // A regular file (through a link if it is one) under a cap: a FIFO or /dev/zero in its place
        // is a file that cannot be read, not a hang.
        try { bytes = RegularFile.ReadAll(path!, MaxFileBytes, followLinks: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LeavesFileAlone = true;
            log.Warn($"prefs: cannot read '{path}' ({e.Message}); playing with defaults and leaving the file untouched, so changes this run are not saved");
            return;
        }

        var text = bytes.AsMemory();
        if (text.Span.StartsWith(Encoding.UTF8.Preamble)) text = text[3..];
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException e) { SetAside(bytes, $"not JSON: {e.Message}"); return; }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { SetAside(bytes, "not a JSON object"); return; }
            if (root.TryGetProperty("format", out var format))
            {
                var f = format.ValueKind == JsonValueKind.String ? format.GetString()! : "";
                if (!f.StartsWith(FormatPrefix, StringComparison.Ordinal) || !int.TryParse(f.AsSpan(FormatPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int version))
                { SetAside(bytes, $"unknown format {format.GetRawText()}"); return; }
                if (version > FormatVersion)
                {
                    LeavesFileAlone = true;
                    log.Warn($"prefs: '{path}' is in the newer format '{f}' (this game reads '{Format}'); playing with defaults and leaving the file untouched, so changes this run are not saved");
                    return;
                }
            }
            if (!root.TryGetProperty("values", out var vals) || vals.ValueKind != JsonValueKind.Object) { SetAside(bytes, "no 'values' object"); return; }

            List<string>? bad = null, held = null, twice = null;
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in vals.EnumerateObject())
            {
                if (!seen.Add(p.Name) && !(twice ??= new()).Contains(p.Name)) twice.Add(p.Name);
                if (TryReadEntry(p.Name, p.Value, out var entry, out var why))
                {
                    values[p.Name] = entry; // a key given twice: the last value stands
                    if (why.Length > 0) (held ??= new()).Add($"'{p.Name}' ({why})");
                }
                else (bad ??= new()).Add($"'{p.Name}' ({why})");
            }
            if (twice != null)
            {
                log.Warn($"prefs: '{path}' names {string.Join(", ", twice.Select(k => $"'{k}'"))} more than once; the last value is kept");
                dirty = true; // written back with each key once
            }
            if (bad != null || held != null)
            {
                var parts = new List<string>();
                if (bad != null) parts.Add($"bad entries dropped: {string.Join(", ", bad)}");
                if (held != null) parts.Add($"held at the nearest allowed value: {string.Join(", ", held)}");
                SetAside(bytes, $"{string.Join("; ", parts)}; {values.Count} good entries kept");
            }
        }
    }

    bool TryReadEntry(string key, JsonElement e, out Entry entry, out string why)
    {
        entry = default;
        if (e.ValueKind != JsonValueKind.Object) { why = "not an object"; return false; }
        if (!e.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String) { why = "no type"; return false; }
        if (!e.TryGetProperty("value", out var v)) { why = "no value"; return false; }
        switch (type.GetString())
        {
            case "int":
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i)) { why = $"{v.GetRawText()} is not an int"; return false; }
                entry = new Entry(Kind.Int, i, 0f, null);
                break;
            case "float":
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !float.IsFinite((float)d)) { why = $"{v.GetRawText()} is not a finite float"; return false; }
                entry = new Entry(Kind.Float, 0, (float)d, null);
                break;
            case "string":
                if (v.ValueKind != JsonValueKind.String) { why = $"{v.GetRawText()} is not a string"; return false; }
                entry = new Entry(Kind.String, 0, 0f, v.GetString());
                break;
            default:
                why = $"unknown type '{type.GetString()}'";
                return false;
        }
        why = "";
        if (rules.TryGetValue(key, out var r))
        {
            bool ok = r.IsInt ? entry.Kind == Kind.Int && r.Allows(entry.I) : entry.Kind == Kind.Float && r.Allows(entry.F);
            if (ok) return true;
            if (r.ClampsOnLoad && entry.Kind == Kind.Int)
            {
                int kept = (int)Math.Clamp(entry.I, r.Min, r.Max);
                why = $"{v.GetRawText()} is not {r.Describe()}; kept as {kept}";
                entry = entry with { I = kept };
                return true;
            }
            why = $"{v.GetRawText()} is not {r.Describe()}";
            return false;
        }
        return true;
    }

    // The original bytes go to a timestamped file beside it; what was kept is written back at the
    // next save. When the original cannot be set aside it is left alone and never overwritten.
    void SetAside(byte[] original, string reason)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.unreadable-{stamp}";
        for (int i = 1; File.Exists(target); i++) target = $"{path}.unreadable-{stamp}-{i}";
        try
        {
            if (new FileInfo(path!).LinkTarget != null)
            {
                // Keep the link: copy what it held, the next save writes through it.
                using var fs = new FileStream(target, FileMode.CreateNew, FileAccess.Write);
                fs.Write(original);
                fs.Flush(flushToDisk: true);
            }
            else File.Move(path!, target);
            SetAsidePath = target;
            dirty = true;
            log.Warn($"prefs: '{path}' was unreadable in part or whole ({reason}); the original is kept as '{target}'");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LeavesFileAlone = true;
            log.Warn($"prefs: '{path}' was unreadable ({reason}) and could not be set aside ({e.Message}); playing with defaults and leaving the file untouched");
        }
    }
}
