/*
 * Checks that the shipped species load with plausible speeds, and that a bad value is reported
 * with its file, entry and field.
 */
using TalonRidge.Game.Content.Data;

namespace TalonRidge.Tests.Content;

public class SpeciesDataTests
{
    [Fact]
    public void ShippedSpeciesLoadAndRunFasterThanTheyWalk()
    {
        var all = SpeciesData.LoadAll(ContentEntry.Load(Path.Combine(AppContext.BaseDirectory, "content", "species.json")));
        Assert.True(all.Count >= 5);
        Assert.All(all, s => Assert.True(s.RunSpeed >= s.WalkSpeed));
        Assert.Contains(all, s => s.Plan == BodyPlan.Quadruped);
    }

    /// <summary>
    /// A valid entry without plan and bodyColor, which each case supplies, so a case differs from a
    /// good entry in the one field it tests.
    /// </summary>
    const string Base = "\"id\": \"r\", \"name\": \"R\", \"hitPoints\": 90, \"walkSpeed\": 2, \"runSpeed\": 9, \"sightRange\": 50, \"listenRange\": 60, \"attackRange\": 2, \"biteDamage\": 9, \"bodyLength\": 2.5, \"hipHeight\": 0.8, \"neckLength\": 0.1, \"tailLength\": 0.4, \"headSize\": 0.3, \"bellyColor\": \"#ffffff\", \"markingColor\": \"#000000\", \"voice\": 1";

    [Theory]
    [InlineData("\"plan\": \"biped\", \"bodyColor\": \"green\"", "field 'bodyColor' must be a colour")]
    [InlineData("\"plan\": \"tripod\", \"bodyColor\": \"#00ff00\"", "field 'plan' must be \"biped\" or \"quadruped\"")]
    [InlineData("\"plan\": \"biped\", \"bodyColor\": \"#00ff00\", \"hitPoints\": -5", "field 'hitPoints' must be between 1")]
    public void BadSpeciesValuesNameTheEntryAndField(string extra, string expected)
    {
        var json = "{ \"species\": [ { " + Base + ", " + extra + " } ] }";
        // A case that brings its own hitPoints needs the base value removed, or the entry would
        // hold the key twice. With -5 in extra, the 90 is cut out and -5 is the one value left.
        json = json.Replace("\"hitPoints\": 90, ", extra.Contains("hitPoints") ? "" : "\"hitPoints\": 90, ");
        var e = Assert.Throws<ContentException>(() => SpeciesData.LoadAll(ContentEntry.Parse("species.json", json)));
        // The message gives the position and the id, here species[0] and "r".
        Assert.Contains("species.json: root.species[0] (\"r\"): " + expected, e.Message);
    }
}
