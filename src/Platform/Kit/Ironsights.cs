// The iron-sights component of the shooter kit: bob and roll amounts the camera rig reads, and
// the weapon's place in the view: hip or aimed down the sights, dipped on landing, swayed,
// pulled in while sprinting, with the camera's field of view narrowing while aiming.
using System.Numerics;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Graphics;

namespace TalonRidge.Platform.Kit;

/// <summary>Bob, sway and roll amounts of the first-person view, and the weapon's landing dip.</summary>
public class Ironsights : Component
{
    /// <summary>Scale of the animated camera position (x sideways, y vertical).</summary>
    public Vector2 BobPos = new(1f, 1f);

    /// <summary>Scale of the animated camera angles (x yaw, y pitch, z roll).</summary>
    public Vector3 BobAngles = new(1f, 1f, 1f);

    /// <summary>Rate per second at which the camera roll settles back, and its value under water.</summary>
    public float RollReturnSpeed = 4f, RollReturnSpeedSwim = 2f;

    /// <summary>Strafe-roll factors while sprinting and walking.</summary>
    public float SprintStrafeRoll = 2f, WalkStrafeRoll = 1f;

    /// <summary>Look-roll factors: normal, in slow motion, under water.</summary>
    public float LookRoll = 0.01f, SlowMoLookRoll = 0.01f, SwimLookRoll = 0.02f;

    /// <summary>Sideways sway of the weapon this frame (look input driven), written by the gun sway.</summary>
    public float Side;

    /// <summary>Vertical sway (raise) of the weapon this frame, metres.</summary>
    public float Raise;

    /// <summary>Weapon dip on landing, written every frame by the camera rig.</summary>
    public float JumpAmt;

    /// <summary>The object holding the weapon models (moved between hip and aim).</summary>
    public Transform? WeaponHolder;

    /// <summary>The player whose aiming flag is read, the weapons and the camera whose view narrows.</summary>
    public FpsPlayer? Player;
    /// <summary>The weapon manager.</summary>
    public WeaponManager? Weapons;
    /// <summary>The walker (sprint pose).</summary>
    public FpsWalker? Walker;
    /// <summary>The main camera.</summary>
    public ViewCamera? ViewCamera;
    /// <summary>The gun sway.</summary>
    public GunSway? Sway;

    /// <summary>Holder places in the camera's space: at the hip, aimed, sprinting.</summary>
    public Vector3 HipPosition = new(0.15f, -0.16f, 0.36f), AimPosition = new(0f, -0.075f, 0.26f), SprintPosition = new(0.12f, -0.25f, 0.3f);

    /// <summary>Field of view when not aiming, degrees (the settings write it).</summary>
    public float BaseFieldOfView = 70f;

    /// <summary>Seconds to move between hip and aim.</summary>
    public float AimTime = 0.18f;

    float aim, sprint, kick;

    /// <summary>0 at the hip, 1 aimed.</summary>
    public float AimBlend => aim;

    /// <summary>Kicks the model back, as a shot does (metres).</summary>
    public void Kick(float metres) => kick = MathF.Max(kick, metres);

    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f || WeaponHolder == null) return;
        bool aiming = Player != null && Player.Zoomed;
        aim = MathEx.MoveTowards(aim, aiming ? 1f : 0f, dt / MathF.Max(0.01f, AimTime));
        bool sprinting = Walker != null && Walker.Sprinting;
        sprint = MathEx.MoveTowards(sprint, sprinting && !aiming ? 1f : 0f, dt * 5f);
        kick = MathEx.MoveTowards(kick, 0f, dt * 0.6f);

        var place = Vector3.Lerp(HipPosition, AimPosition, aim * aim * (3f - 2f * aim));
        place = Vector3.Lerp(place, SprintPosition, sprint);
        var sway = Sway?.LocalSide ?? Vector2.Zero;
        Raise = sway.Y;
        place += new Vector3(sway.X, Raise + JumpAmt * 0.5f, -kick) * (1f - 0.7f * aim);
        WeaponHolder.LocalPosition = place;
        WeaponHolder.LocalRotation = MathEx.FromEuler(-kick * 60f + sprint * 12f, -sprint * 25f, sprint * 18f);

        // Through a scope the model would fill the lens; from behind the hunter holds the weapon himself.
        var current = Weapons?.CurrentWeapon;
        var model = current?.GetComponent<MeshRenderer>();
        if (model != null) model.Visible = !Weapons!.ThirdPersonView && !(current!.FirstPersonZoom && aim > 0.9f);

        if (ViewCamera != null)
        {
            float zoomFov = Weapons?.CurrentWeapon?.ZoomFieldOfView ?? BaseFieldOfView;
            ViewCamera.fieldOfView = MathEx.Lerp(BaseFieldOfView, MathF.Min(zoomFov, BaseFieldOfView), aim);
        }
    }
}
