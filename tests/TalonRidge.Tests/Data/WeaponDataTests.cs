/*
 * Checks that the shipped weapons.json gives the expected weapons with their roles, and that bad
 * entries are refused with a message naming file, entry and field. Both tests go through
 * WeaponData.LoadAll, fed from disk by ContentEntry.Load or from a string by ContentEntry.Parse.
 */
using TalonRidge.Game.Data;

namespace TalonRidge.Tests.Data;

public class WeaponDataTests
{
    static string ContentPath(string file) => Path.Combine(AppContext.BaseDirectory, "content", file);

    [Fact]
    public void ShippedWeaponsLoadWithTheirRoles()
    {
        var weapons = WeaponData.LoadAll(ContentEntry.Load(ContentPath("weapons.json")));
        // The order is part of the check, and the lines below rely on it when they index the list.
        Assert.Equal(new[] { "rifle", "shotgun", "pistol", "machete" }, weapons.Select(w => w.Id));
        Assert.True(weapons[0].FirstPersonZoom);
        Assert.True(weapons[1].Pellets > 1);
        Assert.True(weapons[3].Melee && weapons[3].MeleeSwingDelay > 0f && weapons[3].Magazine == 0);
    }

    /// <summary>
    /// Valid except for the magazine, which is left out so that each case can add its own or show
    /// that it is required.
    /// </summary>
    const string Good = "\"id\": \"pistol\", \"name\": \"P\", \"damage\": 10, \"range\": 50, \"fireInterval\": 0.3, \"reserve\": 10, \"reloadSeconds\": 1";

    /// <summary>
    /// NaN is written as a string because JSON has no such number. The railgun entry lacks nearly
    /// every field, yet the complaint is about its id, so the id is checked first. The machete case
    /// also has no magazine but is faulted only for its swing delay: melee weapons need none.
    /// </summary>
    [Theory]
    [InlineData("{ \"weapons\": [ { " + Good + ", \"magazine\": 0 } ] }", "weapons[0] (\"pistol\"): field 'magazine' must be between 1")]
    [InlineData("{ \"weapons\": [ { " + Good + ", \"magazine\": 5, \"pellets\": -2 } ] }", "field 'pellets' must be between 1")]
    [InlineData("{ \"weapons\": [ { " + Good + ", \"magazine\": 5, \"spread\": \"NaN\" } ] }", "field 'spread' must be a finite number")]
    [InlineData("{ \"weapons\": [ { " + Good + " } ] }", "field 'magazine' is missing")]
    [InlineData("{ \"weapons\": [ { \"id\": \"machete\", \"name\": \"M\", \"melee\": true, \"damage\": 5, \"range\": 2, \"fireInterval\": 1 } ] }", "(\"machete\"): field 'meleeSwingDelay' is missing")]
    [InlineData("{ \"weapons\": [ ] }", "must hold at least one weapon")]
    [InlineData("{ \"weapons\": [ { \"id\": \"railgun\", \"name\": \"R\" } ] }", "(\"railgun\"): field 'id' must be one of")]
    [InlineData("{ \"weapons\": [ { \"id\": 3 ", "not valid JSON")]
    public void BadValuesAreRejectedNamingFileEntryAndField(string json, string expected)
    {
        var e = Assert.Throws<ContentException>(() => WeaponData.LoadAll(ContentEntry.Parse("weapons.json", json)));
        Assert.StartsWith("weapons.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }
}
