// The persistent preferences store: int, float and string values by key in one JSON file.
// Writes are batched to the end of the frame and reach disk by temp file + fsync + atomic
// rename + directory fsync, so a crash at any moment leaves either the old or the new file.
// An unreadable file is set aside under a timestamped name and the game starts from defaults.
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace TalonRidge.Platform.Engine;

/// <summary>Persistent key-value settings and progress.</summary>
public sealed class Prefs
{
    const string Format = "talon-ridge-prefs/1";

    enum Kind { Int, Float, String }

    readonly record struct Entry(Kind Kind, int I, float F, string? S);

    readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    readonly string? path;
    readonly EngineLog log;
    bool dirty;

    /// <summary>Opens the store at <paramref name="filePath"/> (null keeps it in memory only).</summary>
    public Prefs(string? filePath, EngineLog log)
    {
        path = filePath;
        this.log = log;
        if (path != null) Load();
    }

    /// <summary>The file backing the store, or null for a memory-only store.</summary>
    public string? FilePath => path;

    /// <summary>Where the last unreadable file was moved, if any.</summary>
    public string? SetAsidePath { get; private set; }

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

    /// <summary>Stores an int.</summary>
    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0f, null));

    /// <summary>Stores a float (non-finite values are refused and logged).</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) { log.Warn($"prefs: refused non-finite float for '{key}'"); return; }
        Set(key, new Entry(Kind.Float, 0, value, null));
    }

    /// <summary>Stores a string.</summary>
    public void SetString(string key, string value) => Set(key, new Entry(Kind.String, 0, 0f, value ?? ""));

    /// <summary>Removes a key.</summary>
    public void DeleteKey(string key) { if (values.Remove(key)) dirty = true; }

    /// <summary>Removes every key.</summary>
    public void DeleteAll() { if (values.Count > 0) { values.Clear(); dirty = true; } }

    /// <summary>Writes pending changes to disk now.</summary>
    public void Save() { if (dirty) Flush(); }

    /// <summary>True when changes wait for the end of the frame.</summary>
    public bool HasUnsavedChanges => dirty;

    void Set(string key, Entry e)
    {
        if (values.TryGetValue(key, out var old) && old == e) return;
        values[key] = e;
        dirty = true;
    }

    internal void EndFrame() { if (dirty) Flush(); }

    void Flush()
    {
        dirty = false;
        if (path == null) return;
        try
        {
            WriteDurably(path, Serialize());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            dirty = true; // try again at the next frame's end
            log.WarnOnce("prefs-write", $"prefs: cannot write '{path}': {e.Message}");
        }
    }

    /// <summary>
    /// Writes a whole file so that a crash at any moment leaves the old or the new content: temp
    /// file, fsync, atomic rename, directory fsync. Every small file of the platform goes this way.
    /// </summary>
    internal static void WriteDurably(string path, byte[] content)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(content);
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, path, overwrite: true);
        SyncDirectory(dir);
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
        if (!File.Exists(path)) return;
        try
        {
            var bytes = File.ReadAllBytes(path!);
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("values", out var vals) || vals.ValueKind != JsonValueKind.Object)
                throw new FormatException("no 'values' object");
            foreach (var p in vals.EnumerateObject())
            {
                var type = p.Value.GetProperty("type").GetString();
                var v = p.Value.GetProperty("value");
                values[p.Name] = type switch
                {
                    "int" => new Entry(Kind.Int, v.GetInt32(), 0f, null),
                    "float" => new Entry(Kind.Float, 0, ParseFloat(v), null),
                    "string" => new Entry(Kind.String, 0, 0f, v.GetString() ?? ""),
                    _ => throw new FormatException($"unknown type '{type}' for key '{p.Name}'"),
                };
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException or IOException or DecoderFallbackException)
        {
            values.Clear();
            SetAside(e.Message);
        }
    }

    static float ParseFloat(JsonElement v)
    {
        float f = v.GetSingle();
        if (!float.IsFinite(f)) throw new FormatException("non-finite float");
        return f;
    }

    void SetAside(string reason)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.unreadable-{stamp}";
        for (int i = 1; File.Exists(target); i++) target = $"{path}.unreadable-{stamp}-{i}";
        try
        {
            File.Move(path!, target);
            SetAsidePath = target;
            log.Warn($"prefs: '{path}' was unreadable ({reason}); moved to '{target}', starting from defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"prefs: '{path}' was unreadable ({reason}) and could not be moved aside ({e.Message}); starting from defaults");
        }
    }

    static void SyncDirectory(string dir)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        int fd = open(dir, 0 /* O_RDONLY */);
        if (fd < 0) return;
        fsync(fd);
        close(fd);
    }

    [DllImport("libc", SetLastError = true)] static extern int open([MarshalAs(UnmanagedType.LPStr)] string path, int flags);
    [DllImport("libc", SetLastError = true)] static extern int fsync(int fd);
    [DllImport("libc")] static extern int close(int fd);
}
