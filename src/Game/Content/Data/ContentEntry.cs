/*
 * Turns JSON text into checked values, so bad content stops loading with a message that points at
 * the spot. Load reads a file and hands the text to Parse, which wraps the root object. Array and
 * Child wrap nested objects in new entries with a longer name path, and the other readers return
 * plain values. An entry holds just its file name, name path and JSON element, all fixed at
 * construction.
 */
using System.Text.Json;

namespace TalonRidge.Game.Content.Data;

/// <summary>
/// One object of a content file with checked field reads. Every failure throws a
/// <see cref="ContentException"/> that names the file, the entry and the field.
/// </summary>
public readonly struct ContentEntry
{
    readonly JsonElement element;
    public string File { get; }
    public string Entry { get; }

    public ContentEntry(string file, string entry, JsonElement element)
    {
        // The readers look fields up by name, which JsonElement allows on objects only, so other
        // kinds are refused here. Array relies on this to reject items such as a bare number.
        if (element.ValueKind != JsonValueKind.Object) throw new ContentException($"{file}: {entry} must be an object");
        File = file;
        Entry = entry;
        this.element = element;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "?? throw Bad(...)"
    /// inside an expression.
    /// </summary>
    ContentException Bad(string field, string why) => new($"{File}: {Entry}: field '{field}' {why}");

    /// <summary>
    /// An explicit null counts as absent, matching the readers that take a fallback.
    /// </summary>
    public bool Has(string field) => element.TryGetProperty(field, out var v) && v.ValueKind != JsonValueKind.Null;

    /// <summary>
    /// The fallback covers a missing or null field only; an empty string is still an error.
    /// </summary>
    public string String(string field, string? fallback = null)
    {
        if (!element.TryGetProperty(field, out var v) || v.ValueKind == JsonValueKind.Null)
            return fallback ?? throw Bad(field, "is missing");
        if (v.ValueKind != JsonValueKind.String) throw Bad(field, "must be a string");
        var s = v.GetString()!;
        if (s.Length == 0) throw Bad(field, "must not be empty");
        return s;
    }

    /// <summary>
    /// Both limits are inclusive. A fallback is returned as it is, without the range check.
    /// </summary>
    public float Number(string field, float min, float max, float? fallback = null)
    {
        if (!element.TryGetProperty(field, out var v) || v.ValueKind == JsonValueKind.Null)
            return fallback ?? throw Bad(field, "is missing");
        float f;
        // The quoted names for non-finite values become NaN so that they fail with the "finite
        // number" message below, not the vaguer "must be a number".
        if (v.ValueKind == JsonValueKind.Number) f = v.GetSingle();
        else if (v.ValueKind == JsonValueKind.String && v.GetString() is "NaN" or "Infinity" or "-Infinity") f = float.NaN;
        else throw Bad(field, "must be a number");
        if (!float.IsFinite(f)) throw Bad(field, "must be a finite number");
        if (f < min || f > max) throw Bad(field, $"must be between {min} and {max} (got {f})");
        return f;
    }

    public int Integer(string field, int min, int max, int? fallback = null)
    {
        if (!element.TryGetProperty(field, out var v) || v.ValueKind == JsonValueKind.Null)
            return fallback ?? throw Bad(field, "is missing");
        // A fraction such as 1.5 and a value beyond the int range both fail here, before the
        // limits are compared.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i)) throw Bad(field, "must be a whole number");
        if (i < min || i > max) throw Bad(field, $"must be between {min} and {max} (got {i})");
        return i;
    }

    public bool Bool(string field, bool fallback)
    {
        if (!element.TryGetProperty(field, out var v) || v.ValueKind == JsonValueKind.Null) return fallback;
        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Bad(field, "must be true or false");
        return v.GetBoolean();
    }

    /// <summary>The entries of an array field, each named "field[i]" (or by its "id" when it has one).</summary>
    public IEnumerable<ContentEntry> Array(string field)
    {
        // As an iterator this method runs only when enumerated, so a missing array is reported at
        // the first step of the caller's foreach, not at the call.
        if (!element.TryGetProperty(field, out var v) || v.ValueKind != JsonValueKind.Array) throw Bad(field, "must be an array");
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            // Gives names like root.species[0] ("raptor"): the index finds the entry even when its
            // id is missing or repeated.
            string name = $"{Entry}.{field}[{i}]";
            if (item.ValueKind == JsonValueKind.Object && item.TryGetProperty("id", out var id) && id.ValueKind == JsonValueKind.String)
                name += $" (\"{id.GetString()}\")";
            yield return new ContentEntry(File, name, item);
            i++;
        }
    }

    /// <summary>An object field, named "entry.field".</summary>
    public ContentEntry Child(string field)
    {
        if (!element.TryGetProperty(field, out var v) || v.ValueKind != JsonValueKind.Object) throw Bad(field, "must be an object");
        return new ContentEntry(File, $"{Entry}.{field}", v);
    }

    /// <summary>The strings of an array field; anything else in it is an error naming the field.</summary>
    public IReadOnlyList<string> Strings(string field)
    {
        if (!element.TryGetProperty(field, out var v) || v.ValueKind != JsonValueKind.Array) throw Bad(field, "must be an array of strings");
        var list = new List<string>();
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String || item.GetString() is not { Length: > 0 } s) throw Bad(field, "must hold only non-empty strings");
            list.Add(s);
        }
        return list;
    }

    /// <summary>Parses a whole content file; malformed JSON is reported with its line.</summary>
    public static ContentEntry Parse(string fileName, string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // The clone outlives the document, which is disposed on leaving this block; without it
            // later reads would fail.
            return new ContentEntry(fileName, "root", doc.RootElement.Clone());
        }
        catch (JsonException e)
        {
            // LineNumber counts from zero, hence the + 1.
            throw new ContentException($"{fileName}: not valid JSON (line {e.LineNumber + 1}): {e.Message}", e);
        }
    }

    /// <summary>Reads and parses a content file from disk.</summary>
    public static ContentEntry Load(string path)
    {
        string text;
        // The full name is needed because the File property hides the class here. Only read and
        // access failures are converted; other exceptions pass through.
        try { text = System.IO.File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{Path.GetFileName(path)}: cannot be read: {e.Message}", e);
        }
        return Parse(Path.GetFileName(path), text);
    }
}
