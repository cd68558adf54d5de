// The camera rig on the main camera: follows the player object with a smoothed point, adds the
// stance's eye height and the kit's animated offsets, and in first person turns the camera by
// bob, lean, strafe roll and look roll. It also computes the weapon's landing dip every frame.
// The third-person orbit is in CameraControl.Orbit.cs; what the kit sees of the rig, in
// CameraControl.KitLink.cs.
using System.Numerics;
using TalonRidge.Platform.Animation;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Kit;

namespace TalonRidge.Game.Player;

/// <summary>The camera rig; where the rest of the game finds the player (<see cref="playerObj"/>).</summary>
public sealed partial class CameraControl : Component
{
    public SceneObject? playerObj;
    public SceneObject? weaponObj;
    /// <summary>
    /// Same transform as mainCameraTransform: Start sets both from this component's own object.
    /// </summary>
    Transform myTransform = null!;
    public FpsWalker FPSWalkerComponent = null!;
    Ironsights IronsightsComponent = null!;
    public MouseLook MouseLookComponent = null!;
    WorldRecenter? WorldRecenterComponent;
    public FpsPlayer FPSPlayerComponent = null!;
    InputControl InputComponent = null!;
    public GunSway? GunSwayComponent;
    public CameraWeaponAnims CamAndWeapAnimsComponent = null!;
    Animator? AnimatorComponent;
    WeaponManager PlayerWeaponsComponent = null!;
    WeaponBehavior? CurrentWeaponBehaviorComponent;
    public SceneObject? PlayerCharacterObj;
    public PlayerCharacter? PlayerCharacterComponent;
    public bool constantLooking;
    public Vector3 CameraAnglesAnim;
    Quaternion tempCamAngles;
    float deltaAmt;
    float returnSpeedAmt = 4f;
    /// <summary>
    /// True from the frame a landing starts its dip until the player is off the ground again with
    /// the dip over; while true, no new dip can start.
    /// </summary>
    bool landState;
    float landStartTime;
    float landTime = 0.35f;
    float landAmt = 1f;
    float landValue;
    float gunDown;
    public bool allowThirdPerson = true;
    public bool allowFirstPerson = true;
    public bool thirdPersonActive;
    /// <summary>
    /// Velocity carried from frame to frame by the SmoothDamp of tempLerpPos; nothing else should
    /// write it.
    /// </summary>
    Vector3 dampVel;
    public float camSmoothSpeed = 0.075f;
    /// <summary>
    /// Current smoothing time of the followed point: zero while movingTime is recent, then growing
    /// towards the value chosen in FrameStep.
    /// </summary>
    public float lerpSpeedAmt;
    Transform playerObjTransform = null!;
    public Transform mainCameraTransform = null!;
    /// <summary>
    /// Game time compared with now: for 0.75 seconds after it the rig follows without smoothing and
    /// the weapon gets no landing dip.
    /// </summary>
    public float movingTime;
    public Vector3 targetPos = new(1f, 1f, 1f);
    public Vector3 camPos;
    public Vector3 tempLerpPos = new(1f, 1f, 1f);
    float rollAmt;
    float lookRollAmt;
    float dampVelocity;
    float dampOrg;
    float stancePos;
    float stancePosAmt;
    public bool viewUnderwater;

    internal float GunDown => gunDown;
    internal float LandValue => landValue;
    internal bool LandState => landState;
    internal Quaternion TempCamAngles => tempCamAngles;
    internal float ReturnSpeedAmt => returnSpeedAmt;
    internal float LookRollAmt => lookRollAmt;

    // Creatures read weaponObj when they are enabled, which can be before this rig's first frame.
    protected override void Awake()
    {
        if (weaponObj == null && playerObj != null) weaponObj = playerObj.GetComponent<FpsPlayer>()?.WeaponObj;
        // Start links again once the player component is known to exist; here it may be null.
        LinkKit(playerObj?.GetComponent<FpsPlayer>());
    }

    protected override void OnDestroy()
    {
        // Clears the link only if it still points here, so destroying an old rig doesn't unhook
        // one that has replaced it.
        if (FPSPlayerComponent != null && FPSPlayerComponent.CameraRig == this) FPSPlayerComponent.CameraRig = null;
    }

