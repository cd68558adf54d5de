/*
 * Checks the mesh's queries (paths, rays, heights, nearest and random points) against small scenes
 * whose answers can be worked out by hand. Each test bakes its own mesh through NavFixtures, so no
 * state passes between them. HeightAt serves as the judge of what is on the mesh: it gives NaN for
 * a point off it. Many scenes use the fixture's wall along x = 0, 0.5 m to each side and open
 * north of z = 10; with the 0.4 m agent radius the mesh stops about 0.9 m from its axis, so a way
 * across must go round that end.
 */
using TalonRidge.Tests.Engine;
using System.Numerics;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Navigation;

namespace TalonRidge.Tests.Navigation;

public class NavMeshTests
{
    [Fact]
    public void PathGoesRoundAWallAndStaysClearOfItByTheAgentRadius()
    {
        var mesh = NavFixtures.Flat(NavFixtures.Wall);
        var path = new NavPath();
        var from = new Vector3(-6f, 0f, -10f);
        var to = new Vector3(6f, 0f, -10f);

        Assert.Equal(NavPathStatus.Complete, mesh.FindPath(from, to, path));
        Assert.True(path.CornerCount >= 3, "a wall in the way needs corners");
        Assert.True(Vector3.Distance(path.End, to) < 0.01f, "a complete path ends at the goal");
        // Round the north end of the wall (z = 10) and back: at least 2 * sqrt(6^2 + 20^2).
        Assert.True(path.Length > 2f * MathF.Sqrt(36f + 400f) - 0.5f, $"the path ({path.Length:0.0} m) should go round the wall's end");
        // The straight line is 12 m and the bound above about 41.3 m, so a path through the wall
        // fails by a wide margin. This adds that the route between the corners also stays on the
        // mesh.
        NavFixtures.AssertPathOnMesh(mesh, path);
        // A corner is too close only when both hold: within 0.89 m of the axis and south of z =
        // 10.39. Past the end a path may cross x = 0 freely. The 0.01 m is slack for rounding.
        foreach (var c in path.Corners)
            Assert.False(MathF.Abs(c.X) < 0.5f + 0.4f - 0.01f && c.Z < 10f + 0.4f - 0.01f, $"corner {c} is closer to the wall than the agent radius");
    }

    [Fact]
    public void OpenGroundGivesAStraightTwoCornerPath()
    {
        var mesh = NavFixtures.Flat();
        var path = new NavPath();
        Assert.Equal(NavPathStatus.Complete, mesh.FindPath(new Vector3(-15f, 0f, -15f), new Vector3(14f, 0f, 12f), path));
        // Two corners are just the start and the goal, so the polygons crossed on the way leave no
        // needless bends.
        Assert.Equal(2, path.CornerCount);
    }

    [Theory]
    [InlineData(20f, true)]   // a gentle ramp is walked up and down
    [InlineData(35f, true)]
    [InlineData(55f, false)]  // too steep: the plateau is out of reach
    public void Slopes_are_walkable_up_to_the_limit(float slopeDegrees, bool reachable)
    {
        // A plateau 3 m high east of x = 4, reached by a ramp of the given slope.
        float run = 3f / MathF.Tan(slopeDegrees * MathF.PI / 180f);
        // The ramp always ends at x = 4 and its foot moves with the slope: 20 degrees needs a run
        // of 8.24 m, from x = -4.24, and 55 degrees only 2.1 m. The clamp keeps the ground at 0
        // west of the foot and at 3 m east of the top.
        var mesh = NavFixtures.Bake(NavFixtures.Input((x, _) => Math.Clamp((x - (4f - run)) / run, 0f, 1f) * 3f));
        var path = new NavPath();
        var low = new Vector3(-12f, 0f, 0f);
        var high = new Vector3(12f, 3f, 0f);

        var up = mesh.FindPath(low, high, path);
        Assert.Equal(reachable ? NavPathStatus.Complete : NavPathStatus.Partial, up);
        if (reachable)
        {
            Assert.True(path.End.Y > 2.9f, "the path ends on the plateau");
            NavFixtures.AssertPathOnMesh(mesh, path);
            // The way down is asked for separately, since a link between cells that worked only
            // upwards would pass the first query.
            Assert.Equal(NavPathStatus.Complete, mesh.FindPath(high, low, path));
            Assert.True(path.End.Y < 0.1f, "and comes back down");
        }
        else Assert.True(path.End.Y < 0.1f && path.End.X < 4f - run, "a partial path stops at the foot of the slope");
    }

