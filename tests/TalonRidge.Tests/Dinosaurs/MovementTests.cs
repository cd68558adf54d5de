/*
 * Drives dinosaurs over the rig's navigation mesh and checks where they head, where they stop and
 * how fast they go. Most tests build a route or give an order, step the clock for a set time, then
 * read the AI's public state: curWayPoint for the current goal, startPosition for the point it
 * watches from, speedAmt and AnimState for its gait. The run times are chosen from distance and
 * speed, so changing either means working them out again. One test starts the private Patrol
 * routine by hand to check a single decision.
 */
using System.Numerics;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Kit;
using DinoAI = TalonRidge.Game.Dinosaurs.AI;

namespace TalonRidge.Tests.Dinosaurs;

// Watching, patrolling and travelling on a real navigation mesh. The dinosaurs are friendly
// (faction 1) and the player stands far away, so nothing distracts them.
public sealed class MovementTests : IDisposable
{
    readonly AiRig rig = new();

    /// <summary>
    /// The test framework builds a new instance for each test, so this placement holds at the start
    /// of each; the follower test then moves the player closer.
    /// </summary>
    public MovementTests() => rig.PlacePlayer(new Vector3(0f, 0f, -55f));

    public void Dispose() => rig.Dispose();

    WaypointGroup Route(params float[] xs)
    {
        var group = rig.Rt.CreateObject("Route").AddComponent<WaypointGroup>();
        // The points lie on the line z = 10, which is also where Patroller starts, so travel times
        // follow from the x values alone.
        foreach (float x in xs) group.AddWaypoint(new Vector3(x, 0f, 10f));
        return group;
    }

    // It starts a few units short of the first waypoint, so the walk there is seen too.
    DinoAI Patroller(WaypointGroup route, int first = 1, bool once = false) =>
        rig.Dino(new Vector3(-18f, 0f, 10f), 90f, a =>
        {
            a.waypointGroup = route;
            // firstWaypoint counts from 1 while wayPoints counts from 0: first = 3 on a
            // three-point route means wayPoints[2].
            a.firstWaypoint = first;
            a.patrolOnce = once;
            a.walkSpeed = 5f;
            a.runSpeed = 8f;
        });

    // The waypoint each dinosaur heads for, recorded whenever it changes.
    List<int> Visits(DinoAI ai, WaypointGroup route, float seconds)
    {
        var order = new List<int>();
        SceneObject? last = null;
        float end = rig.Rt.Time.Now + seconds;
        while (rig.Rt.Time.Now < end)
        {
            if (ai.curWayPoint != last)
            {
                // A null goal is remembered but not recorded, so heading for the same waypoint
                // again after a null counts as a new visit. The check comes before the frame, so
                // the waypoint chosen at the start is caught, while a change in the very last
                // frame is not.
                last = ai.curWayPoint;
                if (last != null) order.Add(route.wayPoints.IndexOf(last));
            }
            rig.Rt.Frame(AiRig.Dt);
        }
        return order;
    }

    [Fact]
    public void APatrolRunsBackAndForthVisitingEachEndOnce()
    {
        var route = Route(-10f, 0f, 10f);
        var ai = Patroller(route);
        // The sixth entry appears once the fifth waypoint is reached: 8 units to the first point
        // and four legs of 10 make 48, or just under 10 s at walking speed 5. Twenty seconds leave
        // room for turns and pauses.
        var order = Visits(ai, route, 20f);
        Assert.True(order.Count >= 6, $"the patrol should have gone on (got {string.Join(",", order)})");
        Assert.Equal(new[] { 0, 1, 2, 1, 0, 1 }, order.Take(6));
        Assert.Equal(1, ai.AnimatorComponent!.GetInteger("AnimState")); // walking between waypoints
    }

    [Fact]
    public void APatrolOnceStopsAtTheLastWaypointAndWatchesThere()
    {
        var route = Route(-10f, 0f, 10f);
        var ai = Patroller(route, once: true);
        var order = Visits(ai, route, 15f);
        Assert.Equal(new[] { 0, 1, 2 }, order);
        var last = route.wayPoints[2]!.Transform.Position;
        // Finishing the patrol makes the last waypoint the new home, which is what turns the
        // patroller into a watcher there.
        Assert.Equal(last, ai.startPosition);
        Assert.True(Vector3.Distance(last, ai.Transform.Position) < ai.pickNextDestDist, "it stands at the last waypoint");
        rig.Run(3f);
        Assert.True(Vector3.Distance(last, ai.Transform.Position) < ai.pickNextDestDist, "and stays there");
        // A stepInterval of -1 goes with standing still, as in the test of the halted watcher
        // below.
        Assert.Equal(-1f, ai.stepInterval);
    }

