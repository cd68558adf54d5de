// Analytics as JSON lines: {"name":...,"params":{...},"utc":"..."} appended to one file, rotated
// at a size bound (file -> file.1 -> ... -> file.N, the oldest dropped). A line is built on the
// caller's thread (cheap, and it captures the values as they were) and written by a thread-pool
// job, so the frame never waits on the disk. Failures are logged once and never thrown.
using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.Json;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.Services;

/// <summary>Analytics that appends one JSON line per event to a size-bounded, rotated file.</summary>
public sealed class JsonLinesAnalytics : IAnalytics, IDisposable
{
    readonly string path;
    readonly long maxBytes;
    readonly int keepFiles;
    readonly EngineLog log;
    readonly ConcurrentQueue<string> lines = new();
    readonly object writeGate = new();
    int draining; // 1 while a write job runs or is queued
    bool disposed;

    /// <summary>Writes to <paramref name="filePath"/>, rotating past <paramref name="maxFileBytes"/> and keeping <paramref name="rotatedFiles"/> old files.</summary>
    public JsonLinesAnalytics(string filePath, EngineLog log, long maxFileBytes = 1 << 20, int rotatedFiles = 3)
    {
        if (maxFileBytes < 256) throw new ArgumentOutOfRangeException(nameof(maxFileBytes), "the size bound must be at least 256 bytes");
        if (rotatedFiles < 1) throw new ArgumentOutOfRangeException(nameof(rotatedFiles), "keep at least one rotated file");
        path = Path.GetFullPath(filePath);
        maxBytes = maxFileBytes;
        keepFiles = rotatedFiles;
        this.log = log;
    }

    /// <summary>The file events are appended to.</summary>
    public string FilePath => path;

    /// <inheritdoc/>
    public void LevelStart(string levelName, IReadOnlyDictionary<string, object> data) => Send("level_start", levelName, data);

    /// <inheritdoc/>
    public void LevelComplete(string levelName, IReadOnlyDictionary<string, object> data) => Send("level_complete", levelName, data);

    /// <inheritdoc/>
    public void CustomEvent(string eventName) => Send(eventName, null, null);

    /// <inheritdoc/>
    public void CustomEvent(string eventName, IReadOnlyDictionary<string, object> data) => Send(eventName, null, data);

    void Send(string name, string? levelName, IReadOnlyDictionary<string, object>? data)
    {
        if (disposed) return;
        string line;
        try { line = Format(name, levelName, data); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            log.WarnOnce("analytics-format", $"analytics: event '{name}' could not be written ({e.Message}); dropped");
            return;
        }
        lines.Enqueue(line);
        if (Interlocked.CompareExchange(ref draining, 1, 0) == 0) ThreadPool.UnsafeQueueUserWorkItem(static a => a.Drain(), this, preferLocal: false);
    }

    string Format(string name, string? levelName, IReadOnlyDictionary<string, object>? data)
    {
        using var ms = new MemoryStream(128);
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("name", name ?? "");
            w.WriteStartObject("params");
            if (levelName != null) w.WriteString("level_name", levelName);
            if (data != null)
                foreach (var (key, value) in data)
                {
                    if (key == null) continue;
                    w.WritePropertyName(key);
                    WriteValue(w, key, value);
                }
            w.WriteEndObject();
            w.WriteString("utc", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.GetBuffer(), 0, (int)ms.Length);
    }

    void WriteValue(Utf8JsonWriter w, string key, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case short or byte or sbyte or ushort or uint: w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture)); break;
            case ulong ul: w.WriteNumberValue(ul); break;
            case decimal m: w.WriteNumberValue(m); break;
            case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            case float or double:
                log.WarnOnce("analytics-nonfinite", $"analytics: non-finite number under '{key}' written as a string");
                w.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
            default:
                log.WarnOnce("analytics-object:" + value.GetType().FullName, $"analytics: a {value.GetType().Name} under '{key}' written as its text");
                w.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture) ?? "");
                break;
        }
    }

    void Drain()
    {
        lock (writeGate)
        {
            while (true)
            {
                while (lines.TryDequeue(out var line)) Append(line);
                Volatile.Write(ref draining, 0);
                // A line queued after the last dequeue but before the flag dropped would be stranded.
                if (lines.IsEmpty || Interlocked.CompareExchange(ref draining, 1, 0) != 0) return;
            }
        }
    }

    void Append(string line)
    {
        try
        {
            var bytes = Encoding.UTF8.GetBytes(line + "\n");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var info = new FileInfo(path);
            if (info.Exists && info.Length > 0 && info.Length + bytes.Length > maxBytes) Rotate();
            // Never through a link planted in a shared data directory, never into a FIFO or a device.
            using var fs = RegularFile.Open(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            fs.Write(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.WarnOnce("analytics-write", $"analytics: cannot write '{path}' ({e.Message}); events are dropped until it can");
        }
    }

    void Rotate()
    {
        var oldest = $"{path}.{keepFiles}";
        if (File.Exists(oldest)) File.Delete(oldest);
        for (int i = keepFiles - 1; i >= 1; i--)
        {
            var from = $"{path}.{i}";
            if (File.Exists(from)) File.Move(from, $"{path}.{i + 1}");
        }
        File.Move(path, path + ".1");
    }

    /// <summary>Blocks until every queued event has been written (or dropped after a failure).</summary>
    public void Flush()
    {
        while (true)
        {
            lock (writeGate)
            {
                while (lines.TryDequeue(out var line)) Append(line);
            }
            if (Volatile.Read(ref draining) == 0 && lines.IsEmpty) return;
            Thread.Yield();
        }
    }

    /// <summary>Writes what is queued and stops accepting events.</summary>
    public void Dispose()
    {
        if (disposed) return;
        Flush();
        disposed = true;
    }
}
