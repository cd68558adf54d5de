/*
 * Checks the generated valley and the chunk meshes drawn from it: triangle counts, seams between
 * chunks, distance from the true ground, winding, landmarks and normals. The mesh tests walk the
 * triangles and use IsSurface to part ground from skirts. They then compare chunk borders through
 * EdgeHeights or through EdgeProfile and Along, or interpolate heights with Barycentric and hold
 * them against Terrain.HeightAt. Chunks lie row by row in an 8 by 8 grid, chunk (cx, cz) at index
 * cz * 8 + cx.
 */
using System.Numerics;
using TalonRidge.Game.World;
using TalonRidge.Platform.Graphics;

namespace TalonRidge.Tests.World;

/// <summary>
/// xUnit builds one instance for the whole test class, so tests must only read the terrain and
/// chunks; a change would leak into the tests that run after it.
/// </summary>
public sealed class TerrainFixture
{
    public TerrainFixture()
    {
        var gen = new TerrainGenerator(new TerrainOptions { Seed = 3 });
        Terrain = gen.Generate();
        Generator = gen;
        Chunks = TerrainMesher.BuildChunks(Terrain, 3);
    }

    public TerrainGenerator Generator { get; }
    public Terrain Terrain { get; }
    public TerrainChunk[] Chunks { get; }
}

public class TerrainTests : IClassFixture<TerrainFixture>
{
    readonly TerrainFixture f;
    public TerrainTests(TerrainFixture fixture) => f = fixture;

    /// <summary>
    /// Looks at the triangle's third corner only, so the mesher has to give that corner a normal of
    /// the triangle's own kind.
    /// </summary>
    static bool IsSurface(MeshData m, int tri) => m.Normals[m.Indices[tri * 3 + 2]].Y > 0.05f; // skirts are vertical

    [Fact]
    public void EveryChunkLevelFits16BitIndicesAndCoarserLevelsHaveFewerTriangles()
    {
        Assert.Equal(64, f.Chunks.Length);
        int[] total = new int[TerrainMesher.LodCount];
        foreach (var c in f.Chunks)
        {
            for (int l = 0; l < c.Lods.Length; l++)
            {
                Assert.True(c.Lods[l].VertexCount <= MeshData.MaxVertices, $"chunk {c.ChunkX},{c.ChunkZ} lod {l} has {c.Lods[l].VertexCount} vertices");
                total[l] += c.Lods[l].TriangleCount;
            }
            // One chunk may keep its count from a level to the next, so equality passes here; only
            // the totals below have to fall strictly.
            Assert.True(c.Lods[0].TriangleCount >= c.Lods[1].TriangleCount && c.Lods[1].TriangleCount >= c.Lods[2].TriangleCount,
                $"chunk {c.ChunkX},{c.ChunkZ}: {c.Lods[0].TriangleCount}, {c.Lods[1].TriangleCount}, {c.Lods[2].TriangleCount} triangles");
        }
        Assert.True(total[0] > total[1] && total[1] > total[2], string.Join(", ", total));
    }

    /// <summary>
    /// Collects the surface heights on the line at x or at z; the caller gives one and passes null
    /// for the other. Keys are positions in rounded tenths of a metre, so 12.5 becomes 125 and tiny
    /// float differences between two chunks still give the same key. A vertex used by several
    /// triangles just rewrites its entry.
    /// </summary>
    static Dictionary<(int, int), float> EdgeHeights(MeshData m, float? x, float? z)
    {
        var result = new Dictionary<(int, int), float>();
        for (int t = 0; t < m.TriangleCount; t++)
        {
            if (!IsSurface(m, t)) continue;
            for (int k = 0; k < 3; k++)
            {
                var p = m.Positions[m.Indices[t * 3 + k]];
                if ((x.HasValue && MathF.Abs(p.X - x.Value) < 1e-3f) || (z.HasValue && MathF.Abs(p.Z - z.Value) < 1e-3f))
                    result[((int)MathF.Round(p.X * 10), (int)MathF.Round(p.Z * 10))] = p.Y;
            }
        }
        return result;
    }

