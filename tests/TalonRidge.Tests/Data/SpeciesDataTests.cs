/*
 * Checks the species data in two ways. The shipped species.json must load and offer a varied
 * roster, and a synthetic entry with one field changed must be refused with a message naming entry
 * and field. Base holds a valid entry, Species rewrites it as JSON with that one change, and
 * ContentEntry.ReadText runs SpeciesData.LoadAll over the text.
 */
using TalonRidge.Game.Data;

namespace TalonRidge.Tests.Data;

public class SpeciesDataTests
{
    [Fact]
    public void ShippedSpeciesLoadAndRunFasterThanTheyWalk()
    {
        var all = SpeciesData.Load(Path.Combine(AppContext.BaseDirectory, "content", "species.json"));
        Assert.True(all.Count >= 6);
        Assert.All(all, s => Assert.True(s.RunSpeed >= s.WalkSpeed));
        Assert.Contains(all, s => s.Plan == BodyPlan.Quadruped);
        // The roster plays differently: a hunter, friendly animals, hostile ones, some that flee, one that keeps watch.
        Assert.Contains(all, s => s.HuntPlayer);
        // Each of these asks for at least one species with the whole combination, so editing a
        // single entry in species.json can empty a role and fail here.
        Assert.Contains(all, s => s.Faction == 1 && !s.Flees && s.ShootRange > 0f);
        Assert.Contains(all, s => s.Faction == 2 && !s.HuntPlayer && !s.StandWatch);
        Assert.Contains(all, s => s.Flees && s.ShootRange == 0f);
        Assert.Contains(all, s => s.StandWatch);
        Assert.All(all, s => Assert.NotEmpty(s.StepSounds));
    }

    /// <summary>
    /// Values are raw JSON text, so strings carry their own quotes. The sound lists are absent, and
    /// since this entry loads as it stands, they are optional.
    /// </summary>
    static readonly (string Field, string Json)[] Base =
    {
        ("id", "\"r\""), ("name", "\"R\""), ("plan", "\"biped\""), ("hitPoints", "90"), ("walkSpeed", "2"), ("runSpeed", "9"),
        ("sightRange", "50"), ("listenRange", "60"), ("biteRange", "2"), ("biteDamage", "9"), ("bodyLength", "2.5"),
        ("hipHeight", "0.8"), ("neckLength", "0.1"), ("tailLength", "0.4"), ("headSize", "0.3"), ("bodyColor", "\"#00ff00\""),
        ("bellyColor", "\"#ffffff\""), ("markingColor", "\"#000000\""), ("voice", "1"), ("faction", "2"), ("eyeHeight", "1"),
        ("shootRange", "2"), ("delayShootTime", "0.2"), ("shotDuration", "0"), ("walkStepTime", "0.4"), ("runStepTime", "0.2"),
        ("zones", "{\"head\": 2, \"eye\": 5, \"heart\": 3, \"body\": 1, \"legs\": 0.6, \"tail\": 0.4}"),
    };

    // field: a field to set (replacing the base value) or, with a null value, to leave out.
    static string Species(string field, string? json)
    {
        // Walks Base in order and swaps or drops the matching field. A name that Base lacks is
        // appended at the end, which is how misspelt fields and the optional sound lists get in.
        var parts = new List<string>();
        bool replaced = false;
        foreach (var (f, v) in Base)
        {
            if (f == field) { replaced = true; if (json != null) parts.Add($"\"{f}\": {json}"); }
            else parts.Add($"\"{f}\": {v}");
        }
        if (!replaced && json != null) parts.Add($"\"{field}\": {json}");
        return "{ \"species\": [ { " + string.Join(", ", parts) + " } ] }";
    }

    /// <summary>
    /// Control for the failing cases below: no field is called "none" and a null value adds
    /// nothing, so the untouched base is loaded. If this fails, the others prove nothing about
    /// their own field.
    /// </summary>
    [Fact]
    public void TheBaseEntryLoads() => Assert.Single(ContentEntry.ReadText("species.json", Species("none", null), SpeciesData.LoadAll));

    /// <summary>
    /// Some cases lean on Base. A shootRange of 80 is refused because sightRange is 50, and
    /// "sightRnage" is added beside the correct field, so only the unknown name is wrong. Leaving
    /// out zones is reported as "must be an object" where other fields say "is missing". The
    /// repeated clip in followSounds still counts towards the limit of two.
    /// </summary>
    [Theory]
    [InlineData("bodyColor", "\"green\"", "field 'bodyColor' must be a colour")]
    [InlineData("plan", "\"tripod\"", "field 'plan' must be \"biped\" or \"quadruped\"")]
    [InlineData("hitPoints", "-5", "field 'hitPoints' must be between 1")]
    [InlineData("sightRnage", "40", "unknown field 'sightRnage'")]
    [InlineData("listenRange", "-1", "field 'listenRange' must be between 0")]
    [InlineData("shootRange", "-0.5", "field 'shootRange' must be between 0")]
    [InlineData("shootRange", "80", "field 'shootRange' must not exceed 'sightRange'")]
    [InlineData("eyeHeight", null, "field 'eyeHeight' is missing")]
    [InlineData("alertSounds", "[\"raptor-alert1\", \"raptor-alert9\"]", "field 'alertSounds[1]' names the clip \"raptor-alert9\", which no voice set has")]
    [InlineData("stepSounds", "[\"\"]", "field 'stepSounds[0]' must be a non-empty string")]
    [InlineData("zones", null, "field 'zones' must be an object")]
    [InlineData("followSounds", "[\"raptor-call1\", \"raptor-call2\", \"raptor-call1\"]", "field 'followSounds' holds at most 2 clips")]
    public void BadSpeciesValuesNameTheEntryAndField(string field, string? json, string expected)
    {
        var e = Assert.Throws<ContentException>(() => ContentEntry.ReadText("species.json", Species(field, json), SpeciesData.LoadAll));
        // The location is joined to the expected text, so the right complaint about another entry
        // would not pass. The "r" is the id from Base.
        Assert.Contains("species.json: root.species[0] (\"r\"): " + expected, e.Message);
    }

    /// <summary>
    /// Each case replaces the whole zones object: one factor missing, one under the 0.05 minimum,
    /// one zone too many. A factor of 0 is refused, so no zone can be made immune to damage.
    /// </summary>
    [Theory]
    [InlineData("{\"head\": 2, \"eye\": 5, \"heart\": 3, \"body\": 1, \"legs\": 0.6}", "field 'tail' is missing")]
    [InlineData("{\"head\": 2, \"eye\": 5, \"heart\": 3, \"body\": 1, \"legs\": 0.6, \"tail\": 0}", "field 'tail' must be between 0.05")]
    [InlineData("{\"head\": 2, \"eye\": 5, \"heart\": 3, \"body\": 1, \"legs\": 0.6, \"tail\": 0.4, \"wing\": 2}", "unknown field 'wing'")]
    public void BadZoneFactorsNameTheZone(string zones, string expected)
    {
        // The error path gains ".zones" after the entry's id, which shows that the nested object
        // is checked as an entry of its own.
        var e = Assert.Throws<ContentException>(() => ContentEntry.ReadText("species.json", Species("zones", zones), SpeciesData.LoadAll));
        Assert.Contains("species.json: root.species[0] (\"r\").zones: " + expected, e.Message);
    }
}
