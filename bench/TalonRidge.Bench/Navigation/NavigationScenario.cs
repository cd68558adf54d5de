/*
 * Measures baking, path search, path quality and moving agents, each in a public method that
 * builds its own valley, disposes of it at the end and returns its figures by name. BuildValley
 * uses fixed seeds and hands over the bake input, from which the methods make their meshes. Paths
 * and Optimum draw their pairs from the same generator seed by the same rules, so their figures
 * describe comparable journeys. Agents instead puts a mesh on the runtime's surface, lets Wanderer
 * keep the agents travelling and samples whole frames. Timed sections come after warm-up runs, and
 * sorting comes last because medians and percentiles are read by index.
 */
using TalonRidge.Bench.Engine;
using TalonRidge.Platform.Hosting;
// Shows what navigation costs in the valley: the bake on a cache miss and a hit (one mesh, and the
// scene's four radius classes), path queries
// across the whole map (p50/p99, and their length against the plain polygon search), and 200
// agents walking to random destinations with avoidance (ms per frame and managed bytes per frame).
using System.Diagnostics;
using System.Numerics;
using TalonRidge.Game;
using TalonRidge.Game.World;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Navigation;
using TalonRidge.Platform.Physics;

namespace TalonRidge.Bench.Navigation;

internal static class NavigationScenario
{
    /// <summary>
    /// Holds what one scenario needs. The runtime and physics belong to the assembly, so disposing
    /// of this ends them too, and a scenario must finish with its agents and surface first.
    /// </summary>
    sealed class Valley : IDisposable
    {
        public required RuntimeAssembly Assembly;
        public required Runtime Runtime;
        public required PhysicsWorld Physics;
        public required WorldDescription World;
        public required NavBakeInput Input;
        public void Dispose() => Assembly.Dispose();
    }

    /// <summary>
    /// The order matters: the world is built, its colliders are added to the runtime, and only then
    /// is the bake input taken from that runtime and world.
    /// </summary>
    static Valley BuildValley()
    {
        var assembly = RuntimeAssembly.Create(new RuntimeOptions { Seed = 1 }, RuntimeParts.Physics);
        var rt = assembly.Runtime;
        var physics = assembly.Physics!;
        var world = WorldBuilder.Build(rt, new WorldOptions { Seed = HuntingGround.ValleySeed });
        WorldColliders.Add(rt, world);
        return new Valley { Assembly = assembly, Runtime = rt, Physics = physics, World = world, Input = ValleyNavigation.Input(rt, world) };
    }

