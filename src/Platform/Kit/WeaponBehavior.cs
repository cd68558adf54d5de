// One weapon of the shooter kit. Firearms fire hit-scan rays (several pellets for shotguns)
// from the aim origin with a random spread, spend a magazine and reload from a reserve, either
// a whole magazine or shell by shell; melee weapons swing and hit after a delay. What the
// player sees and hears hooks onto the events.
using System.Numerics;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.Kit;

/// <summary>A weapon: damage, range, fire rate, magazine and timing, and its first-person zoom.</summary>
public partial class WeaponBehavior : Component
{
    /// <summary>Display name.</summary>
    public string WeaponName = "";

    /// <summary>True for scoped weapons whose aim switches the view to first person.</summary>
    public bool FirstPersonZoom;

    /// <summary>Field of view while aiming, degrees.</summary>
    public float ZoomFieldOfView = 45f;

    /// <summary>Seconds after a switch before the weapon can fire.</summary>
    public float ReadyTime = 0.5f;

    /// <summary>Game time of the last shot (or swing).</summary>
    public float LastFireTime = -10f;

    /// <summary>Game time when the trigger was last released.</summary>
    public float TriggerReleaseTime = -10f;

    /// <summary>True for weapons that dinosaurs cannot hear.</summary>
    public bool Silent;

    /// <summary>True for melee weapons.</summary>
    public bool Melee;

    /// <summary>Seconds from the swing to the hit; 0 for firearms.</summary>
    public float MeleeSwingDelay;

    /// <summary>Hit points per hit (per pellet).</summary>
    public float Damage = 25f;

    /// <summary>Reach in metres.</summary>
    public float Range = 100f;

    /// <summary>Cone half-angle of the spread, degrees (halved while aiming).</summary>
    public float Spread = 1f;

    /// <summary>Rays per shot.</summary>
    public int Pellets = 1;

    /// <summary>Seconds between shots.</summary>
    public float FireInterval = 0.3f;

    /// <summary>Rounds a full magazine holds (0 for melee).</summary>
    public int MagazineSize = 10;

    /// <summary>Rounds in the magazine.</summary>
    public int Ammo = 10;

    /// <summary>Rounds carried besides the magazine.</summary>
    public int Reserve = 30;

    /// <summary>Seconds a reload takes (per shell when reloading one by one).</summary>
    public float ReloadTime = 1.5f;

    /// <summary>Loads one round per <see cref="ReloadTime"/> (a pump gun's tube).</summary>
    public bool ReloadsOneByOne;

    /// <summary>Push given to what a hit strikes.</summary>
    public float Force = 20f;

    /// <summary>View kick per shot, degrees.</summary>
    public float Recoil = 1f;

    /// <summary>Layers a shot can strike.</summary>
    public int HitMask = ~0;

    /// <summary>The manager this weapon belongs to.</summary>
    public WeaponManager? Manager;

    /// <summary>Input of the player holding it.</summary>
    public InputControl? Input;

    /// <summary>Where shots start and which way they go (the main camera).</summary>
    public Transform? AimOrigin;

    /// <summary>The look that takes the recoil.</summary>
    public MouseLook? Look;

    /// <summary>The holder (aiming flag, own hierarchy ignored by shots).</summary>
    public FpsPlayer? Holder;

    /// <summary>True while reloading.</summary>
    public bool Reloading { get; private set; }

    /// <summary>Raised for every shot or swing, with the aim origin and direction.</summary>
    public event Action<WeaponBehavior, Vector3, Vector3>? Fired;
    /// <summary>Raised for every ray that strikes something.</summary>
    public event Action<WeaponBehavior, ShotHit, bool>? HitSomething;

    /// <summary>The zone the last ray struck on a character (None for anything else), set before <see cref="HitSomething"/> is raised.</summary>
    public HitZone LastHitZone { get; private set; }

    /// <summary>True when the last ray struck a living character (set with <see cref="LastHitZone"/>).</summary>
    public bool LastHitLiving { get; private set; } // bool: a character was hit
    /// <summary>Raised when the trigger is pulled on an empty magazine.</summary>
    public event Action<WeaponBehavior>? DryFired;
    /// <summary>Raised when a reload starts and when it ends (true).</summary>
    public event Action<WeaponBehavior, bool>? ReloadStateChanged;

    float reloadStep;     // game time of the next reload step
    float swingHitAt = -1f;
    bool triggerWasHeld;

    /// <summary>True when the weapon may fire now (switched in, not reloading, cooled down).</summary>
    public bool CanFire => !Reloading && Ready && Time.Now >= LastFireTime + FireInterval;

    /// <summary>True once the ready time after the last switch has passed.</summary>
    public bool Ready => Manager == null || Time.Now > Manager.SwitchTime + ReadyTime;

