/*
 * Builds the valley, optionally photographs it, then times a full camera turn and prints the
 * figures as JSON. Run drives it all: the world is built before the window opens, the renderer
 * lives strictly inside the window's lifetime, and the screenshots come before the measurement.
 * Frame is the shared step that simulates, draws and presents once; the measured loop calls it
 * directly, while Shot calls it to settle the picture before capturing. Frame adds to static
 * clocks and an allocation counter on each call, so Run has to reset them after the screenshots
 * and warm-up. DinosaurShots searches for its own viewpoint and moves the camera, which Run puts
 * back afterwards.
 */
using TalonRidge.Platform.Hosting;
// Renders the valley in a hidden window (run under Xvfb), measures frames per second and
// visible triangles at a quality level while the camera turns a full circle, and saves
// screenshots. Prints one JSON object per run.
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/TalonRidge.Bench -- render --quality 2 --shots /tmp/shots
// Options: --quality 1|2, --frames N, --seed N, --size WxH, --msaa 0|4 (override the level's),
// --density F (override vegetation density), --shots DIR (screenshots before the measured run),
// --off LIST (parts of the world pass left out, as the game's --render-off: edge,instanced,...),
// --dinos (with --shots: dinosaurs standing on the ground 60 to 150 m away, wide and through a zoom).
using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Raylib_cs;
using TalonRidge.Desktop.Rendering;
using TalonRidge.Game.Data;
using TalonRidge.Game.Dinosaurs;
using TalonRidge.Game.World;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Graphics;

namespace TalonRidge.Bench.Rendering;

internal static class RenderBench
{
    /// <summary>
    /// Returns 0 after a completed run and 2 for an unreadable --off list. Malformed numbers are
    /// not caught: Parse throws.
    /// </summary>
    public static int Run(string[] args)
    {
        int quality = 2, frames = 240, seed = 1, width = 1280, height = 720;
        string? shots = null;
        bool dinos = args.Contains("--dinos");
        int? msaa = null;
        float? density = null;
        var off = RenderParts.None;
        // Stops one short of the end so that args[++i] has a value to read. A value option given
        // last is therefore ignored, and --dinos, which has no value, is looked up separately
        // above. Unknown words are skipped.
        for (int i = 0; i < args.Length - 1; i++)
        {
            switch (args[i])
            {
                case "--quality": quality = int.Parse(args[++i]); break;
                case "--frames": frames = int.Parse(args[++i]); break;
                case "--seed": seed = int.Parse(args[++i]); break;
                case "--shots": shots = args[++i]; break;
                case "--msaa": msaa = int.Parse(args[++i]); break;
                case "--off":
                    if (!RenderPartNames.TryParse(args[++i], out off)) { Console.Error.WriteLine("--off needs a comma list of render parts"); return 2; }
                    break;
                case "--density": density = float.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
                case "--size": var p = args[++i].Split('x'); width = int.Parse(p[0]); height = int.Parse(p[1]); break;
            }
        }

        var assembly = RuntimeAssembly.Create(new RuntimeOptions { Seed = seed }, RuntimeParts.Graphics);
        var runtime = assembly.Runtime;
        var q = assembly.Quality!;
        q.SetQualityLevel(quality);
        var particles = assembly.Particles!;
        var debug = assembly.DebugDraw!;
        debug.Enabled = true;

        // Times the world build alone; creating the runtime before it and overriding the density
        // after it stay out of worldBuildMs.
        var buildClock = Stopwatch.StartNew();
        var world = WorldBuilder.Build(runtime, new WorldOptions { Seed = seed });
        double buildMs = buildClock.Elapsed.TotalMilliseconds;
        if (density is float dens)
            foreach (var o in runtime.Objects)
                if (o.GetComponent<InstancedMeshRenderer>() is { } ir) ir.Density = dens;

        // Counted after the density override, so the reported total is the ActiveCount that the
        // measured run starts with.
        int instanceTotal = 0;
        foreach (var o in runtime.Objects)
            if (o.GetComponent<InstancedMeshRenderer>() is { } set) instanceTotal += set.ActiveCount;
        var start = world.Clearings[0].Center;
        var camObj = runtime.CreateObject("Main Camera");
        camObj.Tag = ViewCamera.MainCameraTag;
        var cam = camObj.AddComponent<ViewCamera>();
        camObj.Transform.Position = start + new Vector3(0, 1.7f, 0);
        // A child of the camera, so its offset is in camera space and the gun follows each Aim
        // without being moved itself.
        var gun = runtime.CreateObject("Gun", camObj.Transform);
        gun.Transform.LocalPosition = new Vector3(0.22f, -0.2f, 0.45f);
        var gr = gun.AddComponent<MeshRenderer>();
        gr.Mesh = GunMesh();
        gr.Layer = RenderLayer.ViewModel;

        ConfigFlags flags = ConfigFlags.HiddenWindow;
        // --msaa wins; otherwise the count comes from the quality level, which is why
        // SetQualityLevel has to run earlier.
        int samples = msaa ?? q.MsaaSamples;
        // The only multisampling hint used is 4x, so any positive count becomes 4: --msaa 2 is
        // drawn and reported as 4.
        if (samples > 0) flags |= ConfigFlags.Msaa4xHint;
        // Raylib reads these flags when it creates the window, so setting them after InitWindow
        // would give a visible window without multisampling.
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "Talon Ridge render bench");
        q.ActiveMsaaSamples = samples > 0 ? 4 : 0;
        // Zero removes the frame cap; with a cap, the fps figure would measure the limiter.
        Raylib.SetTargetFPS(0);
        var renderer = new WorldRenderer { Off = off };

