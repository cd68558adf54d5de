// The weapon's muzzle flash and ejected shell: hiding and showing the two effect objects again
// restarts them. The weapon's Fired event, on the same object, calls FireMuzzleShow.
using System.Numerics;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Kit;

namespace TalonRidge.Game.Flow;

/// <summary>Restarts the muzzle flash and the shell effect of a shot.</summary>
public sealed class FireManager : Component
{
    /// <summary>The muzzle flash.</summary>
    public SceneObject? muzzleFlash;
    /// <summary>The ejected-shell effect.</summary>
    public SceneObject? bulletShellEffect;

    WeaponBehavior? weapon;
    Action<WeaponBehavior, Vector3, Vector3>? onFired;

    // The weapon on the same object fires: that is the event that restarts the effects.
    protected override void OnEnable()
    {
        weapon ??= GetComponent<WeaponBehavior>();
        if (weapon == null) return;
        onFired ??= (_, _, _) => FireMuzzleShow();
        weapon.Fired += onFired;
    }

    protected override void OnDisable()
    {
        if (weapon != null) weapon.Fired -= onFired;
    }

    /// <summary>Restarts both effects.</summary>
    public void FireMuzzleShow()
    {
        if (muzzleFlash != null)
        {
            muzzleFlash.SetActive(false);
            muzzleFlash.SetActive(true);
        }
        if (bulletShellEffect != null)
        {
            bulletShellEffect.SetActive(false);
            bulletShellEffect.SetActive(true);
        }
    }
}
