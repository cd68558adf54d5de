using TalonRidge.Game.Sounds;

namespace TalonRidge.Game.Data;

/// <summary>Body plan of a species' procedural rig.</summary>
public enum BodyPlan { Biped, Quadruped }

/// <summary>Tunable values of one dinosaur species, from content/species.json.</summary>
public sealed record SpeciesData
{
    public required string Id { get; init; }
    public required string Name { get; init; }
    public required BodyPlan Plan { get; init; }
    public required float HitPoints { get; init; }
    public required float WalkSpeed { get; init; }      // m/s
    public required float RunSpeed { get; init; }       // m/s
    public required float SightRange { get; init; }     // m; the behaviour's attackRange
    public required float ListenRange { get; init; }    // m
    public required float BiteRange { get; init; }      // m the bite reaches from the eyes
    public required float BiteDamage { get; init; }     // hit points per bite
    public required float BodyLength { get; init; }     // m, snout to tail tip
    public required float HipHeight { get; init; }      // m
    public required float NeckLength { get; init; }     // share of body length
    public required float TailLength { get; init; }     // share of body length
    public required float HeadSize { get; init; }       // m
    public float? NeckRiseDegrees { get; init; }        // how steeply the neck rises; the body plan's default when unset
    public required bool Horns { get; init; }
    public required bool BackPlates { get; init; }
    public required uint BodyColor { get; init; }       // 0xRRGGBB
    public required uint BellyColor { get; init; }
    public required uint MarkingColor { get; init; }
    public required int Voice { get; init; }            // index of the species' call in the sound bank (0-4)
    public required float VoicePitch { get; init; }
    public required float BodyStayTime { get; init; }   // s the body stays after death
    public required HitZoneFactors Zones { get; init; } // damage factors per hit zone

    // Behaviour.
    public required int Faction { get; init; }          // 1 friendly to the player until provoked; 2, 3 hostile
    public required bool HuntPlayer { get; init; }
    public required bool StandWatch { get; init; }      // watches its post even on a patrol route
    public required bool IgnoreFriendlyFire { get; init; }
    public required bool Flees { get; init; }           // runs off when hit instead of turning on the attacker
    public required float EyeHeight { get; init; }      // m above the origin
    public required float PickNextDestDist { get; init; } // m
    public required float SneakRangeMod { get; init; }
    public required float ShootRange { get; init; }     // m origin to origin within which it stops and bites
    public required float DelayShootTime { get; init; } // s from the lunge to the hit
    public required float ShotDuration { get; init; }   // s, base of the recovery
    public required float TurnSpeed { get; init; }      // degrees/s the agent turns while moving
    public required float WalkStepTime { get; init; }   // s between steps
    public required float RunStepTime { get; init; }
    public required float FootStepVolume { get; init; }
    public required float VocalVolume { get; init; }
    public required float TauntVolume { get; init; }
    public required float AlertVolume { get; init; }
    public required float TauntDelay { get; init; }     // s
    public required float TauntChance { get; init; }
    public required IReadOnlyList<string> AlertSounds { get; init; }
    public required IReadOnlyList<string> TauntSounds { get; init; }
    public required IReadOnlyList<string> StepSounds { get; init; }
    public required IReadOnlyList<string> FollowSounds { get; init; } // at most two
    public required IReadOnlyList<string> StaySounds { get; init; }   // at most two

    /// <summary>Reads content/species.json strictly.</summary>
    public static IReadOnlyList<SpeciesData> Load(string path) => ContentEntry.Read(path, LoadAll);

    /// <summary>The species with <paramref name="id"/>; a missing one is bad content naming who asked for it.</summary>
    public static SpeciesData Find(IReadOnlyList<SpeciesData> all, string id, string referencedBy)
    {
        foreach (var s in all) if (s.Id == id) return s;
        throw new ContentException($"species.json: root: field 'species' has no species with id \"{id}\" ({referencedBy} needs it)");
    }

