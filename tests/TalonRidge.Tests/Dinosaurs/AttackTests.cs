using System.Numerics;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Kit;
using TalonRidge.Game.Dinosaurs;

namespace TalonRidge.Tests.Dinosaurs;

// The attack against the real player: chase, turn, bite through the kit's NPC attack, recover.
public sealed class AttackTests : IDisposable
{
    readonly AiRig rig = new();
    readonly List<float> bites = new();

    public void Dispose() => rig.Dispose();

    float Now => rig.Rt.Time.Now;

    AI Hostile(Vector3 at, float yaw, Action<AI>? configure = null)
    {
        var ai = rig.Dino(at, yaw, a => { a.factionNum = 2; configure?.Invoke(a); });
        ai.GetComponent<NPCAttack>()!.Bitten += (_, _, _) => bites.Add(rig.Rt.Time.Now);
        return ai;
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.01f, true)]
    public void ATargetExactlyAtShootRangeStopsAndTurnsTheDinosaurButIsNotBitten(float rangeBeyond, bool bitten)
    {
        rig.PlacePlayer(new Vector3(0.3f, 0f, -12f));
        var ai = Hostile(Vector3.Zero, 180f, a => a.shootRange = 50f); // close from the start: it never walks
        rig.Run(0.1f);
        ai.shootRange = Vector3.Distance(ai.Transform.Position, rig.Player.Player.Transform.Position) + rangeBeyond;
        rig.Run(3f);
        Assert.Same(rig.Player.Player, ai.target);
        Assert.Equal(bitten, bites.Count > 0);
        Assert.True(Vector3.Distance(Vector3.Zero, ai.Transform.Position) < 0.1f, "it stood still");
        var toPlayer = rig.Player.Player.Transform.Position - ai.Transform.Position;
        toPlayer.Y = 0f;
        Assert.True(Vector3.Dot(Vector3.Normalize(toPlayer), ai.Transform.Forward) > 0.999f, "it turned to face the player");
    }

    // The player lies due +x; the dinosaur faces a little off that and is held there by a turn
    // on the spot at speed 0 (as a move trigger may start one), so the attack starts no turn of
    // its own and the facing stays as set.
    [Theory]
    [InlineData(2.9f, true)]
    [InlineData(-2.9f, true)]
    [InlineData(3.1f, false)]
    [InlineData(-3.1f, false)]
    public void ItBitesOnlyWithinThreeDegreesOfItsFacing(float offsetDegrees, bool bitten)
    {
        var ai = Hostile(Vector3.Zero, 90f + offsetDegrees);
        ai.StartCoroutine(ai.RotateTowards(ai.Transform.Position + ai.Transform.Forward * 5f, 0f, 100f, false));
        rig.Rt.Frame(AiRig.Dt);
        var at = ai.Transform.Position;
        rig.PlacePlayer(new Vector3(at.X + 6f, 0f, at.Z));
        rig.Run(3f);
        Assert.Same(rig.Player.Player, ai.target);
        Assert.True(ai.targetVisible);
        Assert.Equal(bitten, bites.Count > 0);
        Assert.Equal(MathEx.Wrap360(90f + offsetDegrees), ai.Transform.EulerAngles.Y, 1);
    }

    // Heard from the dinosaur's own footsteps source (3D, linear, 10 m), and only when the jaws
    // meet something: a bite that falls short snaps at air without the crunch.
    [Theory]
    [InlineData(30f, true)]
    [InlineData(2f, false)]
    public void ALandedBiteIsHeardFromTheDinosaurAndAShortOneIsNot(float reachMetres, bool heard)
    {
        var jaws = TalonRidge.Tests.Audio.AudioFixture.Clip(0.5f, "jaws");
        rig.PlacePlayer(new Vector3(0.2f, 0f, -5f));
        var ai = Hostile(Vector3.Zero, 180f, a => { a.biteFx = jaws; a.shotDuration = 0f; });
        ai.GetComponent<NPCAttack>()!.range = reachMetres;
        rig.RunUntil(() => bites.Count > 0, 4f);
        Assert.Single(bites);
        var output = (TalonRidge.Platform.Audio.NullAudioOutput)rig.Audio.Output;
        bool sounding = false;
        for (int voice = 0; voice < 256; voice++) sounding |= ReferenceEquals(output.ClipOf(voice), jaws);
        Assert.Equal(heard, sounding);
        Assert.Equal(heard, ai.footstepsFx.IsPlaying);
        Assert.Equal(1f, ai.footstepsFx.SpatialBlend);
        Assert.Equal(10f, ai.footstepsFx.MaxDistance);
    }

    [Fact]
    public void ABiteLandsDelayShootTimeAfterTheLungeAndTheRecoveryHoldsTheDinosaurTwoSeconds()
    {
        rig.PlacePlayer(new Vector3(0.2f, 0f, -5f));
        var ai = Hostile(Vector3.Zero, 180f, a => { a.delayShootTime = 0.35f; a.shotDuration = 0f; });
        var animator = ai.AnimatorComponent!;
        float lunge = float.NaN;
        rig.RunUntil(() =>
        {
            if (float.IsNaN(lunge) && animator.IsTriggerSet("Attack")) lunge = Now;
            return bites.Count > 0;
        }, 4f);
        Assert.False(float.IsNaN(lunge), "the attack animation fired");
        Assert.Single(bites);
        Assert.InRange(bites[0] - lunge, 0.35f - 1e-4f, 0.35f + AiRig.Dt + 1e-4f);
        Assert.Equal(bites[0] + 2f, ai.attackTime, 4);
        Assert.True(rig.Player.FpsPlayer.HitPoints < 100f, "the bite hurt the player");
        Assert.False(ai.attackFinished);

        // The player gets away; a new home point 10 units off waits for the recovery.
        rig.PlacePlayer(new Vector3(0f, 0f, -50f));
        var home = ai.Transform.Position + new Vector3(10f, 0f, 0f);
        ai.GoToPosition(home, false);
        float finished = rig.RunUntil(() => ai.attackFinished, 2f);
        Assert.InRange(finished, 0.35f - AiRig.Dt, 1.1f + AiRig.Dt);
        var still = ai.Transform.Position;
        rig.RunUntil(() => Now >= ai.attackTime - 0.05f, 3f);
        Assert.True(Vector3.Distance(still, ai.Transform.Position) < 0.05f, "no move before the recovery is over");
        rig.Run(2f);
        Assert.True(Vector3.Distance(still, ai.Transform.Position) > 1f, "it walks home afterwards");
    }

    [Fact]
    public void AHunterNeverGivesUpAndRunsWhereThePlayerIsNow()
    {
        rig.PlacePlayer(new Vector3(0f, 0f, -45f));
        rig.Wall(new Vector3(0f, 1.5f, -20f), new Vector3(30f, 3f, 0.5f)); // no sight of the player
        var ai = Hostile(new Vector3(0f, 0f, 5f), 0f, a => { a.huntPlayer = true; a.factionNum = 1; a.attackRange = 10f; a.attackRangeAmt = 10f; a.runSpeed = 2f; });
        Assert.Equal(2, ai.factionNum);
        Assert.Equal(2048f, ai.attackRange);
        Assert.Equal(10f, ai.attackRangeAmt); // copied when enabled; only watch and patrol passes change it
        rig.Run(2f);
        rig.PlacePlayer(new Vector3(20f, 0f, -45f));
        rig.Run(12f);
        Assert.Same(rig.Player.Player, ai.target);
        Assert.True(Vector3.Distance(ai.agent!.Destination, rig.Player.Player.Transform.Position) < 0.5f, "it heads for where the player is now");
        Assert.Equal(2, ai.AnimatorComponent!.GetInteger("AnimState"));
        Assert.Equal(10f, ai.attackRangeAmt);
    }

    [Fact]
    public void AWatcherThatLosesThePlayerSearchesSixSecondsThenGivesUpAndWalksHome()
    {
        // A slow animal, so the six seconds of search do not bring it round the wall.
        rig.PlacePlayer(new Vector3(0f, 0f, -20f));
        var ai = Hostile(Vector3.Zero, 180f, a => { a.shootRange = 2f; a.walkSpeed = 0.3f; a.runSpeed = 0.5f; });
        rig.Run(1.5f);
        Assert.Same(rig.Player.Player, ai.target);
        Assert.True(ai.targetVisible);

        rig.Crouch(); // below the registry's sneak range from here on
        rig.Wall(new Vector3(0f, 1f, -17f), new Vector3(8f, 3f, 0.4f));
        float gaveUp = rig.RunUntil(() => ai.target == null, 12f);
        Assert.Null(ai.target);
        Assert.InRange(gaveUp, 5.5f, 6.8f);
        Assert.False(ai.heardPlayer);
        Assert.False(ai.alertTaunt);
        var searchedTo = ai.Transform.Position;
        Assert.True(searchedTo.Z < -1f, "it searched towards the player");
        rig.Run(0.5f);
        Assert.Equal(ai.walkSpeed, ai.speedAmt);
        Assert.Equal(ai.startPosition, ai.agent!.Destination);
        rig.Run(3f);
        Assert.True(ai.Transform.Position.Z > searchedTo.Z + 0.5f, "it walks home");
    }

    [Fact]
    public void AShotHeardSendsAWatcherRunningAtThePlayer()
    {
        rig.PlacePlayer(new Vector3(0f, 0f, -25f));
        var ai = Hostile(Vector3.Zero, 0f, a => { a.runSpeed = 6f; }); // facing away
        rig.Wall(new Vector3(0f, 1f, -6f), new Vector3(10f, 3f, 0.4f));
        rig.Run(1.5f);
        Assert.False(ai.targetVisible, "the registry offers the player, but the wall hides it");
        Assert.Equal(0f, ai.speedAmt);
        rig.Shoot();
        rig.Run(0.4f);
        Assert.True(ai.heardPlayer);
        Assert.Same(rig.Player.Player, ai.target);
        Assert.Equal(2, ai.AnimatorComponent!.GetInteger("AnimState"));
        Assert.True(Vector3.Distance(ai.agent!.Destination, rig.Player.Player.Transform.Position) < 0.5f);
    }

    [Fact]
    public void TheFirstPassOfAnAttackCallsAnAlertAndTauntsFollowLater()
    {
        rig.PlacePlayer(new Vector3(0.2f, 0f, -8f));
        var alert = Audio.AudioFixture.Clip(0.3f, "alert");
        var taunt = Audio.AudioFixture.Clip(0.3f, "taunt");
        var ai = Hostile(Vector3.Zero, 180f, a => { a.alertSnds = new[] { alert }; a.tauntSnds = new[] { taunt }; a.tauntChance = 1f; a.tauntDelay = 1f; });
        rig.RunUntil(() => ai.alertTaunt, 3f);
        Assert.True(ai.alertTaunt);
        float called = ai.lastTauntTime;
        Assert.Equal(ai.alertVol, ai.vocalFx!.Volume, 4);
        rig.RunUntil(() => ai.lastTauntTime > called, 3f);
        Assert.InRange(ai.lastTauntTime - called, 1f, 1.7f);
        Assert.Equal(ai.tauntVol, ai.vocalFx!.Volume, 4);
    }

    [Theory]
    [InlineData(1.1f)]
    [InlineData(4.5f)]
    public void AHunterHaltsWhereItsSnoutMeetsThePlayersCapsuleNeverInsideIt(float snoutReach)
    {
        // A bite range short of the snout, so nothing but the chase decides where it stands.
        rig.PlacePlayer(new Vector3(0f, 0f, -40f));
        var ai = Hostile(new Vector3(0f, 0f, -10f), 180f, a => { a.huntPlayer = true; a.snoutReach = snoutReach; a.shootRange = 0.5f; a.runSpeed = 6f; });
        float capsule = rig.Player.Walker.BodyCapsule!.Radius, closest = float.PositiveInfinity;
        for (int i = 0; i < 60 * 12; i++)
        {
            rig.Rt.Frame(AiRig.Dt);
            var d = ai.Transform.Position - rig.Player.Player.Transform.Position;
            closest = MathF.Min(closest, new Vector2(d.X, d.Z).Length());
        }
        Assert.True(closest >= snoutReach + capsule - 0.1f, $"the root came within {closest:0.00} m of the player: the snout ({snoutReach} m ahead) went into the capsule ({capsule} m)");
        Assert.True(closest <= snoutReach + capsule + 0.3f, $"it stopped {closest:0.00} m away, short of the capsule");
        Assert.Equal(0f, ai.agent!.Velocity.Length(), 2);
    }

    // A hunt that bites, turns and recovers again and again, and a watcher that takes up and
    // drops other targets, make nothing once each routine has run once: the bite, turn, attack and
    // watch routines are kept and started again in place.
    [Fact]
    public void BitingTurningAndWatchingAllocateNothingOnceEachHasRunOnce()
    {
        rig.Player.FpsPlayer.HitPoints = 1e12f;
        rig.PlacePlayer(new Vector3(0.3f, 0f, -4f));
        var hunter = Hostile(Vector3.Zero, 0f, a => { a.huntPlayer = true; a.shotDuration = 0f; });
        var watcher = rig.Dino(new Vector3(12f, 0f, 0f), 0f, a => { a.factionNum = 2; a.standWatch = true; });
        int turningFrames = 0;
        for (int lap = 0; lap < 8; lap++)
        {
            // The player steps round the hunter, so each lap needs a turn before the bites.
            float angle = lap * 1.7f;
            rig.PlacePlayer(new Vector3(4f * MathF.Sin(angle), 0f, 4f * MathF.Cos(angle)));
            for (int f = 0; f < 90; f++)
            {
                rig.Rt.Frame(AiRig.Dt);
                if (hunter.turning) turningFrames++;
            }
        }
        int bitten = bites.Count;
        Assert.True(bitten >= 6, $"only {bitten} bites in the warm-up");
        Assert.True(turningFrames > 0, "it never turned");
        Assert.Equal(0, TalonRidge.Tests.Engine.AllocationMeter.Least(() =>
        {
            for (int lap = 0; lap < 4; lap++)
            {
                float angle = lap * 2.3f;
                rig.PlacePlayer(new Vector3(4f * MathF.Sin(angle), 0f, 4f * MathF.Cos(angle)));
                rig.Run(1.5f);
            }
        }));
        Assert.True(bites.Count > bitten, "it went on biting while measured");
        Assert.True(watcher.IsActiveAndEnabled);
    }
}
