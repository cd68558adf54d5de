/*
 * Checks what a dinosaur sees and hears, and which target it takes as a result. Most tests call
 * Calm for a dinosaur with no target and no running routines, write the state they need into its
 * fields, then call CanSeeTarget once for each decision and read back target, targetVisible,
 * heardPlayer or timeout. Because fields carry over between calls, the order of calls within a
 * test matters: one call may set the target that the next one looks at. Sneaking is checked by
 * asking the registry directly, and once with the routines left running.
 */
using System.Numerics;
using TalonRidge.Platform.Physics;
using DinoAI = TalonRidge.Game.Dinosaurs.AI;

namespace TalonRidge.Tests.Dinosaurs;

// Perception through the real walker, weapons, ray casts and registry. The behaviour routines
// are stopped after the spawn grace so each check is one CanSeeTarget (or one registry query)
// on a state set up by hand.
public sealed class PerceptionTests : IDisposable
{
    readonly AiRig rig = new();

    public void Dispose() => rig.Dispose();

    // A dinosaur at the origin facing the player (who stands on -z), past its spawn grace, with
    // its eyes at the player's chest height so distances are horizontal.
    DinoAI Calm(Vector3 player, int faction = 2, float yaw = 180f)
    {
        rig.PlacePlayer(player);
        var ai = rig.Dino(Vector3.Zero, yaw, a => { a.factionNum = faction; a.eyeHeight = 0.45f; });
        // The run must outlast the one-second spawn grace, during which CanSeeTarget changes
        // nothing.
        rig.Run(1.2f);
        // Stop the routines before clearing the fields; in the other order a routine could find
        // the player again and undo the reset.
        ai.StopAllCoroutines();
        ai.target = null;
        ai.TargetAIComponent = null;
        ai.heardPlayer = ai.targetVisible = false;
        ai.timeout = 0f;
        return ai;
    }

    /// <summary>
    /// Read afresh on each use, so it moves on with every rig.Run; a time set from it before a run
    /// is older afterwards.
    /// </summary>
    float Now => rig.Rt.Time.Now;

    [Theory]
    [InlineData("in range, 1.9 s after the shot", 10f, 1.9f, false, 10f, true)]
    [InlineData("2.1 s after the shot", 10f, 2.1f, false, 10f, false)]
    [InlineData("just inside listenRange", 29.5f, 0.5f, false, 10f, true)]
    [InlineData("just beyond listenRange", 30.5f, 0.5f, false, 10f, false)]
    [InlineData("a silent weapon", 10f, 0.5f, true, 10f, false)]
    [InlineData("a drop 2 s before", 10f, 0.5f, false, 2f, false)]
    [InlineData("a drop 2.6 s before", 10f, 0.5f, false, 2.6f, true)]
    public void AShotIsHeardOnlyWithinTwoSecondsInsideListenRangeFromALoudWeaponAndNotJustAfterADrop(
        string label, float distance, float secondsSinceShot, bool silent, float secondsSinceDrop, bool heard)
    {
        var ai = Calm(new Vector3(0f, 0f, -distance));
        rig.Shoot(silent);
        // Both times are written after the shot, so the row's values stand instead of those left
        // by firing.
        rig.Player.Walker.DropTime = Now - secondsSinceDrop;
        rig.Player.Weapons.CurrentWeapon!.LastFireTime = Now - secondsSinceShot;
        ai.CanSeeTarget();
        Assert.True(ai.heardPlayer == heard, $"{label}: heardPlayer should be {heard}");
        // In the rows where nothing is heard the target must stay empty too, which shows that this
        // call does not pick up the player by sight alone.
        Assert.True((ai.target == rig.Player.Player) == heard, $"{label}: the player becomes the target only when heard");
        // Hearing starts a search that lasts six seconds from now.
        if (heard) Assert.Equal(Now + 6f, ai.timeout, 4);
    }

    [Fact]
    public void AFriendlyDinosaurNeitherHearsNorSeesThePlayerUntilProvoked()
    {
        var ai = Calm(new Vector3(0f, 0f, -10f), faction: 1);
        rig.Shoot();
        ai.CanSeeTarget();
        Assert.False(ai.heardPlayer, "faction 1 does not listen to the player");
        Assert.Null(ai.target);

        // Even with the player as its target, its own kind of sight is blocked by the player's body.
        ai.target = rig.Player.Player;
        ai.targetEyeHeight = 0.45f;
        ai.CanSeeTarget();
        Assert.False(ai.targetVisible, "a friendly dinosaur does not look through the player");

        // Being provoked is a flag of its own: the faction stays 1, yet the player now counts as
        // an enemy.
        ai.playerAttacked = true;
        // Clearing the target makes the next call begin with listening, so the shot alone has to
        // bring the player back as target.
        ai.target = null;
        ai.CanSeeTarget();
        Assert.True(ai.heardPlayer, "once provoked it hears the shot");
        // The call before made the player the target; this one tests the sight of it.
        ai.CanSeeTarget();
        Assert.True(ai.targetVisible, "and sees the player");
    }

