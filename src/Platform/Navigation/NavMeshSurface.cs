// The scene's navigation: the current mesh, its bake, and the agents that walk it.
//
// A scene builder starts the bake with StartBake as soon as the ground and the static colliders
// stand; the bake (or the cache load) runs on a worker thread while the rest of the scene is
// built, and the builder joins it with WaitForBake before it places creatures, so no agent is
// ever enabled against a mesh that is not there yet. The mesh is immutable once published; the
// reference is swapped in one write. A scene load that starts no bake drops the previous mesh,
// so agents of a scene without navigation are off the mesh rather than on someone else's.
using System.Diagnostics;
using System.Numerics;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Graphics;

namespace TalonRidge.Platform.Navigation;

/// <summary>The navigation of the running scene: mesh, bake on a worker thread, disk cache, agents.</summary>
public sealed class NavMeshSurface
{
    readonly Runtime runtime;
    volatile NavMesh? mesh;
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
            if (!bakeStartedThisLoad) { Interlocked.Increment(ref generation); mesh = null; }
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

    /// <summary>The mesh agents walk, or null while baking, after a failed bake or in a scene without navigation.</summary>
    public NavMesh? Mesh => mesh;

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
    public Task StartBake(NavBakeInput input, string? cacheDirectory)
    {
        bakeStartedThisLoad = true;
        int gen = Interlocked.Increment(ref generation);
        mesh = null;
        LastFailure = null;
        var log = runtime.Log.Engine;
        bakeTask = Task.Run(() =>
        {
            var clock = Stopwatch.StartNew();
            NavMesh? result = null;
            string? failure = null;
            bool fromCache = false;
            try
            {
                result = BakeOrLoad(input, cacheDirectory, log, out failure, out fromCache);
            }
            catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                failure = e.Message;
            }
            if (Volatile.Read(ref generation) != gen) return; // a newer bake or scene took over
            LastBakeMilliseconds = clock.Elapsed.TotalMilliseconds;
            LastFromCache = fromCache;
            LastFailure = result == null ? failure ?? "unknown reason" : null;
            if (result == null) log.Warn("navigation: bake failed (" + LastFailure + "); every agent stays off the mesh");
            else log.Info("navigation: " + result.PolygonCount + " polygons " + (fromCache ? "loaded from the cache" : "baked") + " in " + LastBakeMilliseconds.ToString("0") + " ms");
            mesh = result;
        });
        return bakeTask;
    }

    /// <summary>Blocks until the running bake is done (scene builders call this before placing creatures).</summary>
    public void WaitForBake() => bakeTask.GetAwaiter().GetResult();

    /// <summary>Publishes a mesh made elsewhere (tests, tools); null takes the mesh away.</summary>
    public void SetMesh(NavMesh? value)
    {
        Interlocked.Increment(ref generation);
        bakeStartedThisLoad = true;
        mesh = value;
    }

    internal static NavMesh? BakeOrLoad(NavBakeInput input, string? cacheDirectory, EngineLog? log, out string? failure, out bool fromCache)
    {
        input.Settings.Validate();
        NavMesh.GridFor(input, out int w, out int d);
        var ground = NavMesh.SampleGround(input, w, d);
        fromCache = false;
        string? key = null, file = null;
        if (cacheDirectory != null)
        {
            key = NavMeshCache.Key(input, ground);
            file = NavMeshCache.PathFor(cacheDirectory, key);
            var cached = NavMeshCache.TryLoad(file, key, w, d, out var problem);
            if (cached != null) { failure = null; fromCache = true; return cached; }
            if (problem != null) log?.Warn("navigation: cache '" + file + "' not used (" + problem + "); baking again");
        }
        var mesh = NavMesh.Bake(input, ground, out failure);
        if (mesh != null && file != null)
        {
            try { NavMeshCache.Store(file, key!, mesh); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log?.Warn("navigation: cache '" + file + "' not written (" + e.Message + ")"); }
        }
        return mesh;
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
        var m = mesh;
        if (m != null)
        {
            var edge = new Rgba32(40, 200, 255);
            float r2 = radius * radius;
            for (int p = 0; p < m.PolygonCount; p++)
            {
                var c = m.PolygonCenter(p);
                float dx = c.X - focus.X, dz = c.Z - focus.Z;
                if (dx * dx + dz * dz > r2) continue;
                m.GetPolygonCorners(p, 0.08f, out var a, out var b, out var cc, out var d);
                debug.Line(a, b, edge); debug.Line(b, cc, edge); debug.Line(cc, d, edge); debug.Line(d, a, edge);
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
