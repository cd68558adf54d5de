// Cuts the terrain into square chunks and meshes each at three levels of detail, flat shaded with
// one colour a triangle. Level 0 is the grid itself, the surface physics and navigation use. The
// coarser levels are quadtrees of squares of at most 2 and 4 cells whose every point stays within
// a vertical tolerance of the grid's surface, refined where a square would cut off a crest or
// bridge a hollow, so that nothing standing on the ground floats above the far terrain or sinks
// into it. The tolerance is tight over the ground dinosaurs can reach and loose on the ridges
// beyond. Chunks of different detail meet with T-junctions; a skirt hanging from every chunk edge
// fills the slit, so no crack shows. Corner heights are the grid's own, so two chunks at level 0
// share their edge exactly.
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
    /// <summary>Largest vertical distance in metres each level's surface may stray from the grid's inside the close square (level 0 is the grid itself).</summary>
    public static ReadOnlySpan<float> LodTolerances => [0f, 0.15f, 0.22f];
    /// <summary>The same outside the close square, on ridges no one walks; still far tighter than taking every other sample.</summary>
    public static ReadOnlySpan<float> FarLodTolerances => [0f, 1.5f, 2.5f];

    /// <summary>Meshes every chunk of the terrain; <paramref name="closeHalfExtent"/> bounds the square about the
    /// middle (|x| and |z| in metres) held to <see cref="LodTolerances"/>, the rest to <see cref="FarLodTolerances"/>.</summary>
    public static TerrainChunk[] BuildChunks(Terrain terrain, int seed, int chunkCells = DefaultChunkCells, float closeHalfExtent = float.PositiveInfinity)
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
                    lods[l] = BuildChunkMesh(terrain, noise, cx * chunkCells, cz * chunkCells, chunkCells, 1 << l, LodTolerances[l], FarLodTolerances[l], closeHalfExtent, $"terrain {cx},{cz} lod{l}");
                chunks[cz * perSide + cx] = new TerrainChunk(cx, cz, cx * chunkCells, cz * chunkCells, chunkCells, lods);
            }
        return chunks;
    }

    static MeshData BuildChunkMesh(Terrain t, Noise noise, int sx, int sz, int cells, int step, float closeTolerance, float farTolerance, float closeHalfExtent, string name)
    {
        var leaves = Refine(t, sx, sz, cells, step, closeTolerance, farTolerance, closeHalfExtent);
        float tolerance = MathF.Max(closeTolerance, farTolerance);
        var b = new MeshBuilder();
        var ring = new List<(int X, int Z)>(4 * step + 4);
        for (int qz = 0; qz < cells; qz++)
            for (int qx = 0; qx < cells; qx++)
            {
                int s = leaves[qz * cells + qx];
                if (qx % s != 0 || qz % s != 0) continue;
                int ix = sx + qx, iz = sz + qz;
                float shade = (t.ShadeAt(ix, iz) + t.ShadeAt(ix + s, iz + s) + t.ShadeAt(ix + s, iz) + t.ShadeAt(ix, iz + s)) * 0.25f;
                if (!Ring(leaves, cells, qx, qz, s, ring))
                {
                    var p00 = t.SamplePosition(ix, iz);
                    var p10 = t.SamplePosition(ix + s, iz);
                    var p01 = t.SamplePosition(ix, iz + s);
                    var p11 = t.SamplePosition(ix + s, iz + s);
                    b.AddTriangle(p00, p01, p11, FaceColor(t, noise, p00, p01, p11, shade));
                    b.AddTriangle(p00, p11, p10, FaceColor(t, noise, p00, p11, p10, shade));
                    continue;
                }
                var centre = t.SamplePosition(ix + s / 2, iz + s / 2);
                for (int k = 0; k < ring.Count; k++)
                {
                    var (ax, az) = ring[k];
                    var (bx, bz) = ring[(k + 1) % ring.Count];
                    var pa = t.SamplePosition(sx + ax, sz + az);
                    var pb = t.SamplePosition(sx + bx, sz + bz);
                    b.AddTriangle(centre, pa, pb, FaceColor(t, noise, centre, pa, pb, shade));
                }
            }
        // The gap to a neighbour of another level is at most both meshes' tolerance, the neighbour's perhaps
        // the loosest of all; the skirt hangs well past it.
        float depth = 1f + tolerance + FarLodTolerances[LodCount - 1];
        for (int q = 0; q < cells;)
        {
            int s = leaves[q];
            Skirt(b, t, sx + q, sz, sx + q + s, sz, -Vector3.UnitZ, depth);
            q += s;
        }
        for (int q = 0; q < cells;)
        {
            int s = leaves[(cells - 1) * cells + q];
            Skirt(b, t, sx + q, sz + cells, sx + q + s, sz + cells, Vector3.UnitZ, depth);
            q += s;
        }
        for (int q = 0; q < cells;)
        {
            int s = leaves[q * cells];
            Skirt(b, t, sx, sz + q, sx, sz + q + s, -Vector3.UnitX, depth);
            q += s;
        }
        for (int q = 0; q < cells;)
        {
            int s = leaves[q * cells + cells - 1];
            Skirt(b, t, sx + cells, sz + q, sx + cells, sz + q + s, Vector3.UnitX, depth);
            q += s;
        }
        return b.Build(name);
    }

    // The chunk as a quadtree of square leaves, at most `step` cells a side: each cell holds the side of
    // the leaf it lies in. A leaf whose drawn triangles stray more than the tolerance from the grid's
    // surface anywhere is split, until none does; a one-cell leaf is the grid's own two triangles.
    // Splitting a leaf puts corners on its neighbours' edges and so changes their triangles, hence
    // the passes until nothing splits.
    static int[] Refine(Terrain t, int sx, int sz, int cells, int step, float closeTolerance, float farTolerance, float closeHalfExtent)
    {
        var leaves = new int[cells * cells];
        Array.Fill(leaves, step);
        if (step == 1) return leaves;
        var dirty = new bool[cells * cells]; // a leaf to check, flagged at any of its cells
        Array.Fill(dirty, true);
        var ring = new List<(int X, int Z)>(4 * step + 4);
        void Touch(int x, int z)
        {
            if (x >= 0 && z >= 0 && x < cells && z < cells) dirty[z * cells + x] = true;
        }
        for (bool split = true; split;)
        {
            split = false;
            for (int qz = 0; qz < cells; qz++)
                for (int qx = 0; qx < cells; qx++)
                {
                    int s = leaves[qz * cells + qx];
                    if (qx % s != 0 || qz % s != 0) continue;
                    bool check = false;
                    for (int z = qz; z < qz + s; z++)
                        for (int x = qx; x < qx + s; x++)
                        {
                            check |= dirty[z * cells + x];
                            dirty[z * cells + x] = false;
                        }
                    if (!check || s == 1) continue;
                    float x0 = t.MinX + (sx + qx) * t.Spacing, z0 = t.MinZ + (sz + qz) * t.Spacing, x1 = x0 + s * t.Spacing, z1 = z0 + s * t.Spacing;
                    bool close = x1 >= -closeHalfExtent && x0 <= closeHalfExtent && z1 >= -closeHalfExtent && z0 <= closeHalfExtent;
                    if (LeafError(t, sx, sz, leaves, cells, qx, qz, s, ring) <= (close ? closeTolerance : farTolerance)) continue;
                    for (int z = qz; z < qz + s; z++)
                        for (int x = qx; x < qx + s; x++)
                        {
                            leaves[z * cells + x] = s / 2;
                            dirty[z * cells + x] = true;
                        }
                    // The neighbours' outlines gain the new corners.
                    for (int i = 0; i < s; i++)
                    {
                        Touch(qx - 1, qz + i); Touch(qx + s, qz + i);
                        Touch(qx + i, qz - 1); Touch(qx + i, qz + s);
                    }
                    split = true;
                }
        }
        return leaves;
    }

    // The corners of smaller neighbours on a leaf's edges make it a fan around its centre: fills `ring` with
    // every vertex of its outline in the winding the grid's triangles use, and returns false when the
    // outline is just the four corners (then the leaf is two triangles split like the grid's cells).
    static bool Ring(int[] leaves, int cells, int qx, int qz, int s, List<(int X, int Z)> ring)
    {
        ring.Clear();
        bool extra = false;
        // Up the west edge, east along the north edge, down the east edge, west along the south edge.
        for (int i = 0; i < s; i++) Corner(qx, qz + i, i == 0 || (qx > 0 && (qz + i) % leaves[(qz + i) * cells + qx - 1] == 0));
        for (int i = 0; i < s; i++) Corner(qx + i, qz + s, i == 0 || (qz + s < cells && (qx + i) % leaves[(qz + s) * cells + qx + i] == 0));
        for (int i = 0; i < s; i++) Corner(qx + s, qz + s - i, i == 0 || (qx + s < cells && (qz + s - i) % leaves[(qz + s - i) * cells + qx + s] == 0));
        for (int i = 0; i < s; i++) Corner(qx + s - i, qz, i == 0 || (qz > 0 && (qx + s - i) % leaves[(qz - 1) * cells + qx + s - i] == 0));
        return extra;

        void Corner(int x, int z, bool present)
        {
            if (!present) return;
            ring.Add((x, z));
            if (ring.Count > 4) extra = true;
        }
    }

    // Largest vertical distance between a leaf's drawn triangles and the grid's surface. Both are planar
    // on every piece of their overlay, so the largest distance lies at a grid sample inside a triangle or
    // where a triangle's edge crosses a grid line (a cell side or a cell's diagonal).
    static float LeafError(Terrain t, int sx, int sz, int[] leaves, int cells, int qx, int qz, int s, List<(int X, int Z)> ring)
    {
        if (!Ring(leaves, cells, qx, qz, s, ring))
            return MathF.Max(TriangleError(t, sx, sz, new(qx, qz), new(qx, qz + s), new(qx + s, qz + s)),
                             TriangleError(t, sx, sz, new(qx, qz), new(qx + s, qz + s), new(qx + s, qz)));
        var c = new Vector2(qx + s / 2, qz + s / 2);
        float worst = 0f;
        for (int k = 0; k < ring.Count; k++)
        {
            var (ax, az) = ring[k];
            var (bx, bz) = ring[(k + 1) % ring.Count];
            worst = MathF.Max(worst, TriangleError(t, sx, sz, c, new(ax, az), new(bx, bz)));
        }
        return worst;
    }

    // Points in grid cells of the chunk; corners are grid samples.
    static float TriangleError(Terrain t, int sx, int sz, Vector2 a, Vector2 b, Vector2 c)
    {
        float ha = t.SampleHeight(sx + (int)a.X, sz + (int)a.Y);
        float hb = t.SampleHeight(sx + (int)b.X, sz + (int)b.Y);
        float hc = t.SampleHeight(sx + (int)c.X, sz + (int)c.Y);
        float det = (b.Y - c.Y) * (a.X - c.X) + (c.X - b.X) * (a.Y - c.Y);
        float worst = 0f;
        float Miss(Vector2 p)
        {
            float u = ((b.Y - c.Y) * (p.X - c.X) + (c.X - b.X) * (p.Y - c.Y)) / det;
            float v = ((c.Y - a.Y) * (p.X - c.X) + (a.X - c.X) * (p.Y - c.Y)) / det;
            return MathF.Abs(u * ha + v * hb + (1f - u - v) * hc - GridHeight(t, sx, sz, p));
        }
        int x0 = (int)MathF.Min(a.X, MathF.Min(b.X, c.X)), x1 = (int)MathF.Max(a.X, MathF.Max(b.X, c.X));
        int z0 = (int)MathF.Min(a.Y, MathF.Min(b.Y, c.Y)), z1 = (int)MathF.Max(a.Y, MathF.Max(b.Y, c.Y));
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x, z);
                if (Inside(p, a, b, c)) worst = MathF.Max(worst, Miss(p));
            }
        worst = MathF.Max(worst, EdgeError(a, b));
        worst = MathF.Max(worst, EdgeError(b, c));
        return MathF.Max(worst, EdgeError(c, a));

        // Where the edge p-q crosses x = i, z = j and x - z = k between grid samples.
        float EdgeError(Vector2 p, Vector2 q)
        {
            var d = q - p;
            float e = 0f;
            for (int i = (int)MathF.Min(p.X, q.X) + 1; i < MathF.Max(p.X, q.X); i++) e = MathF.Max(e, Miss(p + d * ((i - p.X) / d.X)));
            for (int j = (int)MathF.Min(p.Y, q.Y) + 1; j < MathF.Max(p.Y, q.Y); j++) e = MathF.Max(e, Miss(p + d * ((j - p.Y) / d.Y)));
            float g0 = p.X - p.Y, g1 = q.X - q.Y;
            for (int k = (int)MathF.Min(g0, g1) + 1; k < MathF.Max(g0, g1); k++) e = MathF.Max(e, Miss(p + d * ((k - g0) / (g1 - g0))));
            return e;
        }
    }

    static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Side(Vector2 p, Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
        float d1 = Side(p, a, b), d2 = Side(p, b, c), d3 = Side(p, c, a);
        return !((d1 < 0 || d2 < 0 || d3 < 0) && (d1 > 0 || d2 > 0 || d3 > 0));
    }

    // The grid's own surface at a point in chunk cells (the triangulation of Terrain.HeightAt).
    static float GridHeight(Terrain t, int sx, int sz, Vector2 p)
    {
        int ix = (int)MathF.Floor(p.X), iz = (int)MathF.Floor(p.Y);
        float fx = p.X - ix, fz = p.Y - iz;
        ix += sx; iz += sz;
        float h00 = t.SampleHeight(ix, iz), h10 = t.SampleHeight(ix + 1, iz);
        float h01 = t.SampleHeight(ix, iz + 1), h11 = t.SampleHeight(ix + 1, iz + 1);
        return fz >= fx
            ? h00 + (h11 - h01) * fx + (h01 - h00) * fz
            : h00 + (h10 - h00) * fx + (h11 - h10) * fz;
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