    [Fact]
    public void ForASecondAfterSpawningNothingIsSeenOrHeard()
    {
        var ai = Calm(new Vector3(0f, 0f, -10f));
        // Spawning again restarts the grace period and its routines, so they have to be stopped a
        // second time.
        ai.SpawnNPC();
        ai.StopAllCoroutines();
        rig.Run(0.9f);
        rig.Shoot();
        ai.targetVisible = true; // not even this is touched during the grace
        ai.CanSeeTarget();
        Assert.False(ai.heardPlayer);
        Assert.True(ai.targetVisible);
        // 0.9 s plus 0.2 s makes 1.1 s since the spawn, just past the grace.
        rig.Run(0.2f);
        rig.Shoot();
        ai.CanSeeTarget();
        Assert.True(ai.heardPlayer, "after a second the shot is heard");
    }

    [Fact]
    public void ADinosaurAfterAnotherNpcDoesNotListenToThePlayer()
    {
        var ai = Calm(new Vector3(0f, 0f, -10f));
        var prey = rig.Dino(new Vector3(8f, 0f, 0f), 0f, a => a.factionNum = 1);
        ai.target = prey.SceneObject;
        ai.TargetAIComponent = prey;
        // The same shot from 10 units is heard by a dinosaur without a target, so only the NPC
        // target explains the silence here.
        rig.Shoot();
        ai.CanSeeTarget();
        Assert.False(ai.heardPlayer);
        Assert.Same(prey.SceneObject, ai.target);
    }

    // Registry query with the defaults (attackRange 30, sneakRangeMod 0.4): a crouching player is
    // noticed within 12 units, a prone one within 9; after a shot was heard, within the full range.
    [Theory]
    [InlineData("crouched, 11.8 units", "crouch", 11.8f, false, true)]
    [InlineData("crouched, 12.2 units", "crouch", 12.2f, false, false)]
    [InlineData("prone, 8.8 units", "prone", 8.8f, false, true)]
    [InlineData("prone, 9.2 units", "prone", 9.2f, false, false)]
    [InlineData("crouched, 25 units, heard before", "crouch", 25f, true, true)]
    [InlineData("standing, 29.5 units", "stand", 29.5f, false, true)]
    public void ASneakingPlayerIsNoticedOnlyClose(string label, string stance, float distance, bool heard, bool noticed)
    {
        var ai = Calm(new Vector3(0f, 0f, -distance));
        if (stance == "crouch") rig.Crouch();
        if (stance == "prone") rig.GoProne();
        // Confirms that the stance really took hold; otherwise a row could pass or fail for a
        // player who is still standing.
        Assert.Equal(stance == "crouch", rig.Player.Walker.Crouched);
        Assert.Equal(stance == "prone", rig.Player.Walker.Prone);
        ai.heardPlayer = heard;
        // The registry writes its choice into ai.target instead of returning it. It is called
        // directly so that no line-of-sight test or hearing takes part.
        rig.Registry.FindClosestTarget(ai.SceneObject, ai, ai.Transform.Position, ai.attackRangeAmt, ai.factionNum);
        Assert.True((ai.target == rig.Player.Player) == noticed, $"{label}: noticed should be {noticed}");
    }

    [Fact]
    public void ACrouchingPlayerWalkingUpOnAWatcherIsNoticedOnlyWhenClose()
    {
        rig.PlacePlayer(new Vector3(0f, 0f, -20f));
        rig.Crouch();
        var ai = rig.Dino(Vector3.Zero, 180f, a => a.factionNum = 2);
        // Here the routines keep running, so noticing has to come from the dinosaur's own scans:
        // 20 units is beyond the 12 for a crouching player, and the later 11 is within it.
        rig.Run(3f);
        Assert.Null(ai.target);
        rig.PlacePlayer(new Vector3(0f, 0f, -11f));
        rig.Run(1f);
        Assert.Same(rig.Player.Player, ai.target);
    }

