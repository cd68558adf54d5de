// The weapon manager of the shooter kit: holds the weapons and the current one.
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
}
