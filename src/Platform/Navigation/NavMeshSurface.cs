// The scene's navigation: the current mesh, its bake, and the agents that walk it.
//
// A scene builder starts the bake with StartBake as soon as the ground and the static colliders
// stand; the bake (or the cache load) runs on a worker thread while the rest of the scene is
// built, and the builder joins it with WaitForBake before it places creatures, so no agent is
// ever enabled against a mesh that is not there yet. The mesh is immutable once published; the
// reference is swapped in one write. A scene load that starts no bake drops the previous mesh,
// so agents of a scene without navigation are off the mesh rather than on someone else's.
//
// Radius classes: a bake may ask for one mesh per body size (StartBake with radii). The floors
// are found once and each class is eroded by its own radius on a worker of its own; each class is
// cached under its own hash. An agent walks the mesh of the smallest class that holds its radius
// (MeshFor), so a big animal's path keeps its whole body clear of trunks and rocks.
using System.Diagnostics;
using System.Numerics;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Graphics;

namespace TalonRidge.Platform.Navigation;

/// <summary>The navigation of the running scene: mesh, bake on a worker thread, disk cache, agents.</summary>
public sealed class NavMeshSurface
{
    readonly Runtime runtime;
    volatile NavMesh[]? meshes; // by radius, smallest first; published in one write
    Task bakeTask = Task.CompletedTask;
    int generation;
    bool bakeStartedThisLoad;
    internal readonly AgentGrid Grid = new();
    readonly List<NavMeshAgent> agents = new();

    NavMeshSurface(Runtime runtime)
    {
        this.runtime = runtime;
        runtime.Scenes.SceneLoaded += _ =>
        {
            if (!bakeStartedThisLoad) { Interlocked.Increment(ref generation); meshes = null; }
            bakeStartedThisLoad = false;
        };
    }

    /// <summary>The runtime's surface, registered in its services on first use.</summary>
    public static NavMeshSurface Of(Runtime runtime)
    {
        var s = runtime.Services.Get<NavMeshSurface>();
        if (s == null) { s = new NavMeshSurface(runtime); runtime.Services.Set(s); }
        return s;
    }

    /// <summary>The mesh of the smallest radius class, or null while baking, after a failed bake or in a scene without navigation.</summary>
    public NavMesh? Mesh => meshes?[0];

    /// <summary>Every radius class's mesh, smallest radius first (empty when there is none).</summary>
    public IReadOnlyList<NavMesh> Meshes => meshes ?? Array.Empty<NavMesh>();

    /// <summary>The mesh of the smallest radius class that holds an agent of <paramref name="radiusMetres"/> (the largest class for a bigger one), or null.</summary>
    public NavMesh? MeshFor(float radiusMetres)
    {
        var m = meshes;
        if (m == null) return null;
        for (int i = 0; i < m.Length; i++)
            if (m[i].Settings.AgentRadius >= radiusMetres - 1e-3f) return m[i];
        return m[^1];
    }

    /// <summary>True while a bake or cache load is running.</summary>
    public bool IsBaking => !bakeTask.IsCompleted;

    /// <summary>The running (or last) bake; completes when the mesh is published or the bake has failed.</summary>
    public Task BakeTask => bakeTask;

    /// <summary>Why the last bake produced no mesh, or null.</summary>
    public string? LastFailure { get; private set; }

    /// <summary>True when the last mesh came from the disk cache.</summary>
    public bool LastFromCache { get; private set; }

    /// <summary>Wall milliseconds the last bake or cache load took on its worker.</summary>
    public double LastBakeMilliseconds { get; private set; }

    /// <summary>The enabled agents.</summary>
    public IReadOnlyList<NavMeshAgent> Agents => agents;

    /// <summary>
    /// Starts baking on a worker thread (or loading the bake from <paramref name="cacheDirectory"/>
    /// when one of the same inputs is there; null means no cache). The mesh is gone until it is done.
    /// </summary>
    public Task StartBake(NavBakeInput input, string? cacheDirectory) => StartBake(input, new[] { input.Settings.AgentRadius }, cacheDirectory);