    [Theory]
    [InlineData(0.3f, true)]   // wading depth
    [InlineData(1.5f, false)]  // deeper than the wading depth
    public void Water_deeper_than_the_wading_depth_is_not_walkable(float depth, bool walkable)
    {
        // A pond 8 m across at the centre, flat-bottomed, the water at 0.
        var mesh = NavFixtures.Bake(NavFixtures.Input((x, z) => x * x + z * z < 16f ? -depth : 0f, water: 0f, settings: NavFixtures.Settings with { MaxSlopeDegrees = 89f, StepHeight = 2f }));
        // The bank of the pond is a sheer drop of up to 1.5 m. The raised slope limit and the 2 m
        // step keep it from blocking by itself, so only the water's depth decides whether the
        // middle can be walked.
        Assert.Equal(walkable, !float.IsNaN(mesh.HeightAt(0f, 0f)));
        var path = new NavPath();
        Assert.Equal(NavPathStatus.Complete, mesh.FindPath(new Vector3(-8f, 0f, 0f), new Vector3(8f, 0f, 0f), path));
        if (!walkable)
        {
            NavFixtures.AssertPathOnMesh(mesh, path);
            // Straight across is 16 m, and skirting a circle of 4 m radius takes about 18 m, so
            // 16.5 m tells the two apart.
            Assert.True(path.Length > 16.5f, "the path goes round the deep water");
        }
    }

    [Fact]
    public void AnUnreachableGoalGivesAPartialPathToTheNearestReachablePoint()
    {
        // A closed pen of four walls round (10, 10); the goal inside it.
        var pen = new[]
        {
            NavObstacle.Box(new Vector3(10f, 1f, 7f), Quaternion.Identity, new Vector3(3.5f, 1f, 0.3f)),
            NavObstacle.Box(new Vector3(10f, 1f, 13f), Quaternion.Identity, new Vector3(3.5f, 1f, 0.3f)),
            NavObstacle.Box(new Vector3(7f, 1f, 10f), Quaternion.Identity, new Vector3(0.3f, 1f, 3.5f)),
            NavObstacle.Box(new Vector3(13f, 1f, 10f), Quaternion.Identity, new Vector3(0.3f, 1f, 3.5f)),
        };
        var mesh = NavFixtures.Flat(pen);
        var path = new NavPath();
        var goal = new Vector3(10f, 0f, 10f);

        Assert.Equal(NavPathStatus.Partial, mesh.FindPath(new Vector3(-10f, 0f, -10f), goal, path));
        // The pen's outer faces lie 3.3 m from its centre, and the agent radius moves the mesh's
        // edge to about 3.7 m. The nearest reachable point is therefore between 3.5 and 4.5 m from
        // the goal, with room for the cell size.
        Assert.True(Vector3.Distance(path.End, goal) < 4.5f, $"the path should end by the pen's wall, not at {path.End}");
        Assert.True(Vector3.Distance(path.End, goal) > 3.5f, "and outside it");
        // Shows that the path is partial because the goal is on another island, not because the
        // search gave up early.
        Assert.False(mesh.AreConnected(new Vector3(-10f, 0f, -10f), goal));

        // A goal off the map altogether is partial as well.
        Assert.Equal(NavPathStatus.Partial, mesh.FindPath(new Vector3(-10f, 0f, -10f), new Vector3(500f, 0f, 0f), path));
        Assert.True(path.End.X > 19f, "the path heads for the eastern edge");
    }

    [Fact]
    public void AStartOffTheMeshIsInvalid()
    {
        var mesh = NavFixtures.Flat();
        var path = new NavPath();
        // The start is above open ground, so only its height of 30 m puts it off the mesh; a
        // lookup by x and z alone would accept it.
        Assert.Equal(NavPathStatus.Invalid, mesh.FindPath(new Vector3(0f, 30f, 0f), Vector3.Zero, path));
        Assert.Equal(0, path.CornerCount);
    }

    [Fact]
    public void SolidsAStepHighAreClimbedAndTallerOnesBlock()
    {
        // A box reaches its half size above its centre, so this one's top is at 0.15 + 0.15 = 0.3
        // m, low enough to step on, while the block's is at 2 m.
        var step = NavObstacle.Box(new Vector3(-5f, 0.15f, 0f), Quaternion.Identity, new Vector3(2f, 0.15f, 2f));
        var block = NavObstacle.Box(new Vector3(5f, 1f, 0f), Quaternion.Identity, new Vector3(2f, 1f, 2f));
        var mesh = NavFixtures.Flat(step, block);
        Assert.Equal(0.3f, mesh.HeightAt(-5f, 0f), 2);
        Assert.True(float.IsNaN(mesh.HeightAt(5f, 0f)), "a 2 m block is not walkable");
        Assert.True(mesh.FindNearestPoint(new Vector3(5f, 0f, 0f), new Vector3(3f, 2f, 3f), out var near));
        // The edge of the mesh is the block's half width plus the radius, 2.4 m from its centre;
        // the 0.3 m allows for the cells. Clearing it on one axis is enough to be outside the
        // square.
        Assert.True(MathF.Abs(near.X - 5f) >= 2f + 0.4f - 0.3f || MathF.Abs(near.Z) >= 2f + 0.4f - 0.3f, $"the nearest point {near} lies outside the block");
        // A box of 1 m each way lies wholly within the block's 2 m half width, so there is nothing
        // to find, and the search must not widen itself.
        Assert.False(mesh.FindNearestPoint(new Vector3(5f, 0f, 0f), new Vector3(1f, 2f, 1f), out _));
    }

