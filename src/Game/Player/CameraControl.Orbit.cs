// The third-person half of the camera rig: the toggle (tap to switch, hold to orbit freely), the
// rule that drops scoped weapons to first person while aiming, the entry, the orbit around the
// player with the mouse look's angles, the eased return, and the pull-in before walls by a sphere
// cast. Following the look, the look pivot carries the orbit and the camera rides on it; in free
// orbit the camera alone circles the player while the pivot keeps its rotation.
using System.Numerics;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Input;
using TalonRidge.Platform.Physics;

namespace TalonRidge.Game.Player;

public sealed partial class CameraControl
{
    public Vector2 offset = new(0.4f, 0.35f);
    Vector2 offsetAmt;
    public float minZoom = 1.45f;
    public float maxZoom = 10f;
    float vertical;
    float horizontal;
    public float verticalMin = -25f;
    public float verticalMax = 85f;
    bool angleState;
    bool tpState;
    public float tpPressTime;
    bool tpPressState = true;
    public bool rotating;
    bool idleRotating;
    bool rotated;
    public float zoomDistance;
    float previousZoomDist;
    bool zoomState;
    public float sphereSizeTpCol = 0.3f;
    public float rayTestPadding = -0.5f;
    float smoothedDistance;
    float targetDistance;
    public float currentDistance;
    Vector3 direction;
    Quaternion camRotation;
    bool tpSwitching;
    bool tpScopeState;
    public float fpZoomHeadHeight = 1.27f;
    public float tpModeSwitchZoomDist = 0.65f;
    float distanceVelocity;
    public int clipMask;

    Vector3 targetPos2;

    // The tags of usable items and of surfaces that take no bullet marks: the camera looks past them.
    const string UsableTag = "Usable";
    const string NoHitMarkTag = "NoHitMark";

    internal float SmoothedDistance => smoothedDistance;
    internal float TargetDistance => targetDistance;
    internal bool TpState => tpState;
    internal bool TpSwitching => tpSwitching;
    internal bool TpScopeState => tpScopeState;
    internal bool AngleState => angleState;
    internal bool IdleRotating => idleRotating;
    internal Vector2 OffsetAmt => offsetAmt;
    internal float Vertical => vertical;
    internal float Horizontal => horizontal;

    void SetUpOrbit()
    {
        offsetAmt = offset;
        currentDistance = 0f;
        zoomDistance = 0f;
    }

    void ViewSwitchInput()
    {
        float now = Time.Now;
        var input = InputComponent;
        if (input.ToggleCameraPressed)
        {
            tpPressTime = now;
            tpPressState = false;
            if (!thirdPersonActive)
            {
                thirdPersonActive = true;
                tpPressState = true;
            }
        }
        if (input.ToggleCameraHeld)
        {
            if (now > tpPressTime + 0.2f && !FPSPlayerComponent.Zoomed) rotating = true;
        }
        else
        {
            if (now < tpPressTime + 30f * Time.DeltaTime && !tpPressState)
            {
                if (!thirdPersonActive) thirdPersonActive = true;
                else if (allowFirstPerson && !tpSwitching) tpSwitching = true;
            }
            rotating = false;
            if (idleRotating) rotated = false;
            tpPressState = true;
        }
    }

    void ScopeRule()
    {
        var weapon = CurrentWeaponBehaviorComponent;
        if (weapon != null && weapon.FirstPersonZoom)
        {
            if (FPSPlayerComponent.Zoomed && thirdPersonActive && Time.Now > PlayerWeaponsComponent.SwitchTime + weapon.ReadyTime)
            {
                tpScopeState = true;
                thirdPersonActive = false;
            }
            if (tpScopeState && !FPSPlayerComponent.Zoomed)
            {
                thirdPersonActive = true;
                tpScopeState = false;
            }
        }
        else tpScopeState = false;
    }

    void ThirdPersonFrame()
    {
        if (!tpState) EnterThirdPerson();
        Orbit();
        if (tpSwitching) ReturnToFirstPerson();
        else LineOfSightAndZoom();
        PlaceOrbit();
    }

