/*
 * Covers the three pieces that place creatures and send them about: NPCSpawner, WaypointGroup and
 * NPCMoveTrigger. The constructor registers a Raptor template that spawners call by name, and each
 * creature it makes is also added to a list so that tests can reach it later. TestNpc records the
 * move and turn orders it receives, and the tests read these records. The walker marks where the
 * player is: spawners send hunters to him, and triggers react to his position. Schedules and entry
 * checks advance only while the runtime is run.
 */
using System.Numerics;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Kit;
using TalonRidge.Tests.Engine;

namespace TalonRidge.Tests.Kit;

public sealed class SpawnerWaypointTriggerTests : IDisposable
{
    readonly Runtime rt = TestRuntime.Create();
    readonly FpsWalker walker;
    /// <summary>
    /// Holds creatures in the order they were spawned, so made[0] is the first one.
    /// </summary>
    readonly List<TestNpc> made = new();

    public SpawnerWaypointTriggerTests()
    {
        var player = rt.CreateObject("Player");
        walker = player.AddComponent<FpsWalker>();
        walker.Enabled = false;
        // Far from the places where the tests put their triggers, so none fires until a test moves
        // the player.
        player.Transform.Position = new Vector3(50f, 0f, 50f);
        rt.Templates.Register("Raptor", r =>
        {
            var o = r.CreateObject("Raptor");
            // The damage component lets the schedule test kill a spawned creature by ordinary
            // damage.
            o.AddComponent<CharacterDamage>();
            made.Add(o.AddComponent<TestNpc>());
            return o;
        });
    }

    public void Dispose() => rt.Dispose();

    WaypointGroup Route(params Vector3[] points)
    {
        var g = rt.CreateObject("Route").AddComponent<WaypointGroup>();
        foreach (var p in points) g.AddWaypoint(p);
        return g;
    }

    /// <summary>
    /// Only the template name and position are set; route, hunting and schedule keep their defaults
    /// until a test changes them.
    /// </summary>
    NPCSpawner Spawner(Vector3 at)
    {
        var s = rt.CreateObject("Spawner").AddComponent<NPCSpawner>();
        s.Transform.Position = at;
        s.npcTemplate = "Raptor";
        return s;
    }

    [Fact]
    public void ASpawnedPatrollerIsMarkedBeforeItWakesStartedOnceAndSentToItsFirstWaypoint()
    {
        var route = Route(new Vector3(1f, 0f, 0f), new Vector3(2f, 0f, 0f), new Vector3(3f, 0f, 0f));
        var spawner = Spawner(new Vector3(-5f, 0f, 0f));
        spawner.waypointGroup = route;
        // Waypoints count from 1, so 2 means the point at (2, 0, 0), as the recorded move
        // confirms.
        spawner.firstWaypoint = 2;

        var ai = Assert.IsType<TestNpc>(spawner.Spawn());
        // Being marked first matters because set-up code run on enabling may already need to know
        // that the creature was spawned.
        Assert.True(ai.SpawnedWhenEnabled, "spawned is set before the creature's set-up runs");
        Assert.Equal(1, ai.Spawns);
        Assert.Same(route, ai.waypointGroup);
        Assert.Equal(2, ai.firstWaypoint);
        Assert.Same(spawner, ai.NPCSpawnerComponent);
        Assert.False(ai.huntPlayer);
        Assert.Equal(new[] { (new Vector3(2f, 0f, 0f), true) }, ai.Moves);
        Assert.Equal(new Vector3(-5f, 0f, 0f), ai.Transform.Position);
    }

    [Fact]
    public void ASpawnedHunterIsSentToThePlayer()
    {
        var spawner = Spawner(Vector3.Zero);
        spawner.huntPlayer = true;
        var ai = spawner.Spawn()!;
        Assert.True(ai.huntPlayer);
        // The goal is the player's current position, and true asks the creature to run.
        Assert.Equal(new[] { (walker.Transform.Position, true) }, ((TestNpc)ai).Moves);
    }

