/*
 * Damages a private copy of the shipped content in one place and checks that registration fails
 * with a precise message. The constructor copies the JSON files into a temporary folder, a test
 * edits or deletes one, and RegisterAndFail starts a runtime on that folder and returns the error
 * text. Dispose removes the folder. One test registers the copy unchanged, which shows that the
 * failures elsewhere come from the edits.
 */
using TalonRidge.Game;
using TalonRidge.Game.Data;
using TalonRidge.Tests.Engine;

namespace TalonRidge.Tests.Data;

/// <summary>Every content file is read strictly: a typo, an unknown id, a missing reference or a hostile link stops the game.</summary>
public sealed class ContentStrictnessTests : IDisposable
{
    static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "content");
    /// <summary>
    /// xUnit creates an instance per test case, so each case edits its own folder and the shipped
    /// files stay as they are.
    /// </summary>
    readonly string root = Directory.CreateTempSubdirectory("content-strict").FullName;

    public ContentStrictnessTests()
    {
        foreach (var f in Directory.GetFiles(Shipped, "*.json")) File.Copy(f, Path.Combine(root, Path.GetFileName(f)));
    }

    public void Dispose() => Directory.Delete(root, true);

    /// <summary>
    /// Expects registration to throw and hands back the message, after checking that it fits on one
    /// line. The calling test compares the text.
    /// </summary>
    string RegisterAndFail()
    {
        using var rt = TestRuntime.Create();
        var e = Assert.Throws<ContentException>(() => GameContent.Register(rt, new ContentOptions { ContentRoot = root, DataDir = root }));
        Assert.DoesNotContain('\n', e.Message);
        return e.Message;
    }

    /// <summary>
    /// Replaces each occurrence of the text in the copied file. The Contains check fails the test
    /// if the shipped content no longer holds that text, since the edit would then change nothing.
    /// </summary>
    void Edit(string file, string find, string replace)
    {
        var path = Path.Combine(root, file);
        var text = File.ReadAllText(path);
        Assert.Contains(find, text);
        File.WriteAllText(path, text.Replace(find, replace));
    }

    /// <summary>
    /// Lists the shipped folder itself, so a content file added later gets its own case.
    /// </summary>
    public static TheoryData<string> ContentFiles()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Shipped, "*.json")) data.Add(Path.GetFileName(f));
        return data;
    }

    [Fact]
    public void TheShippedContentLoads()
    {
        using var rt = TestRuntime.Create();
        GameContent.Register(rt, new ContentOptions { ContentRoot = root, DataDir = root });
        // Loading without an exception is not enough; the shipped content must not log a warning
        // either.
        Assert.Empty(rt.Log.Engine.Warnings);
    }

    // Whatever content file is added, it must go through the strict reader at start-up.
    [Theory]
    [MemberData(nameof(ContentFiles))]
    public void AnUnknownFieldInAnyContentFileStopsTheGame(string file)
    {
        var path = Path.Combine(root, file);
        var text = File.ReadAllText(path);
        // The field goes right after the first brace, which opens the root object: { "a": 2 }
        // becomes { "zzUnknown": 1, "a": 2 }. The trailing comma relies on the root having at
        // least one field.
        int brace = text.IndexOf('{');
        File.WriteAllText(path, text[..(brace + 1)] + "\"zzUnknown\": 1," + text[(brace + 1)..]);
        Assert.Equal($"{file}: root: unknown field 'zzUnknown'", RegisterAndFail());
    }

    /// <summary>
    /// Cases cover a misspelt field, a value outside its choices or range, a field the entry does
    /// not accept, a missing id and refused links. Renaming trihorn is reported at the root,
    /// because the renamed entry is well formed and it is the required id that is missing.
    /// </summary>
    [Theory]
    [InlineData("weapons.json", "\"recoil\": 4.5", "\"recoill\": 4.5", "weapons.json: root.weapons[0] (\"rifle\"): unknown field 'recoill' (did you mean 'recoil'?)")]
    [InlineData("weapons.json", "\"id\": \"pistol\"", "\"id\": \"blaster\"", "weapons.json: root.weapons[2] (\"blaster\"): field 'id' must be one of \"rifle\", \"shotgun\", \"pistol\", \"machete\" (got \"blaster\")")]
    [InlineData("weapons.json", "\"meleeSwingDelay\": 0.22", "\"meleeSwingDelay\": 0.22, \"reserve\": 9", "weapons.json: root.weapons[3] (\"machete\"): unknown field 'reserve'")]
    [InlineData("species.json", "\"id\": \"trihorn\"", "\"id\": \"triceps\"", "species.json: root: field 'species' has no species with id \"trihorn\" (the Range scene needs it)")]
    [InlineData("frontend.json", "\"https://ironvale.example/play\"", "\"javascript:alert(1)\"", "frontend.json: root: field 'gameLink' is not a link the game may open (scheme 'javascript' is not http or https)")]
    [InlineData("frontend.json", "\"https://ironvale.example/store\"", "\"https://ironvale.example/`reboot`\"", "frontend.json: root: field 'promoLink' is not a link the game may open")]
    [InlineData("services.json", "\"https://talonridge.example/games\"", "\"file:///etc/passwd\"", "services.json: root: field 'moreAppsLink' is not a link the game may open (scheme 'file' is not http or https)")]
    [InlineData("services.json", "\"bannerPosition\": 1", "\"bannerPosition\": 12", "services.json: root: field 'bannerPosition' must be between 0 and 8 (got 12)")]
    public void ABadValueStopsTheGameWithOneLineNamingFileEntryAndField(string file, string find, string replace, string expected)
    {
        Edit(file, find, replace);
        // The expected text is a prefix, so a case may leave out the reason at the end of the
        // message.
        Assert.StartsWith(expected, RegisterAndFail());
    }

    [Fact]
    public void AMissingContentFileStopsTheGame()
    {
        File.Delete(Path.Combine(root, "frontend.json"));
        Assert.StartsWith("frontend.json: cannot be read", RegisterAndFail());
    }
}