    [Fact]
    public void APatrolOnceStartingAtTheLastWaypointGoesThereAndWatches()
    {
        var route = Route(-10f, 0f, 10f);
        var ai = Patroller(route, first: 3, once: true);
        // From x = -18 to the third waypoint at x = 10 is 28 units, 5.6 s at walking speed.
        rig.Run(8f);
        Assert.Same(route.wayPoints[2], ai.curWayPoint);
        Assert.Equal(route.wayPoints[2]!.Transform.Position, ai.startPosition);
        Assert.True(Vector3.Distance(ai.startPosition, ai.Transform.Position) < ai.pickNextDestDist);
    }

    [Fact]
    public void AOneWaypointGroupIsVisitedThenWatched()
    {
        var route = Route(5f);
        var ai = Patroller(route);
        rig.Run(8f);
        Assert.Equal(route.wayPoints[0]!.Transform.Position, ai.startPosition);
        Assert.True(Vector3.Distance(ai.startPosition, ai.Transform.Position) < ai.pickNextDestDist);
    }

    [Fact]
    public void AnEmptyFirstWaypointMakesAWatcher()
    {
        var route = Route(-10f, 0f);
        // Entry 0 is the one firstWaypoint = 1 selects. The valid waypoint in entry 1 must not be
        // picked in its place.
        route.wayPoints[0] = null;
        var ai = Patroller(route);
        rig.Run(2f);
        Assert.Null(ai.curWayPoint);
        Assert.True(Vector3.Distance(new Vector3(-18f, 0f, 10f), ai.Transform.Position) < 0.5f, "it watches where it stands");
    }

