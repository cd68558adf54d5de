/*
 * Checks the shipped levels.json and the reader behind it. The first tests load the real file and
 * test its roster growth, its places in the generated valley and the sight lines of the free hunt.
 * The later ones feed LevelSet.Read small documents built by File, each with one entry spoiled,
 * and compare the start of the ContentException message. Ground positions are x/z pairs, so
 * wherever one is held in a Vector2 its Y is the world's z.
 */
using System.Numerics;
using TalonRidge.Game.Data;
using TalonRidge.Game.World;

namespace TalonRidge.Tests.Data;

public class LevelDataTests
{
    /// <summary>
    /// These ids are handed to LevelSet as the known species, so a name outside the list is
    /// rejected on reading. The shipped levels must also use each of them at least once between
    /// them.
    /// </summary>
    static readonly string[] Species = { "raptor", "tyrant", "trihorn", "spikeback", "crestbill" };
    static string ContentPath(string file) => Path.Combine(AppContext.BaseDirectory, "content", file);
    static LevelSet Shipped() => LevelSet.Load(ContentPath("levels.json"), Species);

    [Fact]
    public void TheTenLevelsGrowFromThreeRaptorsToATyrantsHunt()
    {
        var set = Shipped();
        Assert.Equal(10, set.Levels.Count);
        Assert.Equal(3, set.Levels[0].Dinosaurs.Count);
        Assert.True(set.Levels[9].Dinosaurs.Count >= 10, "level 10 holds ten or more");
        // Starts at 1 because each level is compared with the one before it. Level 1 is therefore
        // free to hold a single species, while later levels need two or more.
        for (int i = 1; i < 10; i++)
        {
            Assert.True(set.Levels[i].Dinosaurs.Count >= set.Levels[i - 1].Dinosaurs.Count, $"level {i + 1} is no smaller than level {i}");
            Assert.True(set.Levels[i].Dinosaurs.Select(d => d.Species).Distinct().Count() >= 2, $"level {i + 1} mixes species");
            Assert.True(set.Levels[i].TimeLimit > set.Levels[i - 1].TimeLimit, $"level {i + 1} gives more time than level {i}");
        }
        // Both sides are sorted first, so this compares sets and not order: an unused species
        // fails just as an unlisted one would. The time rule after it works out as 25 * 3 + 30 =
        // 105 s for three dinosaurs and 280 s for ten.
        Assert.Equal(Species.OrderBy(s => s), set.Levels.SelectMany(l => l.Dinosaurs).Select(d => d.Species).Distinct().OrderBy(s => s));
        // Fair: at least 25 s a dinosaur (a raptor needs one rifle shot, a tyrant eight), however hard.
        Assert.All(set.Levels, l => Assert.True(l.TimeLimit >= 25f * l.Dinosaurs.Count + 30f, $"{l.Name}: {l.TimeLimit} s for {l.Dinosaurs.Count}"));
        Assert.Equal(set.Levels.Max(l => l.Dinosaurs.Count), set.LargestRoster);
        // The tyrant hunts the hunter from wherever it stands: it is the last level's quarry, and comes in last.
        Assert.All(set.Levels.Take(9), l => Assert.DoesNotContain(l.Dinosaurs, d => d.Species == "tyrant"));
        // Order inside the roster matters here: the tyrant has to be the final entry of level 10,
        // not just present in it.
        Assert.Equal("tyrant", set.Levels[9].Dinosaurs[^1].Species);
        // Names must differ because the failure messages in these tests tell the levels apart by
        // name alone.
        Assert.Equal(10, set.Levels.Select(l => l.Name).Distinct().Count());
        Assert.All(set.Levels, l => Assert.False(string.IsNullOrWhiteSpace(l.Briefing), $"{l.Name} has no briefing"));
    }

