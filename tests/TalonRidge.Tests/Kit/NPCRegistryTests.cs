/*
 * Checks how NPCRegistry chooses a target for a creature that asks. Npc creates and registers
 * creatures, Ask runs the query from the creature's own position, and the answer is read from the
 * fields the registry writes on the asker: target, TargetAIComponent and, for the eye, height and
 * last visible point. The choice weighs faction hostility, distance, the player's stance and prey
 * the asker has given up. Registration order matters, since it settles ties, and a query that
 * finds nothing leaves the earlier target in place.
 */
using System.Numerics;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Kit;
using TalonRidge.Tests.Engine;

namespace TalonRidge.Tests.Kit;

public sealed class NPCRegistryTests : IDisposable
{
    const float Range = 30f; // a creature's default attackRangeAmt

    readonly Runtime rt = TestRuntime.Create();
    readonly NPCRegistry registry;
    readonly FpsWalker walker;

    public NPCRegistryTests()
    {
        // The object carries the registry's own well-known name, and NPCRegistry.Find is later
        // expected to return this same instance.
        registry = rt.CreateObject(NPCRegistry.ObjectName).AddComponent<NPCRegistry>();
        var player = rt.CreateObject("Player");
        walker = player.AddComponent<FpsWalker>();
        // A disabled walker keeps the position and the stance flags a test gives it.
        walker.Enabled = false; // stance flags are set by hand
        player.Transform.Position = new Vector3(0f, 0f, 1000f); // out of every range unless a test moves it
        registry.playerObj = player;
    }

    public void Dispose() => rt.Dispose();

    /// <summary>
    /// Creation order is also list order when register is true, so the order of calls in a test
    /// decides which of two equally distant creatures wins. The position is set before
    /// registration.
    /// </summary>
    TestNpc Npc(string name, Vector3 at, int faction, bool register = true)
    {
        var o = rt.CreateObject(name);
        o.Transform.Position = at;
        var npc = o.AddComponent<TestNpc>();
        npc.factionNum = faction;
        if (register) registry.Register(npc);
        return npc;
    }

    /// <summary>
    /// Returns nothing: the result is whatever the registry leaves on the asker, so tests read
    /// npc.target afterwards.
    /// </summary>
    void Ask(TestNpc npc, float range = Range) => registry.FindClosestTarget(npc.SceneObject, npc, npc.Transform.Position, range, npc.factionNum);