    protected override void Start()
    {
        if (playerObj == null)
        {
            Log.Engine.Warn($"CameraControl on '{SceneObject.Name}' has no playerObj; set it in the scene. The rig is off.");
            Enabled = false;
            return;
        }
        myTransform = Transform;
        playerObjTransform = playerObj.Transform;
        mainCameraTransform = Transform;

        FPSPlayerComponent = Require<FpsPlayer>(playerObj);
        weaponObj = FPSPlayerComponent.WeaponObj;
        LinkKit(FPSPlayerComponent);

        // The parent is required because FirstPersonView moves it along with the camera, and
        // MouseLook and CameraWeaponAnims are read from it.
        var pivot = Transform.Parent?.SceneObject
            ?? throw new InvalidOperationException($"CameraControl on '{SceneObject.Name}' needs a parent look pivot carrying MouseLook.");
        MouseLookComponent = Require<MouseLook>(pivot);
        GunSwayComponent = weaponObj?.GetComponent<GunSway>();

        FPSWalkerComponent = Require<FpsWalker>(playerObj);
        IronsightsComponent = Require<Ironsights>(playerObj);
        CamAndWeapAnimsComponent = Require<CameraWeaponAnims>(pivot);

        PlayerWeaponsComponent = weaponObj?.GetComponentInChildren<WeaponManager>(true)
            ?? throw new InvalidOperationException("CameraControl: the player's weapon object must carry a WeaponManager.");
        InputComponent = Require<InputControl>(playerObj);

        WorldRecenterComponent = playerObj.GetComponent<WorldRecenter>();
        AnimatorComponent = GetComponent<Animator>();

        SetUpOrbit();
    }

    static T Require<T>(SceneObject o) where T : class =>
        o.GetComponent<T>() ?? throw new InvalidOperationException($"CameraControl: '{o.Name}' must carry a {typeof(T).Name}.");

    // After the kit has moved the player this frame.
    protected override void LateUpdate()
    {
        float now = Time.Now;
        float dt = Time.DeltaTime;
        // Smoothing and easing need a positive time step, so a paused frame leaves the view as it
        // was. LandingDip still runs, and with dt at zero its step is zero.
        if (Time.TimeScale > 0f && dt > 0f && Time.SmoothDeltaTime > 0f && now > 0f)
        {
            FrameStep(now, dt);
        }
        LandingDip(now, dt);
        if (FPSPlayerComponent.Dead) DeathView();
    }

    void FrameStep(float now, float dt)
    {
        float smoothDt = Time.SmoothDeltaTime;
        CurrentWeaponBehaviorComponent = PlayerWeaponsComponent.CurrentWeapon;

        // The view switch and the scope rule come first because the rest of the step branches on
        // thirdPersonActive.
        if (allowThirdPerson) ViewSwitchInput();
        ScopeRule();

        // Once the clip on layer 0 is practically finished its last angles are dropped; otherwise
        // FirstPersonView would keep adding them every frame.
        if (AnimatorComponent != null && AnimatorComponent.GetCurrentNormalizedTime(0) > 0.99f)
            CameraAnglesAnim = Vector3.Zero;

        targetPos = playerObjTransform.Position;
        if (!thirdPersonActive) targetPos += playerObjTransform.Right * FPSWalkerComponent.LeanPos;

        float smoothing;
        if (WorldRecenterComponent != null && now < WorldRecenterComponent.LastRecenterTime + 0.1f * Time.TimeScale)
        {
            // A recentre moves the player in one jump, so the smoothed point is put straight on
            // the player for a moment instead of gliding across the gap.
            tempLerpPos = playerObjTransform.Position;
            smoothing = lerpSpeedAmt;
        }
        else if (now < movingTime + 0.75f)
        {
            lerpSpeedAmt = 0f;
            smoothing = 0f;
        }
        else
        {
            float target = AtNormalPlace() ? camSmoothSpeed : 0.01f;
            // The smoothing time itself moves by at most dt a frame, so going from 0 to the
            // default 0.075 takes 0.075 seconds and smoothing fades in without a jolt.
            lerpSpeedAmt = MathEx.MoveTowards(lerpSpeedAmt, target, dt);
            smoothing = lerpSpeedAmt;
        }
        tempLerpPos = MathEx.SmoothDamp(tempLerpPos, targetPos, ref dampVel, smoothing, float.PositiveInfinity, smoothDt);

        dampOrg = MathEx.SmoothDamp(dampOrg, FPSWalkerComponent.EyeHeight, ref dampVelocity, FPSWalkerComponent.EyeHeightSmoothTime, float.PositiveInfinity, smoothDt);

        var w = FPSWalkerComponent;
        // The first match wins, so a moving crouch is tested before prone, and a motionless crouch
        // adds nothing. With offsetAmt.Y at 0.2 the results are 0.1, -0.14 and -0.06.
        if (w.Crouched && w.Moving) stancePos = offsetAmt.Y * 0.5f;
        else if (w.Prone) stancePos = offsetAmt.Y * -0.7f;
        else if (w.Swimming && FPSPlayerComponent.Zoomed) stancePos = offsetAmt.Y * -0.3f;
        else stancePos = 0f;
        stancePosAmt = MathEx.Lerp(stancePosAmt, stancePos, dt * 4f);

        if (thirdPersonActive)
        {
            camPos = tempLerpPos + playerObjTransform.Up * stancePosAmt;
            ThirdPersonFrame();
        }
        else
        {
            var anim = CamAndWeapAnimsComponent.CamPosAnim;
            var bob = IronsightsComponent.BobPos;
            // Sideways bob follows the player's right, while eye height and vertical bob are added
            // along world up.
            camPos = tempLerpPos + playerObjTransform.Right * (anim.X * bob.X)
                     + new Vector3(0f, dampOrg + anim.Y * bob.Y, 0f);
            FirstPersonView(dt);
        }
    }

