/*
 * Runs NavMeshAgent bodies over small baked grounds and judges them by where they stand, how close
 * they come to walls and how far they overlap. World puts a mesh on the runtime's NavMeshSurface,
 * Agent places a body, and the test sets destinations and steps frames while it records the worst
 * value seen. The loops count 60 frames to the second, so `60 * 25` is 25 s and `f % 18 == 0` is
 * every 0.3 s. Distances between bodies are taken in the XZ plane, and overlap is the sum of both
 * radii minus the distance between centres.
 */
using System.Numerics;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Navigation;
using TalonRidge.Tests.Engine;

namespace TalonRidge.Tests.Navigation;

public class NavMeshAgentTests
{
    /// <summary>
    /// A null mesh is allowed and leaves the surface without ground, which the off-mesh test starts
    /// from. The surface is returned as well so that a test can put another mesh in later.
    /// </summary>
    static (Runtime Rt, NavMeshSurface Surface) World(NavMesh? mesh)
    {
        var rt = TestRuntime.Create();
        var surface = NavMeshSurface.Of(rt);
        surface.SetMesh(mesh);
        return (rt, surface);
    }

    /// <summary>
    /// The position is set before the component is added, so the agent already stands at its start
    /// when it looks for the mesh; a start just off the mesh is moved onto it. Internal because the
    /// chase tests build their bodies with it too.
    /// </summary>
    internal static NavMeshAgent Agent(Runtime rt, Vector3 at, float radius = 0.4f, float speed = 3f, float acceleration = 20f)
    {
        var o = rt.CreateObject("Agent");
        o.Transform.Position = at;
        var a = o.AddComponent<NavMeshAgent>();
        a.Radius = radius;
        a.Speed = speed;
        a.Acceleration = acceleration;
        return a;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(2f)]
    public void AgentWalksRoundTheWallAndStopsAtTheStoppingDistance(float stopping)
    {
        var (rt, _) = World(NavFixtures.Flat(NavFixtures.Wall));
        var agent = Agent(rt, new Vector3(-6f, 0f, -10f));
        agent.StoppingDistance = stopping;
        var goal = new Vector3(6f, 0f, -10f);

        Assert.True(agent.SetDestination(goal));
        Assert.True(agent.HasPath, "the path is there on the same frame");
        Assert.False(agent.PathPending);
        // The goal is only 12 m away in a straight line, but the wall runs from the southern edge
        // to z = 10. Going round that end takes about 21 m up and 21 m back, so more than 40 m
        // proves that the path is the detour.
        Assert.True(agent.RemainingDistance > 40f);

        float minWallGap = float.PositiveInfinity;
        // About 44 m at 3 m/s takes some 15 s, so 25 s leaves time to arrive and come to a halt.
        for (int i = 0; i < 60 * 25; i++)
        {
            rt.Frame(TestRuntime.Dt);
            var p = agent.Transform.Position;
            // The wall is 1 m thick, so its face lies 0.5 m from x = 0. Beyond z = 10 there is no
            // wall beside the agent, and its distance from x = 0 means nothing.
            if (p.Z < 10f) minWallGap = MathF.Min(minWallGap, MathF.Abs(p.X) - 0.5f);
        }
        var end = agent.Transform.Position;
        float left = Vector2.Distance(new(end.X, end.Z), new(goal.X, goal.Z));
        // The window is uneven: the agent may halt up to 0.3 m closer than the stopping distance,
        // but only 0.05 m short of it.
        Assert.True(left <= stopping + 0.05f && left >= stopping - 0.3f, $"the agent should stop {stopping} m short of the goal, stopped {left:0.00} m short");
        Assert.True(agent.Velocity.Length() < 0.01f, "and stand still");
        Assert.True(minWallGap >= 0.4f - 0.01f, $"it kept {minWallGap:0.00} m from the wall, less than its radius");
        Assert.True(agent.HasPath);
    }