    [Fact]
    public void RaycastStopsAtTheErodedEdgeOfAWall()
    {
        var mesh = NavFixtures.Flat(NavFixtures.Wall);
        // Raycast returns true when something stops the ray, so false means a clear way.
        Assert.True(mesh.Raycast(new Vector3(-6f, 0f, -5f), new Vector3(6f, 0f, -5f), out var hit));
        Assert.True(hit.Hit);
        // The window runs from x = -1.2 to -0.85: the eroded edge at -0.9, up to about a cell
        // early, but hardly any further in.
        Assert.True(hit.Position.X > -0.5f - 0.4f - 0.3f && hit.Position.X < -0.5f - 0.4f + 0.05f, $"the ray should stop a radius short of the wall, not at {hit.Position}");
        // The normal points back towards the ray's start, here due west.
        Assert.Equal(-1f, hit.Normal.X);
        Assert.False(mesh.Raycast(new Vector3(-6f, 0f, 15f), new Vector3(6f, 0f, 15f), out hit), "the way past the wall's end is open");
        // A ray that is not stopped reports its full length as the distance.
        Assert.Equal(12f, hit.Distance, 2);
    }

    [Fact]
    public void RandomPointsLieOnTheMeshWithinTheRadiusAndOnTheCentreSSide()
    {
        var mesh = NavFixtures.Flat(NavObstacle.Box(new Vector3(0f, 1f, 0f), Quaternion.Identity, new Vector3(0.5f, 1f, 30f))); // splits the map
        var rng = new GameRandom(4);
        var centre = new Vector3(-3f, 0f, 0f);
        // The disc reaches from x = -11 to x = 5, so points picked by distance alone would often
        // fall beyond the wall. The fixed seed makes the 200 picks repeatable.
        for (int i = 0; i < 200; i++)
        {
            Assert.True(mesh.RandomPointInRadius(centre, 8f, rng, out var p));
            Assert.True(Vector2.Distance(new(p.X, p.Z), new(centre.X, centre.Z)) <= 8f + 1e-3f);
            Assert.False(float.IsNaN(mesh.HeightAt(p.X, p.Z)));
            Assert.True(p.X < 0f, $"{p} is across the wall, out of reach of the centre");
        }
    }