    /// <summary>Loads and checks every species of a species file.</summary>
    public static IReadOnlyList<SpeciesData> LoadAll(ContentEntry root)
    {
        var list = new List<SpeciesData>();
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in root.Array("species"))
        {
            var data = Read(s);
            if (!ids.Add(data.Id)) throw new ContentException($"{s.File}: {s.Entry}: field 'id' repeats '{data.Id}'");
            list.Add(data);
        }
        if (list.Count == 0) throw new ContentException($"{root.File}: root: field 'species' must hold at least one species");
        return list;
    }

    static SpeciesData Read(ContentEntry s)
    {
        string plan = s.String("plan");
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
            SightRange = s.Number("sightRange", 0f, 2048f),
            ListenRange = s.Number("listenRange", 0f, 500f),
            BiteRange = s.Number("biteRange", 0.5f, 40f),
            BiteDamage = s.Number("biteDamage", 0f, 1000f),
            BodyLength = s.Number("bodyLength", 0.5f, 40f),
            HipHeight = s.Number("hipHeight", 0.2f, 10f),
            NeckLength = s.Number("neckLength", 0f, 0.6f),
            TailLength = s.Number("tailLength", 0f, 0.7f),
            HeadSize = s.Number("headSize", 0.1f, 3f),
            NeckRiseDegrees = s.Has("neckRise") ? s.Number("neckRise", 0f, 80f) : null,
            Horns = s.Bool("horns", false),
            BackPlates = s.Bool("backPlates", false),
            BodyColor = Color(s, "bodyColor"),
            BellyColor = Color(s, "bellyColor"),
            MarkingColor = Color(s, "markingColor"),
            Voice = s.Integer("voice", 0, 4),
            VoicePitch = s.Number("voicePitch", 0.25f, 4f, 1f),
            BodyStayTime = s.Number("bodyStayTime", 0f, 600f, 6f),
            Zones = HitZoneFactors.Read(s.Object("zones")),
            Faction = s.Integer("faction", 0, 9),
            HuntPlayer = s.Bool("huntPlayer", false),
            StandWatch = s.Bool("standWatch", false),
            IgnoreFriendlyFire = s.Bool("ignoreFriendlyFire", false),
            Flees = s.Bool("flees", false),
            EyeHeight = s.Number("eyeHeight", 0f, 30f),
            PickNextDestDist = s.Number("pickNextDestDist", 0.1f, 50f, 2.5f),
            SneakRangeMod = s.Number("sneakRangeMod", 0f, 1f, 0.4f),
            ShootRange = s.Number("shootRange", 0f, 100f),
            DelayShootTime = s.Number("delayShootTime", 0f, 5f),
            ShotDuration = s.Number("shotDuration", 0f, 10f),
            TurnSpeed = s.Number("turnSpeed", 1f, 2000f, 240f),
            WalkStepTime = s.Number("walkStepTime", 0.05f, 5f),
            RunStepTime = s.Number("runStepTime", 0.05f, 5f),
            FootStepVolume = s.Number("footStepVolume", 0f, 1f, 0.5f),
            VocalVolume = s.Number("vocalVolume", 0f, 1f, 0.7f),
            TauntVolume = s.Number("tauntVolume", 0f, 1f, 0.7f),
            AlertVolume = s.Number("alertVolume", 0f, 1f, 0.7f),
            TauntDelay = s.Number("tauntDelay", 0f, 60f, 2f),
            TauntChance = s.Number("tauntChance", 0f, 1f, 0.5f),
            AlertSounds = Clips(s, "alertSounds", 8),
            TauntSounds = Clips(s, "tauntSounds", 8),
            StepSounds = Clips(s, "stepSounds", 8),
            FollowSounds = Clips(s, "followSounds", 2),
            StaySounds = Clips(s, "staySounds", 2),
        };
        if (data.ShootRange > data.SightRange)
            throw new ContentException($"{s.File}: {s.Entry}: field 'shootRange' must not exceed 'sightRange' ({data.SightRange}), or the animal would bite what it cannot see");
        return data;
    }

    // Every name must be a clip of a voice set.
    static IReadOnlyList<string> Clips(ContentEntry s, string field, int max)
    {
        var names = s.Strings(field);
        if (names.Count > max) throw new ContentException($"{s.File}: {s.Entry}: field '{field}' holds at most {max} clips (got {names.Count})");
        for (int i = 0; i < names.Count; i++)
            if (!SpeciesVoices.Has(names[i]))
                throw new ContentException($"{s.File}: {s.Entry}: field '{field}[{i}]' names the clip \"{names[i]}\", which no voice set has (voices: {string.Join(", ", SpeciesVoices.Voices)}; clips: alert1, taunt1, taunt2, call1, call2, step1-3)");
        return names;
    }

    static uint Color(ContentEntry s, string field)
    {
        var text = s.String(field);
        if (text.Length != 7 || text[0] != '#' || !uint.TryParse(text.AsSpan(1), System.Globalization.NumberStyles.HexNumber, null, out var rgb))
            throw new ContentException($"{s.File}: {s.Entry}: field '{field}' must be a colour like \"#6a7b3c\" (got \"{text}\")");
        return rgb;
    }
}
