// Places everything on the terrain from the seed: the ranger post and ruins at the edges of
// clearings (cover next to open ground), boulders, then forests by a density field with the kind
// of tree chosen by height and closeness to water, then the undergrowth. Clearings and the lake
// stay free of obstacles. Canopies bake a soft shadow into the ground colours, offset away from
// the sun, before the terrain is meshed.
using TalonRidge.Platform.Physics;
using System.Numerics;
using TalonRidge.Platform.Graphics;

namespace TalonRidge.Game.World;

/// <summary>
/// Get finds or adds the job for some options under one lock, then makes the plan under that job's
/// own lock, so a second caller with equal options waits and gets the same object. Plan draws from
/// one Random through structures, boulders, trees and undergrowth in turn, so one draw more or less
/// in a step moves what is placed after it. The steps keep clear of each other through a shared
/// Occupancy, larger things first, and fill the props, obstacles and plants of the result. Trees
/// also shade the terrain, so they must come before BuildChunks.
/// </summary>
internal static class ValleyPlanner
{
    // An immutable cache: a plan is a pure function of its options and never changes once made, so
    // every runtime and every reload of a scene shares it. A game uses one valley; two are kept.
    static readonly Dictionary<WorldOptions, PlanJob> jobs = new();

    sealed class PlanJob
    {
        public volatile float Progress; // 0 to 1, written by the thread making the plan
        /// <summary>
        /// Null until planning succeeds, and touched only under the job's lock; if planning throws,
        /// it stays null and the next caller tries again.
        /// </summary>
        public ValleyPlan? Plan;
    }

    /// <summary>How far the plan of <paramref name="options"/> has come, 0 to 1 (0 before it starts); any thread may read it.</summary>
    public static float ProgressOf(WorldOptions options)
    {
        lock (jobs) return jobs.TryGetValue(options, out var job) ? job.Progress : 0f;
    }

    /// <summary>The plan of a valley, made once per distinct options and kept for reloads of the scene.</summary>
    public static ValleyPlan Get(WorldOptions options)
    {
        PlanJob job;
        lock (jobs)
        {
            // WorldOptions is a record, so the lookup compares values: equal options built
            // separately share one job.
            if (!jobs.TryGetValue(options, out job!))
            {
                // A third distinct valley drops both kept ones. A job still being planned then
                // finishes for its callers, but a later request for it plans anew.
                if (jobs.Count >= 2) jobs.Clear(); // callers hold their own reference to a plan in use
                job = new PlanJob();
                jobs[options] = job;
            }
        }
        // Planning runs outside the dictionary's lock, so progress reads and plans of other
        // options go on meanwhile.
        lock (job)
        {
            if (job.Plan != null) return job.Plan;
            job.Plan = Plan(options, job);
            job.Progress = 1f;
            return job.Plan;
        }
    }

    sealed class Occupancy
    {
        readonly List<Vector3> circles = new(); // x, z, radius
        public void Add(float x, float z, float r) => circles.Add(new Vector3(x, z, r));
        public bool Free(float x, float z, float r)
        {
            foreach (var c in circles)
            {
                // Y holds z and Z the radius. Circles that just touch count as free: a 9 m site
                // and a 2 m boulder need 11 m between centres.
                float dx = c.X - x, dz = c.Y - z, rr = c.Z + r;
                if (dx * dx + dz * dz < rr * rr) return false;
            }
            return true;
        }
    }

