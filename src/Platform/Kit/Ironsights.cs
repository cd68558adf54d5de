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

    /// <summary>Seconds a melee swing takes the model through its arc and back.</summary>
    public float SwingTime = 0.5f;

    float aim, sprint, kick, reload;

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

        var current = Weapons?.CurrentWeapon;
        reload = MathEx.MoveTowards(reload, current != null && current.Reloading ? 1f : 0f, dt * 5f);
        float r = reload * reload * (3f - 2f * reload);
        var (swingOffset, swingAngles) = current != null && current.Melee ? SwingPose((Time.Now - current.LastFireTime) / MathF.Max(0.05f, SwingTime)) : (Vector3.Zero, Vector3.Zero);

        var place = Vector3.Lerp(HipPosition, AimPosition, aim * aim * (3f - 2f * aim));
        place = Vector3.Lerp(place, SprintPosition, sprint);
        var sway = Sway?.LocalSide ?? Vector2.Zero;
        Raise = sway.Y;
        place += new Vector3(sway.X, Raise + JumpAmt * 0.5f, -kick) * (1f - 0.7f * aim);
        // Reloading drops the weapon and tips it towards the hunter; a swing carries it through its arc.
        place += new Vector3(-0.04f, -0.03f, -0.02f) * r + swingOffset;
        WeaponHolder.LocalPosition = place;
        WeaponHolder.LocalRotation = MathEx.FromEuler(-kick * 60f + sprint * 12f + r * 10f + swingAngles.X, -sprint * 25f + r * -10f + swingAngles.Y,
            sprint * 18f + r * 25f + swingAngles.Z);

        // Through a scope the model would fill the lens; from behind the hunter holds the weapon himself.
        var model = current?.GetComponent<MeshRenderer>();
        if (model != null) model.Visible = !Weapons!.ThirdPersonView && !(current!.FirstPersonZoom && aim > 0.9f);

        if (ViewCamera != null)
        {
            float zoomFov = Weapons?.CurrentWeapon?.ZoomFieldOfView ?? BaseFieldOfView;
            ViewCamera.fieldOfView = MathEx.Lerp(BaseFieldOfView, MathF.Min(zoomFov, BaseFieldOfView), aim);
        }
    }

    /// <summary>
    /// Holder offset (metres) and Euler angles (degrees) of a melee swing <paramref name="t"/> of
    /// the way through (0 to 1; outside it, rest): a quick raise up and to the right, a fast
    /// diagonal cut down across the view, and an easy return.
    /// </summary>
    internal static (Vector3 Offset, Vector3 Angles) SwingPose(float t)
    {
        if (!(t >= 0f && t < 1f)) return (Vector3.Zero, Vector3.Zero);
        // Wind-up 0-0.12, the cut 0.12-0.32 (a blade is fast), then an easy return to rest.
        var raisedO = new Vector3(0.05f, 0.1f, 0f);
        var raisedA = new Vector3(-45f, 15f, -20f);
        var struckO = new Vector3(-0.2f, 0.04f, 0.1f);
        var struckA = new Vector3(12f, -55f, 45f);
        if (t < 0.12f) { float u = Ease(t / 0.12f); return (raisedO * u, raisedA * u); }
        if (t < 0.32f) { float u = Ease((t - 0.12f) / 0.2f); return (Vector3.Lerp(raisedO, struckO, u), Vector3.Lerp(raisedA, struckA, u)); }
        float back = Ease((t - 0.32f) / 0.68f);
        return (struckO * (1f - back), struckA * (1f - back));
    }

    static float Ease(float x) => x * x * (3f - 2f * x);
}
