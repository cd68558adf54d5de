/*
 * Checks the third-person camera: entering and leaving, free orbit, wheel zoom, aiming, walls in
 * the way and the angle limits. The constructor builds a small player by hand, with the camera
 * under a look pivot and the weapons under the camera, and selects one gun. Tests write the input
 * fields, then step time with Frame, which opens the input frame before the runtime's frame. Most
 * of them go through EnterAndSettle first, so they begin from a settled orbit of 6.5 m. The rig's
 * zoomDistance is the distance aimed for, while SmoothedDistance is the one that eases towards it.
 */
using TalonRidge.Platform.Hosting;
using System.Numerics;
using TalonRidge.Game.Player;
using TalonRidge.Platform.Animation;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Input;
using TalonRidge.Platform.Kit;
using TalonRidge.Platform.Physics;
using TalonRidge.Tests.Engine;

namespace TalonRidge.Tests.Player;

/// <summary>The rig of the camera tests with a weapon, written input, the virtual input for the wheel, and physics for walls.</summary>
public sealed class ThirdPersonOrbitTests : IDisposable
{
    const int Obstacle = Layers.Obstacles;
    readonly RuntimeAssembly assembly = TestRuntime.Assemble(RuntimeParts.Physics | RuntimeParts.Input);
    readonly Runtime rt;
    readonly PhysicsWorld physics;
    readonly InputState state;
    readonly SceneObject player, weapons, pivot, camera;
    readonly CameraControl rig;
    readonly FpsWalker walker;
    readonly FpsPlayer fpsPlayer;
    readonly InputControl input;
    readonly MouseLook look;
    readonly WeaponManager manager;
    readonly WeaponBehavior gun;
    readonly GunSway sway;
    /// <summary>
    /// Not readonly, because the tap test also runs at 30 fps. Frame and Run both read it, so it
    /// has to be set before the first of them is called.
    /// </summary>
    float dt = 1f / 60f;

    public ThirdPersonOrbitTests()
    {
        rt = assembly.Runtime;
        physics = assembly.Physics!;
        state = assembly.Input!;
        rt.Scenes.Register("Rig", _ => { });
        rt.Scenes.LoadImmediately("Rig");
        player = rt.CreateObject("Player");
        pivot = rt.CreateObject("LookPivot");
        look = pivot.AddComponent<MouseLook>();
        pivot.AddComponent<CameraWeaponAnims>();
        camera = rt.CreateObject("MainCamera", pivot.Transform);
        camera.AddComponent<Animator>().AddState("Idle", 1f, loop: false);
        weapons = rt.CreateObject("Weapons", camera.Transform);
        manager = weapons.AddComponent<WeaponManager>();
        sway = weapons.AddComponent<GunSway>();
        var gunObj = rt.CreateObject("Gun", weapons.Transform);
        gun = gunObj.AddComponent<WeaponBehavior>();
        gun.Manager = manager;
        gun.ReadyTime = 0.5f;
        manager.Weapons.Add(gun);
        fpsPlayer = player.AddComponent<FpsPlayer>();
        fpsPlayer.WeaponObj = weapons;
        walker = player.AddComponent<FpsWalker>();
        walker.Enabled = false; // the tests set the walker's flags
        player.AddComponent<Ironsights>();
        input = player.AddComponent<InputControl>();
        input.ReadDevices = false;
        rig = camera.AddComponent<CameraControl>();
        rig.playerObj = player;
        rig.offset = new Vector2(0f, 1.4f);
        rig.clipMask = LayerMask.Of(Layers.Default, Layers.Terrain, Obstacle);
        manager.SelectWeapon(0);
    }

    public void Dispose()
    {
        assembly.Dispose();
    }

    void Frame()
    {
        state.BeginFrame(dt);
        rt.Frame(dt);
    }

    void Frames(int n) { for (int i = 0; i < n; i++) Frame(); }
    /// <summary>
    /// Turns seconds into whole frames at the current rate: 1.2 s is 72 frames at 60 fps and 36 at
    /// 30 fps.
    /// </summary>
    void Run(float seconds) => Frames((int)MathF.Round(seconds / dt));

    // A press of the toggle: down for one frame, released in the next.
    void Tap()
    {
        input.ToggleCameraPressed = input.ToggleCameraHeld = true;
        Frame();
        input.ToggleCameraPressed = input.ToggleCameraHeld = false;
        Frame();
    }