    [Fact]
    public void AgentFollowsTheGroundUpASlopeAndTurnsToFaceItsWay()
    {
        // The ground rises 0.4 m per metre between x = 0 and x = 10, about 22 degrees and so below
        // the 40 degree limit of the bake settings, and is level at 4 m after that.
        var (rt, _) = World(NavFixtures.Bake(NavFixtures.Input((x, _) => Math.Clamp(x, 0f, 10f) * 0.4f)));
        var agent = Agent(rt, new Vector3(-8f, 0f, 0f));
        agent.AngularSpeed = 720f;
        agent.SetDestination(new Vector3(15f, 4f, 0f));
        // The 23 m to the goal take just under 8 s at 3 m/s, so 9 s covers the climb and the level
        // stretch behind it.
        for (int i = 0; i < 60 * 9; i++)
        {
            rt.Frame(TestRuntime.Dt);
            var p = agent.Transform.Position;
            float ground = Math.Clamp(p.X, 0f, 10f) * 0.4f;
            Assert.True(MathF.Abs(p.Y - ground) < 0.15f, $"at {p} the agent should stand on the ground ({ground:0.00})");
        }
        Assert.True(agent.Transform.Position.X > 10f, "it climbed the slope");
        Assert.True(agent.Transform.Forward.X > 0.95f, "it faces east, the way it walked");
    }

    [Fact]
    public void StopHoldsTheAgentAndResumeLetsItGoOn()
    {
        var (rt, _) = World(NavFixtures.Flat());
        var agent = Agent(rt, new Vector3(-10f, 0f, 0f));
        agent.SetDestination(new Vector3(10f, 0f, 0f));
        rt.Run(0.5f);
        agent.Stop();
        // From 3 m/s at 20 m/s² braking takes about 0.15 s. Waiting it out before the position is
        // recorded is what allows the exact comparison a second later.
        rt.Run(0.5f);
        var held = agent.Transform.Position;
        rt.Run(1f);
        Assert.Equal(held, agent.Transform.Position);
        // Stopping keeps the path, which is why Resume needs no new destination.
        Assert.True(agent.IsStopped && agent.HasPath);
        agent.Resume();
        rt.Run(1f);
        Assert.True(agent.Transform.Position.X > held.X + 1f, "it walks on after Resume");
    }

    [Fact]
    public void AgentOffTheMeshIsNotOnItAndNeverMovesUntilWarped()
    {
        var (rt, surface) = World(null);
        var agent = Agent(rt, new Vector3(0f, 0f, 0f));
        Assert.False(agent.IsOnNavMesh, "no mesh: off the mesh");
        Assert.False(agent.SetDestination(new Vector3(5f, 0f, 0f)));

        // The block reaches 6 m from the origin on both axes and the bake keeps another 0.4 m
        // clear, so the nearest walkable ground is about 6.4 m from the agent. That is too far for
        // it to be moved there by itself.
        surface.SetMesh(NavFixtures.Flat(NavObstacle.Box(new Vector3(0f, 1f, 0f), Quaternion.Identity, new Vector3(6f, 1f, 6f))));
        Assert.False(agent.IsOnNavMesh, "inside a solid block, far from any walkable cell");
        // The goal itself is walkable; the call is refused because the agent has no place on the
        // mesh to start from.
        Assert.False(agent.SetDestination(new Vector3(15f, 0f, 0f)));
        rt.Run(1f);
        Assert.Equal(Vector3.Zero, agent.Transform.Position);
        Assert.False(agent.HasPath);

        // Warp puts the agent on walkable ground outside the block, and the destination refused
        // above is then accepted.
        Assert.True(agent.Warp(new Vector3(12f, 0f, 0f)));
        Assert.True(agent.IsOnNavMesh);
        Assert.True(agent.SetDestination(new Vector3(15f, 0f, 0f)));

        // Near the mesh, an agent snaps onto it.
        var near = Agent(rt, new Vector3(-5.8f, 0.5f, 0f));
        // The start at x = -5.8 is 0.2 m inside the block, whose face is at -6. With the 0.4 m
        // margin walkable ground begins near -6.4, so the agent was shifted some 0.6 m.
        Assert.True(near.IsOnNavMesh);
        Assert.True(near.Transform.Position.X < -6.4f, "it snapped to the walkable side, out of the block's erosion");
    }

