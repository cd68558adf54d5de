using System.Numerics;

namespace TalonRidge.Game.Data;

/// <summary>How a dinosaur holds its post until it sees the player.</summary>
public enum PostKind { Watch, Patrol }

/// <summary>A place on the valley floor with a facing: x and z in metres, yaw in degrees (0 faces +z).</summary>
public readonly record struct GroundPlace(float X, float Z, float Yaw);

/// <summary>One dinosaur of a level's roster.</summary>
public sealed record RosterEntry(string Species, float X, float Z, PostKind Post, float RoamMetres);

/// <summary>One career (and time-challenge) level, from content/levels.json.</summary>
public sealed record LevelData
{
    public required string Name { get; init; }
    /// <summary>One line saying what waits in the level, for the loading cover and the pause panel.</summary>
    public required string Briefing { get; init; }
    public required GroundPlace Start { get; init; }
    /// <summary>Centre (x, z) and radius of the level's own part of the valley, metres.</summary>
    public required Vector3 Area { get; init; }
    /// <summary>Time-challenge limit, seconds.</summary>
    public required float TimeLimit { get; init; }
    /// <summary>The roster in order: the first three start in play.</summary>
    public required IReadOnlyList<RosterEntry> Dinosaurs { get; init; }
}

/// <summary>The free hunt's content: where the player starts, the two templates and the spawn points.</summary>
public sealed record FreeModeData
{
    /// <summary>The free hunt's line for the loading cover and the pause panel.</summary>
    public required string Briefing { get; init; }
    public required GroundPlace Start { get; init; }
    public required IReadOnlyList<string> Templates { get; init; }
    public required IReadOnlyList<Vector2> SpawnPoints { get; init; }
}

/// <summary>Everything of content/levels.json.</summary>
public sealed record LevelSet
{
    public const int LevelCount = 10;
    const float Extent = 250f; // metres from the valley's centre a place may lie

    public required IReadOnlyList<LevelData> Levels { get; init; }
    public required FreeModeData FreeMode { get; init; }

    /// <summary>The largest roster of any level (the size of the level run's roster list).</summary>
    public int LargestRoster
    {
        get
        {
            int n = 0;
            foreach (var l in Levels) n = Math.Max(n, l.Dinosaurs.Count);
            return n;
        }
    }

    /// <summary>Loads and checks the level file against the known species ids.</summary>
    public static LevelSet Load(string path, IReadOnlyCollection<string> speciesIds) => ContentEntry.Read(path, root => Read(root, speciesIds));

    /// <summary>Reads and checks a parsed level file against the known species ids.</summary>
    public static LevelSet Read(ContentEntry root, IReadOnlyCollection<string> speciesIds)
    {
        var levels = new List<LevelData>();
        foreach (var l in root.Array("levels")) levels.Add(ReadLevel(l, speciesIds));
        if (levels.Count != LevelCount)
            throw new ContentException($"{root.File}: root: field 'levels' must hold exactly {LevelCount} levels (got {levels.Count})");

        var fm = Object(root, "freeMode");
        var templates = new List<string>();
        foreach (var t in StringArray(fm, "templates"))
        {
            if (!speciesIds.Contains(t)) throw new ContentException($"{fm.File}: {fm.Entry}: field 'templates' names unknown species '{t}'");
            templates.Add(t);
        }
        if (templates.Count < 2) throw new ContentException($"{fm.File}: {fm.Entry}: field 'templates' must name two species (got {templates.Count})");
        var points = new List<Vector2>();
        foreach (var p in fm.Array("spawnPoints")) points.Add(new Vector2(p.Number("x", -Extent, Extent), p.Number("z", -Extent, Extent)));
        if (points.Count == 0) throw new ContentException($"{fm.File}: {fm.Entry}: field 'spawnPoints' must hold at least one point");
        return new LevelSet
        {
            Levels = levels,
            FreeMode = new FreeModeData { Briefing = Text(fm, "briefing", 120), Start = Place(Object(fm, "start")), Templates = templates, SpawnPoints = points },
        };
    }

    static LevelData ReadLevel(ContentEntry l, IReadOnlyCollection<string> speciesIds)
    {
        var area = Object(l, "area");
        var roster = new List<RosterEntry>();
        foreach (var d in l.Array("dinosaurs"))
        {
            var species = d.String("species");
            if (!speciesIds.Contains(species))
                throw new ContentException($"{d.File}: {d.Entry}: field 'species' names unknown species '{species}' (known: {string.Join(", ", speciesIds)})");
            var post = d.String("post", "watch");
            roster.Add(new RosterEntry(species, d.Number("x", -Extent, Extent), d.Number("z", -Extent, Extent),
                post switch
                {
                    "watch" => PostKind.Watch,
                    "patrol" => PostKind.Patrol,
                    _ => throw new ContentException($"{d.File}: {d.Entry}: field 'post' must be \"watch\" or \"patrol\" (got \"{post}\")"),
                },
                d.Number("roam", 0f, 60f, 6f)));
        }
        if (roster.Count == 0) throw new ContentException($"{l.File}: {l.Entry}: field 'dinosaurs' must hold at least one dinosaur");
        return new LevelData
        {
            Name = Text(l, "name", 24),
            Briefing = Text(l, "briefing", 120),
            Start = Place(Object(l, "start")),
            Area = new Vector3(area.Number("x", -Extent, Extent), area.Number("z", -Extent, Extent), area.Number("radius", 5f, 120f)),
            TimeLimit = l.Number("timeLimit", 20f, 3600f),
            Dinosaurs = roster,
        };
    }

    // A line the interface shows: short enough for its label.
    static string Text(ContentEntry l, string field, int maxLength)
    {
        var text = l.String(field);
        if (text.Length > maxLength) throw new ContentException($"{l.File}: {l.Entry}: field '{field}' must be at most {maxLength} characters (got {text.Length})");
        return text;
    }

    static GroundPlace Place(ContentEntry p) => new(p.Number("x", -Extent, Extent), p.Number("z", -Extent, Extent), p.Number("yaw", -360f, 360f, 0f));

    static ContentEntry Object(ContentEntry parent, string field)
    {
        if (!parent.Has(field)) throw new ContentException($"{parent.File}: {parent.Entry}: field '{field}' is missing");
        return parent.Object(field);
    }

    static IEnumerable<string> StringArray(ContentEntry parent, string field)
    {
        foreach (var s in parent.Strings(field)) yield return s;
    }
}