    /// <summary>
    /// Call it from first person only, since a tap in third person starts the return instead. The 3
    /// s after the tap let the distance ease out to 6.5 m, which the distance checks rely on.
    /// </summary>
    void EnterAndSettle()
    {
        Run(1.2f);
        Tap();
        Run(3f);
        Assert.True(rig.thirdPersonActive);
    }

    // How far the camera stands behind the orbit's centre, on the ground plane.
    float CameraDistance()
    {
        // Height is left out, so the 1.4 m offset of the orbit's centre does not add to the
        // result.
        var d = camera.Transform.Position - player.Transform.Position;
        return new Vector2(d.X, d.Z).Length();
    }

    /// <summary>
    /// Stands between the player at the origin and a camera 6.5 m behind. With its centre at z -3
    /// and a depth of 0.4 m, the near face is at -2.8; it spans heights -1 to 5, so the camera's
    /// path crosses it.
    /// </summary>
    SceneObject Wall(int layer, string tag = "Untagged")
    {
        var wall = rt.CreateObject("Wall");
        wall.Layer = layer;
        wall.Tag = tag;
        wall.Transform.Position = new Vector3(0f, 2f, -3f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 6f, 0.4f);
        return wall;
    }

    [Theory]
    [InlineData(false, 0.45f)]
    [InlineData(true, 0.3f)]
    public void EntryStartsNearTheSwitchDistanceAndEasesToSixAndAHalf(bool sprinting, float start)
    {
        Run(1.2f);
        walker.Sprinting = sprinting;
        input.ToggleCameraPressed = input.ToggleCameraHeld = true;
        Frame();
        Assert.True(rig.thirdPersonActive);
        Assert.True(rig.TpState);
        // The goal jumps to 6.5 in the first frame, while the smoothed distance has made just one
        // easing step.
        Assert.Equal(6.5f, rig.zoomDistance, 4);
        // With a smoothed frame time of 1/60 s the step is 9/60 = 0.15 of the way: from 0.45 that
        // gives about 1.36, and from 0.3 while sprinting 1.23.
        Assert.Equal(MathEx.Lerp(start, 6.5f, rt.Time.SmoothDeltaTime * 9f), rig.SmoothedDistance, 4);
        Assert.False(sway.Enabled);
        input.ToggleCameraPressed = input.ToggleCameraHeld = false;
        Run(3f);
        Assert.True(rig.thirdPersonActive, "the release of the press that switched is not a tap");
        Assert.Equal(6.5f, rig.SmoothedDistance, 2);
        Assert.InRange(CameraDistance(), 6.4f, 6.6f);
    }

    [Fact]
    public void ATapInThirdPersonEasesBackAndEndsBelowTheSwitchDistancePlusAFifth()
    {
        EnterAndSettle();
        // These angles are set during the orbit and checked again after the return, so leaving
        // third person must not reset the view.
        look.Yaw = 30f;
        look.Pitch = 10f;
        Run(1f);
        Tap();
        Assert.True(rig.TpSwitching);
        int frames = 0;
        // The cap of 600 frames, 10 s here, keeps a return that never ends from hanging the run;
        // the assertion after the loop then fails.
        while (rig.thirdPersonActive && frames++ < 600)
        {
            // Checked before each step, so 0.85 is the least distance that may be seen while third
            // person is still active. The step that goes below it has to end the mode and set both
            // distances to 0.
            Assert.True(rig.SmoothedDistance >= 0.85f, $"still returning at {rig.SmoothedDistance}");
            Frame();
        }
        Assert.False(rig.thirdPersonActive);
        Assert.Equal(0f, rig.SmoothedDistance);
        Assert.Equal(0f, rig.zoomDistance);
        Assert.True(rig.TpState, "the leaving step runs in the next frame");
        Frame();
        Assert.False(rig.TpState);
        Assert.True(sway.Enabled);
        Assert.False(look.ThirdPerson);
        Assert.Equal(30f, look.Yaw, 3);
        Assert.Equal(10f, look.Pitch, 3);
        Assert.True(Vector3.Distance(camera.Transform.Position, pivot.Transform.Position) < 1e-4f);
    }

