/*
 * Drives the camera rig in a small hand-built scene and checks where it puts the camera and which
 * smoothing, roll and landing-dip values it reaches. The constructor makes a player, a weapon
 * object and a pivot with the camera as its child; the tests then write the walker's, sights' and
 * rig's values directly and step the runtime in frames of a sixtieth of a second. xUnit makes a
 * new instance for each test case, so no clock, latch or smoothing state carries over from one
 * test to the next.
 */
using System.Numerics;
using TalonRidge.Game.Player;
using TalonRidge.Platform.Animation;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Kit;
using TalonRidge.Tests.Engine;

namespace TalonRidge.Tests.Player;

public sealed class CameraControlTests : IDisposable
{
    const float Dt = 1f / 60f;
    readonly Runtime rt = TestRuntime.Create();
    readonly SceneObject player, weapon, pivot, camera;
    readonly CameraControl rig;
    readonly FpsWalker walker;
    readonly FpsPlayer fpsPlayer;
    readonly Ironsights sights;
    readonly Animator animator;

    public CameraControlTests()
    {
        // The builder does nothing, so loading gives an empty scene and what the tests see is just
        // what is created below.
        rt.Scenes.Register("Rig", _ => { });
        rt.Scenes.LoadImmediately("Rig");
        player = rt.CreateObject("Player");
        weapon = rt.CreateObject("Weapons");
        weapon.AddComponent<WeaponManager>();
        weapon.AddComponent<GunSway>();
        fpsPlayer = player.AddComponent<FpsPlayer>();
        fpsPlayer.WeaponObj = weapon;
        walker = player.AddComponent<FpsWalker>();
        walker.Enabled = false; // the rig only reads the walker's values; the tests set them
        sights = player.AddComponent<Ironsights>();
        player.AddComponent<InputControl>();
        pivot = rt.CreateObject("LookPivot");
        pivot.AddComponent<MouseLook>();
        pivot.AddComponent<CameraWeaponAnims>();
        camera = rt.CreateObject("MainCamera", pivot.Transform);
        animator = camera.AddComponent<Animator>();
        animator.AddState("Idle", 1f, loop: false);
        rig = camera.AddComponent<CameraControl>();
        // The player is handed to the rig before any frame runs. The link back, the player's
        // CameraRig, is not set here, because one test checks that the rig makes it.
        rig.playerObj = player;
    }

    public void Dispose() => rt.Dispose();

    void Run(float seconds) => rt.Run(seconds, Dt);

    [Fact]
    public void FirstPersonCameraSitsAtTheSmoothedEyeHeightAboveThePlayer()
    {
        player.Transform.Position = new Vector3(10, 2, 5);
        walker.EyeHeight = 1.6f;
        // Three seconds let the smoothed eye height settle: feet at y = 2 plus an eye height of
        // 1.6 gives 3.6, to within a centimetre.
        Run(3f);
        Assert.True(Vector3.Distance(new Vector3(10, 3.6f, 5), camera.Transform.Position) < 0.01f, $"camera at {camera.Transform.Position}");
        Assert.Equal(camera.Transform.Position, pivot.Transform.Position);
    }

    [Fact]
    public void AfterAnInstantMoveTheFollowPointDoesNotSmoothAndTheWeaponDipIsHeldForThreeQuartersOfASecond()
    {
        Run(2f);
        // What the kit's move-player operation does: place, stamp the time, write the three points.
        player.Transform.Position = new Vector3(100, 0, 0);
        rig.movingTime = rt.Time.Now;
        // All three points get the same value, so no distance is left for the follow point to
        // smooth over.
        rig.camPos = rig.targetPos = rig.tempLerpPos = player.Transform.Position;
        // The loop reads the clock before each frame, so after 44 frames (0.733 s) one more still
        // runs, and the last checks fall about 0.75 s after the stamp.
        float end = rt.Time.Now + 0.74f;
        while (rt.Time.Now < end)
        {
            rt.Frame(Dt);
            Assert.True(Vector3.Distance(rig.targetPos, rig.tempLerpPos) < 1e-3f, "follow point must sit on the target");
            Assert.Equal(0f, sights.JumpAmt);
            Assert.Equal(0f, rig.lerpSpeedAmt);
        }
    }