    // The home point exactly pickNextDestDist away: the dinosaur halts; a hair farther, it walks home.
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.05f, true)]
    public void AWatcherExactlyPickNextDestDistFromHomeHalts(float beyond, bool walks)
    {
        var ai = rig.Dino(Vector3.Zero, 0f);
        rig.Run(1f);
        var at = ai.Transform.Position;
        // The goal is measured from where the dinosaur really stands after settling, not from the
        // spawn point, because a small offset would swamp the 0.05 margin. The false asks for a
        // walk instead of a run.
        ai.GoToPosition(at + new Vector3(ai.pickNextDestDist + beyond, 0f, 0f), false);
        rig.Run(0.35f);
        if (walks)
        {
            Assert.Equal(ai.walkSpeed, ai.speedAmt);
            Assert.False(ai.agent!.IsStopped);
        }
        else
        {
            Assert.Equal(0f, ai.speedAmt);
            Assert.True(ai.agent!.IsStopped);
            Assert.Equal(0, ai.AnimatorComponent!.GetInteger("AnimState"));
            Assert.Equal(-1f, ai.stepInterval);
        }
    }

    [Fact]
    public void AWaypointCountsAsReachedOnlyWhenStrictlyCloser()
    {
        var route = Route(-10f, 0f, 10f);
        var ai = Patroller(route);
        rig.Run(0.5f);
        // The dinosaur's own routines must be stopped, or they could pick another waypoint between
        // the steps set up here.
        ai.StopAllCoroutines();
        var wp = route.wayPoints[1]!;
        ai.curWayPoint = wp;
        wp.Transform.Position = ai.Transform.Position + new Vector3(ai.pickNextDestDist, 0f, 0f);
        ai.StartCoroutine(PatrolOf(ai));
        // No frame passes between starting the routine and this check, so it sees only the
        // decision Patrol makes before its first wait: at exactly pickNextDestDist the waypoint is
        // kept.
        Assert.Same(wp, ai.curWayPoint);
        ai.StopAllCoroutines();
        // One hundredth closer is within reach, so a fresh run of Patrol moves on to another
        // waypoint.
        wp.Transform.Position = ai.Transform.Position + new Vector3(ai.pickNextDestDist - 0.01f, 0f, 0f);
        ai.StartCoroutine(PatrolOf(ai));
        Assert.NotSame(wp, ai.curWayPoint);
    }

    /// <summary>
    /// Patrol is private and found by its name as text, so renaming it compiles but makes both
    /// calls fail at run time. Each call returns a new enumerator that starts from the top.
    /// </summary>
    static System.Collections.IEnumerator PatrolOf(DinoAI ai) =>
        (System.Collections.IEnumerator)typeof(DinoAI).GetMethod("Patrol", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.Invoke(ai, null)!;

    [Fact]
    public void AnOrderedMoveRunsAWatcherThereAndAPatrollerWatchesFromThere()
    {
        var watcher = rig.Dino(new Vector3(-20f, 0f, -10f), 0f, a => { a.walkSpeed = 2f; a.runSpeed = 7f; });
        var route = Route(-10f, 0f, 10f);
        var patroller = Patroller(route);
        rig.Run(1f);
        var goal = new Vector3(20f, 0f, -20f);
        watcher.GoToPosition(goal, true);
        patroller.GoToPosition(goal, true);
        rig.Run(0.4f);
        Assert.Equal(watcher.runSpeed, watcher.speedAmt);
        Assert.Equal(2, watcher.AnimatorComponent!.GetInteger("AnimState"));
        // The watcher has about 41 units to cover at speed 7, roughly 6 s, and the patroller a
        // similar way at 8; twelve seconds let both arrive.
        rig.Run(12f);
        Assert.True(Vector3.Distance(goal, watcher.Transform.Position) <= watcher.pickNextDestDist + 0.01f);
        Assert.True(Vector3.Distance(goal, patroller.Transform.Position) <= patroller.pickNextDestDist + 0.01f);
        var stay = patroller.Transform.Position;
        // A patroller that went back to its route would cover up to 20 units in this time, far
        // beyond the half unit allowed.
        rig.Run(4f);
        Assert.True(Vector3.Distance(stay, patroller.Transform.Position) < 0.5f, "the patroller now watches at the goal");
    }

    [Fact]
    public void AfterAHitTheSightRangeIsSixTimesAsLongForSixSeconds()
    {
        var ai = rig.Dino(Vector3.Zero, 0f);
        rig.Run(1f);
        ai.attackedTime = rig.Rt.Time.Now;
        rig.Run(0.4f);
        // The default range of 30 times 6 gives 180.
        Assert.Equal(180f, ai.attackRangeAmt);
        // By now 6.4 s have passed since attackedTime, so the longer range has run out and the
        // plain 30 is back.
        rig.Run(6f);
        Assert.Equal(30f, ai.attackRangeAmt);
    }

    [Fact]
    public void AFollowerRunsWhenFarWalksWhenNearAndHaltsWithinReach()
    {
        rig.PlacePlayer(new Vector3(0f, 0f, -20f));
        var ai = rig.Dino(Vector3.Zero, 180f, a => { a.followPlayer = true; a.walkSpeed = 2f; a.runSpeed = 6f; });
        rig.Run(0.5f);
        Assert.Equal(ai.runSpeed, ai.speedAmt);
        // The wait ends as soon as the follower comes near its stopping distance; the extra second
        // afterwards lets it finish halting before its speed is read.
        rig.RunUntil(() => Vector3.Distance(ai.Transform.Position, rig.Player.Player.Transform.Position) <= ai.pickNextDestDist + 0.2f, 10f);
        rig.Run(1f);
        Assert.True(Vector3.Distance(ai.Transform.Position, rig.Player.Player.Transform.Position) <= ai.pickNextDestDist + 0.3f);
        Assert.Equal(0f, ai.speedAmt);
    }

    [Fact]
    public void TheModelYawFollowsMotionAtHalfATurnASecond()
    {
        var route = Route(-10f, 10f);
        var model = rig.Rt.CreateObject("Model");
        var ai = rig.Dino(new Vector3(-10f, 0f, 10f), 90f, a =>
        {
            // The model hangs under the dinosaur, so its local yaw is what yawAmt sets, apart from
            // the way the animal itself faces.
            model.Transform.SetParent(a.Transform, false);
            a.objectWithAnims = model;
            a.movingYaw = 90f;
            a.idleYaw = 0f;
            a.waypointGroup = route;
            // The dinosaur stands on the first waypoint already, so it is sent to the second, 20
            // units off, to have it moving from the start.
            a.firstWaypoint = 2;
        });
        rig.Run(0.25f);
        // Half a turn a second is 180 degrees a second: 45 degrees after 0.25 s, with 36 to 54
        // allowed for frame timing.
        Assert.InRange(ai.yawAmt, 180f * 0.2f, 180f * 0.3f);
        rig.Run(0.5f);
        // At that rate 0.75 s would give 135 degrees, so an exact 90 shows the yaw stops at
        // movingYaw instead of overshooting.
        Assert.Equal(90f, ai.yawAmt);
        Assert.Equal(90f, model.Transform.LocalEulerAngles.Y, 2);
    }
}