    [Theory]
    [InlineData(60, 29, true)]
    [InlineData(60, 31, false)]
    [InlineData(30, 29, true)]   // 30 frame times are a whole second at 30 fps
    [InlineData(30, 31, false)]
    public void AReleaseWithinThirtyFrameTimesOfThePressIsATap(int fps, int heldFrames, bool tap)
    {
        // The limit is counted in frame times, not seconds: 29 frames are 0.48 s at 60 fps and
        // 0.97 s at 30 fps, and both are taps.
        dt = 1f / fps;
        EnterAndSettle();
        input.ToggleCameraPressed = input.ToggleCameraHeld = true;
        Frame();
        input.ToggleCameraPressed = false;
        // The press took one frame, so heldFrames - 1 more put the release exactly heldFrames
        // frames after it.
        Frames(heldFrames - 1);
        Assert.True(rig.rotating, "a hold over 0.2 s orbits freely");
        input.ToggleCameraHeld = false;
        Frame();
        Assert.False(rig.rotating);
        // Each case was orbiting freely by now, so having orbited does not stop a release from
        // counting as a tap; only the length of the hold decides.
        Assert.Equal(tap, rig.TpSwitching);
    }

    [Fact]
    public void TheWheelZoomsOnlyDuringAHeldFreeOrbitAndNotWhileAiming()
    {
        EnterAndSettle();
        state.InjectScroll(2f); // 0.2 units of the axis: 1 m closer
        Frame();
        // The toggle is not held, so the wheel leaves the goal alone.
        Assert.Equal(6.5f, rig.zoomDistance, 4);

        input.ToggleCameraPressed = input.ToggleCameraHeld = true;
        Frame();
        input.ToggleCameraPressed = false;
        Run(0.3f);
        Assert.True(rig.rotating);
        state.InjectScroll(2f);
        Frames(2);
        Assert.Equal(5.5f, rig.zoomDistance, 4);
        // At 0.5 m for each unit of scroll this asks for 50 m outward, far past the limit, so the
        // goal stops at maxZoom.
        state.InjectScroll(-100f);
        Frames(2);
        Assert.Equal(rig.maxZoom, rig.zoomDistance, 4);
        input.ToggleCameraHeld = false;
        Frame();

        // Aiming: a long hold does not start the free orbit.
        fpsPlayer.Zoomed = true;
        input.ToggleCameraPressed = input.ToggleCameraHeld = true;
        Frame();
        input.ToggleCameraPressed = false;
        Run(0.5f);
        Assert.False(rig.rotating);
    }

    [Theory]
    [InlineData(0.3f, 6.5f)]   // a melee weapon keeps the orbit distance
    [InlineData(0f, 1.45f)]    // any other goes to minZoom once ready
    public void AimingZoomsInWithFirearmsOnceReadyAndRestoresTheDistanceAfter(float swingDelay, float aimed)
    {
        gun.MeleeSwingDelay = swingDelay;
        EnterAndSettle();
        // Starts the gun's ReadyTime of 0.5 s again. The check after 0.3 s falls before its end
        // and the one after 0.7 s behind it, so the first must still see 6.5 for either kind of
        // weapon.
        manager.SwitchTime = rt.Time.Now; // just switched: not ready for 0.5 s
        fpsPlayer.Zoomed = true;
        Run(0.3f);
        Assert.Equal(6.5f, rig.zoomDistance, 4);
        Run(0.4f);
        Assert.Equal(aimed, rig.zoomDistance, 4);
        fpsPlayer.Zoomed = false;
        Frame();
        // One frame is enough because this is the goal, which returns at once; the smoothed
        // distance is not checked here.
        Assert.Equal(6.5f, rig.zoomDistance, 4);
    }

    [Fact]
    public void AScopedWeaponDropsToFirstPersonWhileAimingAndReentersOnRelease()
    {
        gun.FirstPersonZoom = true;
        EnterAndSettle();
        fpsPlayer.Zoomed = true;
        Frame();
        Assert.False(rig.thirdPersonActive);
        Assert.True(rig.TpScopeState);
        Assert.False(rig.TpState, "the drop skips the eased return");
        Assert.True(Vector3.Distance(camera.Transform.Position, pivot.Transform.Position) < 1e-4f);
        // The aim is held for half a second more to show that the rig does not enter third person
        // again before the release.
        Run(0.5f);
        Assert.False(rig.thirdPersonActive);

        fpsPlayer.Zoomed = false;
        Frame();
        Assert.True(rig.thirdPersonActive);
        Assert.False(rig.TpScopeState);
        // Entry after the scope begins at 0.45 like a fresh toggle, not at the 6.5 m held before
        // aiming.
        Assert.Equal(MathEx.Lerp(0.45f, 6.5f, rt.Time.SmoothDeltaTime * 9f), rig.SmoothedDistance, 4);
    }

