using System.Numerics;
using TalonRidge.Game;
using TalonRidge.Game.World;
using TalonRidge.Platform.Graphics;

namespace TalonRidge.Tests.World;

// The hunting valley's terrain as the renderer draws it: from an eye-height camera in each clearing,
// each chunk at the level its distance picks, over the ground where a dinosaur can stand (walkable,
// inside the navigation's square). Feet stand on the true ground, so the drawn ground must not
// lie visibly below or above it anywhere within 200 m.
public class TerrainDetailTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0.7f)] // the Low level switches sooner
    public void TheDrawnGroundUnderEveryDinosaurWithin200MetresIsTheTrueGround(float lodScale)
    {
        var plan = ValleyPlanner.Get(new WorldOptions { Seed = HuntingGround.ValleySeed, Decorate = false });
        var t = plan.Terrain;
        float reach = plan.PlayableRadius + ValleyNavigation.SlopeBand;
        var errors = new List<float>();
        var levels = new HashSet<int>();
        var cache = new Dictionary<(int, int), (float[] Error, int Side)>();
        foreach (var clearing in plan.Clearings)
        {
            var eye = new Vector3(clearing.Center.X, t.HeightAt(clearing.Center.X, clearing.Center.Z) + 1.7f, clearing.Center.Z);
            for (int ci = 0; ci < plan.Chunks.Length; ci++)
            {
                var c = plan.Chunks[ci];
                int level = Level(c.Lods[0].Bounds, eye, lodScale);
                if (level == 0) continue; // the grid itself
                levels.Add(level);
                if (!cache.TryGetValue((ci, level), out var drawn))
                    cache[(ci, level)] = drawn = (TerrainTests.DrawnError(t, c, level, out int side), side);
                float step = t.Spacing / 4;
                for (int i = 0; i < drawn.Error.Length; i++)
                {
                    float x = t.MinX + c.FirstSampleX * t.Spacing + i % drawn.Side * step, z = t.MinZ + c.FirstSampleZ * t.Spacing + i / drawn.Side * step;
                    if (MathF.Abs(x) > reach || MathF.Abs(z) > reach || !t.IsWalkable(x, z)) continue;
                    if (Vector2.Distance(new Vector2(x, z), new Vector2(eye.X, eye.Z)) > 200f) continue;
                    float e = MathF.Abs(drawn.Error[i]);
                    Assert.True(e <= 0.4f, $"from the clearing at {clearing.Center}, chunk {c.ChunkX},{c.ChunkZ} at lod {level} is drawn {drawn.Error[i]} m off the ground at ({x}, {z})");
                    errors.Add(e);
                }
            }
        }
        Assert.Equal(new HashSet<int> { 1, 2 }, levels);
        errors.Sort();
        Assert.True(errors[(int)(errors.Count * 0.99)] <= 0.15f, $"p99 {errors[(int)(errors.Count * 0.99)]} m over {errors.Count} points");
    }

    [Fact]
    public void TheCoarseLevelsStayWellUnderTheTrianglesOfFullDetail()
    {
        var plan = ValleyPlanner.Get(new WorldOptions { Seed = HuntingGround.ValleySeed, Decorate = false });
        int[] total = new int[TerrainMesher.LodCount];
        foreach (var c in plan.Chunks)
            for (int l = 0; l < total.Length; l++) total[l] += c.Lods[l].TriangleCount;
        Assert.True(total[1] * 2 < total[0] && total[2] * 3 < total[0], string.Join(", ", total));
    }

    // As the renderer picks a level: the last whose switch distance the chunk's nearest point has passed.
    static int Level(Bounds b, Vector3 eye, float scale)
    {
        float d = MathF.Sqrt(b.DistanceSquared(eye));
        int level = 0;
        for (int i = 0; i < WorldBuilder.TerrainLodDistances.Length; i++)
            if (d >= WorldBuilder.TerrainLodDistances[i] * scale) level = i + 1;
        return level;
    }
}