    static ValleyPlan Plan(WorldOptions o, PlanJob job)
    {
        var gen = new TerrainGenerator(o.Terrain);
        var terrain = gen.Generate();
        job.Progress = 0.3f;
        var rng = new Random(o.Seed * 31 + 7);
        var noise = new Noise(o.Seed + 5);
        var clearings = gen.Clearings;
        var lake = gen.Lake;
        float half = terrain.Size * 0.5f;
        var obstacles = new List<StaticObstacle>();
        var props = new List<ValleyPlan.Placed>();
        var plants = new List<ValleyPlan.PlantSet>();
        var occupied = new Occupancy();
        // A fresh RenderSettings gives the default sun, so the baked shadows depend on nothing
        // that the cache's key leaves out.
        var sun = new RenderSettings().SunDirection;
        // Metres of ground shift per metre of height. For a unit direction the floor of 0.25 holds
        // a low sun to 4 m per metre; with Y at 0.5 the shift is about 1.73.
        var shadowOffset = new Vector2(-sun.X, -sun.Z) / MathF.Max(0.25f, sun.Y);

        bool InClearing(float x, float z, float margin)
        {
            foreach (var c in clearings)
            {
                float dx = c.Center.X - x, dz = c.Center.Z - z, r = c.Radius + margin;
                if (dx * dx + dz * dz < r * r) return true;
            }
            return false;
        }
        // The margin widens or, when negative, narrows only the circle; ground less than 0.6 m
        // above the water is refused whatever the margin.
        bool InLake(float x, float z, float margin) => Vector2.Distance(new Vector2(x, z), new Vector2(lake.Center.X, lake.Center.Z)) < lake.Radius + margin
                                                       || terrain.HeightAt(x, z) < terrain.WaterLevel + 0.6f;

        if (o.Decorate)
        {
            PlaceStructures(o, terrain, clearings, rng, props, obstacles, occupied);
            PlaceBoulders(terrain, rng, props, obstacles, occupied, InClearing, InLake, half);
            job.Progress = 0.4f;
            PlaceTrees(o, terrain, rng, noise, plants, obstacles, occupied, InClearing, InLake, half, shadowOffset);
            job.Progress = 0.55f;
            PlaceUndergrowth(o, terrain, rng, noise, plants, occupied, InClearing, InLake, half);
        }
        job.Progress = 0.7f;

        float playable = half * 0.56f;
        var chunks = TerrainMesher.BuildChunks(terrain, o.Seed, closeHalfExtent: playable + ValleyNavigation.SlopeBand);
        job.Progress = 0.85f;
        _ = terrain.CollisionMesh; // the physics mesh too, here on the worker rather than in the scene build
        return new ValleyPlan
        {
            Terrain = terrain, Lake = lake, Clearings = clearings, Chunks = chunks,
            Water = WaterMesh(lake, terrain.WaterLevel), Backdrop = ValleyModels.MountainBackdrop(o.Seed, 240f),
            Plants = plants, Props = props, Obstacles = obstacles, PlayableRadius = playable,
        };
    }

    static void PlaceStructures(WorldOptions o, Terrain t, IReadOnlyList<Clearing> clearings, Random rng,
        List<ValleyPlan.Placed> props, List<StaticObstacle> obstacles, Occupancy occupied)
    {
        // The ranger post by the second clearing, ruins by the others; the central start stays open.
        for (int i = 1; i < clearings.Count && i <= 4; i++)
        {
            var c = clearings[i];
            // Tries random directions around the rim; a clearing where all 24 are too steep or too
            // low gets no structure.
            for (int attempt = 0; attempt < 24; attempt++)
            {
                float a = (float)(rng.NextDouble() * MathF.Tau);
                var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                var p = new Vector2(c.Center.X, c.Center.Z) + dir * (c.Radius + 8.5f); // the site reaches ~7 m towards the clearing
                if (t.SlopeDegreesAt(p.X, p.Y) > 14f || t.HeightAt(p.X, p.Y) < t.WaterLevel + 1f) continue;
                // Face the clearing: local +z towards its centre.
                float yaw = MathF.Atan2(-dir.X, -dir.Y);
                var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
                // The model builder fills this with colliders in model space; they are turned and
                // moved below by the mesh's own rotation and position, so the two stay matched.
                var local = new List<StaticObstacle>();
                bool post = i == 1;
                var mesh = post ? ValleyModels.RangerPost(o.Seed + i, local) : ValleyModels.Ruin(o.Seed * 13 + i, local);
                // Stands on the lowest ground sampled, a little sunk, so that on a slope the
                // downhill side does not hang in the air.
                float ground = MinHeight(t, p, 6f) - 0.15f;
                var pos = new Vector3(p.X, ground, p.Y);
                props.Add(new ValleyPlan.Placed(post ? "Ranger Post" : $"Ruin {i}", mesh, pos, rot, Vector3.One, 0f));
                foreach (var l in local)
                    obstacles.Add(l with { Center = pos + Vector3.Transform(l.Center, rot), Rotation = rot * l.Rotation });
                occupied.Add(p.X, p.Y, 9f);
                break;
            }
        }
    }

