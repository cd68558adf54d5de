// The bot in the gameplay scene: it hunts the dinosaurs in play until the level is over (walking
// the mesh's paths, AutoplayBot.Paths.cs), and presses the end panels' buttons as a player would
// (next level after a win, on from the career's closing card, try again after a
// loss or time over, resume from a pause). The second level it plays in a run it loses on purpose:
// it walks up to the nearest dinosaur that bites (shooting the grazer it is busy with, if any)
// and lets it bite, so a run shows the failed panel too.
using System.Collections;
using System.Numerics;
using TalonRidge.Game.Flow;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Kit;
using TalonRidge.Platform.UI;

namespace TalonRidge.Game.Autoplay;

public sealed partial class AutoplayBot
{
    LevelManager? level;
    bool loseThisLevel;
    CharacterDamage? target;
    Transform? targetChest;
    float retargetAt;
    float panelSince = -1f;
    SceneObject? shownPanel;

    // (panel object, button the bot presses on it)
    static readonly (string Panel, string Button)[] panelButtons =
    {
        ("LevelComplete", "NextLevel"), ("LevelFailed", "FailedRestart"), ("TimeOver", "TimeOverRestart"), ("PausePanel", "PauseResume"), ("CareerComplete", "CareerDone"),
    };
    SceneObject?[] panels = Array.Empty<SceneObject?>();

    IEnumerator PlayLevel()
    {
        panels = new SceneObject?[panelButtons.Length];
        for (int i = 0; i < panelButtons.Length; i++) panels[i] = Runtime.Find(panelButtons[i].Panel);
        bool free = GameUtils.IsMode(GameManager.Instance?.currentSelectedMode, GameUtils.FREE_MODE);
        var run = Runtime.Session.State<AutoplayRun>();
        loseThisLevel = !free && run.LevelsStarted == 1;
        run.LevelsStarted++;
        Log.Engine.Info(loseThisLevel ? "autoplay: this hunt the dinosaurs win" : "autoplay: hunting until the level is over");

        yield return Hold(2.5f); // the loading cover
        while (true)
        {
            if (jumpRelease) { Input.JumpPressed = false; jumpRelease = false; } // a press lasts one frame
            if (Time.Now >= retargetAt || target == null || target.Dead || !target.SceneObject.ActiveInHierarchy) Retarget();
            if (target == null || targetChest == null)
            {
                aimPoint = null; fire = false;
                Input.Move = Vector2.Zero; Input.AimHeld = false;
                yield return null;
                continue;
            }
            var chest = targetChest.Position;
            float distance = Vector3.Distance(Eye.Position, chest);
            aimPoint = chest;
            if (loseThisLevel && !shootingPrey)
            {
                fire = false;
                Input.Move = distance > 1.2f ? WalkTowards(target.Transform.Position, 0f) : Vector2.Zero;
                yield return null;
                continue;
            }
            // No shot through a tree or a rise: close in until the way is clear.
            if (Time.Now >= sightCheckAt) { sightCheckAt = Time.Now + 0.2f; clearShot = ClearShot(chest); }
            var weapon = ChooseWeapon(distance);
            if (weapon != Weapons.CurrentWeapon)
            {
                Input.SelectWeapon = Weapons.Weapons.IndexOf(weapon) + 1; yield return null; Input.SelectWeapon = 0;
                continue;
            }
            // No shot for a while (a trunk or a rise in the way): walk to a spot with a clear line.
            if (clearShot) { blockedSince = -1f; shootingSpot = null; }
            else if (blockedSince < 0f) blockedSince = Time.Now;
            if (!clearShot && shootingSpot == null && Time.Now > blockedSince + 3f)
            {
                shootingSpot = FindShootingSpot(chest);
                blockedSince = Time.Now; // and look again in a while if that spot is no good
            }
            float wanted = !clearShot ? 3f : weapon.Melee ? 1.6f : weapon.Pellets > 1 ? 10f : 30f;
            if (shootingSpot is Vector3 spot)
            {
                bool there = Flat(Feet, spot) < 0.7f;
                Input.Move = there ? Vector2.Zero : WalkTowards(spot, 0f);
                if (there) shootingSpot = null;
            }
            // One that comes at the hunter with the way clear is met where he stands: walking into it only shortens the shooting.
            else if (clearShot && targetCharging && !weapon.Melee) Input.Move = Vector2.Zero;
            else Input.Move = distance > wanted ? WalkTowards(target.Transform.Position, 0f) : Vector2.Zero;
            Input.SprintHeld = distance > wanted + 25f;
            Input.AimHeld = !weapon.Melee && distance > 15f;
            fire = clearShot && AimError(chest) < (weapon.Melee ? 12f : distance > 40f ? 1.2f : 2.5f) && distance < weapon.Range;
            yield return null;
        }
    }

    float sightCheckAt;
    bool shootingPrey; // losing, but first the grazer a biter is busy with
    bool clearShot = true;
    bool targetCharging; // the target is after the hunter (set at each retarget)

