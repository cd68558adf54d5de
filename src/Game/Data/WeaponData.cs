namespace TalonRidge.Game.Data;

/// <summary>Tunable values of one weapon, from content/weapons.json.</summary>
public sealed record WeaponData
{
    public required string Id { get; init; }
    public required string Name { get; init; }
    public required bool Melee { get; init; }
    public required float Damage { get; init; }          // hit points per hit (per pellet for shotguns)
    public required float RangeMetres { get; init; }
    public required float SpreadDegrees { get; init; }
    public required int Pellets { get; init; }
    public required float FireIntervalSeconds { get; init; }
    public required int Magazine { get; init; }          // 0 for melee weapons
    public required int Reserve { get; init; }
    public required float ReloadSeconds { get; init; }
    public required bool ReloadsOneByOne { get; init; }   // shells into a tube, one at a time
    public required bool Silent { get; init; }
    public required bool FirstPersonZoom { get; init; }  // scoped: aiming zooms the first-person view
    public required float ZoomFieldOfView { get; init; }
    public required float ReadySeconds { get; init; }
    public required float MeleeSwingDelay { get; init; } // seconds from swing to hit; 0 for firearms
    public required float ImpactForce { get; init; }
    public required float RecoilDegrees { get; init; }

    /// <summary>The weapons the game has models and sounds for; an entry's id must be one of them.</summary>
    public static readonly IReadOnlyList<string> KnownIds = new[] { "rifle", "shotgun", "pistol", "machete" };

    /// <summary>Reads content/weapons.json strictly.</summary>
    public static IReadOnlyList<WeaponData> Load(string path) => ContentEntry.Read(path, LoadAll);

    /// <summary>Loads and checks every weapon of a weapons file.</summary>
    public static IReadOnlyList<WeaponData> LoadAll(ContentEntry root)
    {
        var list = new List<WeaponData>();
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var w in root.Array("weapons"))
        {
            var data = Read(w);
            if (!ids.Add(data.Id)) throw new ContentException($"{w.File}: {w.Entry}: field 'id' repeats '{data.Id}'");
            list.Add(data);
        }
        if (list.Count == 0) throw new ContentException($"{root.File}: root: field 'weapons' must hold at least one weapon");
        return list;
    }

    static WeaponData Read(ContentEntry w)
    {
        bool melee = w.Bool("melee", false);
        return new WeaponData
        {
            Id = w.OneOf("id", KnownIds),
            Name = w.String("name"),
            Melee = melee,
            Damage = w.Number("damage", 0.01f, 10000f),
            RangeMetres = w.Number("range", 0.5f, 2000f),
            SpreadDegrees = w.Number("spread", 0f, 45f, 0f),
            Pellets = w.Integer("pellets", 1, 32, 1),
            FireIntervalSeconds = w.Number("fireInterval", 0.02f, 10f),
            Magazine = melee ? w.Integer("magazine", 0, 0, 0) : w.Integer("magazine", 1, 500),
            Reserve = melee ? 0 : w.Integer("reserve", 0, 5000),
            ReloadSeconds = melee ? 0f : w.Number("reloadSeconds", 0.05f, 20f),
            ReloadsOneByOne = w.Bool("reloadsOneByOne", false),
            Silent = w.Bool("silent", melee),
            FirstPersonZoom = w.Bool("firstPersonZoom", false),
            ZoomFieldOfView = w.Number("zoomFieldOfView", 5f, 90f, 45f),
            ReadySeconds = w.Number("readySeconds", 0f, 5f, 0.5f),
            MeleeSwingDelay = melee ? w.Number("meleeSwingDelay", 0.01f, 5f) : 0f,
            ImpactForce = w.Number("impactForce", 0f, 1000f, 20f),
            RecoilDegrees = w.Number("recoil", 0f, 30f, 1f),
        };
    }
}