    [Theory]
    [InlineData(Obstacle, "Usable")]
    [InlineData(Obstacle, "NoHitMark")]
    [InlineData(Layers.Pickups, "Untagged")]   // outside clipMask
    public void UsableAndUnmarkedSurfacesAndLayersOutsideTheMaskNeverPullIn(int layer, string tag)
    {
        EnterAndSettle();
        // The same wall pulls the camera in when it is an untagged obstacle, so here the tag or
        // the layer alone makes the difference.
        Wall(layer, tag);
        Run(1f);
        // TargetDistance is an offset from the orbit distance: 0 when nothing pulls in, negative
        // when something does.
        Assert.Equal(0f, rig.TargetDistance);
        Assert.InRange(CameraDistance(), 6.4f, 6.6f);
    }

    [Fact]
    public void AWallBehindThePlayerPullsTheCameraInAtOnceAndItEasesBackOut()
    {
        EnterAndSettle();
        var wall = Wall(Obstacle);
        Frame();
        // The sphere (0.3) meets the wall's face 2.8 m behind after 2.5 m: the pull-in keeps the camera 0.5 m short of that.
        Assert.Equal(2.5f - 6.5f - 0.5f, rig.TargetDistance, 2);
        Assert.True(CameraDistance() <= 2.5f + 0.01f, $"pulled in at once, at {CameraDistance()}");
        Run(1f);
        // The offset is 2.5 - 6.5 - 0.5 = -4.5, so the camera settles at 6.5 - 4.5 = 2.0 m.
        Assert.Equal(2.0f, CameraDistance(), 1);

        rt.Destroy(wall);
        Frame();
        Frame();
        Assert.Equal(0f, rig.TargetDistance);
        Assert.True(CameraDistance() < 3f, $"eases out, not at once: {CameraDistance()}");
        Run(2f);
        Assert.InRange(CameraDistance(), 6.4f, 6.6f);
    }

    [Fact]
    public void FollowingTheLookThePivotCarriesTheOrbitAndIdleTheCameraOrbitsAlone()
    {
        EnterAndSettle();
        Assert.False(rig.AngleState);
        Assert.True(look.IdleOrbit);
        input.Move = new Vector2(0f, 1f);
        Frame();
        Assert.True(rig.AngleState);
        Assert.False(look.IdleOrbit);
        // While moving, the pivot itself stands out at the orbit distance and the camera sits on
        // it with no offset of its own. The pivot is therefore more than 5 m from the player,
        // where in first person it carries the view from the head.
        Assert.Equal(Vector3.Zero, camera.Transform.LocalPosition);
        Assert.True(Vector3.Distance(pivot.Transform.Position, player.Transform.Position) > 5f);
        input.Move = Vector2.Zero;
        Frame();
        Assert.False(rig.AngleState);
        Assert.True(rig.IdleRotating);
    }

    /// <summary>
    /// Whole turns go first and the sign stays: -370 becomes -10, not 350, which the range -25 to
    /// 85 would turn into 85. 725 loses two turns and becomes 5, and 100 has no turn to lose and is
    /// clamped to 85.
    /// </summary>
    [Theory]
    [InlineData(-370f, -360f, 360f, -10f)]
    [InlineData(725f, -360f, 360f, 5f)]
    [InlineData(-370f, -25f, 85f, -10f)]
    [InlineData(100f, -25f, 85f, 85f)]
    [InlineData(-30f, -25f, 85f, -25f)]
    public void ClampAngleDropsWholeTurnsKeepingTheSignThenClamps(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, CameraControl.ClampAngle(angle, min, max), 4);

    [Fact]
    public void OrbitPitchStaysWithinItsLimitsAndTheYawLosesOnlyWholeTurns()
    {
        EnterAndSettle();
        look.Pitch = 80f;
        // Recoil adds to the pitch before the limit applies: 80 + 20 = 100, which is held at 85.
        look.PitchRecoil = 20f;
        Frame();
        Assert.Equal(85f, rig.Vertical, 3);
        look.Yaw = 350f;
        look.PitchRecoil = 0f;
        Frame();
        // 350 is less than a whole turn, so it must stay 350 and not become -10.
        Assert.Equal(350f, rig.Horizontal, 3);
    }
}
