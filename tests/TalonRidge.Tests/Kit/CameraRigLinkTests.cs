/*
 * Tests the link between the player kit and a camera rig through ICameraRig. The constructor
 * builds a small player: input, FpsPlayer and walker on one object, a look pivot with a camera
 * below it, and a weapon manager on the camera. FpsPlayer holds the rig, and the tests reach the
 * other components' use of it through that one reference. A test sets rig or input values, runs
 * frames so that the components react, then reads what they wrote back. RigValues has no
 * behaviour, so a changed value comes from the kit or from the test itself.
 */
using System.Numerics;
using TalonRidge.Platform.Audio;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Graphics;
using TalonRidge.Platform.Kit;
using TalonRidge.Tests.Engine;

namespace TalonRidge.Tests.Kit;

/// <summary>What the kit reads from and writes to the camera rig, against a rig that only holds the values.</summary>
public sealed class CameraRigLinkTests : IDisposable
{
    sealed class RigValues : ICameraRig
    {
        public bool ThirdPersonActive { get; set; }
        public bool Rotating { get; set; }
        public float TpPressTime { get; set; }
        public float ZoomDistance { get; set; }
        public float CurrentDistance { get; set; }
        public float CamSmoothSpeed { get; set; } = 0.075f;
        public float LerpSpeedAmt { get; set; }
        public bool ConstantLooking { get; set; }
        public Vector3 CameraAnglesAnim { get; set; }
        public bool ViewUnderwater { get; set; }
        public float MovingTime { get; set; }
        public Vector3 CamPos { get; set; }
        public Vector3 TargetPos { get; set; } = Vector3.One;
        public Vector3 TempLerpPos { get; set; } = Vector3.One;
        public SceneObject? PlayerCharacterObj { get; set; }
        public PlayerCharacter? PlayerCharacterComponent { get; set; }
    }

    const float Dt = TestRuntime.Dt;
    readonly Runtime rt = TestRuntime.Create();
    readonly RigValues rig = new();
    readonly SceneObject player, camera;
    readonly FpsPlayer fps;
    readonly FpsWalker walker;
    readonly InputControl input;
    readonly MouseLook look;
    readonly WeaponManager manager;

    public CameraRigLinkTests()
    {
        player = rt.CreateObject("Player");
        player.Tag = "Player";
        input = player.AddComponent<InputControl>();
        // The tests write fields such as FireHeld by hand, so the component must not fill them
        // from real devices.
        input.ReadDevices = false;
        fps = player.AddComponent<FpsPlayer>();
        fps.CameraRig = rig;
        walker = player.AddComponent<FpsWalker>();
        walker.Input = input;
        var pivot = rt.CreateObject("LookPivot");
        look = pivot.AddComponent<MouseLook>();
        walker.Look = look;
        // A child of the pivot, so the camera turns with the look.
        camera = rt.CreateObject("MainCamera", pivot.Transform);
        fps.AimOrigin = camera.Transform;
        manager = camera.AddComponent<WeaponManager>();
        manager.Player = fps;
    }

    public void Dispose() => rt.Dispose();

    void Run(float seconds) => rt.Run(seconds, Dt);

    /// <summary>
    /// Adds a weapon at the end of the manager's list, so the order of calls gives the index for
    /// SelectWeapon. It starts inactive, as a weapon not yet selected, and its ready time of 0
    /// keeps the draw from delaying a shot.
    /// </summary>
    WeaponBehavior Weapon(string name)
    {
        var w = rt.CreateObject(name, camera.Transform).AddComponent<WeaponBehavior>();
        w.Manager = manager;
        w.Input = input;
        w.Holder = fps;
        w.AimOrigin = camera.Transform;
        w.ReadyTime = 0f;
        manager.Weapons.Add(w);
        w.SceneObject.SetActive(false);
        return w;
    }