    // Dot product of the way to the player with the facing (-z): below -0.45 is behind.
    [Theory]
    [InlineData(-0.4495f, true)]
    [InlineData(-0.4505f, false)]
    public void AStillPlayerMoreThanAbout117DegreesOffTheFacingIsBehind(float dot, bool seen)
    {
        // Puts the player 20 units away at the wanted angle. For dot = -0.4495 that is x = 17.87
        // and z = 8.99, and the direction's z of 0.4495 against a facing of -z gives -0.4495
        // again.
        float side = MathF.Sqrt(1f - dot * dot) * 20f;
        var ai = Calm(new Vector3(side, 0f, 20f * -dot));
        ai.target = rig.Player.Player;
        ai.targetEyeHeight = 0.45f;
        ai.CanSeeTarget();
        Assert.Equal(seen, ai.targetVisible);
        Assert.Equal(!seen, ai.playerIsBehind);
        Assert.Equal(dot, Vector3.Dot(ai.targetDirection, ai.Transform.Forward), 2);
    }

    [Theory]
    [InlineData("sprinting")]
    [InlineData("hit in the last 6 s")]
    [InlineData("searching")]
    [InlineData("heard the player")]
    [InlineData("hunting")]
    public void ABehindPlayerIsSeenWhenTheDinosaurIsAlertedOrThePlayerSprints(string why)
    {
        // The player is about 15.3 units away with a dot product near -0.98, far past the -0.45
        // limit, so without one of the reasons below it would count as behind.
        var ai = Calm(new Vector3(3f, 0f, 15f)); // well behind
        switch (why)
        {
            case "sprinting": rig.Player.Walker.Sprinting = true; break;
            case "hit in the last 6 s": ai.attackedTime = Now - 5f; break;
            // A timeout that lies in the future is what marks a dinosaur as searching.
            case "searching": ai.timeout = Now + 3f; break;
            case "heard the player": ai.heardPlayer = true; break;
            case "hunting": ai.huntPlayer = true; break;
        }
        ai.target = rig.Player.Player;
        ai.targetEyeHeight = 0.45f;
        ai.CanSeeTarget();
        Assert.True(ai.targetVisible, why);
        Assert.False(ai.playerIsBehind);
    }

    [Fact]
    public void ATargetExactlyAtAttackRangeAmtIsStillTestedAndOneJustBeyondIsNot()
    {
        var ai = Calm(new Vector3(0f, 0f, -20f));
        ai.target = rig.Player.Player;
        ai.targetEyeHeight = 0.45f;
        var eye = ai.Transform.Position + Vector3.UnitY * ai.eyeHeight;
        var chest = rig.Player.Player.Transform.Position + Vector3.UnitY * 0.45f;
        // Eye and chest are both 0.45 up, so this is the level distance of about 20, taken from
        // the real positions so that the limit matches to the last bit.
        ai.attackRangeAmt = Vector3.Distance(eye, chest);
        ai.CanSeeTarget();
        Assert.True(ai.targetVisible, "at exactly attackRangeAmt the sight test runs");

        // The next smaller float is the least possible step below the distance, so this pins the
        // comparison: equal is still in range, anything less is not.
        ai.attackRangeAmt = MathF.BitDecrement(ai.attackRangeAmt);
        ai.CanSeeTarget();
        Assert.False(ai.targetVisible);
        Assert.True(ai.sightBlocked, "beyond it the target is too far");
    }

    [Fact]
    public void AWallBlocksSightAndAFightBehindItIsHeard()
    {
        var ai = Calm(new Vector3(0f, 0f, -20f));
        // At z = -6 the wall stands between the dinosaur and both the player at -20 and the other
        // dinosaur at -12.
        rig.Wall(new Vector3(0f, 1f, -6f), new Vector3(6f, 4f, 0.5f));
        ai.target = rig.Player.Player;
        ai.targetEyeHeight = 0.45f;
        ai.CanSeeTarget();
        Assert.False(ai.targetVisible);
        Assert.True(ai.sightBlocked);

        // An NPC target that bit something in the last 2 s, within listenRange, is heard through the wall.
        var other = rig.Dino(new Vector3(0f, 0f, -12f), 0f, a => a.factionNum = 1);
        rig.Run(0.1f);
        ai.StopAllCoroutines();
        ai.target = other.SceneObject;
        // Target, AI component and eye height describe one target and are changed together;
        // leaving the player's values would mix two targets.
        ai.TargetAIComponent = other;
        ai.targetEyeHeight = other.eyeHeight;
        other.attackTime = Now + 1.5f;
        ai.CanSeeTarget();
        Assert.False(ai.targetVisible);
        Assert.True(ai.heardTarget);
        // A fight that is heard starts the same six-second search as a shot, although the target
        // stays out of sight.
        Assert.Equal(Now + 6f, ai.timeout, 4);
    }

