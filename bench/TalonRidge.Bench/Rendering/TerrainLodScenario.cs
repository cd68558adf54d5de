// How far the drawn terrain strays from the ground physics and navigation stand on: every chunk's
// every level of detail is rasterised onto a 0.5 m grid (the interpolated height of its surface
// triangles) and compared with Terrain.HeightAt. Reported per level over the whole map, and by
// distance band as the renderer picks the levels for an eye-height camera in each clearing, over
// all ground and over the ground where dinosaurs stand (`dino`: walkable, inside the navigation's square). Also the terrain triangles a full
// turn draws from the central clearing, and what meshing every chunk costs. Headless:
//   dotnet run -c Release --project bench/TalonRidge.Bench -- terrain-lod
using System.Numerics;
using TalonRidge.Game;
using TalonRidge.Game.World;

namespace TalonRidge.Bench.Rendering;

internal static class TerrainLodScenario
{
    const int PerCell = 4; // fine points per grid cell and axis: 0.5 m at the valley's 2 m spacing
    static readonly float[] Bands = { 0f, 60f, 130f, 200f, 280f };

    public static Dictionary<string, object> Run()
    {
        var result = new Dictionary<string, object> { ["scenario"] = "terrain-lod" };
        foreach (int seed in new[] { HuntingGround.ValleySeed, 1 })
        {
            var plan = ValleyPlanner.Get(new WorldOptions { Seed = seed, Decorate = false });
            var terrain = plan.Terrain;
            var chunks = plan.Chunks;
            float reach = plan.PlayableRadius + ValleyNavigation.SlopeBand; // the navigation's square: no dinosaur stands past it
            int n = (terrain.Samples - 1) * PerCell + 1;
            float step = terrain.Spacing / PerCell;
            var truth = new float[n * n];
            var walkable = new bool[n * n];
            for (int iz = 0; iz < n; iz++)
                for (int ix = 0; ix < n; ix++)
                {
                    float x = terrain.MinX + ix * step, z = terrain.MinZ + iz * step;
                    truth[iz * n + ix] = terrain.HeightAt(x, z);
                    walkable[iz * n + ix] = terrain.IsWalkable(x, z) && MathF.Abs(x) <= reach && MathF.Abs(z) <= reach;
                }
            int levels = chunks[0].Lods.Length;
            var times = new List<double>();
            for (int i = 0; i < 3; i++)
            {
                var clock = System.Diagnostics.Stopwatch.StartNew();
                TerrainMesher.BuildChunks(terrain, seed, closeHalfExtent: reach);
                times.Add(clock.Elapsed.TotalMilliseconds);
            }
            times.Sort();
            result[$"seed{seed}_mesh_ms"] = Math.Round(times[1], 1); // every chunk at every level, median of 3
            var error = new float[levels][];
            string p = $"seed{seed}_";
            for (int l = 0; l < levels; l++)
            {
                error[l] = Rasterise(terrain, chunks, l, truth, n, step);
                var all = new List<float>(n * n);
                var walk = new List<float>(n * n);
                float below = 0f, above = 0f;
                int triangles = 0;
                foreach (var c in chunks) triangles += c.Lods[l].TriangleCount;
                for (int i = 0; i < truth.Length; i++)
                {
                    float e = error[l][i];
                    all.Add(MathF.Abs(e));
                    if (walkable[i]) walk.Add(MathF.Abs(e));
                    below = MathF.Min(below, e);
                    above = MathF.Max(above, e);
                }
                all.Sort(); walk.Sort();
                result[$"{p}lod{l}_triangles"] = triangles;
                result[$"{p}lod{l}_max_m"] = Math.Round(all[^1], 3);
                result[$"{p}lod{l}_p99_m"] = Math.Round(Percentile(all, 0.99), 3);
                result[$"{p}lod{l}_dino_p99_m"] = Math.Round(Percentile(walk, 0.99), 3);
                result[$"{p}lod{l}_dino_max_m"] = Math.Round(walk.Count > 0 ? walk[^1] : 0f, 3);
                result[$"{p}lod{l}_most_below_m"] = Math.Round(below, 3);
                result[$"{p}lod{l}_most_above_m"] = Math.Round(above, 3);
            }

            // As drawn: the level the renderer picks for each chunk from an eye-height camera in each clearing.
            foreach (var (label, scale) in new[] { ("high", 1f), ("low", 0.7f) })
            {
                var bandAll = new List<float>[Bands.Length - 1];
                var bandWalk = new List<float>[Bands.Length - 1];
                for (int b = 0; b < bandAll.Length; b++) { bandAll[b] = new List<float>(); bandWalk[b] = new List<float>(); }
                foreach (var clearing in plan.Clearings)
                {
                    var eye = new Vector3(clearing.Center.X, terrain.HeightAt(clearing.Center.X, clearing.Center.Z) + 1.7f, clearing.Center.Z);
                    foreach (var c in chunks)
                    {
                        int l = PickLevel(MathF.Sqrt(c.Lods[0].Bounds.DistanceSquared(eye)), scale);
                        int x0 = c.FirstSampleX * PerCell, z0 = c.FirstSampleZ * PerCell, span = c.Cells * PerCell;
                        for (int iz = z0; iz < z0 + span; iz++)
                            for (int ix = x0; ix < x0 + span; ix++)
                            {
                                float dx = terrain.MinX + ix * step - eye.X, dz = terrain.MinZ + iz * step - eye.Z;
                                float d = MathF.Sqrt(dx * dx + dz * dz);
                                int b = Array.FindLastIndex(Bands, edge => d >= edge);
                                if (b >= bandAll.Length) continue;
                                int i = iz * n + ix;
                                float e = MathF.Abs(error[l][i]);
                                bandAll[b].Add(e);
                                if (walkable[i]) bandWalk[b].Add(e);
                            }
                    }
                }
                for (int b = 0; b < bandAll.Length; b++)
                {
                    bandAll[b].Sort(); bandWalk[b].Sort();
                    string k = $"{p}{label}_{Bands[b]:0}-{Bands[b + 1]:0}m_";
                    result[k + "max_m"] = Math.Round(bandAll[b].Count > 0 ? bandAll[b][^1] : 0f, 3);
                    result[k + "p99_m"] = Math.Round(Percentile(bandAll[b], 0.99), 3);
                    result[k + "dino_max_m"] = Math.Round(bandWalk[b].Count > 0 ? bandWalk[b][^1] : 0f, 3);
                    result[k + "dino_p99_m"] = Math.Round(Percentile(bandWalk[b], 0.99), 3);
                }
            }

            // Terrain triangles of a full turn from the central clearing (the render bench's spot) within the High draw distance.
            var start = plan.Clearings[0].Center;
            var from = new Vector3(start.X, terrain.HeightAt(start.X, start.Z) + 1.7f, start.Z);
            int turn = 0;
            foreach (var c in chunks)
            {
                float d = MathF.Sqrt(c.Lods[0].Bounds.DistanceSquared(from));
                if (d <= 280f) turn += c.Lods[PickLevel(d, 1f)].TriangleCount;
            }
            result[$"{p}turn_terrain_triangles"] = turn;
        }
        return result;
    }