    [Fact]
    public void AgentsCrossingEachOtherNeverOverlapAndStillArrive()
    {
        var (rt, _) = World(NavFixtures.Flat());
        var agents = new List<NavMeshAgent>();
        var goals = new List<Vector3>();
        for (int i = 0; i < 6; i++)
        {
            // Goals mirror the start row, so the routes cross near the middle: the first agent
            // goes from (-10, -5) to (10, 5), and its partner from (10, -4) to (-10, 4).
            float z = -5f + i * 2f;
            agents.Add(Agent(rt, new Vector3(-10f, 0f, z), radius: 0.5f));
            goals.Add(new Vector3(10f, 0f, -z));
            agents.Add(Agent(rt, new Vector3(10f, 0f, z + 1f), radius: 0.5f));
            goals.Add(new Vector3(-10f, 0f, -z - 1f));
        }
        // Destinations are given only after all bodies exist, so both sides set off on the same
        // frame.
        for (int i = 0; i < agents.Count; i++) agents[i].SetDestination(goals[i]);

        float worst = float.PositiveInfinity;
        for (int f = 0; f < 60 * 20; f++)
        {
            rt.Frame(TestRuntime.Dt);
            for (int i = 0; i < agents.Count; i++)
                for (int j = i + 1; j < agents.Count; j++)
                {
                    var a = agents[i].Transform.Position; var b = agents[j].Transform.Position;
                    // Both radii are 0.5 m, so 1 m between centres is bare contact: 1.2 m gives a
                    // gap of 0.2, and 0.9 m gives -0.1, an overlap.
                    worst = MathF.Min(worst, Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z)) - 1f);
                }
        }
        Assert.True(worst > -0.05f, $"two agents overlapped by {-worst:0.00} m");
        for (int i = 0; i < agents.Count; i++)
        {
            var p = agents[i].Transform.Position;
            Assert.True(Vector2.Distance(new(p.X, p.Z), new(goals[i].X, goals[i].Z)) < 1.5f, $"agent {i} at {p} should have reached {goals[i]}");
        }
    }

    [Fact]
    public void SameGoalKeepsThePathAndAMovedGoalReplans()
    {
        var (rt, _) = World(NavFixtures.Flat(NavFixtures.Wall));
        var agent = Agent(rt, new Vector3(-6f, 0f, -10f));
        agent.SetDestination(new Vector3(6f, 0f, -10f));
        rt.Run(1f);
        float before = agent.RemainingDistance;
        // A goal moved by 5 cm keeps the old path, so the remaining distance does not change, yet
        // Destination reports the new point.
        agent.SetDestination(new Vector3(6.05f, 0f, -10f));
        Assert.Equal(before, agent.RemainingDistance, 3);
        Assert.Equal(new Vector3(6.05f, 0f, -10f), agent.Destination);
        // This goal lies on the agent's own side of the wall, less than 25 m away, while the old
        // route still had about 41 m to go. No frame runs before the check, so the new path must
        // be there at once.
        agent.SetDestination(new Vector3(-6f, 0f, 15f));
        Assert.True(agent.RemainingDistance < before - 10f, "a new goal gives a new, shorter path");
        agent.ResetPath();
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
    }

    [Fact]
    public void MovingAgentsAllocateNothingPerFrame()
    {
        var (rt, _) = World(NavFixtures.Flat(NavFixtures.Wall));
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < 20; i++) agents.Add(Agent(rt, new Vector3(-8f + (i % 4), 0f, -15f + i)));
        foreach (var a in agents) a.SetDestination(new Vector3(8f, 0f, 0f));
        // Half a second runs outside the measurement, so what the agents allocate while setting
        // off is not counted.
        rt.Run(0.5f);
        Assert.Equal(0, AllocationMeter.Least(() => rt.Run(2f)));
    }

    [Theory]
    [InlineData(-6f, -10f)] // straight away from the edge
    [InlineData(-0.9f, -18f)] // along the edge, the way the wall runs
    [InlineData(6f, -10f)] // round the wall's end
    public void Agent_standing_on_the_mesh_edge_walks_off_it(float goalX, float goalZ)
    {
        var mesh = NavFixtures.Flat(NavFixtures.Wall);
        var (rt, _) = World(mesh);
        var b = NavFixtures.BorderWestOfWall(mesh, -10f);
        // The body starts 1 m inside the mesh, so it is known to be on it, and is then put on the
        // border by writing the transform instead of calling Warp. The cell to the east of that
        // point is off the mesh.
        var agent = Agent(rt, b + new Vector3(-1f, 0f, 0f));
        Assert.True(agent.IsOnNavMesh);
        agent.Transform.Position = b; // where a corner on the border used to leave it
        var goal = new Vector3(goalX, 0f, goalZ);
        // Only the second case falls in this range. Its goal is replaced by one 5 cm west of the
        // real border, so the walk runs along the edge wherever the bake has put it.
        if (goalX > -1f && goalX < 0f) goal.X = b.X - 0.05f;
        Assert.True(agent.SetDestination(goal));
        for (int i = 0; i < 60 * 25; i++) rt.Frame(TestRuntime.Dt);
        var p = agent.Transform.Position;
        Assert.True(Vector2.Distance(new(p.X, p.Z), new(goal.X, goal.Z)) < 0.3f, $"the agent from the border point {b} should reach {goal}, it stands at {p}");
    }

    [Fact]
    public void APackSentToOnePointComesToRestRoundItWithoutOverlappingThenLetsAnotherThrough()
    {
        var (rt, _) = World(NavFixtures.Flat());
        var goal = new Vector3(0f, 0f, 0f);
        var pack = new List<NavMeshAgent>();
        for (int i = 0; i < 10; i++)
        {
            // Ten starts, 36 degrees apart on a 12 m circle, bring the agents in from all sides.
            // Radii cycle through 0.3, 0.55 and 0.8 m and speeds through 4, 5 and 6 m/s, so the
            // pack does not settle as a neat ring of equals.
            float a = i * MathF.Tau / 10f;
            var agent = Agent(rt, new Vector3(MathF.Cos(a) * 12f, 0f, MathF.Sin(a) * 12f), radius: 0.3f + (i % 3) * 0.25f, speed: 4f + i % 3);
            agent.StoppingDistance = 0.5f;
            pack.Add(agent);
        }
        foreach (var a in pack) Assert.True(a.SetDestination(goal));
        float worst = 0f;
        for (int f = 0; f < 60 * 15; f++)
        {
            rt.Frame(TestRuntime.Dt);
            // The first 5 s are left out, since the pack is still running in and jostling for room
            // then; from there on overlap counts on every frame.
            if (f > 60 * 5) worst = MathF.Max(worst, WorstOverlap(pack));
        }
        Assert.True(worst < 0.05f, $"two of the pack overlapped by {worst:0.00} m");
        foreach (var a in pack)
        {
            // The bodies are too large for all ten to come within 0.5 m of one point. Those behind
            // must therefore give up pressing while still short of their stopping distance, and up
            // to 6 m out is accepted.
            Assert.False(a.WantsToMove, $"the agent at {a.Transform.Position} still presses on (holding: {a.IsHolding})");
            Assert.True(a.Velocity.Length() < 0.05f, $"the agent at {a.Transform.Position} should stand still, moves at {a.Velocity.Length():0.00} m/s");
            Assert.True(a.RemainingDistance < 6f, $"the agent at {a.Transform.Position} holds too far out ({a.RemainingDistance:0.0} m)");
        }
        Assert.True(pack.Count(a => a.IsHolding) >= 3, "most of the pack holds behind the first to arrive");

        // One on its way across: the resting pack makes way.
        var crossing = Agent(rt, new Vector3(-10f, 0f, 0.2f), radius: 0.5f);
        // The line from start to goal passes through the origin, where the pack rests, so the
        // crossing agent meets it squarely.
        var beyond = new Vector3(10f, 0f, -0.2f);
        Assert.True(crossing.SetDestination(beyond));
        for (int f = 0; f < 60 * 20; f++) rt.Frame(TestRuntime.Dt);
        var p = crossing.Transform.Position;
        Assert.True(Vector2.Distance(new(p.X, p.Z), new(beyond.X, beyond.Z)) < 0.5f, $"the crossing agent should get through to {beyond}, it stands at {p}");
        Assert.True(WorstOverlap(pack) < 0.05f, "and the pack settles again without overlaps");
    }

    /// <summary>
    /// Compares each pair once and gives the deepest overlap in metres. Radii of 0.3 and 0.8 with
    /// centres 1 m apart give 0.1. Starting from 0 means separated bodies, an empty list or a
    /// single agent all give 0.
    /// </summary>
    static float WorstOverlap(List<NavMeshAgent> agents)
    {
        float worst = 0f;
        for (int i = 0; i < agents.Count; i++)
            for (int j = i + 1; j < agents.Count; j++)
            {
                var a = agents[i].Transform.Position; var b = agents[j].Transform.Position;
                worst = MathF.Max(worst, agents[i].Radius + agents[j].Radius - Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z)));
            }
        return worst;
    }

    [Fact]
    public void TwoAgentsMeetingInAPassageTooNarrowToPassBothGetThrough()
    {
        // Two walls leave a passage 1.6 m wide and 8 m long: room for one 0.5 m body at a time.
        var north = NavObstacle.Box(new Vector3(0f, 1f, 5.8f), Quaternion.Identity, new Vector3(4f, 1f, 5f));
        // The walls' inner faces are at z = 0.8 and -0.8. Their outer ends are at 10.8 and -10.8
        // while the ground goes on to 20, so a way round exists as well.
        var south = NavObstacle.Box(new Vector3(0f, 1f, -5.8f), Quaternion.Identity, new Vector3(4f, 1f, 5f));
        var (rt, _) = World(NavFixtures.Flat(north, south));
        var a = Agent(rt, new Vector3(-8f, 0f, 0f), radius: 0.5f);
        var b = Agent(rt, new Vector3(8f, 0f, 0.1f), radius: 0.5f);
        var goalA = new Vector3(8f, 0f, 0f);
        var goalB = new Vector3(-8f, 0f, 0f);
        // Two corners are just the start and the goal. This makes sure that the planned way is
        // through the passage and not round the walls, as otherwise the two might never meet.
        Assert.True(a.SetDestination(goalA) && a.PathCorners.Length == 2, "the way through the passage is straight");
        Assert.True(b.SetDestination(goalB));
        for (int f = 0; f < 60 * 30; f++) rt.Frame(TestRuntime.Dt);
        foreach (var (agent, goal) in new[] { (a, goalA), (b, goalB) })
        {
            var p = agent.Transform.Position;
            Assert.True(Vector2.Distance(new(p.X, p.Z), new(goal.X, goal.Z)) < 0.5f, $"the agent bound for {goal} stands at {p}");
        }
    }

    // A wall with one gap that takes a single body; the mesh is baked for the bodies' radius, so
    // in the gap there is room for one centre line only.
    static NavMesh OneLaneGap(float radius, float gapWidth)
    {
        // Each box is 20 m long and begins at the edge of the gap, so it reaches past the end of
        // the ground at x = 20 or -20. No way round is left, and the agents have to settle who
        // goes first. A gap of 2.8 m puts the inner faces at x = -1.4 and 1.4.
        float half = gapWidth * 0.5f;
        var west = NavObstacle.Box(new Vector3(-half - 10f, 1f, 0f), Quaternion.Identity, new Vector3(10f, 1f, 0.6f));
        var east = NavObstacle.Box(new Vector3(half + 10f, 1f, 0f), Quaternion.Identity, new Vector3(10f, 1f, 0.6f));
        // `with` makes a changed copy, so the settings shared by the other fixtures keep their 0.4
        // m radius.
        var settings = NavFixtures.Settings with { AgentRadius = radius };
        return NavFixtures.Bake(NavFixtures.Input((_, _) => 0f, obstacles: new[] { west, east }, settings: settings));
    }

    // Two of a size meeting head-on in the gap, each goal set again every 0.3 s a little off (as a
    // patrol does): one backs out, the other passes, and both arrive. Without a rule for who backs
    // out each waits, recovers and walks back in for good.
    [Theory]
    [InlineData(0.8f, 2.8f, 0f)]
    [InlineData(0.8f, 2.8f, 0.6f)]
    [InlineData(0.5f, 2f, 0.3f)]
    public void TwoMeetingHeadOnInAOneLaneGapBothGetThrough(float radius, float gapWidth, float offset)
    {
        var (rt, _) = World(OneLaneGap(radius, gapWidth));
        var north = Agent(rt, new Vector3(offset, 0f, 6f), radius: radius, speed: 1.6f);
        var south = Agent(rt, new Vector3(-offset, 0f, -6f), radius: radius, speed: 1.6f);
        var goalNorth = new Vector3(-offset, 0f, -9f); // where the one from the north is bound
        var goalSouth = new Vector3(offset, 0f, 9f);
        // Confirms that the gap survives the bake at this radius. If a body fails to arrive later,
        // the cause is then the meeting and not a missing path.
        Assert.True(north.SetDestination(goalNorth) && north.PathStatus == NavPathStatus.Complete, "the gap lets one body through");
        var rng = new GameRandom(7);
        float worst = 0f;
        for (int f = 0; f < 60 * 40; f++)
        {
            if (f % 18 == 0)
            {
                // The goal shifts by up to 0.3 m on each axis, about 0.42 m at the diagonal, which
                // is part of why arrival is judged to within 1 m. The fixed seed above keeps the
                // sequence of shifts the same from run to run.
                north.SetDestination(goalNorth + new Vector3(rng.Range(-0.3f, 0.3f), 0f, rng.Range(-0.3f, 0.3f)));
                south.SetDestination(goalSouth + new Vector3(rng.Range(-0.3f, 0.3f), 0f, rng.Range(-0.3f, 0.3f)));
            }
            rt.Frame(TestRuntime.Dt);
            var a = north.Transform.Position; var b = south.Transform.Position;
            worst = MathF.Max(worst, 2f * radius - Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z)));
        }
        foreach (var (agent, goal) in new[] { (north, goalNorth), (south, goalSouth) })
        {
            var p = agent.Transform.Position;
            Assert.True(Vector2.Distance(new(p.X, p.Z), new(goal.X, goal.Z)) < 1f, $"the agent bound for {goal} stands at {p}");
        }
        Assert.True(worst < 0.2f, $"the two overlapped by {worst:0.00} m");
    }

    // One stands idle near the closed end of a one-lane passage, and another is sent past it to
    // the end: pushed back to the end wall the idle one cannot step aside, so the other must not
    // press into it at all.
    [Fact]
    public void NoOnePressesIntoABodyThatCannotMakeRoom()
    {
        var north = NavObstacle.Box(new Vector3(0f, 1f, 5.8f), Quaternion.Identity, new Vector3(4f, 1f, 5f));
        var south = NavObstacle.Box(new Vector3(0f, 1f, -5.8f), Quaternion.Identity, new Vector3(4f, 1f, 5f));
        // This block spans x = 3 to 5 and z = -1 to 1, so it covers the whole 1.6 m opening. With
        // the 0.4 m margin the last walkable point is near x = 2.6, which is the goal used below.
        var end = NavObstacle.Box(new Vector3(4f, 1f, 0f), Quaternion.Identity, new Vector3(1f, 1f, 1f));
        var (rt, _) = World(NavFixtures.Flat(north, south, end));
        var standing = Agent(rt, new Vector3(0.5f, 0f, 0f), radius: 0.5f);
        var walker = Agent(rt, new Vector3(-8f, 0f, 0f), radius: 0.5f);
        // The path counts as complete although a body stands in it: planning looks at the mesh,
        // and other agents are dealt with only while walking.
        Assert.True(walker.SetDestination(new Vector3(2.6f, 0f, 0f)) && walker.PathStatus == NavPathStatus.Complete);
        float worst = 0f;
        for (int f = 0; f < 60 * 15; f++)
        {
            rt.Frame(TestRuntime.Dt);
            var a = walker.Transform.Position; var b = standing.Transform.Position;
            worst = MathF.Max(worst, 1f - Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z)));
        }
        Assert.True(worst < 0.03f, $"the walker pressed {worst:0.00} m into the one held at the end");
        // Guards against passing for the wrong reason, since a walker that stayed at x = -8 would
        // not press into anyone. Contact with the idle body at its starting place would come at x
        // = -0.5.
        Assert.True(walker.Transform.Position.X > -2f, "the walker still came up to it");
    }

    [Fact]
    public void AnAgentWhoseGoalIsSetAgainEveryPassStillPushesPastOneStandingInAPassage()
    {
        // The passage of the test above; one body stands idle in the middle of it. The other's
        // owner sets its goal again every 0.3 s, a little off each time, as a patrol does.
        var north = NavObstacle.Box(new Vector3(0f, 1f, 5.8f), Quaternion.Identity, new Vector3(4f, 1f, 5f));
        var south = NavObstacle.Box(new Vector3(0f, 1f, -5.8f), Quaternion.Identity, new Vector3(4f, 1f, 5f));
        var (rt, _) = World(NavFixtures.Flat(north, south));
        var standing = Agent(rt, new Vector3(0f, 0f, 0f), radius: 0.5f);
        var walker = Agent(rt, new Vector3(-8f, 0f, 0f), radius: 0.5f);
        var goal = new Vector3(8f, 0f, 0f);
        var rng = new GameRandom(4);
        float worst = 0f;
        for (int f = 0; f < 60 * 20; f++)
        {
            // The first goal is set on frame 0, before anything moves. Shifts of up to 0.5 m along
            // x put it between 7.5 and 8.5, so the check for x beyond 6.5 holds for any of them
            // and lies well past the passage, which ends at x = 4.
            if (f % 18 == 0) walker.SetDestination(goal + new Vector3(rng.Range(-0.5f, 0.5f), 0f, rng.Range(-0.3f, 0.3f)));
            rt.Frame(TestRuntime.Dt);
            var a = walker.Transform.Position; var b = standing.Transform.Position;
            worst = MathF.Max(worst, 1f - Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z)));
        }
        var p = walker.Transform.Position;
        Assert.True(p.X > 6.5f, $"the walker should get past the standing one, it stands at {p}");
        // More overlap is accepted here than in the closed passage, because the walker has to
        // shove the idle body along to get through.
        Assert.True(worst < 0.2f, $"pushing through, the two overlapped by {worst:0.00} m");
    }
}

