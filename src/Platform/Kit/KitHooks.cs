// The places where the game plugs into the kit: a ragdoll death (kill counting) and the player's
// defeat (level failed). The runtime assembly registers one instance in Runtime.Services; the kit
// raises the events and the game subscribes to them.
namespace TalonRidge.Platform.Kit;

/// <summary>Events the kit raises at fixed points for the game.</summary>
public sealed class KitHooks
{
    /// <summary>Raised after a character's ragdoll death, when it has a body-removal component with the removal switch on, before the body-removal starts.</summary>
    public event Action<CharacterDamage>? RagdollDeath;

    /// <summary>Raised by the weapon manager once per life, after it dropped the weapon, when the player's hit points fall below 1.</summary>
    public event Action<WeaponManager>? PlayerDefeated;

    internal void RaiseRagdollDeath(CharacterDamage damage) => RagdollDeath?.Invoke(damage);

    internal void RaisePlayerDefeated(WeaponManager weapons) => PlayerDefeated?.Invoke(weapons);
}
