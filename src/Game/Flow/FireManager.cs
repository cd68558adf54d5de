// The weapon's muzzle flash and ejected shell: hiding and showing the two effect objects again
// restarts them. The weapon's Fired event calls FireMuzzleShow (wired by the player builder).
using TalonRidge.Platform.Engine;

namespace TalonRidge.Game.Flow;

/// <summary>Restarts the muzzle flash and the shell effect of a shot.</summary>
public sealed class FireManager : Component
{
    /// <summary>The muzzle flash.</summary>
    public SceneObject? muzzleFlash;
    /// <summary>The ejected-shell effect.</summary>
    public SceneObject? bulletShellEffect;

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