    void EnterThirdPerson()
    {
        var pivot = myTransform.Parent!;
        MouseLookComponent.LastInstantMoveTime = Time.Now;
        MouseLookComponent.Yaw = pivot.EulerAngles.Y;
        camRotation = pivot.Rotation;
        currentDistance = 0f;
        smoothedDistance = FPSWalkerComponent.Sprinting ? tpModeSwitchZoomDist - 0.35f : tpModeSwitchZoomDist - 0.2f;
        zoomDistance = maxZoom * 0.65f;
        if (GunSwayComponent != null) GunSwayComponent.Enabled = false;
        tpState = true;
    }

    void Orbit()
    {
        float smoothDt = Time.SmoothDeltaTime;
        if (weaponObj != null) weaponObj.Transform.Rotation = mainCameraTransform.Rotation;
        var look = MouseLookComponent;
        look.ThirdPerson = true;

        horizontal = look.Yaw;
        vertical = look.Pitch + look.PitchRecoil;
        vertical = ClampAngle(vertical, verticalMin, verticalMax);
        horizontal = ClampAngle(horizontal, -360f, 360f);

        smoothedDistance = MathEx.Lerp(smoothedDistance, zoomDistance, smoothDt * 9f);
        targetPos2 = camPos + playerObjTransform.Up * (offsetAmt.Y * 1.25f);
        // Divided by the time scale: the orbit eases at the same pace in slow motion.
        camRotation = MathEx.Slerp(camRotation, MathEx.FromEuler(-vertical, horizontal, 0f), smoothDt * 0.35f * 60f / Time.TimeScale);
        if (smoothedDistance != 0f)
            direction = Vector3.Transform(new Vector3(-offsetAmt.X / smoothedDistance, 0f, -1f), camRotation);
    }

    void ReturnToFirstPerson()
    {
        float smoothDt = Time.SmoothDeltaTime;
        offsetAmt.X = MathEx.Lerp(offsetAmt.X, 0f, smoothDt * 6f);
        offsetAmt.Y = MathEx.Lerp(offsetAmt.Y, fpZoomHeadHeight, smoothDt * 6f);
        zoomDistance = tpModeSwitchZoomDist;
        currentDistance = MathEx.SmoothDamp(currentDistance, 0f, ref distanceVelocity, 0.075f, float.PositiveInfinity, Time.DeltaTime);
        if (smoothedDistance < tpModeSwitchZoomDist + 0.2f)
        {
            currentDistance = smoothedDistance = targetDistance = zoomDistance = 0f;
            if (PlayerCharacterComponent != null) PlayerCharacterComponent.SwitchTime = Time.Now;
            thirdPersonActive = false;
            tpSwitching = false;
        }
    }

    void LineOfSightAndZoom()
    {
        float smoothDt = Time.SmoothDeltaTime;
        float now = Time.Now;
        targetDistance = AdjustLineOfSight(targetPos2, direction);
        // In at once (never more than half a metre behind the pull-in), out with easing.
        currentDistance = MathF.Min(targetDistance + 0.5f,
            MathEx.SmoothDamp(currentDistance, targetDistance, ref distanceVelocity, 0.15f, float.PositiveInfinity, Time.DeltaTime));
        offsetAmt.X = MathEx.Lerp(offsetAmt.X, offset.X, smoothDt * 6f);
        offsetAmt.Y = MathEx.Lerp(offsetAmt.Y, offset.Y, smoothDt * 6f);

        if (FPSPlayerComponent.Zoomed)
        {
            if (!zoomState)
            {
                zoomState = true;
                previousZoomDist = zoomDistance;
            }
            var weapon = CurrentWeaponBehaviorComponent;
            if (weapon != null && now > PlayerWeaponsComponent.SwitchTime + weapon.ReadyTime && weapon.MeleeSwingDelay == 0f)
                zoomDistance = minZoom;
        }
        else
        {
            if (zoomState)
            {
                zoomState = false;
                zoomDistance = previousZoomDist;
            }
            if (rotating) zoomDistance = Within(zoomDistance - 5f * ScrollWheel(), minZoom, maxZoom);
        }
    }