    protected override void Update()
    {
        if (Time.DeltaTime <= 0f || Manager?.CurrentWeapon != this) return;
        var input = Input;
        bool held = input?.FireHeld ?? false;
        if (triggerWasHeld && !held) TriggerReleaseTime = Time.Now;
        // A click that goes down and up between two frames shows only as a press.
        bool pressed = (held && !triggerWasHeld) || (input?.FirePressed ?? false);
        triggerWasHeld = held;

        if (Holder != null) Holder.Zoomed = (input?.AimHeld ?? false) && !Reloading && !Melee;

        if (swingHitAt >= 0f && Time.Now >= swingHitAt) { swingHitAt = -1f; Strike(); }

        if (Reloading) StepReload(pressed);
        else if (input != null && input.ReloadPressed) StartReload();

        // A held free orbit looks around the hunter; the view is not an aim then.
        if (pressed && CanFire && !(Holder?.CameraRig?.Rotating ?? false)) Pull();
    }

    /// <summary>Pulls the trigger once (what a press does).</summary>
    public void Pull()
    {
        if (!CanFire) return;
        if (Melee)
        {
            LastFireTime = Time.Now;
            swingHitAt = Time.Now + MeleeSwingDelay;
            RaiseFired();
            return;
        }
        if (Ammo <= 0)
        {
            LastFireTime = Time.Now;
            DryFired?.Invoke(this);
            if (Reserve > 0) StartReload();
            return;
        }
        Ammo--;
        LastFireTime = Time.Now;
        RaiseFired();
        Strike();
        Look?.AddRecoil(Recoil, Random.Range(-Recoil, Recoil) * 0.25f);
    }

    void RaiseFired()
    {
        var (o, d) = Aim();
        Fired?.Invoke(this, o, d);
    }

    (Vector3 Origin, Vector3 Dir) Aim()
    {
        var t = AimOrigin ?? Transform;
        var origin = t.Position;
        var dir = t.Forward;
        // In third person the camera stands metres behind the hunter: the shot still goes along the
        // line of sight, but starts where that line passes him, so a swing reaches and nothing
        // between the camera and the hunter is struck.
        var rig = Holder?.CameraRig;
        if (rig != null && rig.ThirdPersonActive && Holder != null)
        {
            var body = Holder.Transform.Position + Holder.Transform.Up * ThirdPersonShotHeight;
            origin += dir * MathF.Max(0f, Vector3.Dot(body - origin, dir));
        }
        return (origin, dir);
    }

    /// <summary>Height above the holder's feet of the point third-person shots start beside (about the shoulder).</summary>
    public float ThirdPersonShotHeight = 1.45f;

    void Strike()
    {
        var scan = Runtime.Services.Get<IHitScan>();
        if (scan == null) return;
        var (origin, forward) = Aim();
        var basis = AimOrigin ?? Transform;
        float spread = (Holder?.Zoomed ?? false) ? Spread * 0.5f : Spread;
        int rays = Melee ? 1 : Math.Max(1, Pellets);
        for (int i = 0; i < rays; i++)
        {
            var dir = forward;
            if (spread > 0f && !Melee)
            {
                // Uniform over the cone's disc, so pellets do not bunch in the centre.
                float r = MathF.Tan(spread * MathEx.Deg2Rad) * MathF.Sqrt(Random.Value);
                float a = Random.Range(0f, MathF.Tau);
                dir = Vector3.Normalize(forward + basis.Right * (MathF.Cos(a) * r) + basis.Up * (MathF.Sin(a) * r));
            }
            if (!scan.Cast(origin, dir, Range, HitMask, Holder?.SceneObject.Transform.Root.SceneObject, out var hit)) continue;
            var victim = hit.Object.GetComponentInParent<CharacterDamage>();
            LastHitZone = HitZone.None;
            LastHitLiving = victim != null && !victim.Dead;
            if (victim != null)
            {
                float factor = 1f;
                if (hit.Object.GetComponent<HitZonePart>() is HitZonePart part) (LastHitZone, factor) = part.Resolve(hit.Point, dir);
                victim.ApplyDamage(new DamageInfo(Damage * factor, hit.Point, dir, Force, DamageSource.Player, Holder?.SceneObject, Melee, LastHitZone));
            }
            HitSomething?.Invoke(this, hit, victim != null);
        }
    }

    void StartReload()
    {
        if (Melee || Reloading || Ammo >= MagazineSize || Reserve <= 0) return;
        Reloading = true;
        reloadStep = Time.Now + ReloadTime;
        ReloadStateChanged?.Invoke(this, false);
    }

    void StepReload(bool firePressed)
    {
        if (ReloadsOneByOne && firePressed && Ammo > 0) { EndReload(); return; } // a shell gun can stop to fire
        if (Time.Now < reloadStep) return;
        if (ReloadsOneByOne)
        {
            Ammo++; Reserve--;
            if (Ammo >= MagazineSize || Reserve <= 0) EndReload();
            else { reloadStep += ReloadTime; ReloadStateChanged?.Invoke(this, false); }
            return;
        }
        int take = Math.Min(MagazineSize - Ammo, Reserve);
        Ammo += take;
        Reserve -= take;
        EndReload();
    }

    void EndReload()
    {
        Reloading = false;
        ReloadStateChanged?.Invoke(this, true);
    }

    protected override void OnDisable()
    {
        // Putting the weapon away cancels a reload and a pending swing.
        Reloading = false;
        swingHitAt = -1f;
        triggerWasHeld = false;
    }
}
