using System.Numerics;
using TalonRidge.Platform.Navigation;

namespace TalonRidge.Tests.Navigation;

public class NavMeshSearchTests
{
    // The fixture's wall across x = 0 (open at its north end, z > 10) and a few posts either side of it.
    static readonly Lazy<NavMesh> Posts = new(() => NavFixtures.Flat(
        NavFixtures.Wall,
        Post(-4f, -2f, 0.6f), Post(-7f, 4f, 0.4f), Post(-3f, 7f, 0.5f), Post(4f, 2f, 0.7f), Post(6f, -5f, 0.4f), Post(3f, 12f, 0.5f), Post(-2f, 14f, 0.6f)));

    // The wall and a pen of four walls round (10, 10): the pen's inside is an island of its own.
    static readonly Lazy<NavMesh> Pen = new(() => NavFixtures.Flat(
        NavFixtures.Wall,
        NavObstacle.Box(new Vector3(10f, 1f, 7f), Quaternion.Identity, new Vector3(3.5f, 1f, 0.5f)),
        NavObstacle.Box(new Vector3(10f, 1f, 13f), Quaternion.Identity, new Vector3(3.5f, 1f, 0.5f)),
        NavObstacle.Box(new Vector3(7f, 1f, 10f), Quaternion.Identity, new Vector3(0.5f, 1f, 3.5f)),
        NavObstacle.Box(new Vector3(13f, 1f, 10f), Quaternion.Identity, new Vector3(0.5f, 1f, 3.5f))));

    static NavObstacle Post(float x, float z, float half) => NavObstacle.Box(new Vector3(x, 1f, z), Quaternion.Identity, new Vector3(half, 1f, half));

    public static TheoryData<float, float, float, float> Crossings => new()
    {
        { -6f, -10f, 6f, -10f },   // round the wall's end and back
        { -9f, -1f, 9f, 0f },      // between posts on both sides
        { -15f, 16f, 15f, -16f },  // corner to corner past the wall's end
        { 8f, 6f, -8f, 6f },
        { -5f, 0f, -1.5f, 10f },   // between posts, no wall in the way
    };

    // The shortest way over the mesh between two points, by brute force: Dijkstra over the polygon
    // corners (a shortest path bends only at corners) with the mesh's own ray for sight. The ray
    // reads the cells, which hold the polygons, so no path through the polygons is shorter.
    static float Optimum(NavMesh mesh, Vector3 a, Vector3 b)
    {
        var points = new List<Vector3> { a, b };
        var seen = new HashSet<(int, int)>();
        for (int p = 0; p < mesh.PolygonCount; p++)
            for (int i = 0; i < mesh.PolygonVertexCount(p); i++)
            {
                int v = mesh.polys[p].FirstVertex + i;
                if (seen.Add((mesh.vertGX[v], mesh.vertGZ[v]))) points.Add(mesh.PolygonVertex(p, i));
            }
        int n = points.Count;
        var dist = new float[n];
        Array.Fill(dist, float.PositiveInfinity);
        var done = new bool[n];
        dist[0] = 0f;
        for (int round = 0; round < n; round++)
        {
            int u = -1;
            for (int i = 0; i < n; i++) if (!done[i] && (u < 0 || dist[i] < dist[u])) u = i;
            if (u < 0 || float.IsPositiveInfinity(dist[u])) break;
            if (u == 1) return dist[1];
            done[u] = true;
            for (int v = 0; v < n; v++)
            {
                if (done[v]) continue;
                float d = dist[u] + Flat(points[u], points[v]);
                if (d < dist[v] && !mesh.Raycast(points[u], points[v], out _)) dist[v] = d;
            }
        }
        return dist[1];
    }