    /// <summary>
    /// Factions 1 and 2 are hostile to each other and to 3, and 3 to every other faction tried,
    /// even 7, but no faction to its own kind. Askers of faction 0 or 4 are proposed nothing here.
    /// </summary>
    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(1, 2, true)]
    [InlineData(1, 3, true)]
    [InlineData(2, 1, true)]
    [InlineData(2, 2, false)]
    [InlineData(2, 3, true)]
    [InlineData(3, 1, true)]
    [InlineData(3, 2, true)]
    [InlineData(3, 3, false)]
    [InlineData(3, 7, true)]
    [InlineData(0, 2, false)]
    [InlineData(4, 1, false)]
    public void ANearbyNpcIsProposedOnlyWhenItsFactionIsHostile(int asking, int other, bool proposed)
    {
        var me = Npc("Me", Vector3.Zero, asking);
        var them = Npc("Them", new Vector3(5f, 0f, 0f), other);
        them.eyeHeight = 1.5f;
        Ask(me);
        // The player stands 1000 units off, so a creature that is not hostile leaves the asker
        // with no target at all.
        if (!proposed) { Assert.Null(me.target); return; }
        Assert.Same(them.SceneObject, me.target);
        Assert.Same(them, me.TargetAIComponent);
        Assert.Equal(1.5f, me.targetEyeHeight);
        // The aim point is the other's position raised by its eye height: (5, 0 + 1.5, 0).
        Assert.Equal(new Vector3(5f, 1.5f, 0f), me.lastVisibleTargetPosition);
    }

    [Theory]
    // stance, distance, heard, offered: crouched within 0.4 x 30 = 12, prone within 0.75 of that = 9
    [InlineData("stand", 29.9f, false, true)]
    [InlineData("stand", 30f, false, false)]
    [InlineData("crouch", 11.9f, false, true)]
    [InlineData("crouch", 12.1f, false, false)]
    [InlineData("crouch", 12.1f, true, true)]
    [InlineData("prone", 8.9f, false, true)]
    [InlineData("prone", 9.1f, false, false)]
    [InlineData("prone", 9.1f, true, true)]
    public void ASneakingPlayerIsNoticedOnlyWithinTheSneakRangeUnlessHeard(string stance, float distance, bool heard, bool offered)
    {
        // Faction 2 is hostile to the player, so only stance, distance and hearing decide the
        // outcome.
        var me = Npc("Me", Vector3.Zero, 2);
        me.heardPlayer = heard;
        walker.Crouched = stance == "crouch";
        walker.Prone = stance == "prone";
        walker.Transform.Position = new Vector3(0f, 0f, distance);
        Ask(me);
        if (offered)
        {
            Assert.Same(walker.SceneObject, me.target);
            // The player is no NPC, so an offer of him comes without an AI component; this is how
            // the two kinds of target are told apart.
            Assert.Null(me.TargetAIComponent);
            // The eye height for the player follows the walker's capsule, so it is computed from
            // its current height and not from a constant.
            Assert.Equal(0.25f * walker.CapsuleHeight, me.targetEyeHeight);
        }
        else Assert.Null(me.target);
    }

    [Fact]
    public void AFriendlyCreatureIsNeverOfferedThePlayerButAHunterAlwaysIs()
    {
        // The player is only 3 units away, well inside the range, so faction 1 alone keeps him
        // from being offered.
        walker.Transform.Position = new Vector3(0f, 0f, 3f);
        var friend = Npc("Friend", Vector3.Zero, 1);
        Ask(friend);
        Assert.Null(friend.target);

        walker.Transform.Position = new Vector3(0f, 0f, 500f); // far beyond the range
        var hunter = Npc("Hunter", new Vector3(1f, 0f, 0f), 2);
        hunter.huntPlayer = true;
        // A hostile creature one unit from the hunter: huntPlayer has to outrank both this nearer
        // prey and the range limit.
        Npc("Prey", new Vector3(2f, 0f, 0f), 1);
        Ask(hunter);
        Assert.Same(walker.SceneObject, hunter.target);
        Assert.Null(hunter.TargetAIComponent);
    }

    [Fact]
    public void ThePlayerWinsOnlyWhenNearerThanTheNearestHostileNpc()
    {
        var me = Npc("Me", Vector3.Zero, 2);
        var prey = Npc("Prey", new Vector3(6f, 0f, 0f), 1);
        // The prey at 6 is nearer than the player at 8. Once he moves to 5 he wins, and the AI
        // component left from the first answer must be cleared.
        walker.Transform.Position = new Vector3(0f, 0f, 8f);
        Ask(me);
        Assert.Same(prey, me.TargetAIComponent);
        walker.Transform.Position = new Vector3(0f, 0f, 5f);
        Ask(me);
        Assert.Same(walker.SceneObject, me.target);
        Assert.Null(me.TargetAIComponent);
    }

    // A creature that gave up on its prey is offered the next nearest for the given time, on the
    // plain scan and on the grid alike; others still see the prey, and it comes back afterwards.
    [Theory]
    [InlineData(0)]
    [InlineData(40)]
    public void APreyGivenUpIsPassedOverForItsTimeThenOfferedAgain(int crowd)
    {
        // The crowd stands 200 units off and shares the asker's faction, so it can never be
        // chosen. It only lengthens the list, which moves the query from the plain scan to the
        // grid.
        for (int i = 0; i < crowd; i++) Npc("Kin" + i, new Vector3(200f + i, 0f, 0f), 2);
        var me = Npc("Me", Vector3.Zero, 2);
        var prey = Npc("Prey", new Vector3(3f, 0f, 0f), 1);
        var next = Npc("Next", new Vector3(0f, 0f, 12f), 1);
        var other = Npc("Other", new Vector3(-1f, 0f, 0f), 2);

        // The prey at 3 is the nearest, so passing it over leaves the one at 12. The entry belongs
        // to this asker alone: the other creature, 4 units from the prey, must still be offered
        // it.
        registry.PassOver(me, prey, 5f);
        Ask(me);
        Ask(other);
        Assert.Same(next.SceneObject, me.target);
        Assert.Same(prey.SceneObject, other.target);
        Assert.Same(prey, registry.PassedOver(me));

        // Just past the 5 seconds, so the entry has lapsed and the nearest prey counts again.
        rt.Run(5.1f);
        Ask(me);
        Assert.Same(prey.SceneObject, me.target);
        Assert.Null(registry.PassedOver(me));
    }

    [Fact]
    public void APassedOverPreyAloneLeavesTheTargetAsItWasAndUnregisteringForgetsIt()
    {
        var me = Npc("Me", Vector3.Zero, 2);
        var prey = Npc("Prey", new Vector3(3f, 0f, 0f), 1);
        registry.PassOver(me, prey, 30f);
        Ask(me);
        Assert.Null(me.target);

        // The 30 seconds have not run out, as no frame has passed, so only unregistering can have
        // removed the entry. After registering again the prey is offered at once.
        registry.Unregister(me);
        Assert.Null(registry.PassedOver(me));
        registry.Register(me);
        Ask(me);
        Assert.Same(prey.SceneObject, me.target);
    }

    [Fact]
    public void WithNothingInRangeTheEarlierTargetStays()
    {
        var me = Npc("Me", Vector3.Zero, 2);
        var old = rt.CreateObject("Old");
        me.target = old;
        // Neither creature qualifies: this one is 40 away with a range of 30, and the next is near
        // but of the same faction.
        Npc("FarPrey", new Vector3(40f, 0f, 0f), 1);
        Npc("Kin", new Vector3(1f, 0f, 0f), 2);
        Ask(me);
        Assert.Same(old, me.target);
    }

    [Theory]
    [InlineData(3)]   // a short list is scanned in order
    [InlineData(120)] // a long one goes through the grid
    public void TiesKeepTheEarlierEntry(int kin)
    {
        var me = Npc("Me", new Vector3(100f, 0f, 100f), 2);
        // These share the asker's faction and are never proposed. Rows of eleven, 3 units apart,
        // fill many places around the asker, and the extra 1 on z keeps the first off its exact
        // position.
        for (int i = 0; i < kin; i++) Npc("Kin" + i, new Vector3(100f + (i % 11) * 3f, 0f, 100f + (i / 11) * 3f + 1f), 2);
        // Same distance, on opposite sides and in different grid cells; the later one is registered first in no cell order.
        var first = Npc("First", new Vector3(100f, 0f, 100f - 7f), 1);
        // Both prey are exactly 7 units away, so distance cannot decide and list order must.
        var second = Npc("Second", new Vector3(100f - 7f, 0f, 100f), 1);
        Ask(me);
        Assert.Same(first, me.TargetAIComponent);
        // Leaving and registering again puts the creature at the end of the list, which hands the
        // tie to the other one.
        registry.Unregister(first);
        registry.Register(first); // now the later entry
        Ask(me);
        Assert.Same(second, me.TargetAIComponent);
    }

    /// <summary>
    /// Compares the registry with a direct scan over 300 creatures, once for each as the asker.
    /// </summary>
    [Fact]
    public void TheGridProposesWhatAScanInListOrderProposes()
    {
        // The fixed seed gives the same sequence on each run with the same generator, so a failure
        // can be repeated.
        var random = new Random(7);
        var all = new List<TestNpc>();
        for (int i = 0; i < 300; i++)
        {
            // Whole-unit positions so that exact ties occur.
            var at = new Vector3(random.Next(-120, 120), random.Next(0, 3), random.Next(-120, 120));
            all.Add(Npc("N" + i, at, random.Next(0, 5)));
        }
        walker.Transform.Position = new Vector3(3f, 0f, -4f);
        foreach (var me in all)
        {
            // From 7 units, where many askers find little, to 2048, which covers the whole field
            // of roughly 240 by 240 units.
            float range = random.Next(0, 4) switch { 0 => 30f, 1 => 180f, 2 => 7f, _ => 2048f };
            // Must be cleared before asking: an empty query keeps the old target, and an answer to
            // an earlier state would look like a wrong choice.
            me.target = null;
            me.TargetAIComponent = null;
            Ask(me, range);
            var expected = Reference(me, all, range);
            Assert.True(ReferenceEquals(expected, me.target), $"{me.SceneObject.Name} (faction {me.factionNum}, range {range}) got {me.target?.Name ?? "none"}, a scan in list order gives {expected?.Name ?? "none"}");
        }
    }

    // The query written as plainly as it is stated: in list order, strictly nearer replaces.
    SceneObject? Reference(TestNpc me, List<TestNpc> all, float range)
    {
        var pos = me.Transform.Position;
        float nearest = range;
        TestNpc? best = null;
        foreach (var n in all)
        {
            if (n == me) continue;
            float d = Vector3.Distance(pos, n.Transform.Position);
            if (d < range && d < nearest && NPCRegistry.IsHostile(me.factionNum, n.factionNum)) { best = n; nearest = d; }
        }
        float playerDist = Vector3.Distance(pos, walker.Transform.Position);
        // The player is compared last and must also be strictly nearer, so a creature at exactly
        // his distance keeps the place. A hunter gets him at any distance, and faction 1 only if
        // it hunts.
        if (me.huntPlayer || (me.factionNum != 1 && playerDist < range && playerDist < nearest)) return walker.SceneObject;
        return best?.SceneObject;
    }

    [Fact]
    public void ACreatureIsNeverItsOwnTargetAndLeavesTheListWhenUnregisteredOrDestroyed()
    {
        // Faction 3 is hostile to the widest set of others, yet at distance zero from itself the
        // asker must not be proposed.
        var me = Npc("Me", Vector3.Zero, 3);
        Ask(me);
        Assert.Null(me.target);
        var other = Npc("Other", new Vector3(3f, 0f, 0f), 1);
        Assert.True(registry.Unregister(other));
        // The second removal reports false, since the creature is no longer in the list.
        Assert.False(registry.Unregister(other));
        Ask(me);
        Assert.Null(me.target);
        Assert.Same(registry, NPCRegistry.Find(rt));

        // One destroyed without unregistering is dropped from the list, the order of the rest kept.
        var gone = Npc("Gone", new Vector3(2f, 0f, 0f), 1);
        var stays = Npc("Stays", new Vector3(4f, 0f, 0f), 1);
        rt.Destroy(gone.SceneObject);
        rt.Frame(TestRuntime.Dt);
        Ask(me);
        Assert.Equal(new NpcAI[] { me, stays }, registry.Npcs);
        Assert.Same(stays, me.TargetAIComponent);
    }

    [Fact]
    public void AGroupMoveOrderSendsFollowersButNotLeaders()
    {
        var follower = Npc("Follower", Vector3.Zero, 1);
        follower.followPlayer = true;
        var leader = Npc("Leader", Vector3.Zero, 1);
        // The leader also has followPlayer set, so leadPlayer alone must keep him from being sent.
        leader.followPlayer = true;
        leader.leadPlayer = true;
        var idle = Npc("Idle", Vector3.Zero, 1);
        var goal = new Vector3(10f, 0f, 4f);
        registry.MoveFollowers(goal);
        Assert.Equal(new[] { (goal, true) }, follower.Moves);
        // The order ends the following; otherwise the creature would go on trailing the player
        // instead of holding to the goal.
        Assert.False(follower.followPlayer);
        Assert.Empty(leader.Moves);
        Assert.Empty(idle.Moves);
    }
}
