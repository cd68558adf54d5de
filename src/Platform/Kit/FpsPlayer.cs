// The player component of the shooter kit: hit points, damage and healing (fed to the health
// display rounded half to even), and death: a fade to black in game time that reloads the
// active scene, so a frozen game (time scale 0) holds the fade until time runs again.
using System.Collections;
using System.Numerics;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.Kit;

/// <summary>The player: hit points, the weapon object, the zoomed (aiming) flag and death.</summary>
public partial class FpsPlayer : Component
{
    /// <summary>The object holding the weapon manager and the gun sway.</summary>
    public SceneObject? WeaponObj;

    /// <summary>True while the player aims down the sights.</summary>
    public bool Zoomed;

    /// <summary>When on, the player object is expected to have no parent (root-detach option).</summary>
    public bool RemovePrefabRoot = true;

    /// <summary>Current hit points.</summary>
    public float HitPoints = 100f;

    /// <summary>Hit points when full.</summary>
    public float MaximumHitPoints = 100f;

    /// <summary>The object carrying the health display (its <see cref="IHealthDisplay"/> is fed).</summary>
    public SceneObject? HealthImageObject;

    /// <summary>Seconds of game time the fade to black takes before the scene reloads.</summary>
    public float DeathFadeSeconds = 2.5f;

    /// <summary>Black overlay strength 0..1 during the death fade (drawn by the HUD).</summary>
    public float FadeToBlack { get; private set; }

    /// <summary>True once the player has died in this life.</summary>
    public bool Dead { get; private set; }

    /// <summary>Raised after every change of hit points, with the amount (negative for damage).</summary>
    public event Action<FpsPlayer, float>? HealthChanged;

    /// <summary>Raised once when the player dies.</summary>
    public event Action<FpsPlayer>? PlayerDied;

    /// <summary>Input of the player (the use action).</summary>
    public InputControl? Input;

    /// <summary>Where the use ray starts and which way it goes (the main camera).</summary>
    public Transform? AimOrigin;

    /// <summary>Reach of the use action, metres.</summary>
    public float UseRange = 4f;

    /// <summary>Layers the use ray can meet.</summary>
    public int UseMask = ~0;

    /// <summary>The camera rig following this player; the rig sets it, the kit's components read it here.</summary>
    public ICameraRig? CameraRig;

    IHealthDisplay? HealthImage;

    protected override void Start()
    {
        HealthImage = HealthImageObject?.GetComponent<IHealthDisplay>();
        if (HealthImage != null) HealthImage.healthGUI = HitPoints;
    }

    protected override void Update()
    {
        if (Dead || Input == null || !Input.UsePressed || Time.DeltaTime <= 0f) return;
        var scan = Runtime.Services.Get<IHitScan>();
        var aim = AimOrigin ?? Transform;
        // In third person the ray starts at the camera behind the player: it reaches as far past him.
        float range = UseRange;
        var rig = CameraRig;
        if (rig != null && rig.ThirdPersonActive) range += MathF.Max(0f, rig.ZoomDistance + rig.CurrentDistance);
        if (scan == null || !scan.Cast(aim.Position, aim.Forward, range, UseMask, Transform.Root.SceneObject, out var hit)) return;
        // A creature of the player's faction that follows on use; any other commandable character.
        var npc = KitParts.FindInOwner<NpcAI>(hit.Object);
        if (npc != null)
        {
            if (npc.IsActiveAndEnabled && npc.factionNum == 1 && npc.followOnUse) npc.CommandNPC();
            return;
        }
        var other = hit.Object.GetComponentInParent<ICommandable>();
        if (other != null && other.AcceptsCommands) other.CommandNPC();
    }

    /// <summary>Takes damage; at 0 hit points the player dies.</summary>
    public void ApplyDamage(float amount) => ApplyDamage(amount, null);

    /// <summary>Takes damage from <paramref name="attacker"/> (null: from nowhere in particular); at 0 hit points the player dies.</summary>
    public void ApplyDamage(float amount, SceneObject? attacker)
    {
        if (Dead || !float.IsFinite(amount) || amount <= 0f) return;
        HitPoints -= amount;
        LastAttacker = attacker;
        if (attacker != null) LastAttackFrom = attacker.Transform.Position;
        LastHurtTime = Time.Now;
        FeedHealth();
        HealthChanged?.Invoke(this, -amount);
        Hurt?.Invoke(this, amount, attacker);
        if (HitPoints <= 0f) Die();
    }

    /// <summary>Who dealt the last damage (null when it came from nowhere in particular).</summary>
    public SceneObject? LastAttacker { get; private set; }

    /// <summary>Where the last attacker stood when it struck, world space.</summary>
    public Vector3 LastAttackFrom { get; private set; }

    /// <summary>Game time of the last damage; long ago until the first.</summary>
    public float LastHurtTime { get; private set; } = -10f;

    /// <summary>Raised on every hit taken, with the amount and the attacker (null when unknown), before a death it causes.</summary>
    public event Action<FpsPlayer, float, SceneObject?>? Hurt;

    /// <summary>Heals up to the maximum.</summary>
    public void HealPlayer(float amount)
    {
        if (Dead || !float.IsFinite(amount) || amount <= 0f) return;
        HitPoints = MathF.Min(MaximumHitPoints, HitPoints + amount);
        FeedHealth();
        HealthChanged?.Invoke(this, amount);
    }

    void FeedHealth()
    {
        if (HealthImage != null) HealthImage.healthGUI = MathF.Round(HitPoints, MidpointRounding.ToEven);
    }

    void Die()
    {
        Dead = true;
        PlayerDied?.Invoke(this);
        StartCoroutine(FadeAndReload());
    }

    IEnumerator FadeAndReload()
    {
        // Fade: game time, so a level-failed panel that freezes the game holds it.
        float start = Time.Now;
        while (Time.Now < start + DeathFadeSeconds)
        {
            FadeToBlack = Math.Clamp((Time.Now - start) / DeathFadeSeconds, 0f, 1f);
            yield return null;
        }
        FadeToBlack = 1f;
        // Reload.
        Scenes.LoadScene(Scenes.ActiveScene.BuildIndex);
    }
}