    [Fact]
    public void PathQueriesAllocateNothingOnceWarm()
    {
        var mesh = NavFixtures.Flat(NavFixtures.Wall);
        var path = new NavPath();
        var a = new Vector3(-6f, 0f, -10f);
        var b = new Vector3(6f, 0f, -10f);
        // This first query lets the mesh and the path grow their buffers, so the measured rounds
        // count only what each further query would allocate.
        mesh.FindPath(a, b, path);
        long allocated = AllocationMeter.Least(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                mesh.FindPath(a, b, path);
                // The ray and the nearest-point search are in the measured loop too, because
                // agents can call them as often as FindPath.
                mesh.Raycast(a, b, out _);
                mesh.FindNearestPoint(a, new Vector3(2f), out _);
            }
        });
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void APointOnABorderIsOnTheMeshForHeightsRaysAndPathsAlike()
    {
        var mesh = NavFixtures.Flat(NavFixtures.Wall);
        var b = NavFixtures.BorderWestOfWall(mesh, -10f);
        Assert.False(float.IsNaN(mesh.HeightAt(b.X, b.Z)), $"the border point {b} is on the mesh");
        // Away from the edge, along the border line both ways, and with a drift far below a cell.
        foreach (var to in new[] { b + new Vector3(-3f, 0f, 0f), b + new Vector3(0f, 0f, -4f), b + new Vector3(0f, 0f, 4f), b + new Vector3(1e-5f, 0f, 4f), b + new Vector3(-2f, 0f, 2f) })
        {
            // The border is where rounding can put a point on either side. Rays along it, and one
            // that drifts only 0.00001 m over 4 m, must not be stopped by the edge they run on.
            Assert.False(mesh.Raycast(b, to, out var hit), $"a ray from the border point {b} to {to} stays on the mesh, stopped at {hit.Position}");
            Assert.True(MathF.Abs(hit.Distance - Vector2.Distance(new(b.X, b.Z), new(to.X, to.Z))) < 1e-3f);
        }
        // The opposite case: the tolerance that keeps a border point on the mesh must not let a
        // ray slip into the wall's band.
        Assert.True(mesh.Raycast(b, b + new Vector3(0.5f, 0f, 0f), out var into), "into the wall's band the ray stops at once");
        Assert.True(into.Distance < 0.01f, $"it stopped {into.Distance} m in");
        var path = new NavPath();
        Assert.Equal(NavPathStatus.Complete, mesh.FindPath(b, new Vector3(6f, 0f, -10f), path));
        // The path starts at the border point itself, to two decimals, and is not pulled further
        // inside.
        Assert.Equal(b.X, path.Corners[0].X, 2);
    }

    [Fact]
    public void PathCornersKeepAMarginInsideTheMesh()
    {
        var mesh = NavFixtures.Flat(NavFixtures.Wall);
        var path = new NavPath();
        // The second goal, x = -0.5, is inside the wall's band. The mesh nearest to it is on the
        // west side, so a path from the east still has to go round the end.
        foreach (var (from, to) in new[] { (new Vector3(-6f, 0f, -10f), new Vector3(6f, 0f, -10f)), (new Vector3(5f, 0f, -18f), new Vector3(-0.5f, 0f, -18f)), (new Vector3(-3f, 0f, 15f), new Vector3(3f, 0f, -15f)) })
        {
            Assert.Equal(NavPathStatus.Complete, mesh.FindPath(from, to, path));
            var c = path.Corners;
            Assert.True(c.Length >= 3, $"the path {from} -> {to} turns round the wall");
            // The first and last corners are left out because they stay where the query put them,
            // which may be right on a border. The four diagonal offsets reach about 0.1 m from
            // each inner corner, so a corner exactly on an edge fails at least one.
            for (int i = 1; i < c.Length - 1; i++)
                foreach (var d in new[] { new Vector3(0.07f, 0f, 0.07f), new Vector3(-0.07f, 0f, 0.07f), new Vector3(0.07f, 0f, -0.07f), new Vector3(-0.07f, 0f, -0.07f) })
                    Assert.False(float.IsNaN(mesh.HeightAt(c[i].X + d.X, c[i].Z + d.Z)), $"corner {i} {c[i]} of {from} -> {to} lies on the mesh's edge; {d} beside it is off the mesh");
            NavFixtures.AssertPathOnMesh(mesh, path);
        }
    }

    [Fact]
    public void EveryClearWalkAlongTheSurfaceEndsOnTheMeshEvenFromJustPastABorder()
    {
        // Steps of a few millimetres to a few cells from points on and just past the border of
        // the wall's band: whenever the ray says the way is clear, its end must be on the mesh,
        // or an agent that takes the step stands off the mesh.
        var mesh = NavFixtures.Flat(NavFixtures.Wall, NavObstacle.Sphere(new Vector3(-6f, 0.5f, 4f), 1.3f));
        var rng = new Random(5);
        int clear = 0;
        for (int i = 0; i < 20000; i++)
        {
            var b = NavFixtures.BorderWestOfWall(mesh, -15f + (float)rng.NextDouble() * 20f);
            float cs = mesh.cellSize;
            // Shifts the start by up to EdgeTolerance cells to either side of the border, the
            // strip in which HeightAt and Raycast could disagree.
            var from = b + new Vector3(((float)rng.NextDouble() * 2f - 1f) * NavMesh.EdgeTolerance * cs, 0f, 0f);
            // Starts that are off the mesh are skipped, since the rule only concerns an agent that
            // is already on it.
            if (float.IsNaN(mesh.HeightAt(from.X, from.Z))) continue;
            // The exponent runs from -3.5 to 0.5, so lengths go from about 0.0003 to 3.2 cells,
            // spread evenly over the powers of ten. A plain uniform pick would hardly try the tiny
            // steps, where rounding matters most.
            float len = cs * MathF.Pow(10f, (float)rng.NextDouble() * 4f - 3.5f), a = (float)(rng.NextDouble() * Math.PI * 2);
            var to = from + new Vector3(MathF.Cos(a) * len, 0f, MathF.Sin(a) * len);
            if (mesh.Raycast(from, to, out _)) continue;
            clear++;
            Assert.False(float.IsNaN(mesh.HeightAt(to.X, to.Z)), $"the ray {from} -> {to} was clear but ends off the mesh");
        }
        // Blocked rays and skipped starts check nothing, so at least a quarter of the 20000 tries
        // must reach the assert, or the test could pass without testing much.
        Assert.True(clear > 5000, "most of the steps should be clear");
    }
}