    [Fact]
    public void ACreatureWithoutRouteIsStartedButNotSentAnywhereAndAMissingTemplateIsLogged()
    {
        var spawner = Spawner(Vector3.Zero);
        var ai = (TestNpc)spawner.Spawn()!;
        Assert.Equal(1, ai.Spawns);
        Assert.Empty(ai.Moves);

        // An unknown name gives null and a log line rather than an exception, so callers have to
        // expect null.
        spawner.npcTemplate = "Nothing";
        Assert.Null(spawner.Spawn());
        Assert.Contains(rt.Log.Engine.Recent, l => l.Contains("no template 'Nothing'"));
    }

    [Fact]
    public void TheScheduleSpawnsInGameTimeUpToItsLimitsAndRefillsAfterADeath()
    {
        // First spawn at 1 second, the next at about 3. The checks at 0.9, 1.1 and 3.1 seconds see
        // 0, 1 and 2, and by 7.1 the cap of two alive still holds the third back.
        var spawner = Spawner(Vector3.Zero);
        spawner.firstSpawnDelay = 1f;
        spawner.spawnInterval = 2f;
        spawner.maxActive = 2;
        spawner.totalToSpawn = 3;
        rt.Run(0.9f);
        Assert.Equal(0, spawner.SpawnedCount);
        rt.Run(0.2f);
        Assert.Equal(1, spawner.SpawnedCount);
        rt.Run(2f);
        Assert.Equal(2, spawner.SpawnedCount);
        rt.Run(4f);
        Assert.Equal(2, spawner.SpawnedCount); // two alive: the cap holds
        made[0].GetComponent<CharacterDamage>()!.ApplyDamage(new DamageInfo(1000f, Vector3.Zero, Vector3.UnitZ, 0f, DamageSource.Unknown, null, false));
        // The death frees a place, and 2.1 seconds cover one full interval, so the third creature
        // appears. SpawnedCount counts all spawns, not the living.
        rt.Run(2.1f);
        Assert.Equal(3, spawner.SpawnedCount);
        // Now just one creature is alive, below the cap of two, so only the total of 3 can stop a
        // fourth.
        made[1].GetComponent<CharacterDamage>()!.ApplyDamage(new DamageInfo(1000f, Vector3.Zero, Vector3.UnitZ, 0f, DamageSource.Unknown, null, false));
        rt.Run(6f);
        Assert.Equal(3, spawner.SpawnedCount); // the total is reached
    }

    [Fact]
    public void AWaypointGroupListsItsChildrenInOrderAndAnswersOnlyForExistingEntries()
    {
        // Built as scene content: the group wakes after its children exist.
        Vector3[] at = { new(0f, 0f, 1f), new(0f, 0f, 2f) };
        rt.Scenes.Register("S", r =>
        {
            var g = r.CreateObject("Group");
            foreach (var p in at) r.CreateObject("WP", g.Transform).Transform.Position = p;
            g.AddComponent<WaypointGroup>();
        });
        // Loads at once, so the group has already collected its children when it is looked up on
        // the next line.
        rt.Scenes.LoadImmediately("S");
        var group = rt.FindObjectOfType<WaypointGroup>()!;
        Assert.Equal(2, group.Count);
        Assert.Equal(at[0], group.Waypoint(1)!.Transform.Position);
        Assert.Equal(at[1], group.Waypoint(2)!.Transform.Position);
        Assert.Null(group.Waypoint(0));
        Assert.Null(group.Waypoint(3));
        // The array counts from 0 while Waypoint counts from 1, so index 0 here is waypoint 1.
        group.wayPoints[0] = null; // an empty entry
        Assert.Null(group.Waypoint(1));
    }

