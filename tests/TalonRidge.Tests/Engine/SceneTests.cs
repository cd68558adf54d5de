/*
 * Steps a Runtime frame by frame to pin down when its scene loads take effect. WithScenes
 * registers three scenes, and the tests usually enter a first one with LoadImmediately, which acts
 * before it returns. LoadScene only queues a request that the next Frame carries out, while
 * LoadSceneAsync needs two frames and reports through its handle. The remaining tests cover what
 * survives a load, how bad names and indices are treated, and the clock that restarts with each
 * scene.
 */
using TalonRidge.Platform.Engine;

namespace TalonRidge.Tests.Engine;

public class SceneTests
{
    static Runtime WithScenes(List<string> built)
    {
        var rt = TestRuntime.Create();
        // Registration order gives the build index: Boot is 0, Menu 1 and Play 2. The tests load
        // by these numbers, so reordering the array breaks them.
        foreach (var name in new[] { "Boot", "Menu", "Play" })
            rt.Scenes.Register(name, r => { built.Add(name); r.CreateObject(name + "-object"); });
        return rt;
    }

    [Fact]
    public void BlockingLoadHappensAtTheEndOfTheFrameAndReplacesTheScene()
    {
        var built = new List<string>();
        using var rt = WithScenes(built);
        rt.Scenes.LoadImmediately(0);
        rt.Scenes.LoadScene("Menu");
        // The request is only queued so far, so the old scene stays active until a frame has run.
        Assert.Equal("Boot", rt.Scenes.ActiveScene.Name);
        rt.Frame(TestRuntime.Dt);
        Assert.Equal(new SceneInfo("Menu", 1), rt.Scenes.ActiveScene);
        Assert.Null(rt.Find("Boot-object"));
        Assert.NotNull(rt.Find("Menu-object"));
    }

    [Fact]
    public void NonBlockingLoadCompletesAFrameLater()
    {
        var built = new List<string>();
        using var rt = WithScenes(built);
        rt.Scenes.LoadImmediately(0);
        var op = rt.Scenes.LoadSceneAsync(2);
        rt.Frame(TestRuntime.Dt);
        Assert.False(op.IsDone);
        Assert.Equal("Boot", rt.Scenes.ActiveScene.Name);
        rt.Frame(TestRuntime.Dt);
        Assert.True(op.IsDone);
        Assert.Equal("Play", rt.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void SurvivorsKeepTheirChildrenAcrossLoadsAndUnknownScenesAreRefused()
    {
        var built = new List<string>();
        using var rt = WithScenes(built);
        rt.Scenes.LoadImmediately(0);
        var keeper = rt.CreateObject("keeper");
        var child = rt.CreateObject("child", keeper.Transform);
        rt.Scenes.DontDestroyOnLoad(child); // marks the root
        // An unknown name is logged here rather than thrown, and it does not block the valid load
        // queued after it. LoadImmediately throws for the same name.
        rt.Scenes.LoadScene("Nope");
        rt.Scenes.LoadScene(1);
        rt.Frame(TestRuntime.Dt);
        Assert.True(SceneObject.Live(keeper) && SceneObject.Live(child));
        Assert.Equal("Menu", rt.Scenes.ActiveScene.Name);
        Assert.Contains(rt.Log.Engine.Recent, l => l.Contains("'Nope' is not registered"));
        Assert.Throws<ArgumentException>(() => rt.Scenes.LoadImmediately("Nope"));
    }

    [Fact]
    public void TimeSinceLevelLoadRestartsWithEachScene()
    {
        var built = new List<string>();
        using var rt = WithScenes(built);
        rt.Scenes.LoadImmediately(0);
        rt.Run(1f);
        Assert.Equal(1f, rt.Time.TimeSinceLevelLoad, 3);
        rt.Scenes.LoadScene(1);
        rt.Frame(TestRuntime.Dt);
        // The load comes at the end of the frame, after time has advanced, so the clock reads 0
        // and not one Dt.
        Assert.Equal(0f, rt.Time.TimeSinceLevelLoad, 3);
    }

    [Fact]
    public void ABlockingLoadAskedAfterANonBlockingOneDoesNotSwallowIt()
    {
        var built = new List<string>();
        using var rt = WithScenes(built);
        rt.Scenes.LoadImmediately(0);
        var later = rt.Scenes.LoadSceneAsync("Play");
        // Both requests are pending at once: the first frame ends in Menu with the async handle
        // still open, and the second completes it and ends in Play.
        rt.Scenes.LoadScene("Menu");
        rt.Frame(TestRuntime.Dt);
        Assert.Equal("Menu", rt.Scenes.ActiveScene.Name);
        Assert.False(later.IsDone);
        rt.Frame(TestRuntime.Dt);
        Assert.True(later.IsDone);
        Assert.Equal("Play", rt.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void AScenePutOutsideTheBuildOrderLoadsByNameOnlyAndNeverAsTheNextIndex()
    {
        var built = new List<string>();
        using var rt = WithScenes(built);
        rt.Scenes.RegisterOutsideBuild("Range", r => built.Add("Range"));
        Assert.Equal(-1, rt.Scenes.IndexOf("Range"));
        // Names are shared between both kinds of registration, so a scene outside the build order
        // still blocks its name.
        Assert.Throws<ArgumentException>(() => rt.Scenes.Register("Range", _ => { }));
        rt.Scenes.LoadImmediately(2);
        // Range is the fourth scene registered, so it would load here if it had taken index 3.
        rt.Scenes.LoadScene(3);                      // one past the last build index: nothing loads
        rt.Frame(TestRuntime.Dt);
        Assert.Equal("Play", rt.Scenes.ActiveScene.Name);
        rt.Scenes.LoadScene("Range");
        rt.Frame(TestRuntime.Dt);
        Assert.Equal(new SceneInfo("Range", -1), rt.Scenes.ActiveScene);
        Assert.Contains("Range", rt.Scenes.SceneNames);
    }
}