    static void PlaceBoulders(Terrain t, Random rng, List<ValleyPlan.Placed> props, List<StaticObstacle> obstacles, Occupancy occupied,
        Func<float, float, float, bool> inClearing, Func<float, float, float, bool> inLake, float half)
    {
        var meshes = new MeshData[4];
        for (int i = 0; i < meshes.Length; i++) meshes[i] = ValleyModels.Rock(900 + i);
        int placed = 0;
        // Rejected tries use up attempts, so a crowded or wet valley may end with fewer than 44
        // boulders.
        for (int attempt = 0; attempt < 2000 && placed < 44; attempt++)
        {
            float x = ((float)rng.NextDouble() * 2 - 1) * half * 0.8f, z = ((float)rng.NextDouble() * 2 - 1) * half * 0.8f;
            float size = 1.3f + 2.6f * (float)rng.NextDouble();
            // The margin of -6 lets a boulder stand up to 6 m inside the lake's circle, but only
            // on ground at least 0.6 m above the water.
            if (inClearing(x, z, size + 2f) || inLake(x, z, -6f) || !occupied.Free(x, z, size)) continue;
            var mesh = meshes[rng.Next(meshes.Length)];
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)(rng.NextDouble() * MathF.Tau));
            var scale = new Vector3(size, size * (0.8f + 0.4f * (float)rng.NextDouble()), size);
            // Sunk by a quarter of its size below the lowest sampled ground: a size of 2 goes 0.5
            // m down.
            var pos = new Vector3(x, MinHeight(t, new Vector2(x, z), size * 0.8f) - 0.25f * size, z);
            props.Add(new ValleyPlan.Placed("Boulder", mesh, pos, rot, scale, size * 1.1f));
            var e = mesh.Bounds.Extents * scale * 0.85f;
            var centre = pos + Vector3.Transform(mesh.Bounds.Center * scale, rot);
            obstacles.Add(new StaticObstacle("rock", ObstacleShape.Box, centre, e, rot, Layers.Obstacles));
            // Stored smaller than tested: two boulders of size 2 need 2 + 1.8 = 3.8 m between
            // centres.
            occupied.Add(x, z, size * 0.9f);
            placed++;
        }
    }

    static void PlaceTrees(WorldOptions o, Terrain t, Random rng, Noise noise, List<ValleyPlan.PlantSet> plants, List<StaticObstacle> obstacles,
        Occupancy occupied, Func<float, float, float, bool> inClearing, Func<float, float, float, bool> inLake, float half, Vector2 shadowOffset)
    {
        const int Variants = 3;
        // The order matters: the choice of kind below uses these indices, and the index also
        // enters the mesh seeds.
        var kinds = new (string Name, Func<int, bool, MeshData> Make, float Trunk, float TrunkHeight, float Canopy, float Wind, bool Double)[]
        {
            ("Conifer", ValleyModels.Conifer, 0.35f, 4f, 3.2f, 0.5f, false),
            ("Broadleaf", ValleyModels.Broadleaf, 0.4f, 4f, 3.6f, 0.6f, false),
            ("TreeFern", ValleyModels.TreeFern, 0.28f, 4.5f, 2.8f, 1f, true),
            ("Cycad", ValleyModels.Cycad, 0.5f, 1.6f, 1.8f, 0.5f, true),
        };
        var lists = new List<Matrix4x4>[kinds.Length * Variants];
        for (int i = 0; i < lists.Length; i++) lists[i] = new List<Matrix4x4>();
        // Each cell gets one candidate, so the square root makes their number follow the amount: 1
        // gives 7 m cells, 4 gives 3.5 m cells and four times as many. The floor of 0.05 keeps a
        // zero or negative amount from breaking the division; cells then measure about 31 m and
        // trees can still appear.
        float cell = 7f / MathF.Sqrt(Math.Max(0.05f, o.VegetationAmount));
        for (float gz = -half; gz < half; gz += cell)
            for (float gx = -half; gx < half; gx += cell)
            {
                float x = gx + (float)rng.NextDouble() * cell, z = gz + (float)rng.NextDouble() * cell;
                float forest = noise.Fbm(x / 95f, z / 95f, 3) * 0.5f + 0.5f;
                float edge = TerrainGenerator.Smooth(0.93f, 0.99f, MathF.Max(MathF.Abs(x), MathF.Abs(z)) / half);
                // The chance runs from 0.06 in open land to 0.91 in dense forest; near the border
                // edge reaches 1, the chance falls below zero and no draw passes.
                float p = TerrainGenerator.Smooth(0.38f, 0.62f, forest) * 0.85f + 0.06f - edge;
                if ((float)rng.NextDouble() > p) continue;
                if (inClearing(x, z, 5f) || inLake(x, z, 2f)) continue;
                var n = t.NormalAt(x, z);
                if (n.Y < 0.8f || !occupied.Free(x, z, 1.6f)) continue;
                float h = t.HeightAt(x, z) - t.WaterLevel;
                int kind;
                // Up to 3.5 m above the water 60% are tree ferns and the rest cycads; above 16 m
                // 85% are conifers. In between, smooth noise decides where conifers grow, so they
                // stand in groups rather than mixed tree by tree.
                if (h < 3.5f) kind = rng.NextDouble() < 0.6 ? 2 : 3;
                else if (h > 16f) kind = rng.NextDouble() < 0.85 ? 0 : 1;
                else kind = noise.Gradient(x / 60f + 200f, z / 60f) > 0.05f ? 0 : (rng.NextDouble() < 0.8 ? 1 : 2);
                int variant = rng.Next(Variants);
                float s = 0.8f + 0.45f * (float)rng.NextDouble();
                float yaw = (float)(rng.NextDouble() * MathF.Tau);
                var k = kinds[kind];
                var pos = new Vector3(x, t.HeightAt(x, z) - 0.2f, z);
                // Row-vector order: scale, turn, then move. Moving first would also scale and turn
                // the position about the world's origin.
                lists[kind * Variants + variant].Add(Matrix4x4.CreateScale(s) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(pos));
                // X is the radius and Y half the height, as WorldColliders reads them. At scale 1
                // a conifer's capsule is centred 2 m above its base and is 4 m long.
                obstacles.Add(new StaticObstacle("tree", ObstacleShape.Capsule, pos + new Vector3(0, k.TrunkHeight * s * 0.5f, 0),
                    new Vector3(k.Trunk * s, k.TrunkHeight * s * 0.5f, k.Trunk * s), Quaternion.Identity, Layers.Obstacles));
                // With the 1.6 m tested above, trunks stand at least 2.8 m apart; undergrowth,
                // testing 0.4 m, keeps 1.6 m away.
                occupied.Add(x, z, 1.2f);
                // The shade is cast from 0.8 of the trunk's height: a conifer at scale 1 shifts it
                // by 3.2 times shadowOffset, with a radius of 3.84 m.
                var sh = new Vector2(x, z) + shadowOffset * k.TrunkHeight * s * 0.8f;
                t.AddShade(sh.X, sh.Y, k.Canopy * s * 1.2f, 0.55f);
            }
        for (int kind = 0; kind < kinds.Length; kind++)
            for (int v = 0; v < Variants; v++)
            {
                var list = lists[kind * Variants + v];
                if (list.Count == 0) continue;
                var k = kinds[kind];
                int seed = o.Seed * 97 + kind * 10 + v;
                var near = k.Make(seed, false);
                var far = k.Make(seed, true);
                plants.Add(new ValleyPlan.PlantSet($"{k.Name} {v}", near, far, 38f, float.PositiveInfinity, k.Double, k.Wind, Shuffle(list, rng)));
            }
    }

    /// <summary>
    /// Each kind gets its own pass over a jittered grid. Nothing placed here is added to occupied,
    /// so small plants may overlap one another while keeping off trunks, boulders and structures.
    /// </summary>
    static void PlaceUndergrowth(WorldOptions o, Terrain t, Random rng, Noise noise, List<ValleyPlan.PlantSet> plants, Occupancy occupied,
        Func<float, float, float, bool> inClearing, Func<float, float, float, bool> inLake, float half)
    {
        // (name, cell metres, cull distance, builder, double sided, wind, in clearings too)
        var kinds = new (string Name, float Cell, float Cull, Func<int, MeshData> Make, Func<int, MeshData>? Far, bool Double, float Wind, bool Open)[]
        {
            // Cull distances where each kind is a few pixels tall and well into the fog; the renderer shrinks them away over the last fifth.
            ("Fern", 4.5f, 60f, s => ValleyModels.Fern(s), s => ValleyModels.Fern(s, true), true, 1f, false),
            ("Bush", 8f, 150f, s => ValleyModels.Bush(s), s => ValleyModels.Bush(s, true), false, 0.3f, false),
            ("Grass", 2.6f, 45f, s => ValleyModels.GrassTuft(s), s => ValleyModels.GrassTuft(s, true), true, 1.5f, true),
            ("Stone", 10f, 100f, s => ValleyModels.Rock(s), s => ValleyModels.Rock(s, true), false, 0f, true),
        };
        float amount = Math.Max(0.05f, o.VegetationAmount);
        for (int k = 0; k < kinds.Length; k++)
        {
            var kd = kinds[k];
            const int Variants = 2;
            var lists = new[] { new List<Matrix4x4>(), new List<Matrix4x4>() };
            float cell = kd.Cell / MathF.Sqrt(amount);
            for (float gz = -half; gz < half; gz += cell)
                for (float gx = -half; gx < half; gx += cell)
                {
                    float x = gx + (float)rng.NextDouble() * cell, z = gz + (float)rng.NextDouble() * cell;
                    float forest = noise.Fbm(x / 95f, z / 95f, 3) * 0.5f + 0.5f;
                    // Sampled at an offset and a finer scale, so patches of grass do not follow
                    // the forest's pattern.
                    float meadow = noise.Fbm(x / 30f + 70f, z / 30f, 2) * 0.5f + 0.5f;
                    float p = kd.Name switch
                    {
                        "Fern" => TerrainGenerator.Smooth(0.35f, 0.6f, forest) * 0.9f,
                        "Bush" => 0.25f + 0.4f * forest,
                        "Grass" => TerrainGenerator.Smooth(0.3f, 0.6f, meadow) * 0.85f,
                        _ => 0.35f,
                    };
                    if ((float)rng.NextDouble() > p) continue;
                    if ((!kd.Open && inClearing(x, z, 1f)) || inLake(x, z, 1f)) continue;
                    if (t.NormalAt(x, z).Y < 0.78f || !occupied.Free(x, z, 0.4f)) continue;
                    // The chances above do not fade towards the border as those of the trees do,
                    // so a hard limit ends the undergrowth there; it also drops jittered points
                    // beyond the terrain.
                    if (MathF.Max(MathF.Abs(x), MathF.Abs(z)) > half * 0.97f) continue;
                    float s = kd.Name == "Stone" ? 0.25f + 0.45f * (float)rng.NextDouble() : 0.75f + 0.5f * (float)rng.NextDouble();
                    var pos = new Vector3(x, t.HeightAt(x, z) - (kd.Name == "Stone" ? 0.1f : 0.05f), z);
                    lists[rng.Next(Variants)].Add(Matrix4x4.CreateScale(s) * Matrix4x4.CreateRotationY((float)(rng.NextDouble() * MathF.Tau)) * Matrix4x4.CreateTranslation(pos));
                }
            for (int v = 0; v < Variants; v++)
            {
                if (lists[v].Count == 0) continue;
                int seed = o.Seed * 53 + k * 10 + v;
                plants.Add(new ValleyPlan.PlantSet($"{kd.Name} {v}", kd.Make(seed), kd.Far?.Invoke(seed), 30f, kd.Cull, kd.Double, kd.Wind, Shuffle(lists[v], rng)));
            }
        }
    }

    static Matrix4x4[] Shuffle(List<Matrix4x4> list, Random rng)
    {
        var a = list.ToArray();
        // A Fisher-Yates shuffle. The lists were filled row by row across the valley, so a leading
        // part of one would cover just a strip; shuffled, it spreads over the whole area.
        for (int i = a.Length - 1; i > 0; i--) { int j = rng.Next(i + 1); (a[i], a[j]) = (a[j], a[i]); }
        return a;
    }

    /// <summary>
    /// Takes the lowest of the centre and eight rim points 45 degrees apart; a hollow between them
    /// goes unseen.
    /// </summary>
    static float MinHeight(Terrain t, Vector2 p, float radius)
    {
        float m = t.HeightAt(p.X, p.Y);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8;
            m = MathF.Min(m, t.HeightAt(p.X + MathF.Cos(a) * radius, p.Y + MathF.Sin(a) * radius));
        }
        return m;
    }

    static MeshData WaterMesh(Lake lake, float level)
    {
        var b = new MeshBuilder();
        int segments = 40;
        // Reaches 40 m past the lake, under the banks, so the shoreline falls where the terrain
        // dips below the water level.
        float r = lake.Radius + 40f;
        var c = new Vector3(lake.Center.X, level, lake.Center.Z);
        var deep = new Rgba32(52, 100, 118);
        var shallow = new Rgba32(86, 142, 150);
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var p0 = c + new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)) * r;
            var p1 = c + new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)) * r;
            b.AddTriangle(c, p1, p0, deep, shallow, shallow); // (c, p1, p0) faces up
        }
        return b.Build("water", flat: false); // deep to shallow across each face
    }
}
