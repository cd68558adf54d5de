// The places where the game plugs into the kit: a ragdoll death (kill counting), the player's
// defeat (level failed) and the player's health display. The host or the gameplay scene
// registers one instance in Runtime.Services; the kit calls whatever is set.
namespace TalonRidge.Platform.Kit;

/// <summary>Game callbacks the kit invokes at fixed points.</summary>
public sealed class KitHooks
{
    /// <summary>Called after a character's ragdoll death, when it has a body-removal component with the removal switch on, before the body-removal starts.</summary>
    public Action<CharacterDamage>? RagdollDeath;

    /// <summary>Called by the weapon manager once per life, after it dropped the weapon, when the player's hit points fall below 1.</summary>
    public Action<WeaponManager>? PlayerDefeated;
}