    // As the renderer picks a mesh renderer's level: the last whose switch distance the chunk's nearest point has passed.
    static int PickLevel(float distance, float scale)
    {
        int level = 0;
        var d = WorldBuilder.TerrainLodDistances;
        for (int i = 0; i < d.Length; i++)
            if (distance >= d[i] * scale) level = i + 1;
        return level;
    }

    // Drawn minus true height at every fine point, from each chunk's surface triangles (skirts are vertical and skipped).
    // A point on a chunk edge keeps the larger miss of the two chunks.
    static float[] Rasterise(Terrain t, TerrainChunk[] chunks, int level, float[] truth, int n, float step)
    {
        var error = new float[n * n];
        var seen = new bool[n * n];
        foreach (var c in chunks)
        {
            var m = c.Lods[level];
            for (int k = 0; k < m.TriangleCount; k++)
            {
                var a = m.Positions[m.Indices[k * 3]];
                var b = m.Positions[m.Indices[k * 3 + 1]];
                var cc = m.Positions[m.Indices[k * 3 + 2]];
                float det = (b.Z - cc.Z) * (a.X - cc.X) + (cc.X - b.X) * (a.Z - cc.Z);
                if (MathF.Abs(det) < 1e-6f) continue; // a skirt
                int ix0 = (int)MathF.Floor((MathF.Min(a.X, MathF.Min(b.X, cc.X)) - t.MinX) / step);
                int ix1 = (int)MathF.Ceiling((MathF.Max(a.X, MathF.Max(b.X, cc.X)) - t.MinX) / step);
                int iz0 = (int)MathF.Floor((MathF.Min(a.Z, MathF.Min(b.Z, cc.Z)) - t.MinZ) / step);
                int iz1 = (int)MathF.Ceiling((MathF.Max(a.Z, MathF.Max(b.Z, cc.Z)) - t.MinZ) / step);
                for (int iz = Math.Max(0, iz0); iz <= Math.Min(n - 1, iz1); iz++)
                    for (int ix = Math.Max(0, ix0); ix <= Math.Min(n - 1, ix1); ix++)
                    {
                        float px = t.MinX + ix * step, pz = t.MinZ + iz * step;
                        float u = ((b.Z - cc.Z) * (px - cc.X) + (cc.X - b.X) * (pz - cc.Z)) / det;
                        float v = ((cc.Z - a.Z) * (px - cc.X) + (a.X - cc.X) * (pz - cc.Z)) / det;
                        float w = 1f - u - v;
                        if (u < -1e-4f || v < -1e-4f || w < -1e-4f) continue;
                        int i = iz * n + ix;
                        float e = u * a.Y + v * b.Y + w * cc.Y - truth[i];
                        if (!seen[i] || MathF.Abs(e) > MathF.Abs(error[i])) error[i] = e;
                        seen[i] = true;
                    }
            }
        }
        for (int i = 0; i < seen.Length; i++)
            if (!seen[i]) throw new InvalidOperationException($"level {level} leaves a hole at fine point {i % n},{i / n}");
        return error;
    }

    static float Percentile(List<float> sorted, double q) => sorted.Count == 0 ? 0f : sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * q))];
}
