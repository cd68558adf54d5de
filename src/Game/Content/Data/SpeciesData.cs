/*
 * Holds one species' settings as an immutable record and fills it from a content file. LoadAll
 * walks the "species" array, has Read check each entry, and returns the records in file order;
 * Find then looks one up by id. Loading is all or nothing: the first bad field, repeated id or
 * empty list throws a ContentException, so callers never get a partial list. The sizes feed the
 * rig builder, which derives bones, meshes and ragdoll from them.
 */
namespace TalonRidge.Game.Content.Data;

/// <summary>Body plan of a species' procedural rig.</summary>
public enum BodyPlan { Biped, Quadruped }

/// <summary>Tunable values of one dinosaur species, from content/species.json.</summary>
public sealed record SpeciesData
{
    public required string Id { get; init; }
    public required string Name { get; init; }
    public required BodyPlan Plan { get; init; }
    /// <summary>
    /// Since the properties are required, a new one does not compile until Read sets it.
    /// </summary>
    public required float HitPoints { get; init; }
    public required float WalkSpeed { get; init; }      // m/s
    public required float RunSpeed { get; init; }       // m/s
    public required float SightRange { get; init; }     // m
    public required float ListenRange { get; init; }    // m
    public required float AttackRange { get; init; }    // m
    public required float BiteDamage { get; init; }     // hit points per bite
    public required float BodyLength { get; init; }     // m, snout to tail tip
    public required float HipHeight { get; init; }      // m
    /// <summary>
    /// Neck and tail shares are limited separately, to 0.6 and 0.7, so together they can exceed the
    /// body; DinosaurRig keeps a minimum torso for that case.
    /// </summary>
    public required float NeckLength { get; init; }     // share of body length
    public required float TailLength { get; init; }     // share of body length
    public required float HeadSize { get; init; }       // m
    public required bool Horns { get; init; }
    public required bool BackPlates { get; init; }
    public required uint BodyColor { get; init; }       // 0xRRGGBB
    public required uint BellyColor { get; init; }
    public required uint MarkingColor { get; init; }
    public required int Voice { get; init; }            // index of the species' call in the sound bank (0-4)
    public required float VoicePitch { get; init; }
    public required float BodyStayTime { get; init; }   // s the body stays after death

    /// <summary>Reads content/species.json strictly.</summary>
    public static IReadOnlyList<SpeciesData> Load(string path) => ContentEntry.Read(path, LoadAll);

    /// <summary>The species with <paramref name="id"/>; a missing one is bad content naming who asked for it.</summary>
    public static SpeciesData Find(IReadOnlyList<SpeciesData> all, string id, string referencedBy)
    {
        // A linear search with exact, case-sensitive comparison. LoadAll has refused repeated ids,
        // so in its lists at most one species can match.
        foreach (var s in all) if (s.Id == id) return s;
        throw new ContentException($"species.json: root: field 'species' has no species with id \"{id}\" ({referencedBy} needs it)");
    }

    /// <summary>Loads and checks every species of a species file.</summary>
    public static IReadOnlyList<SpeciesData> LoadAll(ContentEntry root)
    {
        var list = new List<SpeciesData>();
        // Ordinal comparison matches the == in Find: "raptor" and "Raptor" are two different ids.
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in root.Array("species"))
        {
            var data = Read(s);
            // Add returns false for an id already seen. The entry name carries the index, so the
            // message points at the second use, not the first.
            if (!ids.Add(data.Id)) throw new ContentException($"{s.File}: {s.Entry}: field 'id' repeats '{data.Id}'");
            list.Add(data);
        }
        // An empty array passes the reader's own check, so it is caught here.
        if (list.Count == 0) throw new ContentException($"{root.File}: root: field 'species' must hold at least one species");
        return list;
    }

    static SpeciesData Read(ContentEntry s)
    {
        // Read ahead of the other fields, so a missing plan is reported before a missing id.
        // Unknown values, including other letter case, end in the exception of the switch below.
        string plan = s.String("plan");
        // Kept in a local because it is also the lower limit of runSpeed: with a walk of 1.5, a
        // run of 1.2 is refused as not between 1.5 and 40.
        var walk = s.Number("walkSpeed", 0.1f, 30f);
        var data = new SpeciesData
        {
            Id = s.String("id"),
            Name = s.String("name"),
            Plan = plan switch
            {
                "biped" => BodyPlan.Biped,
                "quadruped" => BodyPlan.Quadruped,
                _ => throw new ContentException($"{s.File}: {s.Entry}: field 'plan' must be \"biped\" or \"quadruped\" (got \"{plan}\")"),
            },
            HitPoints = s.Number("hitPoints", 1f, 100000f),
            WalkSpeed = walk,
            RunSpeed = s.Number("runSpeed", walk, 40f),
            SightRange = s.Number("sightRange", 1f, 500f),
            ListenRange = s.Number("listenRange", 0f, 500f),
            AttackRange = s.Number("attackRange", 0.5f, 20f),
            BiteDamage = s.Number("biteDamage", 0f, 1000f),
            BodyLength = s.Number("bodyLength", 0.5f, 40f),
            HipHeight = s.Number("hipHeight", 0.2f, 10f),
            NeckLength = s.Number("neckLength", 0f, 0.6f),
            TailLength = s.Number("tailLength", 0f, 0.7f),
            HeadSize = s.Number("headSize", 0.1f, 3f),
            Horns = s.Bool("horns", false),
            BackPlates = s.Bool("backPlates", false),
            BodyColor = Color(s, "bodyColor"),
            BellyColor = Color(s, "bellyColor"),
            MarkingColor = Color(s, "markingColor"),
            Voice = s.Integer("voice", 0, 4),
            VoicePitch = s.Number("voicePitch", 0.25f, 4f, 1f),
            BodyStayTime = s.Number("bodyStayTime", 0f, 600f, 6f),
        };
        return data;
    }

    /// <summary>
    /// Turns "#6a7b3c" into 0x6A7B3C. The # is skipped before parsing, and with six characters left
    /// the number fits in 24 bits, so the top byte of the result is zero.
    /// </summary>
    static uint Color(ContentEntry s, string field)
    {
        var text = s.String(field);
        if (text.Length != 7 || text[0] != '#' || !uint.TryParse(text.AsSpan(1), System.Globalization.NumberStyles.HexNumber, null, out var rgb))
            throw new ContentException($"{s.File}: {s.Entry}: field '{field}' must be a colour like \"#6a7b3c\" (got \"{text}\")");
        return rgb;
    }
}