        var lakeDir = world.Lake.Center - start;
        // X comes first in Atan2, so yaw 0 looks along +Z and 90 along +X. A lake offset of (10,
        // 0, 10) gives 45 degrees.
        float yaw0 = MathF.Atan2(lakeDir.X, lakeDir.Z) * 180f / MathF.PI;
        // Positive pitch looks down, as the aerial shot's 28 degrees from 110 m up shows.
        void Aim(float yawDegrees, float pitch) => camObj.Transform.Rotation = MathEx.FromEuler(pitch, yawDegrees, 0f);

        // Screenshots: towards the lake, across the valley, a ruin close up, and from above.
        if (shots != null)
        {
            Directory.CreateDirectory(shots);
            Aim(yaw0, 4f);
            // A camera-space point ahead, left and below the eye. It must be computed after Aim,
            // or the dust would lie off in the direction of the earlier rotation.
            var hit = camObj.Transform.TransformPoint(new Vector3(-1.5f, -1.2f, 7f));
            particles.Dust(hit);
            particles.Emit(30, hit + Vector3.UnitY, Vector3.UnitY, new Rgba32(128, 14, 12), 3f, 1.5f, 40f, 0.08f);
            debug.WireSphere(start + new Vector3(6, 1, 12), 1.5f, new Rgba32(255, 60, 60), 10f);
            debug.Line(start + new Vector3(6, 1, 12), start + new Vector3(6, 6, 12), new Rgba32(60, 255, 60), 10f);
            Shot(runtime, renderer, width, height, Path.Combine(shots, $"q{quality}-lake.png"));
            Aim(yaw0 + 140f, 2f);
            Shot(runtime, renderer, width, height, Path.Combine(shots, $"q{quality}-valley.png"));
            var prop = runtime.Find("Ranger Post") ?? runtime.Find("Ruin 2");
            if (prop != null)
            {
                var pp = prop.Transform.Position;
                // About 17 m from the prop on the ground plane (14 and 10 m along the axes). The
                // eye height is taken again from the terrain at that spot, since the slope may
                // differ from the prop's.
                var from = pp + new Vector3(14, 0, 10);
                camObj.Transform.Position = new Vector3(from.X, world.Terrain.HeightAt(from.X, from.Z) + 1.7f, from.Z);
                var d = pp - camObj.Transform.Position;
                Aim(MathF.Atan2(d.X, d.Z) * 180f / MathF.PI, 6f);
                Shot(runtime, renderer, width, height, Path.Combine(shots, $"q{quality}-{prop.Name.Replace(' ', '-').ToLowerInvariant()}.png"));
            }
            if (dinos) DinosaurShots(runtime, renderer, world, camObj, width, height, Path.Combine(shots, $"q{quality}"));
            camObj.Transform.Position = new Vector3(-150, 110, -150);
            Aim(45f, 28f);
            Shot(runtime, renderer, width, height, Path.Combine(shots, $"q{quality}-aerial.png"));
            // The measured loop only turns the camera and never moves it, so without this it would
            // be timed from the aerial viewpoint.
            camObj.Transform.Position = start + new Vector3(0, 1.7f, 0);
        }

