// The player component of the shooter kit: hit points, the weapon object, aiming, death.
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
}