    // The search's own corners, before they are moved off the walls.
    static float SearchLength(NavMesh mesh, Vector3 a, Vector3 b, out NavPath path)
    {
        path = new NavPath();
        Assert.True(mesh.AnyAngle(mesh.PolyAt(a.X, a.Z), a, mesh.PolyAt(b.X, b.Z), b, path));
        float length = 0f;
        for (int i = 1; i < path.CornerCount; i++) length += Flat(path.Corners[i - 1], path.Corners[i]);
        return length;
    }

    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));

    [Theory]
    [MemberData(nameof(Crossings))]
    public void ThePathIsTheShortestOverTheMeshAndTautAtEveryCorner(float ax, float az, float bx, float bz)
    {
        var mesh = Posts.Value;
        var from = new Vector3(ax, 0f, az);
        var to = new Vector3(bx, 0f, bz);
        var path = new NavPath();
        Assert.Equal(NavPathStatus.Complete, mesh.FindPath(from, to, path));
        Assert.True(path.CornerCount == 2 || mesh.LastAnyAngle, "a path with corners comes from the any-angle search");
        NavFixtures.AssertPathOnMesh(mesh, path);

        var c = path.Corners;
        float length = SearchLength(mesh, c[0], c[^1], out _);
        float best = Optimum(mesh, c[0], c[^1]);
        Assert.True(MathF.Abs(length - best) < 0.02f, $"{length:0.000} m against the shortest {best:0.000} m");

        // No corner can be cut: the line past it leaves the mesh (or saves nothing).
        for (int i = 1; i < c.Length - 1; i++)
        {
            float saved = Flat(c[i - 1], c[i]) + Flat(c[i], c[i + 1]) - Flat(c[i - 1], c[i + 1]);
            Assert.True(saved < 0.02f || mesh.Raycast(c[i - 1], c[i + 1], out _), $"corner {i} at {c[i]} can be cut by {saved:0.000} m");
        }

        // Never longer than the plain polygon search with the funnel.
        var plain = new NavPath();
        mesh.UseRegions = false;
        mesh.FindPath(from, to, plain);
        mesh.UseRegions = true;
        Assert.True(path.Length <= plain.Length + 0.05f, $"{path.Length:0.00} m against {plain.Length:0.00} m for the plain search");
    }

    [Fact]
    public void RoundTheWallsEndTheLengthIsTheTwoLegsPastItsErodedCorners()
    {
        var mesh = NavFixtures.Flat(NavFixtures.Wall);
        var path = new NavPath();
        Assert.Equal(NavPathStatus.Complete, mesh.FindPath(new Vector3(-6f, 0f, -10f), new Vector3(6f, 0f, -10f), path));
        // The wall's end grown by the 0.4 m radius is x in [-0.9, 0.9] up to z = 10.4; cells of 0.25 m may add one.
        float lo = 2f * MathF.Sqrt(5.1f * 5.1f + 20.4f * 20.4f) + 1.8f, hi = 2f * MathF.Sqrt(5f * 5f + 20.65f * 20.65f) + 2.3f;
        Assert.InRange(path.Length, lo - 0.05f, hi);
    }

    [Fact]
    public void StartAndGoalInOnePolygonGiveTheStraightLine()
    {
        var mesh = Posts.Value;
        int p = 0;
        while (mesh.PolygonVertexCount(p) < 4) p++;
        var centre = mesh.PolygonCenter(p);
        var corner = Vector3.Lerp(centre, mesh.PolygonVertex(p, 0), 0.9f);
        var path = new NavPath();
        Assert.True(mesh.AnyAngle(p, centre, p, corner, path));
        Assert.Equal(2, path.CornerCount);
        Assert.Equal(new[] { p }, path.Corridor.ToArray());
        Assert.True(Flat(path.Corners[1], corner) < 1e-3f);
    }

    [Fact]
    public void AGoalOnABorderIsReachedExactlyOnIt()
    {
        var mesh = NavFixtures.Flat(NavFixtures.Wall);
        var border = NavFixtures.BorderWestOfWall(mesh, 4f);
        var path = new NavPath();
        Assert.Equal(NavPathStatus.Complete, mesh.FindPath(new Vector3(6f, 0f, -10f), border, path));
        Assert.True(mesh.LastAnyAngle);
        Assert.True(Flat(path.End, border) < 0.01f, $"the path ends at {path.End}, not on the border at {border}");
        NavFixtures.AssertPathOnMesh(mesh, path);
        // Round the wall's end: up past z = 10 and down again.
        Assert.True(path.Length > (10.4f - -10f) + (10.4f - 4f), $"{path.Length:0.0} m is too short to go round the wall");
    }

    [Fact]
    public void AnUnreachableGoalGivesTheShortestPathToTheNearestReachablePoint()
    {
        var mesh = Pen.Value;
        var path = new NavPath();
        var from = new Vector3(-6f, 0f, -10f);
        Assert.Equal(NavPathStatus.Partial, mesh.FindPath(from, new Vector3(10f, 0f, 10f), path));
        Assert.True(mesh.LastAnyAngle);
        NavFixtures.AssertPathOnMesh(mesh, path);
        // It stops outside the pen, against its wall, and takes the shortest way there.
        var end = path.End;
        Assert.True(MathF.Max(MathF.Abs(end.X - 10f), MathF.Abs(end.Z - 10f)) is > 3.5f and < 4.5f, $"the path ends at {end}");
        float length = SearchLength(mesh, path.Corners[0], end, out _), best = Optimum(mesh, path.Corners[0], end);
        Assert.True(MathF.Abs(length - best) < 0.02f, $"{length:0.000} m against the shortest {best:0.000} m");
    }

    public static TheoryData<float, float, float, float> UnreachableGoals => new()
    {
        { -6f, -10f, 10f, 10f },  // inside the pen, round the wall's end
        { 6f, -10f, 10.5f, 9f },  // inside the pen, from its side of the wall
        { -6f, -10f, 60f, 10f },  // off the mesh, east of everything
        { 15f, 15f, 10f, 10.5f }, // inside the pen, from beside it
    };

    // The goal's island is checked up front: the path ends on the start's island at the point
    // nearest the goal, and costs what a query to that point costs (searching towards the goal
    // itself would take in the whole island before it gave up).
    [Theory]
    [MemberData(nameof(UnreachableGoals))]
    public void AnUnreachableGoalCostsNoMoreThanAQueryToItsNearestReachablePoint(float fx, float fz, float gx, float gz)
    {
        var mesh = Pen.Value;
        var path = new NavPath();
        Vector3 from = new(fx, 0f, fz), goal = new(gx, 0f, gz);
        Assert.Equal(NavPathStatus.Partial, mesh.FindPath(from, goal, path));
        int partialNodes = mesh.LastExpanded;
        var end = path.End;
        Assert.True(mesh.AreConnected(from, end), $"the path ends at {end}, off the start's island");
        if (mesh.FindNearestPoint(goal, mesh.QueryExtents, out var onMesh)) Assert.False(mesh.AreConnected(end, onMesh));
        // No point of the start's island lies nearer the goal than the end (to a cell's size).
        float best = float.PositiveInfinity;
        for (float x = -20f; x <= 20f; x += 0.25f)
            for (float z = -20f; z <= 20f; z += 0.25f)
            {
                var q = new Vector3(x, 0f, z);
                if (!float.IsNaN(mesh.HeightAt(x, z)) && mesh.AreConnected(from, q)) best = MathF.Min(best, Flat(q, goal));
            }
        Assert.True(Flat(end, goal) <= best + 0.3f, $"ends {Flat(end, goal):0.00} m from the goal; {best:0.00} m is reachable");

        Assert.Equal(NavPathStatus.Complete, mesh.FindPath(from, end, path));
        Assert.True(partialNodes <= mesh.LastExpanded + 1, $"{partialNodes} nodes for the partial path, {mesh.LastExpanded} to its end");
    }

    [Theory]
    [InlineData(3, 100000)] // past the first budget: the same search inside the region plan's corridor
    [InlineData(3, 3)]      // past both: the region plan, the polygon search and the funnel
    public void PastTheBudgetTheRegionPlanStillFindsTheWay(int budget, int planBudget)
    {
        var mesh = NavFixtures.Flat(NavFixtures.Wall);
        var path = new NavPath();
        mesh.SearchBudget = budget;
        mesh.PlanBudget = planBudget;
        Assert.Equal(NavPathStatus.Complete, mesh.FindPath(new Vector3(-6f, 0f, -10f), new Vector3(6f, 0f, -10f), path));
        Assert.Equal(planBudget > 3, mesh.LastAnyAngle);
        Assert.True(path.Length > 2f * MathF.Sqrt(36f + 400f) - 0.5f, "round the wall's end");
        NavFixtures.AssertPathOnMesh(mesh, path);
    }
}
