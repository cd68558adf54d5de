// The weapon manager of the shooter kit: holds the weapons and the current one, switches
// between them, and reacts to the player's death once per life by dropping the weapon; the
// game's defeat handling runs right after through KitHooks.PlayerDefeated.
using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.Kit;

/// <summary>The player's weapons: the current one, switching, and the reaction to the player's death.</summary>
public partial class WeaponManager : Component
{
    /// <summary>The weapon in hand, or null.</summary>
    public WeaponBehavior? CurrentWeapon;

    /// <summary>Game time of the last weapon switch.</summary>
    public float SwitchTime = -10f;

    /// <summary>True while an off-hand throw is in progress.</summary>
    public bool OffhandThrowActive;

    /// <summary>The object shown when the player is defeated (the level-failed panel).</summary>
    public SceneObject? btn;

    /// <summary>The player whose death this manager watches.</summary>
    public FpsPlayer? Player;

    /// <summary>Input of the player (weapon choice).</summary>
    public InputControl? Input;

    /// <summary>The weapons in slot order.</summary>
    public readonly List<WeaponBehavior> Weapons = new();

    /// <summary>True while the camera rig shows the player from behind: the first-person view models are hidden.</summary>
    public bool ThirdPersonView => Player?.CameraRig?.ThirdPersonActive ?? false;

    /// <summary>True once the weapon was dropped in this life.</summary>
    public bool DeathHandled { get; private set; }

    /// <summary>Raised when the weapon in hand changes (old, new).</summary>
    public event Action<WeaponBehavior?, WeaponBehavior?>? WeaponSwitched;

    protected override void Update()
    {
        if (Player != null && Player.HitPoints < 1f && !DeathHandled)
        {
            DeathHandled = true;
            DropCurrentWeapon();
            Runtime.Services.Get<KitHooks>()?.RaisePlayerDefeated(this);
        }
        if (Input == null || DeathHandled || Time.DeltaTime <= 0f) return;
        int choice = Input.SelectWeapon;
        if (choice >= 1 && choice <= 4) SelectWeapon(choice - 1);
        else if (choice == 11) CycleWeapon(1);
        else if (choice == 9) CycleWeapon(-1);
    }

    /// <summary>Takes the weapon of a slot (0-based) in hand; ignored while dead or for the weapon already held.</summary>
    public void SelectWeapon(int slot)
    {
        if (DeathHandled || slot < 0 || slot >= Weapons.Count) return;
        var next = Weapons[slot];
        if (next == CurrentWeapon) return;
        var old = CurrentWeapon;
        if (old != null) old.SceneObject.SetActive(false);
        next.SceneObject.SetActive(true);
        CurrentWeapon = next;
        SwitchTime = Time.Now;
        // A kick of the camera animation belongs to the weapon put away.
        var rig = Player?.CameraRig;
        if (rig != null) rig.CameraAnglesAnim = System.Numerics.Vector3.Zero;
        WeaponSwitched?.Invoke(old, next);
    }

    /// <summary>Cycles to the next (+1) or previous (-1) weapon.</summary>
    public void CycleWeapon(int direction)
    {
        if (Weapons.Count == 0) return;
        int i = CurrentWeapon == null ? 0 : Weapons.IndexOf(CurrentWeapon);
        SelectWeapon(((i + direction) % Weapons.Count + Weapons.Count) % Weapons.Count);
    }

    void DropCurrentWeapon()
    {
        if (CurrentWeapon == null) return;
        var dropped = CurrentWeapon;
        dropped.SceneObject.SetActive(false);
        CurrentWeapon = null;
        WeaponSwitched?.Invoke(dropped, null);
    }
}