    /// <summary>
    /// Builds an enabled trigger that watches for the player as frames run. Set its options before
    /// the next frame, as a player already inside can fire it.
    /// </summary>
    NPCMoveTrigger Trigger(Vector3 at, params TestNpc[] npcs)
    {
        var t = rt.CreateObject("Trigger").AddComponent<NPCMoveTrigger>();
        t.Transform.Position = at;
        t.size = new Vector3(4f, 4f, 4f);
        t.npcsToMove.AddRange(npcs);
        return t;
    }

    TestNpc Npc(string name)
    {
        var ai = rt.CreateObject(name).AddComponent<TestNpc>();
        return ai;
    }

    [Fact]
    public void EnteringATriggerSendsItsCreaturesOnceAndMarksThemFollowed()
    {
        var a = Npc("A");
        var b = Npc("B");
        var goal = rt.CreateObject("Goal");
        goal.Transform.Position = new Vector3(20f, 0f, 0f);
        var t = Trigger(new Vector3(10f, 0f, 0f), a, b);
        t.goal = goal;
        // Set against the true seen in the other move orders, so the recorded false shows that the
        // flag is passed on.
        t.runToGoal = false;
        t.setUseBehaviour = true;
        t.followOnUse = true;

        rt.Run(0.5f);
        Assert.Empty(a.Moves); // the player is elsewhere
        // One unit from the trigger on x and z, within its size of 4.
        walker.Transform.Position = new Vector3(11f, 0f, 1f);
        rt.Run(0.5f);
        Assert.Equal(new[] { (goal.Transform.Position, false) }, a.Moves);
        Assert.Equal(new[] { (goal.Transform.Position, false) }, b.Moves);
        Assert.True(a.followed && b.followed);
        Assert.True(a.followOnUse);
        Assert.False(t.Enabled, "a one-time trigger leaves the frame list");

        // Leaves and enters again, which would fire a trigger that was still active; the single
        // recorded move shows it is spent.
        walker.Transform.Position = new Vector3(50f, 0f, 50f);
        rt.Run(0.2f);
        walker.Transform.Position = new Vector3(10f, 0f, 0f);
        rt.Run(0.2f);
        Assert.Single(a.Moves);
    }

    [Fact]
    public void ALaterTriggerPassesOverFollowedCreaturesUnlessToldOtherwiseAndSkipsTheDead()
    {
        var sent = Npc("Sent");
        sent.followed = true;
        var fresh = Npc("Fresh");
        var dead = Npc("Dead");
        // A creature's behaviour is disabled when it dies, so this stands in for death without any
        // damage.
        dead.Enabled = false;
        var goal = rt.CreateObject("Goal");
        var t = Trigger(Vector3.Zero, sent, fresh, dead);
        t.goal = goal;
        // Lets the same trigger fire twice, with different options each time.
        t.triggerOnce = false;
        t.Fire();
        Assert.Empty(sent.Moves);
        Assert.Single(fresh.Moves);
        Assert.Empty(dead.Moves);
        t.moveFollowed = true;
        // With marking off, a creature that is moved ends up with followed cleared, even though it
        // was set before.
        t.markFollowed = false;
        t.Fire();
        Assert.Single(sent.Moves);
        Assert.False(sent.followed);
    }

    /// <summary>
    /// With no goal set, the trigger gives a turn order instead of a move.
    /// </summary>
    [Fact]
    public void ATriggerWithoutGoalTurnsItsCreaturesTowardsThePlayer()
    {
        var a = Npc("A");
        // The player already stands inside the trigger, so a single frame is enough to fire it.
        walker.Transform.Position = new Vector3(0f, 0f, 0.5f);
        Trigger(Vector3.Zero, a);
        rt.Frame(TestRuntime.Dt);
        Assert.Equal(1, a.Turns);
        Assert.Equal(walker.Transform.Position, a.LastTurnPoint);
        Assert.True(a.Turning, "the turn runs as the creature's routine");
        // The turn spans several frames, and 2.5 seconds is long enough for it to end by itself.
        rt.Run(2.5f);
        Assert.False(a.Turning);
    }
}