    public static Dictionary<string, object> Bake()
    {
        using var v = BuildValley();
        // The process id keeps two benches running at once from deleting or hitting each other's
        // cache.
        var dir = Path.Combine(Path.GetTempPath(), "talonridge-navbench-" + Environment.ProcessId);
        var miss = new List<double>();
        var hit = new List<double>();
        var classMiss = new List<double>();
        var classHit = new List<double>();
        NavMesh? mesh = null;
        NavMesh[]? classes = null;
        var radii = ValleyNavigation.RadiusClasses;
        try
        {
            for (int i = 0; i < 4; i++)
            {
                // Emptying the cache before each pass forces a real bake. Four passes run and the
                // first is dropped, which leaves three timings.
                if (Directory.Exists(dir)) Directory.Delete(dir, true);
                var sw = Stopwatch.StartNew();
                mesh = NavMeshSurface.BakeOrLoad(v.Input, dir, null, out _, out bool cached);
                // A pass that hit the cache would be timed as a bake, so the run stops instead of
                // reporting a false figure. The hit loops check the opposite.
                if (cached) throw new InvalidOperationException("expected a miss");
                if (i > 0) miss.Add(sw.Elapsed.TotalMilliseconds); // the first run warms the JIT
            }
            // These passes do not clear the directory: they load what the last miss above left
            // there, so this loop has to follow that one. Six passes give five timings.
            for (int i = 0; i < 6; i++)
            {
                var sw = Stopwatch.StartNew();
                NavMeshSurface.BakeOrLoad(v.Input, dir, null, out _, out bool cached);
                if (!cached) throw new InvalidOperationException("expected a hit");
                if (i > 0) hit.Add(sw.Elapsed.TotalMilliseconds);
            }
            // The valley's scene load: every radius class, on workers over shared floors.
            for (int i = 0; i < 4; i++)
            {
                if (Directory.Exists(dir)) Directory.Delete(dir, true);
                var sw = Stopwatch.StartNew();
                classes = NavMeshSurface.BakeOrLoad(v.Input, radii, dir, null, out _, out int cached);
                // In this overload cached is the number of classes found in the cache, so a full
                // miss is 0 and a full hit is radii.Length.
                if (cached != 0) throw new InvalidOperationException("expected misses");
                if (i > 0) classMiss.Add(sw.Elapsed.TotalMilliseconds);
            }
            for (int i = 0; i < 6; i++)
            {
                var sw = Stopwatch.StartNew();
                NavMeshSurface.BakeOrLoad(v.Input, radii, dir, null, out _, out int cached);
                if (cached != radii.Length) throw new InvalidOperationException("expected hits");
                if (i > 0) classHit.Add(sw.Elapsed.TotalMilliseconds);
            }
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
        // Each list has an odd number of timings, three for misses and five for hits, so the
        // element at Count / 2 is the true middle one.
        miss.Sort(); hit.Sort(); classMiss.Sort(); classHit.Sort();
        var (gx, gz) = mesh!.GridSize;
        var perClass = new Dictionary<string, int>();
        // The key is the radius rounded to one decimal, with a point whatever the machine's
        // culture, so result names stay the same across machines.
        foreach (var m in classes!) perClass[m.Settings.AgentRadius.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " m"] = m.PolygonCount;
        // Regions that fell back to cell rectangles, per class, from a fresh bake of each (a cache load keeps no stats).
        var fallbacks = new Dictionary<string, string>();
        foreach (float r in radii)
        {
            // Baked directly and outside the timed loops, so this extra work does not touch the
            // reported times.
            var m = NavMesh.Bake(v.Input.WithAgentRadius(r), out _)!;
            var st = m.Partitioned;
            fallbacks[r.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " m"] = $"{st.Fallbacks} of {st.Regions} regions fall back ({st.SeamFallbacks} for seams, {st.RectanglePolygons} rectangles); {st.Unsimplified} from unsimplified loops";
        }
        return new Dictionary<string, object>
        {
            ["scenario"] = "nav-bake",
            ["cells"] = gx * gz,
            ["obstacles"] = v.Input.Obstacles.Count,
            ["polygons"] = mesh.PolygonCount,
            ["regions"] = mesh.RegionCount,
            ["partition"] = NavMesh.Bake(v.Input, out _)!.Partitioned.ToString(),
            ["miss_ms_median"] = Math.Round(miss[miss.Count / 2], 1),
            ["hit_ms_median"] = Math.Round(hit[hit.Count / 2], 1),
            ["classes_polygons"] = perClass,
            ["classes_fallbacks"] = fallbacks,
            ["classes_miss_ms_median"] = Math.Round(classMiss[classMiss.Count / 2], 1),
            ["classes_hit_ms_median"] = Math.Round(classHit[classHit.Count / 2], 1),
        };
    }

    public static Dictionary<string, object> Paths(int queries = 4000)
    {
        using var v = BuildValley();
        var mesh = NavMesh.Bake(v.Input, out _)!;
        var rng = new GameRandom(3);
        var path = new NavPath();
        float r = v.World.PlayableRadius;
        var pairs = new List<(Vector3, Vector3)>();
        // Draws until enough pairs are accepted: both points must land on the mesh and lie at
        // least the playable radius apart. Pairs are fixed before any timing, so drawing them
        // costs the measurement nothing.
        while (pairs.Count < queries)
        {
            if (!mesh.RandomPointInRadius(Vector3.Zero, r, rng, out var a) || !mesh.RandomPointInRadius(Vector3.Zero, r, rng, out var b)) continue;
            if (Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z)) < r) continue; // across the map
            pairs.Add((a, b));
        }
        // Two passes over the whole set with a pause: the tiered JIT finishes the query code in the
        // background, and a short warm-up measured part of it unoptimised.
        for (int round = 0; round < 2; round++)
        {
            // The same path object is used for every query, here and below, so each result must be
            // read before the next call overwrites it.
            for (int i = 0; i < queries; i++) mesh.FindPath(pairs[i].Item1, pairs[i].Item2, path);
            Thread.Sleep(300);
        }
        // The result arrays are made before the allocation count is first read, so their own bytes
        // are not charged to the queries.
        var ms = new double[queries];
        var expanded = new int[queries];
        int complete = 0, corners = 0, anyAngle = 0;
        double length = 0;
        long corridorPolys = 0;
        long before = Allocations.Total();
        for (int i = 0; i < queries; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            var status = mesh.FindPath(pairs[i].Item1, pairs[i].Item2, path);
            // The clock is read straight after the search, so gathering the statistics below is
            // not part of the time.
            ms[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            // LastExpanded and LastAnyAngle describe the latest query on this mesh and have to be
            // picked up before the next one.
            expanded[i] = mesh.LastExpanded;
            if (mesh.LastAnyAngle) anyAngle++;
            if (status == NavPathStatus.Complete) complete++;
            corners += path.CornerCount;
            length += path.Length;
            corridorPolys += path.Corridor.Length;
        }
        long bytes = Allocations.Total() - before;

        // Path length against the plain polygon search and the funnel (no any-angle search, no region plan), pair by pair.
        var ratio = new double[queries];
        for (int i = 0; i < queries; i++)
        {
            mesh.FindPath(pairs[i].Item1, pairs[i].Item2, path);
            // The length is copied out now, because the second search writes into the same path.
            double planned = path.Length;
            mesh.UseRegions = false;
            mesh.FindPath(pairs[i].Item1, pairs[i].Item2, path);
            // Switched back on before the next pair, or every later planned path would be a flat
            // one too and its ratio would come out as 1.
            mesh.UseRegions = true;
            // Above 1 the planned path is the longer: 103 m against 100 m gives 1.03 and counts as
            // over 2 %. The floor of a millimetre avoids dividing by zero.
            ratio[i] = planned / Math.Max(1e-3, path.Length);
        }
        double ratioMean = ratio.Average();
        int longer = ratio.Count(x => x > 1.02);
        // Each array is sorted by itself, so an index no longer means the same pair across them.
        // With 4000 queries the p99 is read at index 3960.
        Array.Sort(ratio);
        Array.Sort(ms);
        Array.Sort(expanded);
        return new Dictionary<string, object>
        {
            ["scenario"] = "nav-path",
            ["queries"] = queries,
            ["complete"] = complete,
            ["any_angle"] = anyAngle, // the rest were straight lines or past the search's budget
            ["length_mean_m"] = Math.Round(length / queries, 1),
            ["corridor_mean"] = Math.Round(corridorPolys / (double)queries, 1),
            ["corners_mean"] = Math.Round(corners / (double)queries, 1),
            ["ms_p50"] = Math.Round(ms[queries / 2], 4),
            ["ms_p99"] = Math.Round(ms[(int)(queries * 0.99)], 4),
            ["ms_max"] = Math.Round(ms[^1], 4),
            ["bytes_allocated"] = bytes,
            ["polygons"] = mesh.PolygonCount,
            ["expanded_p50"] = expanded[queries / 2],
            ["expanded_p99"] = expanded[(int)(queries * 0.99)],
            ["regions"] = mesh.RegionCount,
            ["length_vs_flat_mean"] = Math.Round(ratioMean, 4),
            ["length_vs_flat_p99"] = Math.Round(ratio[(int)(queries * 0.99)], 4),
            ["length_vs_flat_max"] = Math.Round(ratio[^1], 4),
            ["paths_over_2pct_longer_than_flat"] = longer,
        };
    }