    [Fact]
    public void EveryLevelHasItsOwnPartOfTheValleyOnDryWalkableGround()
    {
        var set = Shipped();
        using var rt = new TalonRidge.Platform.Engine.Runtime(new() { Seed = 1 });
        // The valley is generated from the game's own seed, since the coordinates in levels.json
        // fit only that terrain. The height, slope and water level read below all come from this
        // world.
        var world = WorldBuilder.Build(rt, new WorldOptions { Seed = TalonRidge.Game.HuntingGround.ValleySeed, Decorate = false });
        // Ground must clear the water by more than 0.3 m, so a spot right at the shoreline fails
        // too. Water is tested before slope, and the first failure ends the test.
        void OnGround(string what, float x, float z)
        {
            Assert.True(world.Terrain.HeightAt(x, z) > world.WaterLevel + 0.3f, $"{what} ({x}, {z}) is in the water");
            Assert.True(world.Terrain.IsWalkable(x, z), $"{what} ({x}, {z}) is on ground too steep to walk");
        }
        for (int i = 0; i < set.Levels.Count; i++)
        {
            var l = set.Levels[i];
            // Area packs a circle into one vector: X and Y are the centre's world x and z, and Z
            // is the radius.
            var centre = new Vector2(l.Area.X, l.Area.Y);
            OnGround($"{l.Name} start", l.Start.X, l.Start.Z);
            foreach (var d in l.Dinosaurs)
            {
                OnGround($"{l.Name} {d.Species}", d.X, d.Z);
                // A dinosaur exactly on the rim still counts as inside.
                Assert.True(Vector2.Distance(centre, new Vector2(d.X, d.Z)) <= l.Area.Z, $"{l.Name}: a {d.Species} stands outside its area");
            }
            // Runs over all ordered pairs and not just j > i, because the start check below is
            // one-sided: level i's start against level j's area says nothing about the reverse.
            for (int j = 0; j < set.Levels.Count; j++)
            {
                if (j == i) continue;
                var o = set.Levels[j];
                float apart = Vector2.Distance(centre, new Vector2(o.Area.X, o.Area.Y));
                // The circles need more than 20 m of clear ground between their rims. Two areas of
                // radius 20 must have centres more than 60 m apart.
                Assert.True(apart > l.Area.Z + o.Area.Z + 20f, $"{l.Name} and {o.Name} are {apart:0} m apart: their grounds overlap");
                float start = Vector2.Distance(new Vector2(l.Start.X, l.Start.Z), new Vector2(o.Area.X, o.Area.Y));
                // Only the other levels' grounds are forbidden; a start may lie inside its own
                // area.
                Assert.True(start > o.Area.Z, $"{l.Name} starts on the ground of {o.Name}");
            }
        }
    }

    [Fact]
    public void EveryStartFacesItsGroundAndBeyondTheFirstLevelNoDinosaurIsInRifleRangeAtTheStart()
    {
        foreach (var l in Shipped().Levels)
        {
            // Atan2 takes x before z, so 0 degrees looks along +z and 90 along +x. The free hunt
            // test turns a yaw into a direction by the same convention.
            float bearing = MathF.Atan2(l.Area.X - l.Start.X, l.Area.Y - l.Start.Z) * 180f / MathF.PI;
            // Folds the difference into 0 to 180 degrees, so that angles either side of the wrap
            // compare as near. A bearing of 170 and a yaw of -170 differ by 340; adding 540 gives
            // 880, the remainder is 160, and taking off 180 leaves 20. The 540 also keeps the
            // second remainder positive, since % in C# keeps the sign of its left operand.
            float off = MathF.Abs(((bearing - l.Start.Yaw) % 360f + 540f) % 360f - 180f);
            Assert.True(off <= 25f, $"{l.Name}: the start looks {off:0} degrees away from its hunting ground");
        }
        // Level 1 shows its three raptors; every later hunt starts with a stalk.
        foreach (var l in Shipped().Levels.Skip(1))
            foreach (var d in l.Dinosaurs.Take(3))
            {
                // Measured flat on the ground, height ignored, for the first three roster entries
                // of each level after the first.
                float distance = Vector2.Distance(new Vector2(l.Start.X, l.Start.Z), new Vector2(d.X, d.Z));
                Assert.True(distance >= RifleRangeMetres, $"{l.Name}: a {d.Species} stands {distance:0} m from the start, in rifle range");
            }
    }

    // A sure rifle shot: the bot closes to 30 m, and the fog starts thickening at 60.
    const float RifleRangeMetres = 60f;