    // Whether a shot from the eye at the point meets a living animal (the one aimed at or one in the line) before anything else.
    bool ClearShot(Vector3 point)
    {
        var scan = Runtime.Services.Get<IHitScan>();
        var w = Weapons.CurrentWeapon;
        float distance = Vector3.Distance(Eye.Position, point);
        if (scan == null || w == null || distance < 0.5f) return true;
        var dir = (point - Eye.Position) / distance;
        if (!scan.Cast(Eye.Position, dir, distance + 1f, w.HitMask, Eye.Root.SceneObject, out var hit)) return true;
        // Another living animal in the line takes the shot instead: closing in past it never ends.
        return hit.Object.GetComponentInParent<CharacterDamage>() is { Dead: false };
    }

    // The rifle while it has rounds, the shotgun up close, then whatever still shoots, the machete last.
    WeaponBehavior ChooseWeapon(float distance)
    {
        WeaponBehavior? best = null;
        for (int i = 0; i < Weapons.Weapons.Count; i++)
        {
            var w = Weapons.Weapons[i];
            bool loaded = w.Melee || w.Ammo + w.Reserve > 0;
            if (!loaded) continue;
            if (w.Melee) { best ??= w; continue; }
            if (best == null || best.Melee) { best = w; continue; }
            if (w.Pellets > 1 && distance < 12f) best = w;
        }
        return best ?? Weapons.Weapons[^1];
    }

    // The nearest animal the rifle can reach from here; only when none can be shot, the nearest of all.
    void Retarget()
    {
        retargetAt = Time.Now + 0.5f;
        target = null;
        targetChest = null;
        CharacterDamage? nearest = null, nearestClear = null;
        float bestD = float.MaxValue, bestClearD = float.MaxValue;
        var objects = Runtime.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.ActiveInHierarchy) continue;
            var d = o.GetComponent<CharacterDamage>();
            if (d == null || d.Dead || !d.IsActiveAndEnabled) continue;
            if (d == skipped && Time.Now < skipUntil) continue; // got stuck on the way to it
            // To lose, walk up to one that bites: a friendly grazer only walks away.
            if (loseThisLevel && o.GetComponent<NpcAI>() is { factionNum: 1, huntPlayer: false }) continue;
            float away = Vector3.Distance(d.Transform.Position, Eye.Position);
            float dist = away * away;
            // One that is after the hunter comes first: it counts as half as far (a quarter squared).
            if (!loseThisLevel && IsAfterHunter(o)) dist *= 0.25f;
            if (dist < bestD) { bestD = dist; nearest = d; }
            // A clear line counts only within reach of the gun that would fire: one seen across the
            // valley beyond it would pull the hunter away from the nearer one, and back, for ever.
            if (dist < bestClearD && !loseThisLevel && away < ChooseWeapon(away).Range && ClearShot(ChestOf(d))) { bestClearD = dist; nearestClear = d; }
        }
        target = nearestClear ?? nearest;
        // A raptor busy with a grazer never turns to a hunter at its side: shoot the grazer first.
        shootingPrey = false;
        if (loseThisLevel && target?.SceneObject.GetComponent<NpcAI>()?.TargetAIComponent is { } prey && prey.IsActiveAndEnabled
            && prey.GetComponent<CharacterDamage>() is { Dead: false } preyBody)
        {
            target = preyBody;
            shootingPrey = true;
        }
        if (target != null) targetChest = target.Transform.Find("Pelvis") ?? target.Transform;
        targetCharging = target != null && IsAfterHunter(target.SceneObject);
        if (target != previousTarget) { stuckCount = 0; shootingSpot = null; blockedSince = -1f; }
        previousTarget = target;
    }

    bool IsAfterHunter(SceneObject animal) =>
        animal.GetComponent<NpcAI>() is { } ai && SceneObject.Live(ai.target) && KitParts.IsPartOf(ai.target, level?.SceneObject ?? Eye.Root.SceneObject); // the level run sits on the player object

    CharacterDamage? previousTarget;

    // End panels freeze game time, so this runs in unscaled time: look for a moment, then press.
    void WatchPanels()
    {
        SceneObject? up = null;
        string button = "";
        for (int i = 0; i < panels.Length; i++)
            if (panels[i] is SceneObject p && p.ActiveInHierarchy) { up = p; button = panelButtons[i].Button; break; }
        // A panel, or an ad or prompt over it, starts the look again.
        if (up != shownPanel || AdCloser.AdShowing(Runtime)) { shownPanel = up; panelSince = Time.UnscaledTime; }
        if (up == null || Time.UnscaledTime < panelSince + 2f) return;
        var ui = Runtime.Services.Get<UiSystem>();
        if (ui == null) return;
        if (ui.Click(button, out var why)) panelSince = Time.UnscaledTime + 5f;
        else Log.Engine.WarnOnce("autoplay-panel:" + button, $"autoplay cannot press '{button}': {why}");
    }
}
