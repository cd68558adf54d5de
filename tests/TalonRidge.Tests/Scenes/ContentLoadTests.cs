/*
 * Checks that content parsed ahead of time gives the same game as content parsed during
 * registration, and that a broken file fails with an error naming it. The first test fills two
 * runtimes, one each way, and compares them; the second loads from a damaged copy of the content
 * folder.
 */
using TalonRidge.Game;
using TalonRidge.Game.Data;
using TalonRidge.Game.Flow;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Hosting;

namespace TalonRidge.Tests.Scenes;

/// <summary>The content files parsed on a worker before the runtime registers them, as the host does at start.</summary>
public class ContentLoadTests
{
    static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    [Fact]
    public async Task ContentLoadedAheadRegistersTheSameScenesAsLoadingInPlace()
    {
        // Loading finishes before either runtime exists, so the parsed result must not depend on
        // one.
        var loaded = await GameContent.LoadAsync(new ContentOptions { ContentRoot = ContentRoot });
        using var ahead = RuntimeAssembly.Create(new RuntimeOptions { Seed = 1 });
        using var inPlace = RuntimeAssembly.Create(new RuntimeOptions { Seed = 1 });
        var a = GameContent.Register(ahead.Runtime, loaded);
        // This overload takes the options and loads the files itself; both runtimes share a seed,
        // so only the way of loading differs.
        var b = GameContent.Register(inPlace.Runtime, new ContentOptions { ContentRoot = ContentRoot });

        Assert.Equal(inPlace.Runtime.Scenes.SceneNames, ahead.Runtime.Scenes.SceneNames);
        Assert.Equal(b.Species.Select(s => s.Id), a.Species.Select(s => s.Id));
        Assert.Equal(b.Weapons.Count, a.Weapons.Count);
        Assert.Equal(b.Levels!.Levels.Count, a.Levels!.Levels.Count);
        ahead.Runtime.Scenes.LoadImmediately(SceneNames.Boot); // the boot scene builds from it
        Assert.NotNull(ahead.Runtime.Session.Live<GameManager>());
    }

    [Fact]
    public async Task ABadFileFaultsTheLoadWithTheContentErrorThatNamesIt()
    {
        var root = Directory.CreateTempSubdirectory("content-load").FullName;
        try
        {
            // Every other file stays valid, so the error can only come from the one overwritten
            // next.
            foreach (var f in Directory.GetFiles(ContentRoot, "*.json")) File.Copy(f, Path.Combine(root, Path.GetFileName(f)));
            // The text breaks off after a property name, so it is not even complete JSON.
            File.WriteAllText(Path.Combine(root, "weapons.json"), "{ \"weapons\": [ { \"name\": ");
            var e = await Assert.ThrowsAsync<ContentException>(() => GameContent.LoadAsync(new ContentOptions { ContentRoot = root }));
            Assert.Contains("weapons.json", e.Message);
        }
        finally { Directory.Delete(root, true); }
    }
}