    /// <summary>
    /// Whether the player hangs under its usual parent: none if the prefab root is removed, else
    /// the walker's MainObj. Under any other parent FrameStep picks the tighter 0.01 smoothing.
    /// </summary>
    bool AtNormalPlace()
    {
        var parent = playerObjTransform.Parent;
        if (FPSPlayerComponent.RemovePrefabRoot) return parent == null;
        return FPSWalkerComponent.MainObj != null && parent == FPSWalkerComponent.MainObj.Transform;
    }

    void FirstPersonView(float dt)
    {
        if (tpState) LeaveThirdPerson();

        var pivot = myTransform.Parent!;
        // Parent first: moving the pivot carries the camera with it, and the next line then sets
        // the camera on the same point, clearing any leftover local offset.
        pivot.Position = camPos;
        mainCameraTransform.Position = camPos;
        MouseLookComponent.ThirdPerson = false;

        var sights = IronsightsComponent;
        // In the level's first second a high rate pulls leftover rotation out quickly: at dt 0.02,
        // 64% of it each frame.
        if (Time.TimeSinceLevelLoad < 1f) returnSpeedAmt = 32f;
        else returnSpeedAmt = viewUnderwater ? sights.RollReturnSpeedSwim : sights.RollReturnSpeed;

        float scale = Time.TimeScale;
        if (FPSWalkerComponent.Sprinting)
        {
            rollAmt = sights.SprintStrafeRoll;
            lookRollAmt = (1f - scale) * -1000f * sights.SlowMoLookRoll;
        }
        else
        {
            rollAmt = sights.WalkStrafeRoll;
            // Water takes precedence over slow motion here. At time scale 0.5 out of water the
            // factor is -250 times SlowMoLookRoll, against -500 times when sprinting.
            if (viewUnderwater) lookRollAmt = sights.SwimLookRoll * -100f;
            else if (scale < 1f) lookRollAmt = (1f - scale) * -500f * sights.SlowMoLookRoll;
            else lookRollAmt = sights.LookRoll * -100f;
        }

        // Pulls the camera back towards no local rotation before this frame's angles are added;
        // without it they would pile up.
        mainCameraTransform.LocalRotation = MathEx.Slerp(mainCameraTransform.LocalRotation, Quaternion.Identity, dt * returnSpeedAmt);

        // Reaches 1 at 75 frames a second or fewer; at 150 it is 0.5, so animated angles add up at
        // a similar rate on faster machines.
        deltaAmt = Math.Clamp(75f * dt, 0f, 1f);

        var e = mainCameraTransform.LocalEulerAngles;
        var angleAnim = CamAndWeapAnimsComponent.CamAngleAnim;
        var bobAngles = sights.BobAngles;
        // The axes cross: X takes the animation's and bob's Y, and the next line takes their X.
        float x = e.X + deltaAmt * (CameraAnglesAnim.X - angleAnim.Y * bobAngles.Y);
        float y = e.Y + deltaAmt * (CameraAnglesAnim.Y - angleAnim.X * bobAngles.X);
        // Roll is fed in at the same rate as the pull-back removes it, so it settles at minus the
        // bracketed sum whatever the return speed: LeanAmt 1 alone ends near -3.
        float z = e.Z + deltaAmt * (CameraAnglesAnim.Z - angleAnim.Z * bobAngles.Z)
                  - dt * returnSpeedAmt * (3f * FPSWalkerComponent.LeanAmt + FPSWalkerComponent.InputX * rollAmt + sights.Side * lookRollAmt);
        tempCamAngles = MathEx.FromEuler(x, y, z);
        mainCameraTransform.LocalRotation = tempCamAngles;
    }

    void LandingDip(float now, float dt)
    {
        if (FPSWalkerComponent == null) return;
        bool onGround = FPSWalkerComponent.FallingDistance < 1.25f && !FPSWalkerComponent.Jumping;
        // Starts the dip once per landing. The first grounded frame after loading counts as one,
        // since landState begins false.
        if (onGround && !landState)
        {
            landStartTime = now;
            landState = true;
        }
        else if (!onGround && landState && now > landStartTime + landTime)
        {
            landState = false;
        }

        if (now < landStartTime + landTime)
        {
            // The cap of 0.1 keeps one long frame from driving the weapon far down.
            float step = landAmt * MathF.Min(0.1f, dt);
            // Down for the first half, back up for the second: with the defaults, to about -0.175
            // after 0.175 seconds. Past landTime the value is set to zero, which removes any
            // remainder from uneven frames.
            if (now <= landStartTime + landTime / 2f) landValue -= step;
            else landValue += step;
        }
        else landValue = 0f;

        // Zooming cuts the dip to a third: a landValue of -0.175 gives -0.0175 instead of -0.0525.
        gunDown = FPSPlayerComponent.Zoomed ? landValue * 0.1f : landValue * 0.3f;
        IronsightsComponent.JumpAmt = now > movingTime + 0.75f ? gunDown : 0f;
    }
}