/// <summary>
/// Plays one pursuit with and without ChaseTarget, the second run being the control that shows the
/// setting makes the difference.
/// </summary>
public class NavMeshAgentChaseTests
{
    // A hunter a third faster than its prey, re-aimed at it every 0.3 s as the dinosaurs do, on
    // open ground: with the prey as its chase target it closes to biting distance in a few
    // seconds; without, the avoidance keeps it a contact horizon behind.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFasterHunterClosesOnItsPreyOnlyWhenItIsTheChaseTarget(bool chase)
    {
        var rt = TestRuntime.Create();
        NavMeshSurface.Of(rt).SetMesh(NavFixtures.Flat());
        // The prey has about 41 m to run, over 9 s at 4.5 m/s, so it is still moving when the 8 s
        // loop ends and cannot be caught merely by having arrived.
        var prey = NavMeshAgentTests.Agent(rt, new Vector3(-12f, 0f, -14f), 0.8f, 4.5f, acceleration: 30f);
        var hunter = NavMeshAgentTests.Agent(rt, new Vector3(-18f, 0f, -14f), 0.3f, 6f, acceleration: 30f);
        // The radii add up to 1.1 m, so a hunter that halts 1.5 m from the prey's centre has
        // closed in without touching it.
        hunter.StoppingDistance = 1.5f;
        Assert.True(prey.SetDestination(new Vector3(18f, 0f, 14f)));
        if (chase) hunter.ChaseTarget = prey;
        // A closedAt of -1 means not caught yet, and the loop runs only while it is negative. With
        // a 6 m start and 1.5 m/s more speed, the hunter should be within 1.8 m after roughly 3 s,
        // inside the 5 s allowed.
        float closedAt = -1f, worstOverlap = 0f;
        for (int f = 0; f < 60 * 8 && closedAt < 0f; f++)
        {
            // The aim is where the prey was at that moment, so it can lag by up to 0.3 s, or about
            // 1.35 m of the prey's running.
            if (f % 18 == 0) hunter.SetDestination(prey.Transform.Position);
            rt.Frame(TestRuntime.Dt);
            float d = Vector2.Distance(new(hunter.Transform.Position.X, hunter.Transform.Position.Z), new(prey.Transform.Position.X, prey.Transform.Position.Z));
            worstOverlap = MathF.Max(worstOverlap, hunter.Radius + prey.Radius - d);
            if (d <= hunter.StoppingDistance + 0.3f) closedAt = f * TestRuntime.Dt;
        }
        if (chase) Assert.True(closedAt is > 0f and < 5f, $"the hunter closed after {closedAt:0.0} s");
        else Assert.True(closedAt < 0f, "without the chase target the hunter trails (the test's control)");
        Assert.True(worstOverlap <= 0.01f, $"the bodies overlapped by {worstOverlap:0.00} m");
    }
}
