// The game's two changes to the kit that decide how a level is won and lost. The dinosaur death
// hook counts a ragdoll death whose body will be removed (as the player's kill unless another
// dinosaur made it), plays the death sound and, in free mode, places the next dinosaur and starts
// an ad break after every third kill; the kit switches the body removal on right after it. The defeat hook shows the weapon manager's panel (level failed)
// and freezes the game. Subscribed to the runtime's KitHooks by the gameplay components' creation
// steps (installing again changes nothing); each raises the level run's event after its work.
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Kit;

namespace TalonRidge.Game.Flow;

/// <summary>The dinosaur death hook and the defeat hook.</summary>
public static class LevelHooks
{
    static readonly Action<CharacterDamage> dinosaurDied = DinosaurDied;
    static readonly Action<WeaponManager> playerDefeated = PlayerDefeated;

    /// <summary>Points the runtime's kit hooks at the game (adding the hook point when the host has none).</summary>
    public static void Install(Runtime runtime)
    {
        var hooks = runtime.Services.Get<KitHooks>();
        if (hooks == null)
        {
            hooks = new KitHooks();
            runtime.Services.Set(hooks);
        }
        hooks.RagdollDeath -= dinosaurDied;
        hooks.RagdollDeath += dinosaurDied;
        hooks.PlayerDefeated -= playerDefeated;
        hooks.PlayerDefeated += playerDefeated;
    }

    /// <summary>A ragdoll death with the removal switch on: count it (unless another dinosaur killed it), and in free mode place another dinosaur.</summary>
    public static void DinosaurDied(CharacterDamage damage)
    {
        var game = GameManager.Instance;
        if (game == null)
        {
            damage.Log.Engine.WarnOnce("hook-no-game", "dinosaur death: no GameManager in this run; the kill is not counted");
            return;
        }
        // A dinosaur killed by another (the killing bite names a creature) is no kill of the
        // player's: the kill counter, the ad break and the trophy log (DinosaurKilled) leave it out.
        // It still makes room for the next of the roster and, in the free hunt, for a new dinosaur,
        // or a level whose animals fought among themselves would keep its hidden dinosaurs hidden
        // and never empty its group. A death of unknown cause counts as before.
        var last = damage.LastHit;
        bool players = !(last.Source == DamageSource.Npc && KitParts.FindInOwner<NpcAI>(last.Attacker) != null);
        if (players) game.totalKilledDinos++;
        game.dinoKilled = true;
        SoundManager.Instance?.DinoDieSound();
        if (GameUtils.IsMode(game.currentSelectedMode, GameUtils.FREE_MODE))
        {
            GameModesManager.instance?.InstitateDinoPrefab();
            if (players && game.totalKilledDinos % 3 == 0) UIManager.instance?.ShowAdScreen();
        }
        if (players) LevelEvents.Of(damage.Runtime).RaiseKilled(damage);
    }

    /// <summary>The player's hit points ran out: the level-failed panel, an ad request, and the game frozen.</summary>
    public static void PlayerDefeated(WeaponManager weapons)
    {
        weapons.btn?.SetActive(true);
        var game = GameManager.Instance;
        if (game != null) game.isLevelFailed = true;
        GameServices.ShowInterstitial(weapons);
        weapons.Time.TimeScale = 0f;
        LevelEvents.Of(weapons.Runtime).RaiseFailed(new LevelOutcome(game?.currentSelectedMode, game?.levelIndex ?? 0));
    }
}