    [Fact]
    public void NeighbouringChunksAtFullDetailShareTheirEdgeHeightsExactly()
    {
        var t = f.Terrain;
        for (int cz = 0; cz < 8; cz++)
            for (int cx = 0; cx < 7; cx++)
            {
                // The eastern chunk's first sample column is also the western chunk's last, so
                // this is the border both meshes must have vertices on.
                float edgeX = t.MinX + f.Chunks[cz * 8 + cx + 1].FirstSampleX * t.Spacing;
                var a = EdgeHeights(f.Chunks[cz * 8 + cx].Lods[0], edgeX, null);
                var b = EdgeHeights(f.Chunks[cz * 8 + cx + 1].Lods[0], edgeX, null);
                // 32 cells along a chunk's side have 33 vertices at full detail.
                Assert.Equal(33, a.Count);
                // Compared without tolerance, since at equal detail any difference would be a
                // visible crack. A vertex missing from the neighbour throws on the lookup and
                // fails the test too.
                foreach (var kv in a) Assert.Equal(kv.Value, b[kv.Key]);
            }
        // One pair, chunks (3, 2) and (3, 3), stands for the borders that run along x.
        var south = f.Chunks[2 * 8 + 3];
        var north = f.Chunks[3 * 8 + 3];
        float edgeZ = t.MinZ + north.FirstSampleZ * t.Spacing;
        var s = EdgeHeights(south.Lods[0], null, edgeZ);
        var n = EdgeHeights(north.Lods[0], null, edgeZ);
        Assert.Equal(s.Count, n.Count);
        foreach (var kv in s) Assert.Equal(kv.Value, n[kv.Key]);
    }