    float ScrollWheel() => Runtime.Services.Get<VirtualInput>()?.GetAxis("Mouse Scroll Wheel") ?? 0f;

    bool FollowsTheLook()
    {
        if (rotating) return false;
        var input = InputComponent;
        var weapon = CurrentWeaponBehaviorComponent;
        return input.Move.X != 0f || input.Move.Y != 0f || input.FireHeld || input.ThrowHeld || input.MeleePressed
               || (weapon != null && Time.Now < weapon.TriggerReleaseTime + 0.1f)
               || PlayerWeaponsComponent.OffhandThrowActive || constantLooking || FPSPlayerComponent.Zoomed;
    }

    void PlaceOrbit()
    {
        var pivot = myTransform.Parent!;
        var look = MouseLookComponent;
        Transform placed;
        if (FollowsTheLook())
        {
            if (!angleState)
            {
                if (rotated)
                {
                    look.Yaw = pivot.EulerAngles.Y;
                    rotated = false;
                }
                mainCameraTransform.SetPositionAndRotation(pivot.Position, pivot.Rotation);
                angleState = true;
            }
            idleRotating = false;
            look.IdleOrbit = false;
            pivot.Rotation = camRotation;
            placed = pivot;
        }
        else
        {
            if (angleState)
            {
                pivot.Rotation = mainCameraTransform.Rotation;
                angleState = false;
            }
            if (rotating && (InputComponent.Move.X != 0f || InputComponent.Move.Y != 0f))
            {
                rotated = true;
                idleRotating = false;
            }
            else idleRotating = true;
            look.IdleOrbit = true;
            mainCameraTransform.Rotation = camRotation;
            placed = mainCameraTransform;
        }
        placed.Position = camPos + direction * (currentDistance + smoothedDistance) + playerObjTransform.Up * offsetAmt.Y;

        if (!FPSWalkerComponent.Moving)
        {
            IronsightsComponent.Side = 0f;
            IronsightsComponent.Raise = 0f;
        }
    }

    // The first first-person frame after third person: hand the orbit's angles back to the mouse look.
    void LeaveThirdPerson()
    {
        var pivot = myTransform.Parent!;
        var look = MouseLookComponent;
        look.LastInstantMoveTime = Time.Now;
        look.Enabled = false;
        pivot.Rotation = MathEx.FromEuler(-vertical, horizontal, 0f);
        mainCameraTransform.Rotation = pivot.Rotation;
        look.Enabled = true;
        look.Yaw = horizontal;
        look.Pitch = vertical;
        look.YawDelta = 0f;
        look.PitchRecoil = 0f;
        look.YawRecoil = 0f;
        look.OriginalRotation = look.TargetRotation = look.ShownRotation = Quaternion.Identity;
        if (GunSwayComponent != null)
        {
            GunSwayComponent.Enabled = true;
            GunSwayComponent.LocalRaise = 0f;
            GunSwayComponent.LocalSide = Vector2.Zero;
        }
        tpState = false;
    }

    /// <summary>The angle less its whole turns (keeping its sign), clamped to [min, max].</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        float a = angle % 360f; // C#'s remainder keeps the sign of the dividend: -370 gives -10
        return Within(a, min, max);
    }

    // A clamp that takes the lower bound when a scene sets the bounds the wrong way round, rather than throwing.
    static float Within(float value, float min, float max) => MathF.Max(min, MathF.Min(max, value));

    // How far the camera must come in from the orbit distance so a wall does not come between it
    // and the player: 0 for a clear view, negative otherwise.
    float AdjustLineOfSight(Vector3 target, Vector3 direction)
    {
        var physics = Runtime.Services.Get<PhysicsWorld>();
        if (physics == null || !(zoomDistance > 0f)) return 0f;
        if (!physics.SphereCast(target, sphereSizeTpCol, direction, out var hit, zoomDistance, clipMask)) return 0f;
        var hitObject = hit.SceneObject;
        if (hitObject.CompareTag(UsableTag) || hitObject.CompareTag(NoHitMarkTag)) return 0f;
        return hit.Distance - zoomDistance + rayTestPadding;
    }
}
