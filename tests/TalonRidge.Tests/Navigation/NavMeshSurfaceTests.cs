using System.Numerics;
using TalonRidge.Platform.Navigation;
using TalonRidge.Tests.Engine;

namespace TalonRidge.Tests.Navigation;

public class NavMeshSurfaceTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "talonridge-navcache-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { if (Directory.Exists(dir)) Directory.Delete(dir, true); }

    static NavBakeInput Hills(float bump = 0f) => NavFixtures.Input((x, z) => MathF.Sin(x * 0.2f) * 0.8f + MathF.Cos(z * 0.15f) * 0.6f + bump, obstacles: new[] { NavFixtures.Wall });

    static void AssertSameMesh(NavMesh a, NavMesh b)
    {
        Assert.Equal(a.PolygonCount, b.PolygonCount);
        Assert.Equal(a.PortalCount, b.PortalCount);
        var pa = new NavPath(); var pb = new NavPath();
        a.FindPath(new Vector3(-6f, 0f, -10f), new Vector3(6f, 0f, -10f), pa);
        b.FindPath(new Vector3(-6f, 0f, -10f), new Vector3(6f, 0f, -10f), pb);
        Assert.Equal(pa.Corners.ToArray(), pb.Corners.ToArray());
    }

    [Fact]
    public void SecondBakeOfTheSameInputsLoadsTheCacheAndChangedInputsMissIt()
    {
        var first = NavMeshSurface.BakeOrLoad(Hills(), dir, null, out _, out bool cached1);
        Assert.False(cached1, "nothing cached yet");
        Assert.Single(Directory.GetFiles(dir));
        var second = NavMeshSurface.BakeOrLoad(Hills(), dir, null, out _, out bool cached2);
        Assert.True(cached2, "same inputs: from the cache");
        AssertSameMesh(first!, second!);

        NavMeshSurface.BakeOrLoad(Hills(bump: 0.01f), dir, null, out _, out bool cached3);
        Assert.False(cached3, "a ground 1 cm higher is other inputs");
        NavMeshSurface.BakeOrLoad(NavFixtures.Input((x, z) => MathF.Sin(x * 0.2f) * 0.8f + MathF.Cos(z * 0.15f) * 0.6f), dir, null, out _, out bool cached4);
        Assert.False(cached4, "without the wall is other inputs");
        Assert.Equal(3, Directory.GetFiles(dir).Length);
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    [Theory]
    [InlineData("truncate")]
    [InlineData("flip")]
    [InlineData("empty")]
    [InlineData("garbage")]
    public void ADamagedCacheIsRebakedAndRewrittenNeverTrusted(string damage)
    {
        var good = NavMeshSurface.BakeOrLoad(Hills(), dir, null, out _, out _)!;
        var file = Directory.GetFiles(dir).Single();
        var bytes = File.ReadAllBytes(file);
        switch (damage)
        {
            case "truncate": File.WriteAllBytes(file, bytes[..(bytes.Length / 2)]); break;
            case "flip": bytes[bytes.Length / 3] ^= 0x40; File.WriteAllBytes(file, bytes); break;
            case "empty": File.WriteAllBytes(file, Array.Empty<byte>()); break;
            default: File.WriteAllBytes(file, Enumerable.Repeat((byte)0x5A, bytes.Length).ToArray()); break;
        }
        var rt = TestRuntime.Create();
        var again = NavMeshSurface.BakeOrLoad(Hills(), dir, rt.Log.Engine, out _, out bool cached);
        Assert.False(cached, "a damaged file is not loaded");
        AssertSameMesh(good, again!);
        Assert.Contains(rt.Log.Engine.Recent, l => l.Contains("navigation: cache") && l.Contains("baking again"));
        NavMeshSurface.BakeOrLoad(Hills(), dir, null, out _, out bool cachedAfter);
        Assert.True(cachedAfter, "the rebake wrote a good file again");
    }

    [Fact]
    public void BakeRunsOnAWorkerAndPublishesTheMeshForAgents()
    {
        var rt = TestRuntime.Create();
        var surface = NavMeshSurface.Of(rt);
        surface.StartBake(Hills(), dir);
        surface.WaitForBake();
        Assert.NotNull(surface.Mesh);
        Assert.False(surface.LastFromCache);
        Assert.Contains(rt.Log.Engine.Recent, l => l.Contains("polygons baked"));
        var o = rt.CreateObject("Agent");
        o.Transform.Position = new Vector3(-6f, 0f, -10f);
        var agent = o.AddComponent<NavMeshAgent>();
        Assert.True(agent.IsOnNavMesh);

        surface.StartBake(Hills(), dir);
        surface.WaitForBake();
        Assert.True(surface.LastFromCache, "the second start loads the cache");
        Assert.True(agent.IsOnNavMesh, "an agent rebinds to the new mesh");
    }

    [Theory]
    [InlineData("steep")]
    [InlineData("flooded")]
    public void ABakeWithNoWalkableGroundLogsOneLineAndLeavesAgentsOffTheMesh(string ground)
    {
        var rt = TestRuntime.Create();
        var input = ground == "steep"
            ? NavFixtures.Input((x, z) => MathF.Abs(x) * 3f + MathF.Abs(z) * 3f)
            : NavFixtures.Input((_, _) => -3f, water: 0f);
        var surface = NavMeshSurface.Of(rt);
        surface.StartBake(input, dir);
        surface.WaitForBake();
        Assert.Null(surface.Mesh);
        Assert.NotNull(surface.LastFailure);
        var lines = rt.Log.Engine.Recent.Where(l => l.Contains("navigation")).ToList();
        Assert.Single(lines);
        Assert.Contains("bake failed", lines[0]);
        Assert.Contains("no walkable ground", lines[0]);
        var agent = rt.CreateObject("Agent").AddComponent<NavMeshAgent>();
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(Vector3.One));
        Assert.Empty(Directory.Exists(dir) ? Directory.GetFiles(dir) : Array.Empty<string>());
    }
}