    [Fact]
    public void TheFreeHuntStartsFacingTheOpenValleyWithItsSpawnPointsHiddenWithin150Metres()
    {
        var fm = Shipped().FreeMode;
        Assert.True(fm.SpawnPoints.Count >= 8);
        Assert.Equal(2, fm.Templates.Distinct().Count());
        var start = new Vector2(fm.Start.X, fm.Start.Z);
        // The lower bound of 40 m keeps a dinosaur from appearing on top of the hunter; both
        // bounds are inclusive.
        Assert.All(fm.SpawnPoints, p => Assert.InRange(Vector2.Distance(p, start), 40f, 150f));
        // With j below i each pair is measured once and no point is compared with itself.
        for (int i = 0; i < fm.SpawnPoints.Count; i++)
            for (int j = 0; j < i; j++)
                Assert.True(Vector2.Distance(fm.SpawnPoints[i], fm.SpawnPoints[j]) >= 30f, $"spawn points {j} and {i} are bunched");

        using var rt = new TalonRidge.Platform.Engine.Runtime(new() { Seed = 1 });
        // Decorate is left at its default here, unlike in the ground test, and Blocked reads this
        // world's obstacles as well as its terrain.
        var world = WorldBuilder.Build(rt, new WorldOptions { Seed = TalonRidge.Game.HuntingGround.ValleySeed });
        var t = world.Terrain;
        // Eye height is 1.6 m above the ground at the start, and the targets below sit 1.5 m above
        // theirs, so a spawn point counts as hidden only if a body at that height is.
        var eye = new Vector3(fm.Start.X, t.HeightAt(fm.Start.X, fm.Start.Z) + 1.6f, fm.Start.Z);
        Assert.All(fm.SpawnPoints, p => Assert.True(Blocked(world, eye, new Vector3(p.X, t.HeightAt(p.X, p.Y) + 1.5f, p.Y)), $"spawn point {p} is in sight of the free hunt's start"));
        // The view straight ahead runs out over the valley, not into a slope or a trunk.
        float yaw = fm.Start.Yaw * MathF.PI / 180f;
        // The ray stays level at eye height for 80 m, so ground that rises more than 1.6 m above
        // the start along it blocks the view.
        var ahead = eye + new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw)) * 80f;
        Assert.False(Blocked(world, eye, ahead), "the free hunt's start looks into the ground or a tree within 80 m");
    }

    // The sight line through the terrain and the obstacles' footprints, stepped every 0.5 % of its length.
    static bool Blocked(WorldDescription world, Vector3 eye, Vector3 target)
    {
        var t = world.Terrain;
        // The first and last 2 % are skipped, so what stands right at the eye or the target does
        // not count as cover. On a 150 m line that is 3 m at each end, with samples 0.75 m apart.
        for (float f = 0.02f; f < 0.98f; f += 0.005f)
        {
            var p = Vector3.Lerp(eye, target, f);
            if (t.HeightAt(p.X, p.Z) > p.Y) return true;
            foreach (var o in world.Obstacles)
            {
                float r = o.FootprintRadius;
                // Treats the obstacle as an upright cylinder, comparing squared lengths to spare a
                // square root. Only its top is tested, so it blocks everything below that height
                // inside its footprint.
                if (new Vector2(o.Center.X - p.X, o.Center.Z - p.Z).LengthSquared() < r * r && p.Y < o.Center.Y + o.HalfExtents.Y) return true;
            }
        }
        return false;
    }

    /// <summary>
    /// A constant, because attribute arguments such as those of InlineData must be known at compile
    /// time.
    /// </summary>
    const string Good = """
        { "species": "raptor", "x": 1, "z": 2 }
        """;

    /// <summary>
    /// Builds a whole levels.json in which one level is repeated, so a bad dinosaur or extra field
    /// is in all of them and the expected message names levels[0], the first met. levelExtra goes
    /// in after the dinosaurs array and must bring its own leading comma. The $$ strings keep
    /// single braces as JSON and fill in only the doubled ones.
    /// </summary>
    static string File(string level0Dinosaur = Good, string levelExtra = "", string templates = """["raptor","tyrant"]""", int levels = 10, string spawn = """[{"x":1,"z":1}]""")
    {
        var level = $$"""{ "name": "L", "briefing": "B", "timeLimit": 100, "start": {"x": 0, "z": 0}, "area": {"x": 0, "z": 0, "radius": 20}, "dinosaurs": [{{level0Dinosaur}}] {{levelExtra}} }""";
        var list = string.Join(",", Enumerable.Repeat(level, levels));
        return $$"""{ "levels": [{{list}}], "freeMode": { "briefing": "F", "start": {"x": 0, "z": 0}, "templates": {{templates}}, "spawnPoints": {{spawn}} } }""";
    }

    /// <summary>
    /// The timeLimit case adds a second field of that name after the valid 100; the expected "got
    /// 5" shows that the later duplicate is the one read.
    /// </summary>
    [Theory]
    [InlineData("""{ "species": "dodo", "x": 1, "z": 2 }""", "", "levels.json: root.levels[0].dinosaurs[0]: field 'species' names unknown species 'dodo'")]
    [InlineData("""{ "species": "raptor", "x": 900, "z": 2 }""", "", "levels.json: root.levels[0].dinosaurs[0]: field 'x' must be between -250 and 250 (got 900)")]
    [InlineData("""{ "species": "raptor", "z": 2 }""", "", "levels.json: root.levels[0].dinosaurs[0]: field 'x' is missing")]
    [InlineData("""{ "species": "raptor", "x": 1, "z": 2, "post": "sleep" }""", "", "levels.json: root.levels[0].dinosaurs[0]: field 'post' must be \"watch\" or \"patrol\" (got \"sleep\")")]
    [InlineData(Good, """, "timeLimit": 5""", "levels.json: root.levels[0]: field 'timeLimit' must be between 20 and 3600 (got 5)")]
    public void ABadLevelEntryIsNamedByFileEntryAndField(string dinosaur, string extra, string message)
    {
        var json = File(dinosaur, extra);
        var e = Assert.Throws<ContentException>(() => ContentEntry.ReadText("levels.json", json, r => LevelSet.Read(r, Species)));
        // Only the start is compared, so the message may go on after the expected text.
        Assert.StartsWith(message, e.Message);
    }

    /// <summary>
    /// The last case has two faults, a number among the templates and an empty spawn list. The
    /// expected message names templates[1], which pins that templates are checked before spawn
    /// points.
    /// </summary>
    [Theory]
    [InlineData(9, """["raptor","tyrant"]""", """[{"x":1,"z":1}]""", "levels.json: root: field 'levels' must hold exactly 10 levels (got 9)")]
    [InlineData(10, """["raptor"]""", """[{"x":1,"z":1}]""", "levels.json: root.freeMode: field 'templates' must name two species (got 1)")]
    [InlineData(10, """["raptor","yeti"]""", """[{"x":1,"z":1}]""", "levels.json: root.freeMode: field 'templates' names unknown species 'yeti'")]
    [InlineData(10, """["raptor","tyrant"]""", "[]", "levels.json: root.freeMode: field 'spawnPoints' must hold at least one point")]
    [InlineData(10, """["raptor", 3]""", "[]", "levels.json: root.freeMode: field 'templates[1]' must be a non-empty string")]
    public void ABadLevelListOrFreeHuntIsNamed(int levels, string templates, string spawn, string message)
    {
        var e = Assert.Throws<ContentException>(() => ContentEntry.ReadText("levels.json", File(templates: templates, levels: levels, spawn: spawn), r => LevelSet.Read(r, Species)));
        Assert.StartsWith(message, e.Message);
    }

    [Theory]
    [InlineData("\"briefing\": \"A raptor pack waters at the ford below the falls while two spikebacks watch from the far bank and a crestbill herd wanders past\",", "levels.json: root.levels[0]: field 'briefing' must be at most 120 characters (got 127)")]
    [InlineData("", "levels.json: root.levels[0]: field 'briefing' is missing")]
    public void ABriefingThatIsMissingOrTooLongForItsLabelIsNamed(string briefing, string message)
    {
        // Swaps the briefing of the first level only: IndexOf stops at the first match and the
        // other nine keep theirs. The replacement carries its own trailing comma, so an empty one
        // removes the field and leaves valid JSON.
        string json = File();
        int first = json.IndexOf("\"briefing\": \"B\",", StringComparison.Ordinal);
        json = json[..first] + briefing + json[(first + "\"briefing\": \"B\",".Length)..];
        var e = Assert.Throws<ContentException>(() => ContentEntry.ReadText("levels.json", json, r => LevelSet.Read(r, Species)));
        Assert.StartsWith(message, e.Message);
    }
}
