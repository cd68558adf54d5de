/*
 * Checks that baking a navigation mesh and loading it back from a disk cache give the same result,
 * and that a bad cache file leads to a fresh bake. The cache tests bake once to fill a temporary
 * directory, then change the inputs, the file or the radii, ask again, and compare the cached flag
 * or count, the meshes and the log. The tests that go through the runtime's surface start a bake
 * and wait for it before they read the mesh, then look at what an agent sees. Disk state is not
 * shared between tests, since each case has its own directory.
 */
using System.Numerics;
using TalonRidge.Platform.Navigation;
using TalonRidge.Tests.Engine;

namespace TalonRidge.Tests.Navigation;

public class NavMeshSurfaceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the fresh GUID starts each one with an
    /// empty cache; the asserts on file counts depend on that.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "talonridge-navcache-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// A failed bake can leave no directory behind, and Delete throws on a missing one, hence the
    /// check.
    /// </summary>
    public void Dispose() { if (Directory.Exists(dir)) Directory.Delete(dir, true); }

    /// <summary>
    /// Pure functions of x and z, so two calls with the same bump give equal inputs and should hit
    /// the same cache entry. The bump lifts all the ground by the same amount and leaves the wall
    /// and settings alone.
    /// </summary>
    static NavBakeInput Hills(float bump = 0f) => NavFixtures.Input((x, z) => MathF.Sin(x * 0.2f) * 0.8f + MathF.Cos(z * 0.15f) * 0.6f + bump, obstacles: new[] { NavFixtures.Wall });

    /// <summary>
    /// Compares by polygon and portal counts and by one path round the wall. The corners must be
    /// exactly equal, with no tolerance, so a height or vertex that came back slightly different on
    /// that route would show.
    /// </summary>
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
        // One file each for the plain hills, the raised hills and the hills without a wall; the
        // second call was a hit and added none.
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
            // One bit changes a third of the way in and the length stays right, so a check of the
            // size alone would let this file through.
            case "flip": bytes[bytes.Length / 3] ^= 0x40; File.WriteAllBytes(file, bytes); break;
            case "empty": File.WriteAllBytes(file, Array.Empty<byte>()); break;
            default: File.WriteAllBytes(file, Enumerable.Repeat((byte)0x5A, bytes.Length).ToArray()); break;
        }
        var rt = TestRuntime.Create();
        var again = NavMeshSurface.BakeOrLoad(Hills(), dir, rt.Log.Engine, out _, out bool cached);
        Assert.False(cached, "a damaged file is not loaded");
        AssertSameMesh(good, again!);
        Assert.Contains(rt.Log.Engine.Recent, l => l.Contains("navigation: cache") && l.Contains("baking again"));
        // A third call is needed to see the rewrite: it can only hit if the rebake replaced the
        // damaged file with a good one.
        NavMeshSurface.BakeOrLoad(Hills(), dir, null, out _, out bool cachedAfter);
        Assert.True(cachedAfter, "the rebake wrote a good file again");
    }

    // What another user, a broken disk or a bad tool can leave in the cache's place: each is a
    // rebake with a warning, at once, without reading more than a mesh of the grid can need.
    [Theory]
    [InlineData("NaN height under a valid checksum", "not a finite number")]
    [InlineData("link to /dev/zero", "symbolic link")]
    [InlineData("FIFO", "is a FIFO")]
    [InlineData("larger than the grid can need", "allowed")]
    public void APlantedOrImpossibleCacheIsRebakedAtOnce(string plant, string reason)
    {
        // The `or` joins the two string patterns, so this reads as "not Linux, and either of the
        // two plants"; the other cases run on all platforms.
        if (!OperatingSystem.IsLinux() && plant is "link to /dev/zero" or "FIFO") return;
        var good = NavMeshSurface.BakeOrLoad(Hills(), dir, null, out _, out _)!;
        var file = Directory.GetFiles(dir).Single();
        var bytes = File.ReadAllBytes(file);
        // The path must be free first: neither a symbolic link nor a FIFO can be created over an
        // existing file.
        File.Delete(file);
        switch (plant)
        {
            case "NaN height under a valid checksum":
                // The last 32 bytes are the SHA-256 of everything before them, so the body is the
                // file without them.
                var body = bytes[..^32];
                // The sum is 125, the byte offset of the first height. It has to follow the
                // cache's layout: if a header field changes size, the NaN lands in some other
                // field and the expected reason no longer matches.
                const int firstHeight = 4 + 4 + 65 + 7 * 4 + 2 * 4 + 4 * 4; // magic, version, key, settings, grid, origin
                BitConverter.GetBytes(float.NaN).CopyTo(body, firstHeight);
                // Hashing the altered body again makes the checksum valid, so only a check of the
                // values themselves can refuse the file.
                File.WriteAllBytes(file, [.. body, .. System.Security.Cryptography.SHA256.HashData(body)]);
                break;
            case "link to /dev/zero": File.CreateSymbolicLink(file, "/dev/zero"); break;
            case "FIFO": using (var mk = System.Diagnostics.Process.Start("mkfifo", file)) mk.WaitForExit(); break;
            default: using (var f = File.Create(file)) f.SetLength(64L * bytes.Length); break;
        }
        var rt = TestRuntime.Create();
        NavMesh? again = null;
        // Starts as true so that the assert below passes only if the load really ran to its end
        // and wrote false.
        bool cached = true;
        // Opening a FIFO with no writer blocks and /dev/zero never ends, so a careless load would
        // hang. On its own thread that becomes a failed Join after 30 seconds, and a background
        // thread does not keep the test process alive.
        var load = new Thread(() => again = NavMeshSurface.BakeOrLoad(Hills(), dir, rt.Log.Engine, out _, out cached)) { IsBackground = true };
        load.Start();
        Assert.True(load.Join(TimeSpan.FromSeconds(30)), $"a cache that is a {plant} must not hang the load");
        Assert.False(cached, $"a cache that is a {plant} is not loaded");
        AssertSameMesh(good, again!);
        Assert.Contains(rt.Log.Engine.Recent, l => l.Contains("navigation: cache") && l.Contains(reason) && l.Contains("baking again"));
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

        // The same agent is kept across the second bake, so the last assert shows it follows the
        // surface to the new mesh without being created again.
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
        // The steep ground rises 3 m per metre along each axis, over 71 degrees everywhere; the
        // flooded ground lies 3 m under water. Both leave the bake without a single walkable cell.
        var input = ground == "steep"
            ? NavFixtures.Input((x, z) => MathF.Abs(x) * 3f + MathF.Abs(z) * 3f)
            : NavFixtures.Input((_, _) => -3f, water: 0f);
        var surface = NavMeshSurface.Of(rt);
        surface.StartBake(input, dir);
        surface.WaitForBake();
        Assert.Null(surface.Mesh);
        Assert.NotNull(surface.LastFailure);
        // Filters on the common word rather than on the failure text, so a second navigation line
        // of any kind breaks the Single below.
        var lines = rt.Log.Engine.Recent.Where(l => l.Contains("navigation")).ToList();
        Assert.Single(lines);
        Assert.Contains("bake failed", lines[0]);
        Assert.Contains("no walkable ground", lines[0]);
        var agent = rt.CreateObject("Agent").AddComponent<NavMeshAgent>();
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(Vector3.One));
        // A failed bake must not leave a cache file, or the next start could load it; the
        // directory itself may not exist.
        Assert.Empty(Directory.Exists(dir) ? Directory.GetFiles(dir) : Array.Empty<string>());
    }

    [Theory]
    [InlineData(0)]       // the first value differs
    [InlineData(0.5)]     // one in the middle, past the first chunks read
    [InlineData(1)]       // the last
    public void ALoadTakesTheFloorsItSharesAndKeepsItsOwnWhereTheyDiffer(double where)
    {
        var input = Hills();
        var baked = NavMeshSurface.BakeOrLoad(input, dir, null, out _, out _)!;
        NavMesh.GridFor(input, out int w, out int d);
        // The key is built from the input and its sampled ground, the way the bake names its file,
        // so PathFor leads to the file just written.
        string key = NavMeshCache.Key(input, NavMesh.SampleGround(input, w, d));
        string file = NavMeshCache.PathFor(dir, key);
        var other = NavMeshCache.TryLoad(file, key, w, d, null, out var problem)!;
        Assert.Null(problem);
        Assert.NotSame(baked.heights, other.heights);
        // Maps 0, 0.5 and 1 to the first, middle and last index; without the -1 the last case
        // would run past the array.
        int cell = (int)Math.Round(where * (other.heights.Length - 1));
        other.heights[cell] += 1f; // a neighbour whose floors differ in one cell

        // Sharing is decided array by array: the heights differ in one cell, so the load keeps its
        // own, while the equal conn array is taken from the neighbour. Handing out the neighbour's
        // heights would put a 1 m error into this mesh.
        var loaded = NavMeshCache.TryLoad(file, key, w, d, other, out problem)!;
        Assert.Null(problem);
        Assert.NotSame(other.heights, loaded.heights);
        Assert.Equal(baked.heights, loaded.heights);
        Assert.Same(other.conn, loaded.conn);
        AssertSameMesh(baked, loaded);
    }

    [Fact]
    public void RadiusClassesBakeOneMeshEachCachedUnderItsOwnHashAndAgentsPickTheirs()
    {
        // Given out of size order on purpose: the meshes must come back in the order asked for,
        // not sorted.
        var radii = new[] { 1.2f, 0.4f };
        var first = NavMeshSurface.BakeOrLoad(Hills(), radii, dir, null, out _, out int cached1)!;
        Assert.Equal(0, cached1);
        Assert.Equal(2, Directory.GetFiles(dir, "navmesh-*.bin").Length);
        // The classes share the floors but not the erosion: the bigger body has less room.
        Assert.Equal(new[] { 1.2f, 0.4f }, first.Select(m => m.Settings.AgentRadius));
        // The wall is 0.5 m thick on each side of its axis, so this point is 1 m from its face:
        // more than 0.4, less than 1.2. The constant pattern `is float.NaN` does match NaN, unlike
        // ==.
        Assert.True(first[0].HeightAt(-1.5f, -10f) is float.NaN && !float.IsNaN(first[1].HeightAt(-1.5f, -10f)), "1.5 m from the wall's axis is room for a 0.4 m body, not a 1.2 m one");
        // The order is swapped and 2 m is new, so two classes hit and one is baked, which makes
        // three files. The 0.4 m mesh is now at index 0 and is compared with first[1].
        var again = NavMeshSurface.BakeOrLoad(Hills(), new[] { 0.4f, 1.2f, 2f }, dir, null, out _, out int cached2)!;
        Assert.Equal(2, cached2);
        Assert.Equal(3, Directory.GetFiles(dir, "navmesh-*.bin").Length);
        // Classes read back share one copy of the floors, as the classes of a bake do.
        Assert.Same(first[0].heights, first[1].heights);
        Assert.Same(again[0].heights, again[1].heights);
        Assert.Same(again[0].conn, again[1].conn);
        AssertSameMesh(first[1], again[0]);

        var rt = TestRuntime.Create();
        var surface = NavMeshSurface.Of(rt);
        surface.SetMeshes(again);
        // The choice is the smallest class that is at least as wide as the body: 0.3 and 0.4 take
        // 0.4, 0.9 takes 1.2. A 5 m body fits none and gets the widest, 2 m.
        Assert.Same(again[0], surface.MeshFor(0.3f));
        Assert.Same(again[0], surface.MeshFor(0.4f));
        Assert.Same(again[1], surface.MeshFor(0.9f));
        Assert.Same(again[2], surface.MeshFor(5f));
        var o = rt.CreateObject("Big");
        o.Transform.Position = new Vector3(-6f, 0f, -10f);
        var agent = o.AddComponent<NavMeshAgent>();
        agent.Radius = 1.1f;
        Assert.True(agent.IsOnNavMesh);
        Assert.Same(again[1], agent.Mesh);
        Assert.True(agent.SetDestination(new Vector3(6f, 0f, -10f)));
        float gap = float.PositiveInfinity;
        for (int i = 0; i < 60 * 30; i++)
        {
            rt.Frame(TestRuntime.Dt);
            var p = agent.Transform.Position;
            // Beside the wall, |x| less its 0.5 m half thickness is the distance from the body's
            // centre to the face. Past z = 10 the body crosses x = 0, where that figure would go
            // negative.
            if (p.Z < 10f) gap = MathF.Min(gap, MathF.Abs(p.X) - 0.5f);
        }
        Assert.True(gap >= 1.1f - 0.01f, $"the 1.1 m body came within {gap:0.00} m of the wall");
        // Without this an agent that never moved would pass the clearance check.
        Assert.True(Vector2.Distance(new(agent.Transform.Position.X, agent.Transform.Position.Z), new(6f, -10f)) < 0.3f, "and it arrived");
    }
}