    [Fact]
    public void TheRigHandsItselfToThePlayerAndTheKitsMoveMakesTheCameraArriveAtOnce()
    {
        Run(2f);
        Assert.Same(rig, fpsPlayer.CameraRig);
        var place = new Vector3(-80, 3, 40);
        walker.MovePlayer(place, Quaternion.Identity);
        // Read before the next frame, so the stamp has to carry the time of the move itself and
        // not that of the frame after it.
        float stamped = rt.Time.Now;
        rt.Frame(Dt);
        Assert.Equal(stamped, rig.movingTime, 5);
        Assert.True(Vector3.Distance(place, rig.tempLerpPos) < 1e-3f, $"follow point at {rig.tempLerpPos}");
        Assert.True(Vector3.Distance(place + new Vector3(0, walker.EyeHeight, 0), camera.Transform.Position) < 0.05f,
            $"camera at {camera.Transform.Position}");
        Assert.Equal(0f, sights.JumpAmt);
    }

    [Fact]
    public void AwayFromItsNormalParentTheSmoothingTimeMovesTowardsOneHundredthAtOnePerSecond()
    {
        Run(1f);
        Assert.Equal(0.075f, rig.lerpSpeedAmt, 4);
        var vehicle = rt.CreateObject("Vehicle");
        // Any parent other than the usual one counts as away; here the player goes from having no
        // parent to riding on an object.
        player.Transform.SetParent(vehicle.Transform);
        rt.Frame(Dt);
        // One frame at one per second takes off 1/60: 0.075 - 0.0167 = 0.0583. The remaining way
        // down to 0.01 takes about 0.05 s, so the half second below shows that the value stops
        // there.
        Assert.Equal(0.075f - Dt, rig.lerpSpeedAmt, 4);
        Run(0.5f);
        Assert.Equal(0.01f, rig.lerpSpeedAmt, 4);
        player.Transform.SetParent(null);
        Run(0.5f);
        Assert.Equal(0.075f, rig.lerpSpeedAmt, 4);
    }

    [Fact]
    public void RecentreSnapsTheFollowPointToThePlayer()
    {
        var recenter = player.AddComponent<WorldRecenter>();
        Run(1f);
        player.Transform.Position = new Vector3(-50, 0, 0);
        // Only the time stamp tells the rig of a recentre. The comparison below is exact because
        // the follow point must be put on the player, not eased towards it.
        recenter.LastRecenterTime = rt.Time.Now;
        rt.Frame(Dt);
        Assert.Equal(player.Transform.Position, rig.tempLerpPos);
    }

    [Fact]
    public void RollSettlesAtRate32InTheFirstSecondAndAtTheSightsRateAfter()
    {
        sights.RollReturnSpeed = 4f;
        rt.Frame(Dt);
        Assert.Equal(32f, rig.ReturnSpeedAmt);
        Run(1.1f);
        Assert.Equal(4f, rig.ReturnSpeedAmt);
        // Underwater the swim rate replaces the land rate at once, even though the first second is
        // long past.
        rig.viewUnderwater = true;
        rt.Frame(Dt);
        Assert.Equal(sights.RollReturnSpeedSwim, rig.ReturnSpeedAmt);
    }

    [Theory]
    [InlineData(true, 1f, 0f)]         // sprinting at normal speed: no look roll
    [InlineData(true, 0.5f, -5f)]      // (1 - 0.5) * -1000 * 0.01
    [InlineData(false, 0.5f, -2.5f)]   // (1 - 0.5) * -500 * 0.01
    [InlineData(false, 1f, -1f)]       // 0.01 * -100
    public void LookRollFactorFollowsSprintAndSlowMotion(bool sprinting, float timeScale, float expected)
    {
        // Both sights factors are the same, so the differences between the rows come from the
        // rig's own multipliers for sprinting and slow motion.
        sights.LookRoll = 0.01f;
        sights.SlowMoLookRoll = 0.01f;
        walker.Sprinting = sprinting;
        rt.Time.TimeScale = timeScale;
        Run(0.2f);
        Assert.Equal(expected, rig.LookRollAmt, 4);
    }

