using System.Text.Json;

namespace TalonRidge.Game.Data;

/// <summary>
/// The fields a reader asked for, per entry of one content file. Whatever the file holds beyond
/// them is an unknown field (a typo such as "recoill" would otherwise quietly leave the default).
/// </summary>
internal sealed class ContentFieldLog
{
    sealed record Slot(string Entry, JsonElement Element, HashSet<string> Read);

    readonly List<Slot> slots = new();

    public int Add(string entry, JsonElement element)
    {
        slots.Add(new Slot(entry, element, new HashSet<string>(StringComparer.Ordinal)));
        return slots.Count - 1;
    }

    public void Mark(int slot, string field) => slots[slot].Read.Add(field);

    /// <summary>Throws for the first field of any entry that no reader asked for.</summary>
    public void RejectUnknown(string file)
    {
        foreach (var s in slots)
            foreach (var p in s.Element.EnumerateObject())
                if (!s.Read.Contains(p.Name))
                    throw new ContentException($"{file}: {s.Entry}: unknown field '{p.Name}'{Suggest(p.Name, s.Read)}");
    }

    static string Suggest(string name, HashSet<string> known)
    {
        string? best = null;
        int bestDistance = 3; // only near misses are worth a hint
        foreach (var k in known)
        {
            int d = Distance(name.ToLowerInvariant(), k.ToLowerInvariant());
            if (d < bestDistance) { bestDistance = d; best = k; }
        }
        return best != null ? $" (did you mean '{best}'?)" : "";
    }

    static int Distance(string a, string b)
    {
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) prev[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            cur[0] = i;
            for (int j = 1; j <= b.Length; j++)
                cur[j] = Math.Min(Math.Min(cur[j - 1] + 1, prev[j] + 1), prev[j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1));
            (prev, cur) = (cur, prev);
        }
        return prev[b.Length];
    }
}
