using TalonRidge.Game.Flow;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Hosting;

namespace TalonRidge.Tests.Game;

public class DirectStartTests
{
    [Fact]
    public void AStartStraightInALevelHasTheBootScenesSingletonsThroughLaterLoads()
    {
        using var runtime = RuntimeAssembly.Create(new RuntimeOptions { Seed = 3 }).Runtime;
        runtime.Scenes.Register("Level", r => r.CreateObject("scenery"));
        var game = DirectStart.Prepare(runtime, GameUtils.CAREER_MODE, 4);
        var sound = SoundManager.Instance;
        Assert.NotNull(sound);

        for (int load = 0; load < 2; load++)
        {
            runtime.Scenes.LoadImmediately("Level"); // the next level, as the level run loads it
            runtime.Frame(0.02f);
        }
        Assert.Same(sound, SoundManager.Instance);
        Assert.Same(game, runtime.Session.Live<GameManager>());
        Assert.Equal(4, game.levelIndex);

        // A second direct start reuses what is there instead of making a second manager.
        DirectStart.Prepare(runtime, GameUtils.FREE_MODE, 1);
        Assert.Same(sound, SoundManager.Instance);
    }
}