    [Fact]
    public void MovingThePlayerStampsTheTimeAndPutsTheNewPlaceIntoTheRigsThreePoints()
    {
        // Moves the clock off 0, which is also what MovingTime holds when nobody has stamped it.
        Run(1f);
        var place = new Vector3(120f, 4f, -30f);
        walker.MovePlayer(place, MathEx.FromEuler(0f, 90f, 0f));
        Assert.Equal(rt.Time.Now, rig.MovingTime);
        Assert.Equal(place, rig.CamPos);
        Assert.Equal(place, rig.TargetPos);
        Assert.Equal(place, rig.TempLerpPos);
        Assert.Equal(place, player.Transform.Position);
        // The yaw must follow the rotation passed in, or the look would turn the player back on a
        // later frame.
        Assert.Equal(90f, look.Yaw, 3);
    }

    [Fact]
    public void ASwitchOfWeaponsClearsTheCameraAnimationKick()
    {
        Weapon("Rifle");
        Weapon("Pistol");
        manager.SelectWeapon(0);
        rig.CameraAnglesAnim = new Vector3(4f, -2f, 1f);
        manager.SelectWeapon(1);
        Assert.Equal(Vector3.Zero, rig.CameraAnglesAnim);
    }

    [Fact]
    public void TheWalkerKeepsTheFollowSmoothingItFoundAndSlowsItWhileSwimming()
    {
        // Set before the first frame, so this is the value the walker finds. It differs from the
        // 0.075 RigValues starts with, so the walker can put it back only by having remembered it.
        rig.CamSmoothSpeed = 0.09f;
        Run(0.2f);
        Assert.Equal(0.09f, rig.CamSmoothSpeed);
        walker.Swimming = true;
        rt.Frame(Dt);
        Assert.Equal(walker.SwimCamSmoothSpeed, rig.CamSmoothSpeed);
        walker.Swimming = false;
        rt.Frame(Dt);
        Assert.Equal(0.09f, rig.CamSmoothSpeed);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void TheWalkerLeansOnlyInFirstPerson(bool thirdPerson, bool leans)
    {
        rig.ThirdPersonActive = thirdPerson;
        input.LeanRightHeld = true;
        Run(0.5f);
        // Half a second of holding the key must carry the lean past 0.3 in first person, while in
        // third person it must stay at or below that.
        Assert.Equal(leans, walker.LeanPos > 0.3f);
    }

    [Fact]
    public void InThirdPersonTheBodyTurnsWithTheLookPivotNotTheRawLookYaw()
    {
        rt.Frame(Dt);
        look.Transform.Rotation = MathEx.FromEuler(0f, 40f, 0f);
        look.Yaw = 40f;
        rig.ThirdPersonActive = true;
        look.ThirdPerson = true; // the rig's third-person frames keep the mouse look off the pivot
        look.Yaw = 120f;         // a free orbit integrates the look without turning the pivot
        // Pivot and look now disagree, 40 against 120 degrees, so the body's angle shows which of
        // them it follows. Back in first person the same look yaw of 120 must win.
        rt.Frame(Dt);
        Assert.Equal(40f, player.Transform.EulerAngles.Y, 2);
        rig.ThirdPersonActive = false;
        look.ThirdPerson = false;
        rt.Frame(Dt);
        Assert.Equal(120f, player.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void WaterSetsTheUnderwaterViewTintsTheFogMufflesTheEarsAndUndoesItAll()
    {
        var fog = new RenderSettings();
        // The water reaches the fog through the service registry, so the settings have to be there
        // before the frames run.
        rt.Services.Set(fog);
        var clearFog = fog.FogColor;
        var ears = camera.AddComponent<AudioListener>();
        var water = rt.CreateObject("Lake").AddComponent<WaterZone>();
        // The lake's surface lies at y = 2 for x below 50. Elsewhere it is negative infinity, so
        // no height is below it and there is no water. The camera at y = 1.5 is therefore under
        // water at x = 0 but dry at x = 60.
        water.SurfaceAt = p => p.X < 50f ? 2f : float.NegativeInfinity;

        camera.Transform.Position = new Vector3(0f, 3f, 0f);
        Run(0.1f);
        Assert.False(rig.ViewUnderwater);
        Assert.Same(fps, water.Player); // found by its tag

        camera.Transform.Position = new Vector3(0f, 1.5f, 0f);
        rt.Frame(Dt);
        Assert.True(rig.ViewUnderwater);
        Assert.Equal(water.UnderwaterFogColor, fog.FogColor);
        Assert.Equal(1f, ears.Muffle);

        camera.Transform.Position = new Vector3(60f, 1.5f, 0f); // out of this water sideways
        rt.Frame(Dt);
        Assert.False(rig.ViewUnderwater);
        Assert.Equal(clearFog, fog.FogColor);
        Assert.Equal(0f, ears.Muffle);
    }

    [Fact]
    public void ThePlayerCharacterIntroducesItselfAndShowsItsBodyOnlyInThirdPersonKeepingItsShadow()
    {
        var bodyObj = rt.CreateObject("Hunter", player.Transform);
        var body = bodyObj.AddComponent<MeshRenderer>();
        var shadow = rt.CreateObject("HunterShadow", bodyObj.Transform).AddComponent<MeshRenderer>();
        var character = bodyObj.AddComponent<PlayerCharacter>();
        character.ConstantLooking = true;
        character.BodyParts.Add(body);
        character.BodyParts.Add(shadow);
        character.Shadow = shadow;
        // One frame is enough for the character to find the player above it and hand itself to the
        // rig; the test sets neither link.
        rt.Frame(Dt);
        Assert.Same(bodyObj, rig.PlayerCharacterObj);
        Assert.Same(character, rig.PlayerCharacterComponent);
        Assert.True(rig.ConstantLooking);
        Assert.Same(fps, character.Player);
        Assert.False(body.Visible);
        // The shadow is listed among the body parts too, so hiding those must make an exception
        // for it.
        Assert.True(shadow.Visible);

        rig.ThirdPersonActive = true;
        rt.Frame(Dt);
        Assert.True(body.Visible);
        rig.ThirdPersonActive = false;
        rt.Frame(Dt);
        Assert.False(body.Visible);
        Assert.True(shadow.Visible);
    }

    [Fact]
    public void AHeldFreeOrbitHoldsFireAndThirdPersonShotsStartBesideTheHunter()
    {
        var gun = Weapon("Rifle");
        manager.SelectWeapon(0);
        Vector3 origin = default;
        gun.Fired += (_, o, _) => origin = o;
        player.Transform.Position = Vector3.Zero;
        camera.Transform.Position = new Vector3(0f, 1.5f, -6f); // behind the hunter, looking along +z
        rig.ThirdPersonActive = true;
        rig.Rotating = true;
        Run(0.5f);
        // Held for one frame and released for the next, so the trigger is pulled once and the same
        // step can be repeated below.
        input.FireHeld = true; rt.Frame(Dt); input.FireHeld = false; rt.Frame(Dt);
        // The magazine is still at its full 10 rounds: while the orbit is held, the pull costs
        // nothing.
        Assert.Equal(10, gun.Ammo);

        rig.Rotating = false;
        Run(0.5f);
        input.FireHeld = true; rt.Frame(Dt); input.FireHeld = false; rt.Frame(Dt);
        Assert.Equal(9, gun.Ammo);
        // The camera stands at z = -6, so an origin at z = 0 lies level with the hunter; a shot
        // starting at the camera could hit him or things behind him.
        Assert.Equal(0f, origin.Z, 2);
        Assert.True(manager.ThirdPersonView);
    }

    [Fact]
    public void InThirdPersonTheUseRayReachesAsFarPastThePlayerAsTheCameraStandsBehind()
    {
        var scan = new RangeRecorder();
        rt.Services.Set<IHitScan>(scan);
        fps.Input = input;
        rig.ThirdPersonActive = true;
        rig.ZoomDistance = 6.5f;
        rig.CurrentDistance = -1.5f;
        input.UsePressed = true;
        rt.Frame(Dt);
        // The distance behind the player is ZoomDistance plus the negative CurrentDistance, 6.5 -
        // 1.5 = 5, and the ray is lengthened by it so that the reach beyond the player stays
        // UseRange.
        Assert.Equal(fps.UseRange + 5f, scan.Range, 3);
    }

    sealed class RangeRecorder : IHitScan
    {
        public float Range;
        /// <summary>
        /// Reports a miss, so the use key finds nothing to act on and only the requested range is
        /// kept. A later cast overwrites an earlier one.
        /// </summary>
        public bool Cast(Vector3 origin, Vector3 direction, float range, int mask, SceneObject? ignoreRoot, out ShotHit hit)
        {
            Range = range;
            hit = default;
            return false;
        }
    }
}