    /// <summary>
    /// Starts baking one mesh per radius class in <paramref name="radiiMetres"/> on worker threads,
    /// each loaded from or stored in <paramref name="cacheDirectory"/> under its own hash (null: no
    /// cache). Every mesh is gone until all are done; a class with no walkable ground fails the bake.
    /// </summary>
    public Task StartBake(NavBakeInput input, IReadOnlyList<float> radiiMetres, string? cacheDirectory)
    {
        if (radiiMetres.Count == 0) throw new ArgumentException("A bake needs at least one radius class.", nameof(radiiMetres));
        var radii = radiiMetres.ToArray();
        Array.Sort(radii);
        bakeStartedThisLoad = true;
        int gen = Interlocked.Increment(ref generation);
        meshes = null;
        LastFailure = null;
        var log = runtime.Log.Engine;
        bakeTask = Task.Run(() =>
        {
            var clock = Stopwatch.StartNew();
            NavMesh[]? result = null;
            string? failure = null;
            int fromCache = 0;
            try
            {
                result = BakeOrLoad(input, radii, cacheDirectory, log, out failure, out fromCache);
            }
            catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                failure = e.Message;
            }
            if (Volatile.Read(ref generation) != gen) return; // a newer bake or scene took over
            LastBakeMilliseconds = clock.Elapsed.TotalMilliseconds;
            LastFromCache = result != null && fromCache == result.Length;
            LastFailure = result == null ? failure ?? "unknown reason" : null;
            if (result == null) log.Warn("navigation: bake failed (" + LastFailure + "); every agent stays off the mesh");
            else log.Info("navigation: " + Describe(result) + (fromCache == result.Length ? " loaded from the cache" : fromCache > 0 ? " baked (" + fromCache + " from the cache)" : " baked") + " in " + LastBakeMilliseconds.ToString("0") + " ms");
            meshes = result;
        });
        return bakeTask;
    }

    static string Describe(NavMesh[] result)
    {
        if (result.Length == 1) return result[0].PolygonCount + " polygons";
        var parts = new string[result.Length];
        for (int i = 0; i < result.Length; i++)
            parts[i] = result[i].PolygonCount + " for " + result[i].Settings.AgentRadius.ToString("0.0##", System.Globalization.CultureInfo.InvariantCulture) + " m";
        return "polygons " + string.Join(", ", parts);
    }

    /// <summary>Blocks until the running bake is done (scene builders call this before placing creatures).</summary>
    public void WaitForBake() => bakeTask.GetAwaiter().GetResult();

    /// <summary>Publishes a mesh made elsewhere (tests, tools); null takes the mesh away.</summary>
    public void SetMesh(NavMesh? value) => SetMeshes(value == null ? null : new[] { value });

    /// <summary>Publishes one mesh per radius class made elsewhere (tests, tools); null takes them away.</summary>
    public void SetMeshes(IReadOnlyList<NavMesh>? value)
    {
        Interlocked.Increment(ref generation);
        bakeStartedThisLoad = true;
        if (value == null || value.Count == 0) { meshes = null; return; }
        var sorted = value.ToArray();
        Array.Sort(sorted, (a, b) => a.Settings.AgentRadius.CompareTo(b.Settings.AgentRadius));
        meshes = sorted;
    }

    internal static NavMesh? BakeOrLoad(NavBakeInput input, string? cacheDirectory, EngineLog? log, out string? failure, out bool fromCache)
    {
        var result = BakeOrLoad(input, new[] { input.Settings.AgentRadius }, cacheDirectory, log, out failure, out int cached);
        fromCache = cached == 1;
        return result?[0];
    }

    // Each class is looked up in the cache under its own key; the floors are prepared once for
    // the classes that miss, which are then eroded and partitioned in parallel.
    internal static NavMesh[]? BakeOrLoad(NavBakeInput input, float[] radii, string? cacheDirectory, EngineLog? log, out string? failure, out int fromCache)
    {
        input.Settings.Validate();
        NavMesh.GridFor(input, out int w, out int d);
        var ground = NavMesh.SampleGround(input, w, d);
        fromCache = 0;
        int n = radii.Length;
        var result = new NavMesh?[n];
        var inputs = new NavBakeInput[n];
        var keys = new string?[n];
        var files = new string?[n];
        var loaded = new bool[n];
        NavMesh? sharedFloors = null;
        for (int i = 0; i < n; i++)
        {
            inputs[i] = radii[i] == input.Settings.AgentRadius ? input : input.WithAgentRadius(radii[i]);
            inputs[i].Settings.Validate();
            if (cacheDirectory == null) continue;
            keys[i] = NavMeshCache.Key(inputs[i], ground);
            files[i] = NavMeshCache.PathFor(cacheDirectory, keys[i]!);
            var cached = NavMeshCache.TryLoad(files[i]!, keys[i]!, w, d, sharedFloors, out var problem);
            if (cached != null) { result[i] = cached; loaded[i] = true; fromCache++; sharedFloors ??= cached; continue; }
            if (problem != null) log?.Warn("navigation: cache '" + files[i] + "' not used (" + problem + "); baking again");
        }
        failure = null;
        if (fromCache < n)
        {
            var floors = NavMesh.PrepareFloors(input, ground, out failure);
            if (floors == null) return null;
            var failures = new string?[n];
            Parallel.For(0, n, i =>
            {
                if (result[i] == null) result[i] = NavMesh.Finish(floors, inputs[i].Settings, out failures[i]);
            });
            for (int i = 0; i < n; i++)
                if (result[i] == null) { failure = failures[i]; return null; }
            for (int i = 0; i < n; i++)
            {
                if (files[i] == null || loaded[i]) continue;
                try { NavMeshCache.Store(files[i]!, keys[i]!, result[i]!); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log?.Warn("navigation: cache '" + files[i] + "' not written (" + e.Message + ")"); }
            }
        }
        return result!;
    }

    internal void Add(NavMeshAgent agent)
    {
        agent.slot = agents.Count;
        agents.Add(agent);
    }

    internal void Remove(NavMeshAgent agent)
    {
        int i = agent.slot;
        if (i < 0 || i >= agents.Count || agents[i] != agent) return;
        int last = agents.Count - 1;
        agents[i] = agents[last];
        agents[i].slot = i;
        agents.RemoveAt(last);
        agent.slot = -1;
    }

    /// <summary>The agents' grid, rebuilt at most once a frame (by the first agent to move in it).</summary>
    internal AgentGrid GridForFrame()
    {
        int frame = runtime.Time.FrameCount;
        if (Grid.Frame != frame) Grid.Rebuild(agents, frame);
        return Grid;
    }

    /// <summary>Draws the mesh within <paramref name="radius"/> of <paramref name="focus"/> and every agent's remaining path.</summary>
    public void DrawDebug(DebugDraw debug, Vector3 focus, float radius)
    {
        if (!debug.Enabled) return;
        var m = Mesh;
        if (m != null)
        {
            var edge = new Rgba32(40, 200, 255);
            float r2 = radius * radius;
            for (int p = 0; p < m.PolygonCount; p++)
            {
                var c = m.PolygonCenter(p);
                float dx = c.X - focus.X, dz = c.Z - focus.Z;
                if (dx * dx + dz * dz > r2) continue;
                int n = m.PolygonVertexCount(p);
                var prev = m.PolygonVertex(p, n - 1, 0.08f);
                for (int i = 0; i < n; i++)
                {
                    var v = m.PolygonVertex(p, i, 0.08f);
                    debug.Line(prev, v, edge);
                    prev = v;
                }
            }
        }
        var pathColour = new Rgba32(255, 220, 40);
        var lift = new Vector3(0f, 0.15f, 0f);
        for (int i = 0; i < agents.Count; i++)
        {
            var agent = agents[i];
            if (!agent.HasPath) continue;
            var corners = agent.PathCorners;
            var prev = agent.Transform.Position + lift;
            for (int k = agent.NextCorner; k < corners.Length; k++)
            {
                debug.Line(prev, corners[k] + lift, pathColour);
                prev = corners[k] + lift;
            }
            debug.WireSphere(agent.Destination + lift, 0.3f, pathColour);
        }
    }
}
