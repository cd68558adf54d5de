// The valley, from a seed: rolling hills on a floor a few metres above the lake, one lake in a
// bowl, clearings levelled out of the hills, and ridges with cliffs rising along the map edge
// so the player sees a bounded valley rather than the end of the world.
using System.Numerics;

namespace TalonRidge.Game.World;

/// <summary>Makes the valley's height grid, lake and clearings.</summary>
public sealed class TerrainGenerator
{
    readonly TerrainOptions options;
    readonly Noise noise;
    readonly float half;

    /// <summary>Prepares a generator; throws when the grid is too small to hold a valley.</summary>
    public TerrainGenerator(TerrainOptions options)
    {
        if (options.Samples < 33) throw new ArgumentException($"Terrain needs at least 33 samples a side, not {options.Samples}.");
        if (options.Spacing <= 0f) throw new ArgumentException($"Terrain sample spacing must be positive, not {options.Spacing}.");
        this.options = options;
        noise = new Noise(options.Seed);
        half = (options.Samples - 1) * options.Spacing * 0.5f;
    }

    /// <summary>The lake, set by <see cref="Generate"/>.</summary>
    public Lake Lake { get; private set; }
    /// <summary>The clearings, set by <see cref="Generate"/>; the first lies nearest the middle.</summary>
    public IReadOnlyList<Clearing> Clearings { get; private set; } = Array.Empty<Clearing>();

    /// <summary>Builds the terrain.</summary>
    public Terrain Generate()
    {
        var rng = new Random(options.Seed * 7919 + 13);
        float water = options.WaterLevel;
        float lakeAngle = (float)(rng.NextDouble() * MathF.Tau);
        float lakeDist = half * (0.28f + 0.12f * (float)rng.NextDouble());
        float lakeRadius = half * (0.15f + 0.04f * (float)rng.NextDouble());
        var lakeCenter = new Vector2(MathF.Cos(lakeAngle), MathF.Sin(lakeAngle)) * lakeDist;

        int n = options.Samples;
        var h = new float[n * n];
        for (int iz = 0; iz < n; iz++)
            for (int ix = 0; ix < n; ix++)
            {
                float x = -half + ix * options.Spacing, z = -half + iz * options.Spacing;
                h[iz * n + ix] = ShapedHeight(x, z, lakeCenter, lakeRadius, water);
            }
        var terrain = new Terrain(n, options.Spacing, h, water);
        Lake = new Lake(new Vector3(lakeCenter.X, water, lakeCenter.Y), lakeRadius);

        var clearings = PickClearings(rng, terrain, lakeCenter, lakeRadius);
        foreach (var c in clearings) Flatten(h, n, c);
        for (int i = 0; i < clearings.Count; i++)
        {
            var c = clearings[i];
            clearings[i] = c with { Center = new Vector3(c.Center.X, terrain.HeightAt(c.Center.X, c.Center.Z), c.Center.Z) };
        }
        Clearings = clearings;
        return terrain;
    }

    /// <summary>0 in the middle of the map, 1 at its edge, with rounded corners.</summary>
    internal float EdgeDistance01(float x, float z)
    {
        float ax = MathF.Abs(x) / half, az = MathF.Abs(z) / half;
        return MathF.Pow(ax * ax * ax * ax + az * az * az * az, 0.25f);
    }

    float ShapedHeight(float x, float z, Vector2 lakeCenter, float lakeRadius, float water)
    {
        float hills = noise.Fbm(x / 150f, z / 150f, 4) * 7.5f + noise.Fbm(x / 55f + 40f, z / 55f - 12f, 3) * 2.2f;
        float hgt = water + 3.2f + hills;
        // A low crest wandering through the valley gives cover and breaks sight lines.
        float crest = noise.Ridged(x / 120f + 3.1f, z / 120f - 7.4f, 3);
        hgt += Smooth(0.62f, 0.9f, crest) * 7f;

        float u = EdgeDistance01(x, z);
        float rim = Smooth(0.56f, 0.97f, u);
        float ridges = noise.Ridged(x / 70f, z / 70f, 4);
        hgt += rim * rim * (26f + 30f * ridges) + rim * 5f * noise.Fbm(x / 30f, z / 30f, 2);
        // Terraced cliff faces on the ridges: quantise part of the height where the rim is steep.
        float step = 5f;
        float terraced = MathF.Floor(hgt / step) * step + step * Smooth(0.2f, 0.8f, hgt / step - MathF.Floor(hgt / step));
        hgt = hgt + (terraced - hgt) * rim * 0.6f;

        float d = Vector2.Distance(new Vector2(x, z), lakeCenter);
        d += 9f * noise.Gradient(x / 35f + 100f, z / 35f);
        float bowl = Smooth(lakeRadius + 30f, lakeRadius * 0.35f, d);
        return hgt + (water - 4.5f - hgt) * bowl;
    }

    List<Clearing> PickClearings(Random rng, Terrain terrain, Vector2 lakeCenter, float lakeRadius)
    {
        var list = new List<Clearing>();
        for (int attempt = 0; attempt < 4000 && list.Count < options.ClearingCount; attempt++)
        {
            // The first clearing is tried near the middle so there is always a central start.
            float spread = list.Count == 0 ? 0.25f : 0.62f;
            float x = ((float)rng.NextDouble() * 2 - 1) * half * spread;
            float z = ((float)rng.NextDouble() * 2 - 1) * half * spread;
            float r = half * (0.06f + 0.03f * (float)rng.NextDouble());
            if (Vector2.Distance(new Vector2(x, z), lakeCenter) < lakeRadius + r + 28f) continue;
            if (terrain.HeightAt(x, z) < terrain.WaterLevel + 1.5f) continue;
            bool ok = true;
            foreach (var c in list)
                if (Vector2.Distance(new Vector2(x, z), new Vector2(c.Center.X, c.Center.Z)) < c.Radius + r + 45f) { ok = false; break; }
            if (ok) list.Add(new Clearing(new Vector3(x, terrain.HeightAt(x, z), z), r));
        }
        return list;
    }

    void Flatten(float[] h, int n, Clearing c)
    {
        float target = c.Center.Y;
        float outer = c.Radius + 16f;
        for (int iz = 0; iz < n; iz++)
        {
            float z = -half + iz * options.Spacing;
            if (MathF.Abs(z - c.Center.Z) > outer) continue;
            for (int ix = 0; ix < n; ix++)
            {
                float x = -half + ix * options.Spacing;
                float d = MathF.Sqrt((x - c.Center.X) * (x - c.Center.X) + (z - c.Center.Z) * (z - c.Center.Z));
                float w = Smooth(outer, c.Radius * 0.6f, d);
                if (w <= 0f) continue;
                ref float v = ref h[iz * n + ix];
                // Keep a trace of the hills so the floor is not a billiard table.
                float keep = 0.12f * noise.Gradient(x / 12f, z / 12f);
                v += (target + keep - v) * w * 0.92f;
            }
        }
    }

    internal static float Smooth(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