    // Planned path lengths against the shortest way over the same cells (lazy Theta* over the cell
    // corners, OptimumPaths), for pairs drawn as nav-path draws them.
    public static Dictionary<string, object> Optimum(int queries = 2000)
    {
        using var v = BuildValley();
        var mesh = NavMesh.Bake(v.Input, out _)!;
        var rng = new GameRandom(3);
        float r = v.World.PlayableRadius;
        var pairs = new List<(Vector3, Vector3)>();
        // The mesh, seed and rejection rules match those in Paths, so the shorter list here is the
        // beginning of the one drawn there.
        while (pairs.Count < queries)
        {
            if (!mesh.RandomPointInRadius(Vector3.Zero, r, rng, out var a) || !mesh.RandomPointInRadius(Vector3.Zero, r, rng, out var b)) continue;
            if (Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z)) < r) continue;
            pairs.Add((a, b));
        }
        var planned = new double[queries];
        var path = new NavPath();
        for (int i = 0; i < queries; i++)
        {
            mesh.FindPath(pairs[i].Item1, pairs[i].Item2, path);
            // Only the distance on the map is added up, corner to corner, leaving height out;
            // path.Length is not used here.
            double flat = 0;
            var cs = path.Corners;
            for (int k = 1; k < cs.Length; k++) flat += Vector2.Distance(new(cs[k - 1].X, cs[k - 1].Z), new(cs[k].X, cs[k].Z));
            // NaN marks a pair without a complete path, so that a partial and therefore shorter
            // path cannot pass for a good one.
            planned[i] = path.Status == NavPathStatus.Complete ? flat : double.NaN;
        }
        var best = new double[queries];
        var sw = Stopwatch.StartNew();
        // Each worker makes its own OptimumPaths and passes it from one iteration to the next, so
        // searches do not share that object. Each iteration writes just its own best[i], which
        // needs no lock.
        Parallel.For(0, queries, () => new OptimumPaths(mesh), (i, _, o) =>
        {
            // From the planned path's own ends (FindPath moves both onto the mesh).
            best[i] = o.Length(pairs[i].Item1, pairs[i].Item2);
            return o;
        }, _ => { });
        var ratio = new List<double>();
        int missing = 0;
        for (int i = 0; i < queries; i++)
        {
            // A pair counts only if both searches found a way and the best length is not close to
            // zero, as it is the divisor. Skipped pairs are reported, so compared and not_compared
            // add up to the number of pairs.
            if (double.IsNaN(planned[i]) || double.IsNaN(best[i]) || best[i] < 1e-3) { missing++; continue; }
            ratio.Add(planned[i] / best[i]);
        }
        ratio.Sort();
        // The figures below need at least one compared pair. A planned 52 m against a best of 50 m
        // is 1.04 and falls among those over 3 %.
        int n = ratio.Count;
        return new Dictionary<string, object>
        {
            ["scenario"] = "nav-optimum",
            ["pairs"] = queries,
            ["compared"] = n,
            ["not_compared"] = missing,
            ["polygons"] = mesh.PolygonCount,
            ["optimum_seconds"] = Math.Round(sw.Elapsed.TotalSeconds, 1),
            ["length_vs_optimum_mean"] = Math.Round(ratio.Average(), 4),
            ["length_vs_optimum_p50"] = Math.Round(ratio[n / 2], 4),
            ["length_vs_optimum_p99"] = Math.Round(ratio[(int)(n * 0.99)], 4),
            ["length_vs_optimum_max"] = Math.Round(ratio[^1], 4),
            ["length_vs_optimum_min"] = Math.Round(ratio[0], 4),
            ["paths_over_3pct_longer"] = ratio.Count(x => x > 1.03),
        };
    }

    public static Dictionary<string, object> Agents(int count = 200, int warmup = 300, int frames = 1200)
    {
        using var v = BuildValley();
        var rt = v.Runtime;
        var surface = NavMeshSurface.Of(rt);
        // The mesh goes on the surface before any agent exists, so agents and wanderers have it
        // from their first frame.
        surface.SetMesh(NavMesh.Bake(v.Input, out _));
        var rng = new GameRandom(5);
        var centre = v.World.Clearings[0].Center;
        var mesh = surface.Mesh!;
        for (int i = 0; i < count; i++)
        {
            mesh.RandomPointInRadius(centre, 60f, rng, out var p);
            var o = rt.CreateObject("Agent" + i);
            o.Transform.Position = p;
            var agent = o.AddComponent<NavMeshAgent>();
            // Speeds run from 3 to 6 and radii over 0.5, 0.7 and 0.9, in cycles of 4 and 3, so
            // twelve different kinds of agent have to avoid each other.
            agent.Speed = 3f + (i % 4);
            agent.Acceleration = 20f;
            agent.Radius = 0.5f + (i % 3) * 0.2f;
            agent.StoppingDistance = 0.5f;
            // The wanderer keeps to the same 60 m circle in which the agents start, so the crowd
            // stays dense. Its own seed makes its choices independent of the others'.
            o.AddComponent<Wanderer>().Setup(agent, centre, 60f, 5 + i);
        }
        // One frame before sampling gets the newly added components going; the sampler then runs
        // its own warm-up frames.
        rt.Frame(1f / 60f);
        // Frame time of the whole runtime (agents and their wanderers are all it holds).
        var r = Engine.FrameSampler.Run(rt, warmup, frames);
        // Every thread's bytes too, over as many frames again (the sampler counts the main thread's).
        long allBefore = GC.GetTotalAllocatedBytes(true);
        // These frames come after the timed ones, and only their allocations are measured, so the
        // precise allocation reads do not disturb the frame times.
        for (int i = 0; i < frames; i++) rt.Frame(1f / 60f);
        long allThreads = GC.GetTotalAllocatedBytes(true) - allBefore;
        int moving = 0;
        // The squared limit of 0.01 means faster than 0.1 m/s, so agents merely jostled in place
        // are not counted as moving.
        foreach (var a in surface.Agents) if (a.Velocity.LengthSquared() > 0.01f) moving++;
        return new Dictionary<string, object>
        {
            ["scenario"] = "nav-agents",
            ["agents"] = count,
            ["moving_at_end"] = moving,
            ["frame_ms_median"] = Math.Round(r.MedianMs, 3),
            ["frame_ms_p95"] = Math.Round(r.P95Ms, 3),
            ["bytes_allocated_per_frame"] = Math.Round(r.BytesPerFrame, 2),
            ["bytes_allocated_per_frame_all_threads"] = Math.Round(allThreads / (double)frames, 2),
        };
    }

    // Picks a new random destination whenever its agent has arrived.
    sealed class Wanderer : Component
    {
        NavMeshAgent agent = null!;
        Vector3 centre;
        float radius;
        GameRandom rng = null!;

        /// <summary>
        /// Must be called before the first Update, which uses the agent and generator without
        /// checking them.
        /// </summary>
        public void Setup(NavMeshAgent a, Vector3 c, float r, int seed) { agent = a; centre = c; radius = r; rng = new GameRandom(seed); }

        protected override void Update()
        {
            // Still under way, so nothing to do. With a stopping distance of 0.5 m a new goal is
            // chosen at 0.55 m or less, or when there is no path; the small margin keeps an agent
            // that halts just short from waiting for ever.
            if (agent.HasPath && agent.RemainingDistance > agent.StoppingDistance + 0.05f) return;
            var mesh = agent.Mesh;
            // If there is no mesh or no point is found, the goal stays as it is and a later Update
            // tries again.
            if (mesh != null && mesh.RandomPointInRadius(centre, radius, rng, out var p)) agent.SetDestination(p);
        }
    }
}
