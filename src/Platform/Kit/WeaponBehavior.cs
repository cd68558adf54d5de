// One weapon of the shooter kit.
using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.Kit;

/// <summary>A weapon: damage, range, fire rate, magazine and timing, and its first-person zoom.</summary>
public partial class WeaponBehavior : Component
{
    /// <summary>Display name.</summary>
    public string WeaponName = "";

    /// <summary>True for scoped weapons whose aim switches the view to first person.</summary>
    public bool FirstPersonZoom;

    /// <summary>Seconds after a switch before the weapon can fire.</summary>
    public float ReadyTime = 0.5f;

    /// <summary>Game time of the last shot.</summary>
    public float LastFireTime = -10f;

    /// <summary>Game time when the trigger was last released.</summary>
    public float TriggerReleaseTime = -10f;

    /// <summary>True for weapons that dinosaurs cannot hear.</summary>
    public bool Silent;

    /// <summary>True for melee weapons.</summary>
    public bool Melee;
}