    // Chunks of different levels meet with T-junctions: at every edge vertex of either side the
    // two edges lie within both levels' tolerance, and the higher side's skirt reaches below the lower.
    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 2)]
    [InlineData(1, 2)]
    [InlineData(2, 2)]
    public void ChunksOfDifferentLevelsLeaveNoCrackTheirSkirtsDoNotCover(int lodWest, int lodEast)
    {
        var t = f.Terrain;
        // Each side may be off the true ground by its own tolerance, and in opposite directions,
        // so the two add up.
        float allowed = TerrainMesher.LodTolerances[lodWest] + TerrainMesher.LodTolerances[lodEast] + 1e-3f;
        for (int cz = 0; cz < 8; cz++)
            for (int cx = 0; cx < 7; cx++)
            {
                var west = f.Chunks[cz * 8 + cx].Lods[lodWest];
                var east = f.Chunks[cz * 8 + cx + 1].Lods[lodEast];
                float edgeX = t.MinX + f.Chunks[cz * 8 + cx + 1].FirstSampleX * t.Spacing;
                var (wTop, wSkirt) = EdgeProfile(west, edgeX);
                var (eTop, eSkirt) = EdgeProfile(east, edgeX);
                // Both edges are straight between their vertices, so the gap between them is
                // widest at a vertex of one side or the other. Checking both sets of vertices
                // covers the whole border.
                foreach (float z in wTop.Keys.Concat(eTop.Keys))
                {
                    float hw = Along(wTop, z), he = Along(eTop, z);
                    Assert.True(MathF.Abs(hw - he) <= allowed, $"chunks {cx},{cz} and {cx + 1},{cz} part by {MathF.Abs(hw - he)} m at z {z}");
                    // Only the higher side's skirt hangs across the gap, so that one has to reach
                    // at least 0.5 m below the lower edge.
                    float bottom = hw > he ? Along(wSkirt, z) : Along(eSkirt, z);
                    Assert.True(bottom <= MathF.Min(hw, he) - 0.5f, $"the skirt at z {z} between chunks {cx},{cz} and {cx + 1},{cz} ends at {bottom} m, above {MathF.Min(hw, he)} m");
                }
            }
    }

    // Heights along x = edgeX of the surface (top) and of the skirts' lower edge, by z.
    static (SortedList<float, float> Top, SortedList<float, float> Skirt) EdgeProfile(MeshData m, float edgeX)
    {
        var top = new SortedList<float, float>();
        var skirt = new SortedList<float, float>();
        for (int t = 0; t < m.TriangleCount; t++)
        {
            bool surface = IsSurface(m, t);
            for (int k = 0; k < 3; k++)
            {
                var p = m.Positions[m.Indices[t * 3 + k]];
                if (MathF.Abs(p.X - edgeX) > 1e-3f) continue;
                // Skirt triangles touch the border at the ground and at their lower edge with the
                // same z; keeping the smaller height leaves the lower edge.
                if (surface) top[p.Z] = p.Y;
                else skirt[p.Z] = skirt.TryGetValue(p.Z, out float y) ? MathF.Min(y, p.Y) : p.Y;
            }
        }
        return (top, skirt);
    }

    /// <summary>
    /// Height of a profile at z, linear between its neighbouring keys. The search stops at the last
    /// segment, so the profile needs at least two keys, and the clamp holds the end heights for a z
    /// outside it. With heights 10, 12, 8 at z 0, 2, 6, a z of 3 falls in the second segment with k
    /// = 0.25 and gives 11.
    /// </summary>
    static float Along(SortedList<float, float> profile, float z)
    {
        var keys = profile.Keys;
        int i = 0;
        while (i < keys.Count - 2 && keys[i + 1] < z) i++;
        float k = (z - keys[i]) / (keys[i + 1] - keys[i]);
        return profile.Values[i] + (profile.Values[i + 1] - profile.Values[i]) * Math.Clamp(k, 0f, 1f);
    }

    // Drawn minus true height on a 0.5 m grid over one chunk, from its surface triangles; NaN where no triangle lies.
    internal static float[] DrawnError(Terrain t, TerrainChunk c, int level, out int side)
    {
        const int perCell = 4;
        // Counts points, not gaps: 32 cells make 32 * 4 + 1 = 129 points a side.
        side = c.Cells * perCell + 1;
        float step = t.Spacing / perCell, x0 = t.MinX + c.FirstSampleX * t.Spacing, z0 = t.MinZ + c.FirstSampleZ * t.Spacing;
        var error = new float[side * side];
        // Zero is a valid error, so NaN marks the points no triangle has reached.
        Array.Fill(error, float.NaN);
        var m = c.Lods[level];
        for (int k = 0; k < m.TriangleCount; k++)
        {
            if (!IsSurface(m, k)) continue;
            var a = m.Positions[m.Indices[k * 3]];
            var b = m.Positions[m.Indices[k * 3 + 1]];
            var cc = m.Positions[m.Indices[k * 3 + 2]];
            // The triangle's bounding box in grid indices, rounded outwards so that points right
            // on its edges are tried; the loops below clip it to the chunk.
            int ix0 = (int)MathF.Floor((MathF.Min(a.X, MathF.Min(b.X, cc.X)) - x0) / step), ix1 = (int)MathF.Ceiling((MathF.Max(a.X, MathF.Max(b.X, cc.X)) - x0) / step);
            int iz0 = (int)MathF.Floor((MathF.Min(a.Z, MathF.Min(b.Z, cc.Z)) - z0) / step), iz1 = (int)MathF.Ceiling((MathF.Max(a.Z, MathF.Max(b.Z, cc.Z)) - z0) / step);
            for (int iz = Math.Max(0, iz0); iz <= Math.Min(side - 1, iz1); iz++)
                for (int ix = Math.Max(0, ix0); ix <= Math.Min(side - 1, ix1); ix++)
                {
                    float x = x0 + ix * step, z = z0 + iz * step;
                    if (!Barycentric(new Vector2(x, z), a, b, cc, out var w)) continue;
                    // The corner weights blend the corner heights, so a positive error means drawn
                    // above the ground. A point on an edge shared by triangles is written more
                    // than once and keeps the last value.
                    error[iz * side + ix] = w.X * a.Y + w.Y * b.Y + w.Z * cc.Y - t.HeightAt(x, z);
                }
        }
        return error;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void EveryCoarseLevelCoversItsChunkAndStaysWithinItsToleranceOfTheGround(int level)
    {
        float tolerance = TerrainMesher.LodTolerances[level];
        var all = new List<float>();
        foreach (var c in f.Chunks)
        {
            var error = DrawnError(f.Terrain, c, level, out int side);
            for (int i = 0; i < error.Length; i++)
            {
                // Tested before the tolerance, because a comparison with NaN is false and a hole
                // would otherwise be reported as a height error.
                Assert.False(float.IsNaN(error[i]), $"chunk {c.ChunkX},{c.ChunkZ} lod {level} has a hole at {i % side},{i / side} of its 0.5 m grid");
                Assert.True(MathF.Abs(error[i]) <= tolerance + 1e-3f, $"chunk {c.ChunkX},{c.ChunkZ} lod {level} is drawn {error[i]} m off the ground at {i % side},{i / side}");
                all.Add(MathF.Abs(error[i]));
            }
        }
        all.Sort();
        // The tolerance bounds the worst point; this bounds the 99th percentile, so only about one
        // point in a hundred may be more than 0.15 m off.
        Assert.True(all[(int)(all.Count * 0.99)] <= 0.15f, $"p99 {all[(int)(all.Count * 0.99)]} m");
    }

    [Fact]
    public void HeightSamplingMatchesTheDrawnMesh()
    {
        var t = f.Terrain;
        var rng = new Random(5);
        for (int i = 0; i < 300; i++)
        {
            // The factor 0.999 keeps the samples short of the far border.
            float x = t.MinX + (float)rng.NextDouble() * t.Size * 0.999f;
            float z = t.MinZ + (float)rng.NextDouble() * t.Size * 0.999f;
            // A chunk spans 32 cells. With a spacing of 2 m that is 64 m, so a point 100 m from
            // MinX falls in column 1.
            int cx = Math.Min(7, (int)((x - t.MinX) / (32 * t.Spacing)));
            int cz = Math.Min(7, (int)((z - t.MinZ) / (32 * t.Spacing)));
            var m = f.Chunks[cz * 8 + cx].Lods[0];
            float? found = null;
            for (int k = 0; k < m.TriangleCount && found == null; k++)
            {
                if (!IsSurface(m, k)) continue;
                var a = m.Positions[m.Indices[k * 3]];
                var b = m.Positions[m.Indices[k * 3 + 1]];
                var c = m.Positions[m.Indices[k * 3 + 2]];
                if (Barycentric(new Vector2(x, z), a, b, c, out var w)) found = w.X * a.Y + w.Y * b.Y + w.Z * c.Y;
            }
            Assert.True(found.HasValue, $"no triangle under ({x}, {z})");
            // HeightAt has to split each cell along the same diagonal as the mesh, or the two
            // would part inside uneven cells.
            Assert.True(MathF.Abs(found!.Value - t.HeightAt(x, z)) < 1e-3f, $"mesh {found} vs HeightAt {t.HeightAt(x, z)} at ({x}, {z})");
        }
    }

    /// <summary>
    /// Finds the weights of the three corners at p as seen from above; the Y of each Vector2 holds
    /// a world Z. The weights add up to 1, and p is inside when none is negative, with a little
    /// slack so that points on a shared edge are not lost between two triangles. For corners (0,
    /// 0), (2, 0), (0, 2) and p (0.5, 0.5) they are 0.5, 0.25, 0.25. A vertical triangle has no
    /// area from above and makes d zero, so callers drop skirts first.
    /// </summary>
    static bool Barycentric(Vector2 p, Vector3 a3, Vector3 b3, Vector3 c3, out Vector3 w)
    {
        var a = new Vector2(a3.X, a3.Z); var b = new Vector2(b3.X, b3.Z); var c = new Vector2(c3.X, c3.Z);
        float d = (b.Y - c.Y) * (a.X - c.X) + (c.X - b.X) * (a.Y - c.Y);
        float u = ((b.Y - c.Y) * (p.X - c.X) + (c.X - b.X) * (p.Y - c.Y)) / d;
        float v = ((c.Y - a.Y) * (p.X - c.X) + (a.X - c.X) * (p.Y - c.Y)) / d;
        w = new Vector3(u, v, 1 - u - v);
        return u >= -1e-5f && v >= -1e-5f && w.Z >= -1e-5f;
    }

    [Fact]
    public void CollisionAndDrawnTrianglesWindCounterClockwiseSeenFromAbove()
    {
        f.Terrain.GetCollisionMesh(out var v, out var idx);
        // 256 by 256 cells, two triangles each, three indices a triangle.
        Assert.Equal(256 * 256 * 2 * 3, idx.Length);
        for (int i = 0; i < idx.Length; i += 3)
            Assert.True(Vector3.Cross(v[idx[i + 1]] - v[idx[i]], v[idx[i + 2]] - v[idx[i]]).Y > 0f, $"collision triangle {i / 3} faces down");
        foreach (var c in f.Chunks)
        {
            var m = c.Lods[0];
            for (int k = 0; k < m.TriangleCount; k++)
            {
                var a = m.Positions[m.Indices[k * 3]];
                var n = Vector3.Cross(m.Positions[m.Indices[k * 3 + 1]] - a, m.Positions[m.Indices[k * 3 + 2]] - a);
                // Skirts are vertical, so their Y is zero but for rounding. The limit scales with
                // the normal's length because the cross product grows with the triangle's area.
                Assert.True(n.Y > 0f || MathF.Abs(n.Y) < 1e-4f * n.Length(), $"chunk {c.ChunkX},{c.ChunkZ} triangle {k} faces down");
            }
        }
    }

    [Fact]
    public void TheValleyHasALakeClearingsAndRidgesAtTheEdge()
    {
        var t = f.Terrain;
        var lake = f.Generator.Lake;
        Assert.True(t.HeightAt(lake.Center.X, lake.Center.Z) < t.WaterLevel - 2f, "the lake's middle is under water");
        Assert.False(t.IsWalkable(lake.Center.X, lake.Center.Z));
        Assert.True(f.Generator.Clearings.Count >= 4, $"only {f.Generator.Clearings.Count} clearings");
        foreach (var c in f.Generator.Clearings)
        {
            Assert.True(t.HeightAt(c.Center.X, c.Center.Z) > t.WaterLevel + 1f, "a clearing is dry land");
            // Eight points, 45 degrees apart, halfway between the clearing's centre and its rim.
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.Tau / 8;
                float x = c.Center.X + MathF.Cos(a) * c.Radius * 0.5f, z = c.Center.Z + MathF.Sin(a) * c.Radius * 0.5f;
                Assert.True(t.IsWalkable(x, z, 15f), $"clearing at {c.Center} is not flat at ({x}, {z})");
            }
        }
        float middle = t.HeightAt(0, 0), edge = 0;
        // Each height is divided by 16 as it is added, so edge ends up as the mean around a circle
        // of 240 m radius.
        for (int k = 0; k < 16; k++) edge += t.HeightAt(MathF.Cos(k * MathF.Tau / 16) * 240, MathF.Sin(k * MathF.Tau / 16) * 240) / 16;
        Assert.True(edge > middle + 20f, $"ridges at the edge average {edge} m against {middle} m in the middle");
    }

    [Fact]
    public void NormalsAreUnitAndSlopeAgreesWithTheHeightGradient()
    {
        var t = f.Terrain;
        var rng = new Random(9);
        for (int i = 0; i < 200; i++)
        {
            // Keeps within 200 m of the middle on both axes, away from the terrain's border.
            float x = (float)rng.NextDouble() * 400 - 200, z = (float)rng.NextDouble() * 400 - 200;
            var n = t.NormalAt(x, z);
            Assert.True(MathF.Abs(n.Length() - 1f) < 1e-4f && n.Y > 0f);
            const float e = 0.01f; // stays inside one triangle almost always
            // Slope from two heights 2 cm apart, taken on both sides of the point.
            float dhdx = (t.HeightAt(x + e, z) - t.HeightAt(x - e, z)) / (2 * e);
            float dhdz = (t.HeightAt(x, z + e) - t.HeightAt(x, z - e)) / (2 * e);
            // The normal of a height field is (-dh/dx, 1, -dh/dz) made unit length: a rise of 1 m
            // per metre along x gives about (-0.71, 0.71, 0).
            var expected = Vector3.Normalize(new Vector3(-dhdx, 1, -dhdz));
            // A dot product of 0.98 allows about 11 degrees between the two, which leaves room for
            // samples whose height differences cross a triangle's edge.
            Assert.True(Vector3.Dot(expected, n) > 0.98f, $"normal {n} vs gradient normal {expected} at ({x}, {z})");
        }
    }
}
