/*
 * Builds a physics runtime with fake ad, analytics and review services and the shipped content
 * registered, ready for a scene to be loaded.
 */
using TalonRidge.Game;
using TalonRidge.Game.Data;
using TalonRidge.Platform.Hosting;
using TalonRidge.Platform.Services;
using TalonRidge.Tests.Engine;
using TalonRidge.Tests.Services;

namespace TalonRidge.Tests.Scenes;

/// <summary>A runtime with physics, scripted stand-ins for the outside services and the shipped content registered.</summary>
internal static class GameRuntime
{
    /// <summary>
    /// The caller owns the returned assembly and disposes it. Content is found beside the test
    /// binaries, so the working directory doesn't matter.
    /// </summary>
    public static RuntimeAssembly Assemble()
    {
        var assembly = TestRuntime.Assemble(RuntimeParts.Physics);
        var rt = assembly.Runtime;
        rt.Services.Set<IAdNetwork>(new FakeAdNetwork());
        rt.Services.Set<IAnalytics>(new RecordingAnalytics());
        rt.Services.Set<IReviewService>(new FakeReviewService());
        GameContent.Register(rt, new ContentOptions { ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") });
        return assembly;
    }
}
