/*
 * Checks the polygons of a flat mesh with one round trunk, and the paths found over them, against
 * plain geometry. The tests share one lazily baked mesh and only query it. Two of them examine the
 * polygons for shape, clearance, number and coverage of the mesh cells; the third compares
 * FindPath with the exact shortest way round a disc, which AroundDisc computes.
 */
using System.Numerics;
using TalonRidge.Platform.Navigation;

namespace TalonRidge.Tests.Navigation;

public class NavMeshPolygonTests
{
    /// <summary>
    /// Sets the obstacle's size as well as the expected clearance and path length. The trunk's
    /// centre (0.3, 0.2) is written out again in the tests, so moving the capsule means changing it
    /// there too.
    /// </summary>
    const float TrunkRadius = 3f;

    // An open 40 m square with one round trunk in the middle (a vertical capsule), at the fixture's 0.25 m cells.
    static readonly Lazy<NavMesh> Square = new(() => NavFixtures.Flat(
        NavObstacle.Capsule(new Vector3(0.3f, -1f, 0.2f), new Vector3(0.3f, 4f, 0.2f), TrunkRadius)));

    [Fact]
    public void EveryPolygonIsConvexOnTheMeshAndClearOfTheTrunk()
    {
        var mesh = Square.Value;
        for (int p = 0; p < mesh.PolygonCount; p++)
        {
            NavPolygonAssert.Convex(mesh, p);
            NavPolygonAssert.OnMeshCells(mesh, p);
            for (int i = 0; i < mesh.PolygonVertexCount(p); i++)
            {
                var v = mesh.PolygonVertex(p, i);
                float d = Vector2.Distance(new(v.X, v.Z), new(0.3f, 0.2f));
                Assert.True(d >= TrunkRadius, $"corner {i} of polygon {p} lies {d:0.00} m from the trunk's axis, inside it");
            }
        }
        Assert.Equal(0, mesh.Partitioned.Fallbacks);
        // Real polygons, not cell strips: a handful per 8 m tile (25 tiles).
        Assert.True(mesh.PolygonCount <= 25 * 6, $"{mesh.PolygonCount} polygons");
    }

    [Fact]
    public void PolygonsCoverTheMeshCellsToWithinTheSimplificationError()
    {
        var mesh = Square.Value;
        var (w, d) = mesh.GridSize;
        float cs = mesh.cellSize;
        double cells = 0, area = 0;
        // Cells with a negative entry are off the mesh and count for nothing. For the others the
        // distance from the centre to the listed polygon is zero when the centre lies inside it.
        // SimplifyError is in cells, hence the factor cs to compare metres.
        for (int c = 0; c < w * d; c++)
        {
            int p = mesh.cellPoly[c];
            if (p < 0) continue;
            cells += cs * cs;
            float x = mesh.originX + (c % w + 0.5f) * cs, z = mesh.originZ + (c / w + 0.5f) * cs;
            mesh.ClosestInPolygon(p, x, z, out float px, out float pz);
            float off = Vector2.Distance(new(x, z), new(px, pz));
            Assert.True(off <= NavMesh.SimplifyError * cs, $"cell {c}'s centre lies {off:0.000} m outside its polygon {p}");
        }
        for (int p = 0; p < mesh.PolygonCount; p++)
        {
            int n = mesh.PolygonVertexCount(p);
            for (int i = 0; i < n; i++)
            {
                var a = mesh.PolygonVertex(p, i); var b = mesh.PolygonVertex(p, (i + 1) % n);
                area += 0.5 * (a.X * b.Z - b.X * a.Z);
            }
        }
        // Simplification may lose up to one percent of the cells' area, but overlapping or
        // overreaching polygons would push the ratio above 1, where only rounding is allowed.
        Assert.InRange(area / cells, 0.99, 1.0 + 1e-6);
    }

    [Theory]
    [InlineData(-15f, 0.5f, 15f, -0.5f)]   // straight through the trunk: round it
    [InlineData(-12f, -9f, 12f, 9.5f)]     // across a corner of it
    [InlineData(-1f, -15f, 1.5f, 15f)]
    public void APathPastTheTrunkIsWithinTwoPercentOfTheShortest(float ax, float az, float bx, float bz)
    {
        var mesh = Square.Value;
        var path = new NavPath();
        Assert.Equal(NavPathStatus.Complete, mesh.FindPath(new Vector3(ax, 0f, az), new Vector3(bx, 0f, bz), path));
        NavFixtures.AssertPathOnMesh(mesh, path);
        // The shortest way round a disc of the trunk grown by the agent's radius: tangents and the arc between.
        float shortest = AroundDisc(new Vector2(ax, az), new Vector2(bx, bz), new Vector2(0.3f, 0.2f), TrunkRadius + mesh.Settings.AgentRadius);
        Assert.True(path.Length <= shortest * 1.02f, $"{path.Length:0.00} m against the shortest {shortest:0.00} m");
        Assert.True(path.Length >= shortest * 0.97f, $"{path.Length:0.00} m cuts into the trunk (shortest {shortest:0.00} m)");
    }

    /// <summary>
    /// Needs distinct ends, both outside the disc, or the divisions and square roots give no usable
    /// number. For ends at (-10, 0) and (10, 0) round a disc of radius 5 at the origin, each
    /// tangent is 8.66, the arc is 3.14 - 2 * 1.05 = 1.05 radians, and the length is 17.32 + 5.24 =
    /// 22.56.
    /// </summary>
    static float AroundDisc(Vector2 a, Vector2 b, Vector2 c, float r)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(c - a, ab) / ab.LengthSquared(), 0f, 1f);
        // If the segment's nearest point clears the disc, the straight line is the answer.
        if (Vector2.Distance(a + ab * t, c) >= r) return ab.Length();
        float da = Vector2.Distance(a, c), db = Vector2.Distance(b, c);
        float ta = MathF.Sqrt(da * da - r * r), tb = MathF.Sqrt(db * db - r * r);
        // Rounding can carry the dot product just past 1 or -1, where Acos returns NaN, so it is
        // clamped.
        float angle = MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(a - c), Vector2.Normalize(b - c)), -1f, 1f));
        float arc = angle - MathF.Acos(r / da) - MathF.Acos(r / db);
        return ta + tb + r * MathF.Max(0f, arc);
    }
}
