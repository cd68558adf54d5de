// Cuts the terrain into square chunks and meshes each at 1, 2 and 4 grid cells a step, flat
// shaded with one colour a triangle. Chunks of different detail meet with T-junctions; a skirt
// hanging from every chunk edge fills the slit, so no crack shows. Corner heights are the grid's
// own, so two chunks at the same detail share their edge exactly.
using System.Numerics;
using TalonRidge.Platform.Graphics;

namespace TalonRidge.Game.World;

/// <summary>Builds the drawn terrain chunks.</summary>
public static class TerrainMesher
{
    /// <summary>Full-detail cells along a chunk side.</summary>
    public const int DefaultChunkCells = 32;
    /// <summary>Number of levels of detail per chunk.</summary>
    public const int LodCount = 3;

    /// <summary>Meshes every chunk of the terrain.</summary>
    public static TerrainChunk[] BuildChunks(Terrain terrain, int seed, int chunkCells = DefaultChunkCells)
    {
        int cells = terrain.Samples - 1;
        if (chunkCells <= 0 || cells % chunkCells != 0 || chunkCells % (1 << (LodCount - 1)) != 0)
            throw new ArgumentException($"Chunk size {chunkCells} must divide the {cells} terrain cells and be a multiple of {1 << (LodCount - 1)}.");
        int perSide = cells / chunkCells;
        var noise = new Noise(seed + 101);
        var chunks = new TerrainChunk[perSide * perSide];
        for (int cz = 0; cz < perSide; cz++)
            for (int cx = 0; cx < perSide; cx++)
            {
                var lods = new MeshData[LodCount];
                for (int l = 0; l < LodCount; l++)
                    lods[l] = BuildChunkMesh(terrain, noise, cx * chunkCells, cz * chunkCells, chunkCells, 1 << l, $"terrain {cx},{cz} lod{l}");
                chunks[cz * perSide + cx] = new TerrainChunk(cx, cz, cx * chunkCells, cz * chunkCells, chunkCells, lods);
            }
        return chunks;
    }

    static MeshData BuildChunkMesh(Terrain t, Noise noise, int sx, int sz, int cells, int step, string name)
    {
        var b = new MeshBuilder();
        for (int qz = 0; qz < cells; qz += step)
            for (int qx = 0; qx < cells; qx += step)
            {
                int ix = sx + qx, iz = sz + qz;
                var p00 = t.SamplePosition(ix, iz);
                var p10 = t.SamplePosition(ix + step, iz);
                var p01 = t.SamplePosition(ix, iz + step);
                var p11 = t.SamplePosition(ix + step, iz + step);
                float shade = (t.ShadeAt(ix, iz) + t.ShadeAt(ix + step, iz + step) + t.ShadeAt(ix + step, iz) + t.ShadeAt(ix, iz + step)) * 0.25f;
                b.AddTriangle(p00, p01, p11, FaceColor(t, noise, p00, p01, p11, shade));
                b.AddTriangle(p00, p11, p10, FaceColor(t, noise, p00, p11, p10, shade));
            }
        float depth = 1.5f + step * t.Spacing * 1.5f;
        for (int q = 0; q < cells; q += step)
        {
            Skirt(b, t, sx + q, sz, sx + q + step, sz, -Vector3.UnitZ, depth);
            Skirt(b, t, sx + q, sz + cells, sx + q + step, sz + cells, Vector3.UnitZ, depth);
            Skirt(b, t, sx, sz + q, sx, sz + q + step, -Vector3.UnitX, depth);
            Skirt(b, t, sx + cells, sz + q, sx + cells, sz + q + step, Vector3.UnitX, depth);
        }
        return b.Build(name);
    }

    static void Skirt(MeshBuilder b, Terrain t, int ax, int az, int bx, int bz, Vector3 outward, float depth)
    {
        var a = t.SamplePosition(ax, az);
        var c = t.SamplePosition(bx, bz);
        var down = new Vector3(0, depth, 0);
        b.AddQuadFacing(a, c, c - down, a - down, outward, new Rgba32(96, 84, 62));
    }

    static readonly Rgba32 Grass = new(104, 140, 56), LushGrass = new(78, 118, 46), DryGrass = new(164, 152, 84);
    static readonly Rgba32 Dirt = new(128, 100, 66), Rock = new(128, 122, 112), DarkRock = new(96, 92, 88);
    static readonly Rgba32 Sand = new(202, 186, 136), LakeBed = new(112, 112, 84);

    static Rgba32 FaceColor(Terrain t, Noise noise, Vector3 a, Vector3 b, Vector3 c, float shade)
    {
        var centre = (a + b + c) / 3f;
        float up = Vector3.Normalize(Vector3.Cross(b - a, c - a)).Y;
        float h = centre.Y - t.WaterLevel;
        float patch = noise.Fbm(centre.X / 40f, centre.Z / 40f, 3) * 0.5f + 0.5f;
        float dry = TerrainGenerator.Smooth(0.45f, 0.8f, patch) * 0.8f + TerrainGenerator.Smooth(10f, 24f, h) * 0.5f;
        var col = LushGrass.Lerp(Grass, TerrainGenerator.Smooth(0.2f, 0.6f, patch)).Lerp(DryGrass, dry);
        float dirt = TerrainGenerator.Smooth(0.9f, 0.8f, up) + TerrainGenerator.Smooth(0.55f, 0.75f, noise.Fbm(centre.X / 18f + 50f, centre.Z / 18f, 2)) * 0.7f;
        col = col.Lerp(Dirt, dirt);
        float rock = TerrainGenerator.Smooth(0.8f, 0.66f, up) + TerrainGenerator.Smooth(30f, 42f, h) * 0.6f;
        col = col.Lerp(Rock.Lerp(DarkRock, patch), rock);
        col = col.Lerp(Sand, TerrainGenerator.Smooth(1.8f, 0.7f, h));
        col = col.Lerp(LakeBed, TerrainGenerator.Smooth(-0.3f, -2.5f, h));
        // A small per-face jitter keeps the facets readable at a distance.
        float jitter = 1f + 0.05f * noise.Value(centre.X * 1.37f, centre.Z * 1.37f);
        return col.Scale(jitter * (1f - 0.38f * shade));
    }
}