    [Fact]
    public void AnAlertedDinosaurLooksForTheLeanPointWhileThePlayerLeansAndForTheBodyOtherwise()
    {
        var ai = Calm(new Vector3(0f, 0f, -10f));
        var walker = rig.Player.Walker;
        rig.Player.Input.LeanRightHeld = true;
        rig.Run(0.5f); // full lean: the head is out beside the body
        ai.target = rig.Player.Player;
        ai.targetEyeHeight = 0.45f;
        // A hit one second ago is within the six seconds that keep the dinosaur alert, which the
        // switch to the lean point needs.
        ai.attackedTime = Now - 1f;

        ai.CanSeeTarget();
        Assert.Same(walker.LeanPoint, ai.target);
        // The lean point is itself the spot to look at, so no height is added to it as there is
        // for the body.
        Assert.Equal(0f, ai.targetEyeHeight);
        Assert.True(ai.targetVisible, "the lean point is in plain sight");
        Assert.True(ai.pursueTarget);

        rig.Player.Input.LeanRightHeld = false;
        rig.Run(0.5f);
        ai.CanSeeTarget();
        Assert.Same(rig.Player.Player, ai.target);
        // Going back to the body works out the height anew, a quarter of the capsule's height,
        // instead of restoring the 0.45 set by hand above.
        Assert.Equal(0.25f * walker.CapsuleHeight, ai.targetEyeHeight, 4);
        Assert.False(ai.pursueTarget);

        // Not alerted (no hit for 6 s, nothing heard): the body stays the target while leaning.
        rig.Player.Input.LeanRightHeld = true;
        rig.Run(0.5f);
        // Seven seconds is past the alert time. The earlier hit has to be moved back explicitly,
        // because the runs so far add up to only about one second.
        ai.attackedTime = Now - 7f;
        ai.CanSeeTarget();
        Assert.Same(rig.Player.Player, ai.target);

        // Within 2 units the body counts even while leaning.
        ai.attackedTime = Now - 1f;
        // This call first brings the lean point back as target, so the check at 1.5 units shows a
        // real switch to the body.
        ai.CanSeeTarget();
        Assert.Same(walker.LeanPoint, ai.target);
        rig.PlacePlayer(new Vector3(0f, 0f, -1.5f));
        // One frame lets the rig take in the player's new place before the next look.
        rig.Rt.Frame(AiRig.Dt);
        ai.CanSeeTarget();
        Assert.Same(rig.Player.Player, ai.target);
    }

    [Fact]
    public void ADeactivatedOrDeadTargetIsDropped()
    {
        var ai = Calm(new Vector3(0f, 0f, -10f));
        var prey = rig.Dino(new Vector3(5f, 0f, 0f), 0f, a => a.factionNum = 1);
        ai.target = prey.SceneObject;
        ai.TargetAIComponent = prey;
        ai.heardTarget = true;
        // Switching off the prey's AI component is enough to lose it as a target; its scene object
        // is not destroyed. Everything known about it goes as well, including that it was heard.
        prey.Enabled = false;
        ai.CanSeeTarget();
        Assert.Null(ai.target);
        Assert.Null(ai.TargetAIComponent);
        Assert.False(ai.heardTarget);
        Assert.False(ai.targetVisible);
    }

    [Fact]
    public void ChangeFactionAlwaysClearsTheTarget()
    {
        var ai = Calm(new Vector3(0f, 0f, -10f));
        ai.target = rig.Player.Player;
        // The faction is 2 already, so this shows that the target is cleared even when the number
        // does not change.
        ai.ChangeFaction(2);
        Assert.Null(ai.target);
        Assert.Equal(2, ai.factionNum);
    }

    [Fact]
    public void TheSightMaskIsSetWhenEnabled()
    {
        // The zero is set during setup and must be replaced by the time Dino returns, so a mask
        // chosen there does not last.
        var ai = rig.Dino(Vector3.Zero, 0f, a => a.searchMask = 0);
        // The number and the named mask are both checked, so a change to the layers in
        // LayerMask.Sight fails here instead of quietly altering what blocks sight.
        Assert.Equal(1059841, ai.searchMask);
        Assert.Equal(LayerMask.Sight, ai.searchMask);
    }
}
