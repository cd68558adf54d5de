// The one reader of content files (content/*.json). Every failure throws a ContentException
// whose message names the file, the entry and the field, and the game stops with that line.
// It is strict: each entry records the fields its reader asked for, and Read refuses a file
// holding any other field once the reader is done; links must be addresses the game may open.
using System.Text.Json;
using TalonRidge.Platform.Services;

namespace TalonRidge.Game.Data;

/// <summary>
/// One object of a content file with checked field reads. Every failure throws a
/// <see cref="ContentException"/> that names the file, the entry and the field.
/// </summary>
public readonly struct ContentEntry
{
    readonly JsonElement element;
    readonly ContentFieldLog fields;
    readonly int slot;
    public string File { get; }
    public string Entry { get; }

    public ContentEntry(string file, string entry, JsonElement element) : this(file, entry, element, new ContentFieldLog()) { }

    ContentEntry(string file, string entry, JsonElement element, ContentFieldLog fields)
    {
        if (element.ValueKind != JsonValueKind.Object) throw new ContentException($"{file}: {entry} must be an object");
        File = file;
        Entry = entry;
        this.element = element;
        this.fields = fields;
        slot = fields.Add(entry, element);
    }

    ContentException Bad(string field, string why) => new($"{File}: {Entry}: field '{field}' {why}");

    bool TryGet(string field, out JsonElement v)
    {
        fields?.Mark(slot, field);
        return element.TryGetProperty(field, out v) && v.ValueKind != JsonValueKind.Null;
    }

    public bool Has(string field) => TryGet(field, out _);

    public string String(string field, string? fallback = null)
    {
        if (!TryGet(field, out var v)) return fallback ?? throw Bad(field, "is missing");
        if (v.ValueKind != JsonValueKind.String) throw Bad(field, "must be a string");
        var s = v.GetString()!;
        if (s.Length == 0) throw Bad(field, "must not be empty");
        return s;
    }

    /// <summary>A string that must be one of <paramref name="allowed"/> (an id the game knows).</summary>
    public string OneOf(string field, IReadOnlyList<string> allowed, string? fallback = null)
    {
        var s = String(field, fallback);
        foreach (var a in allowed) if (a == s) return s;
        throw Bad(field, $"must be one of {string.Join(", ", allowed.Select(a => $"\"{a}\""))} (got \"{s}\")");
    }

    /// <summary>An outside link: an absolute http(s) address the desktop opener accepts; null when missing and not required.</summary>
    public string? Link(string field, bool required = true)
    {
        if (!TryGet(field, out _))
            return required ? throw Bad(field, "is missing") : null;
        var s = String(field);
        if (!DesktopUrlOpener.TryValidate(s, out _, out var why)) throw Bad(field, $"is not a link the game may open ({why})");
        return s;
    }

    public float Number(string field, float min, float max, float? fallback = null)
    {
        if (!TryGet(field, out var v)) return fallback ?? throw Bad(field, "is missing");
        float f;
        if (v.ValueKind == JsonValueKind.Number) f = v.GetSingle();
        else if (v.ValueKind == JsonValueKind.String && v.GetString() is "NaN" or "Infinity" or "-Infinity") f = float.NaN;
        else throw Bad(field, "must be a number");
        if (!float.IsFinite(f)) throw Bad(field, "must be a finite number");
        if (f < min || f > max) throw Bad(field, $"must be between {min} and {max} (got {f})");
        return f;
    }

    public int Integer(string field, int min, int max, int? fallback = null)
    {
        if (!TryGet(field, out var v)) return fallback ?? throw Bad(field, "is missing");
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i)) throw Bad(field, "must be a whole number");
        if (i < min || i > max) throw Bad(field, $"must be between {min} and {max} (got {i})");
        return i;
    }

    public bool Bool(string field, bool fallback)
    {
        if (!TryGet(field, out var v)) return fallback;
        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Bad(field, "must be true or false");
        return v.GetBoolean();
    }

    /// <summary>A nested object, named "entry.field".</summary>
    public ContentEntry Object(string field)
    {
        if (!TryGet(field, out var v) || v.ValueKind != JsonValueKind.Object) throw Bad(field, "must be an object");
        return new ContentEntry(File, $"{Entry}.{field}", v, fields);
    }

    /// <summary>The strings of an optional array field; each must be a non-empty string.</summary>
    public IReadOnlyList<string> Strings(string field)
    {
        if (!TryGet(field, out var v)) return System.Array.Empty<string>();
        if (v.ValueKind != JsonValueKind.Array) throw Bad(field, "must be an array of names");
        var list = new List<string>();
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(item.GetString()))
                throw Bad($"{field}[{i}]", "must be a non-empty string");
            list.Add(item.GetString()!);
            i++;
        }
        return list;
    }

    /// <summary>The entries of an array field, each named "field[i]" (or by its "id" when it has one).</summary>
    public IEnumerable<ContentEntry> Array(string field)
    {
        if (!TryGet(field, out var v) || v.ValueKind != JsonValueKind.Array) throw Bad(field, "must be an array");
        return Items(field, v);
    }

    /// <summary>The entries of an array field that may hold at most <paramref name="maxCount"/> of them (checked before any is read).</summary>
    public IEnumerable<ContentEntry> Array(string field, int maxCount)
    {
        if (!TryGet(field, out var v) || v.ValueKind != JsonValueKind.Array) throw Bad(field, "must be an array");
        int n = v.GetArrayLength();
        if (n > maxCount) throw Bad(field, $"must hold at most {maxCount} entries (got {n})");
        return Items(field, v);
    }

    IEnumerable<ContentEntry> Items(string field, JsonElement v)
    {
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            string name = $"{Entry}.{field}[{i}]";
            if (item.ValueKind == JsonValueKind.Object && item.TryGetProperty("id", out var id) && id.ValueKind == JsonValueKind.String)
                name += $" (\"{id.GetString()}\")";
            yield return new ContentEntry(File, name, item, fields);
            i++;
        }
    }

    /// <summary>Throws for any field of this file that no reader asked for (call once the whole file is read).</summary>
    public void RejectUnknownFields() => fields.RejectUnknown(File);

    /// <summary>Parses a whole content file; malformed JSON is reported with its line.</summary>
    public static ContentEntry Parse(string fileName, string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return new ContentEntry(fileName, "root", doc.RootElement.Clone());
        }
        catch (JsonException e)
        {
            throw new ContentException($"{fileName}: not valid JSON (line {e.LineNumber + 1}): {e.Message}", e);
        }
    }

    /// <summary>Reads and parses a content file from disk.</summary>
    public static ContentEntry Load(string path)
    {
        string text;
        try { text = System.IO.File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{Path.GetFileName(path)}: cannot be read: {e.Message}", e);
        }
        return Parse(Path.GetFileName(path), text);
    }

    /// <summary>
    /// The way to load a content file: reads it with <paramref name="reader"/>, then refuses any
    /// field the reader did not ask for.
    /// </summary>
    public static T Read<T>(string path, Func<ContentEntry, T> reader)
    {
        var root = Load(path);
        var result = reader(root);
        root.RejectUnknownFields();
        return result;
    }

    /// <summary><see cref="Read{T}(string, Func{ContentEntry, T})"/> over text in memory.</summary>
    public static T ReadText<T>(string fileName, string json, Func<ContentEntry, T> reader)
    {
        var root = Parse(fileName, json);
        var result = reader(root);
        root.RejectUnknownFields();
        return result;
    }
}