        // Measured run: a full turn on the spot at eye height in the central clearing.
        for (int i = 0; i < 20; i++) { Aim(yaw0, 3f); Frame(runtime, renderer, width, height); }
        // Summed over the run as a long, since millions of triangles per frame over many frames
        // can pass the int range.
        long triangles = 0;
        int maxTriangles = 0, maxCalls = 0;
        long gcBefore = TalonRidge.Bench.Engine.Allocations.Total();
        // Drops what the screenshots and the 20 warm-up frames added, so the per-frame averages
        // cover the measured frames alone.
        simClock.Reset(); drawClock.Reset(); presentClock.Reset(); drawAllocated = 0;
        var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            // Divides the circle by the frame count: 240 frames turn 1.5 degrees each and the last
            // stands at 358.5, so the starting view is not counted twice.
            Aim(yaw0 + 360f * i / frames, 3f);
            Frame(runtime, renderer, width, height);
            triangles += renderer.VisibleTriangles;
            maxTriangles = Math.Max(maxTriangles, renderer.VisibleTriangles);
            maxCalls = Math.Max(maxCalls, renderer.DrawCalls);
        }
        // Read straight after the loop, before the process and allocation queries, so their cost
        // stays out of the fps.
        double seconds = clock.Elapsed.TotalSeconds;
        double cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalMilliseconds;
        long allocated = TalonRidge.Bench.Engine.Allocations.Total() - gcBefore;
        renderer.Dispose(); // before the GL context goes
        Raylib.CloseWindow();

        var result = new Dictionary<string, object>
        {
            ["scenario"] = "render-valley-turn",
            ["quality"] = quality,
            ["width"] = width,
            ["height"] = height,
            ["msaa"] = q.ActiveMsaaSamples,
            ["off"] = off.ToString(),
            ["frames"] = frames,
            ["fps"] = Math.Round(frames / seconds, 1),
            ["msPerFrame"] = Math.Round(seconds * 1000 / frames, 2),
            ["avgVisibleTriangles"] = triangles / frames,
            ["maxVisibleTriangles"] = maxTriangles,
            ["maxDrawCalls"] = maxCalls,
            ["simMsPerFrame"] = Math.Round(simClock.Elapsed.TotalMilliseconds / frames, 2),
            ["drawCallMsPerFrame"] = Math.Round(drawClock.Elapsed.TotalMilliseconds / frames, 2),
            ["presentMsPerFrame"] = Math.Round(presentClock.Elapsed.TotalMilliseconds / frames, 2),
            ["cpuMsPerFrame"] = Math.Round(cpuMs / frames, 2), // all threads: a figure a busy machine distorts less than wall time
            ["instances"] = instanceTotal,
            ["worldBuildMs"] = Math.Round(buildMs, 1),
            ["obstacles"] = world.Obstacles.Count,
            ["allocatedBytesPerFrame"] = allocated / frames,
            ["rendererAllocatedBytesPerFrame"] = drawAllocated / frames,
        };
        Console.WriteLine(JsonSerializer.Serialize(result));
        assembly.Dispose();
        return 0;
    }

    /// <summary>
    /// Bytes allocated inside renderer.Draw on the calling thread. The allocatedBytesPerFrame
    /// figure is taken around the whole loop instead, so it also takes in simulation and
    /// presenting.
    /// </summary>
    static long drawAllocated;
    /// <summary>
    /// Start and Stop accumulate over calls; only Reset clears them.
    /// </summary>
    static readonly Stopwatch simClock = new(), drawClock = new(), presentClock = new();

    /// <summary>
    /// Simulation advances a fixed 1/60 s however long the frame takes, so a slow machine simulates
    /// the same steps as a fast one. BeginDrawing and the loop's own work fall outside the three
    /// clocks, so their sum is a little under the wall time per frame.
    /// </summary>
    static void Frame(Runtime runtime, WorldRenderer renderer, int w, int h)
    {
        simClock.Start();
        runtime.Frame(1f / 60f);
        simClock.Stop();
        Raylib.BeginDrawing();
        drawClock.Start();
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        renderer.Draw(runtime, w, h);
        drawAllocated += GC.GetAllocatedBytesForCurrentThread() - a0;
        drawClock.Stop();
        // EndDrawing flushes the remaining batch and swaps buffers, so time spent waiting for the
        // graphics driver shows up here and not in the draw clock.
        presentClock.Start();
        Raylib.EndDrawing();
        presentClock.Stop();
    }

    /// <summary>
    /// Advances the simulation four steps: three ordinary frames, then one drawn by hand so that
    /// the label and the capture fit in before the buffers are swapped.
    /// </summary>
    static void Shot(Runtime runtime, WorldRenderer renderer, int w, int h, string path)
    {
        for (int i = 0; i < 3; i++) Frame(runtime, renderer, w, h);
        runtime.Frame(1f / 60f);
        Raylib.BeginDrawing();
        renderer.Draw(runtime, w, h);
        Raylib.DrawText($"{renderer.VisibleTriangles} tris  {renderer.DrawCalls} calls", 10, 10, 20, Color.White);
        // Raylib queues the text in a batch. Without this flush the label would not be in the
        // framebuffer when it is read back.
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(img, path);
        // The image's pixels are native memory that the garbage collector does not free.
        Raylib.UnloadImage(img);
        Raylib.EndDrawing();
    }

    // The level the renderer draws the chunk under (x, z) at, seen from the eye (by its nearest point, on the ground plane).
    static int ChunkLevel(Terrain t, Vector3 eye, float x, float z)
    {
        float size = TerrainMesher.DefaultChunkCells * t.Spacing;
        // Snaps the point to its chunk's low corner. With 64 m chunks and MinX -500, x = -400 lies
        // 100 m in, so floor(100 / 64) = 1 and the corner is -436.
        float x0 = t.MinX + MathF.Floor((x - t.MinX) / size) * size, z0 = t.MinZ + MathF.Floor((z - t.MinZ) / size) * size;
        // Gap from the eye to the chunk on each axis, zero when the eye is within its span. For a
        // chunk from 64 to 128, an eye at 30 gives 34, one at 150 gives 22 and one at 100 gives 0.
        float dx = MathF.Max(0f, MathF.Max(x0 - eye.X, eye.X - x0 - size)), dz = MathF.Max(0f, MathF.Max(z0 - eye.Z, eye.Z - z0 - size));
        float d = MathF.Sqrt(dx * dx + dz * dz);
        int level = 0;
        // The last distance reached decides, and reaching it exactly already selects the coarser
        // level. Nearer than all of them stays at level 0.
        for (int i = 0; i < WorldBuilder.TerrainLodDistances.Length; i++)
            if (d >= WorldBuilder.TerrainLodDistances[i]) level = i + 1;
        return level;
    }

    // Dinosaurs at 60 to 150 m on open ground, their roots on Terrain.HeightAt (where physics puts their
    // feet): one wide shot, then one through a narrow field of view on each. They stand where the plain
    // sampling of the level their chunk is drawn at (every 2nd or 4th grid sample) would lose the most
    // height, in plain sight of a clearing, so the shots show the worst of what plain sampling draws
    // and what the game draws there.
    static void DinosaurShots(Runtime runtime, WorldRenderer renderer, WorldDescription world, SceneObject camObj, int w, int h, string prefix)
    {
        var terrain = world.Terrain;
        // Walks outward in 2 m steps and returns the first distance whose sight line or standing
        // room is blocked, or 150 when none is. Callers treat everything up to the result as open.
        float Clear(Vector3 eye, float yawDeg)
        {
            float a = yawDeg * MathF.PI / 180f;
            var dir = new Vector2(MathF.Sin(a), MathF.Cos(a));
            for (float d = 10f; d <= 150f; d += 2f)
            {
                var p = new Vector2(eye.X, eye.Z) + dir * d;
                float ground = terrain.HeightAt(p.X, p.Y);
                for (float k = 0.1f; k < 1f; k += 0.1f) // the sight line to a point 1 m over the ground there
                {
                    var q = new Vector2(eye.X, eye.Z) + dir * (d * k);
                    // Compares the ground with the sight line's height at fraction k. With the eye
                    // at 10 m and the far ground at 5 m, the line ends at 6 m and halfway stands
                    // at 8 m, so ground above 8 m there hides the spot.
                    if (terrain.HeightAt(q.X, q.Y) > eye.Y + (ground + 1f - eye.Y) * k) return d;
                }
                foreach (var o in world.Obstacles)
                {
                    // Treats the obstacle as a circle of its larger half extent plus 1.5 m of
                    // room: half extents 0.5 and 2 give a radius of 3.5 m.
                    float r = MathF.Max(o.HalfExtents.X, o.HalfExtents.Z) + 1.5f;
                    if (Vector2.DistanceSquared(new Vector2(o.Center.X, o.Center.Z), p) < r * r) return d;
                }
            }
            return 150f;
        }
        // Height lost at (x, z) by the plain sampling of `step` cells, triangulated as the grid is.
        float Lost(float x, float z, int step)
        {
            // Position in units of coarse cells, so the whole part names the cell and the fraction
            // the place inside it. The integer casts below round down only because points on the
            // map give non-negative values.
            float gx = (x - terrain.MinX) / terrain.Spacing / step, gz = (z - terrain.MinZ) / terrain.Spacing / step;
            int ix = (int)gx, iz = (int)gz;
            float fx = gx - ix, fz = gz - iz;
            float h00 = terrain.SampleHeight(ix * step, iz * step), h10 = terrain.SampleHeight((ix + 1) * step, iz * step);
            float h01 = terrain.SampleHeight(ix * step, (iz + 1) * step), h11 = terrain.SampleHeight((ix + 1) * step, (iz + 1) * step);
            // The cell is split along the diagonal from h00 to h11, and the larger fraction picks
            // the triangle. With h00 = 0, h01 = h11 = 2, fx = 0.25 and fz = 0.75 the first branch
            // gives 1.5.
            float coarse = fz >= fx ? h00 + (h11 - h01) * fx + (h01 - h00) * fz : h00 + (h10 - h00) * fx + (h11 - h10) * fz;
            // Positive where the coarse surface lies below the true ground, which would leave a
            // dinosaur's feet hanging in the air.
            return terrain.HeightAt(x, z) - coarse;
        }
        var eye = Vector3.Zero;
        var spots = new List<(Vector3 Foot, float Distance, float Lost)>();
        // Below zero so that a clearing whose picks lose nothing in total can still be chosen.
        float bestScore = -1f;
        foreach (var c in world.Clearings)
        {
            var e = new Vector3(c.Center.X, terrain.HeightAt(c.Center.X, c.Center.Z) + 1.7f, c.Center.Z);
            var candidates = new List<(Vector3 Foot, float Distance, float Lost, float Yaw)>();
            for (float y = 0f; y < 360f; y += 2f)
            {
                float clear = Clear(e, y), a = y * MathF.PI / 180f;
                for (float d = 60f; d <= clear; d += 1f)
                {
                    float x = e.X + MathF.Sin(a) * d, z = e.Z + MathF.Cos(a) * d;
                    int level = ChunkLevel(terrain, e, x, z);
                    // Level 0 is skipped because it drops no samples. The shift turns a level into
                    // its sampling step: level 1 gives 2 and level 2 gives 4.
                    if (level > 0 && terrain.IsWalkable(x, z, 30f)) candidates.Add((new Vector3(x, terrain.HeightAt(x, z), z), d, Lost(x, z, 1 << level), y));
                }
            }
            // Largest loss first, so the greedy pick below begins with the worst spot and the
            // others gather round it.
            candidates.Sort((p, q) => q.Lost.CompareTo(p.Lost));
            var picked = new List<(Vector3 Foot, float Distance, float Lost, float Yaw)>();
            foreach (var k in candidates)
            {
                if (picked.Count == 5) break;
                // Keeps the picks within 20 degrees of the first so that one wide shot can hold
                // them. Adding 540 and taking the remainder wraps the difference: yaws 350 and 10
                // give 880, then 160, then -20, so they count as 20 degrees apart and not 340.
                if (picked.Count > 0 && MathF.Abs(((k.Yaw - picked[0].Yaw + 540f) % 360f) - 180f) > 20f) continue;
                // At least 10 m between feet, so the dinosaurs don't stand inside one another.
                if (picked.Exists(p => Vector3.Distance(p.Foot, k.Foot) < 10f)) continue;
                picked.Add(k);
            }
            float score = 0f;
            foreach (var p in picked) score += p.Lost;
            // A clearing needs three spots to compete, even if one of its two has the greatest
            // loss of all.
            if (picked.Count >= 3 && score > bestScore)
            {
                bestScore = score; eye = e;
                spots = picked.ConvertAll(p => (p.Foot, p.Distance, p.Lost));
            }
        }
        // Returns before the camera or scene is touched, and Run carries on with the aerial shot.
        // Messages go to the error stream so that standard output keeps only the JSON.
        if (spots.Count == 0) { Console.Error.WriteLine("dinosaur shots: no open ground in sight"); return; }
        var centre = Vector3.Zero;
        foreach (var sp in spots) centre += sp.Foot / spots.Count;
        float yaw = MathF.Atan2(centre.X - eye.X, centre.Z - eye.Z) * 180f / MathF.PI;
        foreach (var sp in spots) Console.Error.WriteLine($"dinosaur at {sp.Distance:0} m where plain sampling loses {sp.Lost:0.00} m");
        var species = SpeciesData.LoadAll(ContentEntry.Load(Path.Combine(AppContext.BaseDirectory, "content", "species.json")));
        camObj.Transform.Position = eye;
        var cam = camObj.GetComponent<ViewCamera>()!;
        float fov = cam.fieldOfView;
        var placed = new List<(SceneObject Dino, float Distance)>();
        for (int i = 0; i < spots.Count; i++)
        {
            // Wraps round when there are more spots than species: with three species, five spots
            // use 0, 1, 2, 0, 1.
            var s = species[i % species.Count];
            placed.Add((DinosaurRig.Build(runtime, s, spots[i].Foot, yaw + 90f, s.Id + i), spots[i].Distance));
        }
        camObj.Transform.Rotation = MathEx.FromEuler(2f, yaw, 0f);
        for (int i = 0; i < 30; i++) runtime.Frame(1f / 60f); // poses settle
        Shot(runtime, renderer, w, h, prefix + "-dinos.png");
        foreach (var (dino, d) in placed)
        {
            // From the eye to a point 1 m above the dinosaur's root, so the zoom centres on the
            // body and not on the ground.
            var p = dino.Transform.Position + new Vector3(0f, 1f, 0f) - eye;
            // The height is negated because positive pitch looks down: a target 5 m below the eye
            // at 60 m gives about 4.8 degrees.
            camObj.Transform.Rotation = MathEx.FromEuler(MathF.Atan2(-p.Y, MathF.Sqrt(p.X * p.X + p.Z * p.Z)) * 180f / MathF.PI, MathF.Atan2(p.X, p.Z) * 180f / MathF.PI, 0f);
            // The angle narrows with distance to keep the framed height or width constant: about
            // 17 degrees at 60 m and 7 at 150 m.
            cam.fieldOfView = 2f * MathF.Atan(9f / d) * 180f / MathF.PI; // about 18 m across at the dinosaur
            Shot(runtime, renderer, w, h, $"{prefix}-dino-{d:0}m.png");
        }
        // The aerial shot and the measured run use this same camera, so a leftover zoom would
        // shrink what they draw.
        cam.fieldOfView = fov;
        // Taken out of the scene so that they appear neither in the aerial shot nor in the
        // measured triangles and times.
        foreach (var (dino, _) in placed) runtime.Destroy(dino);
        runtime.Frame(1f / 60f);
    }

    static MeshData GunMesh()
    {
        var b = new MeshBuilder();
        var metal = new Rgba32(58, 60, 66);
        var wood = new Rgba32(118, 78, 46);
        b.AddBox(new Vector3(0, 0, 0.1f), new Vector3(0.07f, 0.09f, 0.36f), metal);
        // A quarter turn about X carries the Y axis onto +Z, which lays the barrel along the view.
        // The centre is given before the turn: (0, 0.25, -0.02) lands at (0, 0.02, 0.25).
        b.Transform = Matrix4x4.CreateRotationX(MathF.PI / 2);
        b.AddCylinder(new Vector3(0, 0.25f, -0.02f), 0.45f, 0.018f, 0.018f, 8, metal);
        // The transform stays on the builder until reset; without this the two wooden boxes would
        // be turned as well.
        b.ResetTransform();
        b.AddBox(new Vector3(0, -0.03f, -0.2f), new Vector3(0.06f, 0.11f, 0.3f), wood);
        b.AddBox(new Vector3(0, -0.1f, 0.02f), new Vector3(0.04f, 0.1f, 0.05f), wood.Scale(0.8f));
        return b.Build("bench rifle");
    }
}