    [Fact]
    public void LeaningRollsTheCameraAgainstTheLean()
    {
        walker.LeanAmt = 1f;
        Run(2f);
        // Euler angles may be reported from 0 to 360; DeltaAngle turns 358 into -2, so the sign
        // shows the direction of the roll.
        float roll = MathEx.DeltaAngle(0f, camera.Transform.LocalEulerAngles.Z);
        Assert.True(roll < -0.5f, $"leaning right must roll the view (roll {roll})");
    }

    [Fact]
    public void LevelStartGivesOneLandingDipThatFallsThenRisesAndIsZeroAfter()
    {
        var values = new List<float>();
        for (int i = 0; i < 30; i++) { rt.Frame(Dt); values.Add(rig.LandValue); }
        // An index of 6 to 14 puts the bottom of the dip roughly 0.12 to 0.25 s after the start.
        // The depth has a margin of 0.02 because frames need not land exactly on the lowest point.
        int lowest = values.IndexOf(values.Min());
        Assert.InRange(values.Min(), -0.175f - 0.02f, -0.175f + 0.02f);
        Assert.True(lowest > 5 && lowest < 15, $"lowest at frame {lowest}");
        Assert.Equal(0f, values[^1]);
    }

    [Fact]
    public void ZoomedPlayerGetsATenthOfTheDipAndTheLatchHoldsThroughAShortHop()
    {
        fpsPlayer.Zoomed = true;
        // Three frames are inside the level-start dip and before its lowest point, so the tenth is
        // taken of a dip in progress.
        rt.Frame(Dt); rt.Frame(Dt); rt.Frame(Dt);
        Assert.Equal(rig.LandValue * 0.1f, rig.GunDown, 5);
        // The level-start dip is over well within this second, so the negative value seen after
        // the hop can only come from the new landing.
        Run(1f);
        walker.Jumping = true;     // in the air
        rt.Frame(Dt);
        Assert.False(rig.LandState);
        walker.Jumping = false;    // landed: a new dip starts
        rt.Frame(Dt);
        Assert.True(rig.LandState);
        Assert.True(rig.LandValue < 0f);
        // A fall shorter than 1.25 m never leaves the ground as far as the dip is concerned.
        Run(1f);
        // Just under the 1.25 m limit: the latch stays set, so no second dip starts and the value
        // remains zero.
        walker.FallingDistance = 1.2f;
        rt.Frame(Dt);
        Assert.True(rig.LandState);
        Assert.Equal(0f, rig.LandValue);
    }

    [Fact]
    public void CameraAnglesAnimIsClearedOnceTheCameraAnimationPassesNinetyNinePercent()
    {
        animator.Play("Idle");
        rt.Frame(Dt);
        // Set by hand once the one-second clip is playing. Halfway through it must survive; after
        // 1.1 s in all the clip has passed 99 percent and the rig clears it.
        rig.CameraAnglesAnim = new Vector3(5, 0, 0);
        Run(0.5f);
        Assert.Equal(new Vector3(5, 0, 0), rig.CameraAnglesAnim);
        Run(0.6f);
        Assert.Equal(Vector3.Zero, rig.CameraAnglesAnim);
    }

    [Fact]
    public void AtTimeScaleZeroTheCameraHoldsStill()
    {
        Run(1f);
        var before = camera.Transform.Position;
        rt.Time.TimeScale = 0f;
        player.Transform.Position += new Vector3(5, 0, 0);
        // Frames still run while game time stands still, so the camera has every chance to follow
        // the player's 5 m shift and must not.
        Run(0.5f);
        Assert.Equal(before, camera.Transform.Position);
    }
}
