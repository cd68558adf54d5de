/*
 * Builds a repeatable physics scene and summarises the timings taken in it. The constructor makes
 * the runtime, then the terrain, then the props and bodies, in that order because both are placed
 * by sampling the finished terrain. Nothing here steps the simulation: scenarios do that through
 * Physics and push the entries of Bodies themselves. The runtime belongs to this object, so
 * callers hold it in a using block.
 */
using TalonRidge.Platform.Hosting;
// Shared scene of the physics scenarios: a 256 x 256-cell hilly terrain (131k triangles), 500
// static props and 50 dynamic bodies, in a runtime with a physics world.
using System.Diagnostics;
using System.Numerics;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Physics;

namespace TalonRidge.Bench.Physics;

internal sealed class PhysicsBenchWorld : IDisposable
{
    public const int Cells = 256;
    public const float CellSize = 2f;
    readonly RuntimeAssembly assembly;
    public readonly Runtime Runtime;
    public readonly PhysicsWorld Physics;
    public readonly TerrainCollider Terrain;
    public readonly double TerrainBuildMs;
    public readonly List<Rigidbody> Bodies = new();

    public static float Height(float x, float z) =>
        6f * MathF.Sin(x * 0.021f) * MathF.Cos(z * 0.017f) + 2.5f * MathF.Sin(x * 0.073f + 1.3f) * MathF.Sin(z * 0.061f) + 0.6f * MathF.Cos(x * 0.31f + z * 0.27f);

    public PhysicsBenchWorld(int dynamicBodies = 50, int props = 500, bool multiThreaded = true)
    {
        assembly = RuntimeAssembly.Create(new RuntimeOptions { Seed = 1 }, RuntimeParts.Physics);
        Runtime = assembly.Runtime;
        Physics = assembly.Physics!;
        Physics.MultiThreaded = multiThreaded;
        // Heights sit on cell corners, so 256 cells need 257 samples a side, stored row by row
        // along z.
        int n = Cells + 1;
        var h = new float[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++) h[z * n + x] = Height(x * CellSize, z * CellSize);
        // Times creating the object and handing over the heights, but not computing them above.
        var sw = Stopwatch.StartNew();
        var t = Runtime.CreateObject("Terrain");
        t.Layer = Layers.Terrain;
        Terrain = t.AddComponent<TerrainCollider>();
        Terrain.SetHeights(h, n, n, CellSize, Vector3.Zero);
        TerrainBuildMs = sw.Elapsed.TotalMilliseconds;

        // One generator serves props and bodies in turn, so a changed prop count or an added draw
        // moves everything placed after it.
        var rng = new Random(3);
        float size = Cells * CellSize;
        for (int i = 0; i < props; i++)
        {
            float x = 20f + rng.NextSingle() * (size - 40f), z = 20f + rng.NextSingle() * (size - 40f);
            var o = Runtime.CreateObject("Prop");
            o.Layer = i % 2 == 0 ? Layers.Obstacles : Layers.Cover;
            var s = new Vector3(1f + rng.NextSingle() * 3f, 1f + rng.NextSingle() * 4f, 1f + rng.NextSingle() * 3f);
            o.Transform.Position = new Vector3(x, Terrain.SampleHeight(x, z) + s.Y * 0.4f, z);
            o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rng.NextSingle() * MathF.Tau);
            o.AddComponent<BoxCollider>().Size = s;
        }
        // Dynamic bodies over the middle, where the sight rays run.
        for (int i = 0; i < dynamicBodies; i++)
        {
            // With a size of 512 this keeps bodies within 30 m of the centre, from 226 to 286 on
            // each axis.
            float x = size * 0.5f + (rng.NextSingle() - 0.5f) * 60f, z = size * 0.5f + (rng.NextSingle() - 0.5f) * 60f;
            var o = Runtime.CreateObject("Body");
            o.Layer = Layers.Ragdoll;
            o.Transform.Position = new Vector3(x, Terrain.SampleHeight(x, z) + 1f + rng.NextSingle() * 3f, z);
            if (i % 2 == 0) o.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.4f, 1.2f);
            else o.AddComponent<SphereCollider>().Radius = 0.4f;
            var rb = o.AddComponent<Rigidbody>();
            rb.Mass = 20f;
            Bodies.Add(rb);
        }
    }

    public void Dispose()
    {
        assembly.Dispose(); // the runtime, then the physics world
    }

    /// <summary>
    /// Sorts the caller's list in place and needs at least one value, since the entries are read by
    /// index. For 120 samples the median is index 60, the upper of the middle two, and p95 is index
    /// 114.
    /// </summary>
    public static Dictionary<string, object> Figures(List<double> ms)
    {
        ms.Sort();
        double sum = 0;
        foreach (var v in ms) sum += v;
        return new Dictionary<string, object>
        {
            ["mean_ms"] = Math.Round(sum / ms.Count, 4),
            ["median_ms"] = Math.Round(ms[ms.Count / 2], 4),
            ["p95_ms"] = Math.Round(ms[(int)(ms.Count * 0.95)], 4),
            ["max_ms"] = Math.Round(ms[^1], 4),
            ["samples"] = ms.Count,
        };
    }
}
