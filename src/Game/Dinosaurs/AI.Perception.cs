// Perception: what the dinosaur is after and whether it sees it. Targets come from four
// sources that all end in the same fields: the registry's closest-target query (watch and
// patrol passes), the damage component's reaction to a hit, hearing (the player's shots, a
// fight of the NPC target) and hunting. CanSeeTarget runs once a pass; the sight ray is cast
// once a pass at most.
using System.Numerics;
using TalonRidge.Platform.Kit;

namespace TalonRidge.Game.Dinosaurs;

public sealed partial class AI
{
    /// <summary>Target check, player awareness (hunting, hearing, leaning) and the sight test, in that order.</summary>
    internal void CanSeeTarget()
    {
        float now = Time.Now;

        // Grace: a freshly spawned dinosaur neither sees nor hears for a second.
        if (now < spawnTime + 1f) return;

        // Target check: a dead NPC or a deactivated object is no target.
        if ((TargetAIComponent != null && !IsEnabled(TargetAIComponent)) || (target != null && (!target.IsAlive || !target.ActiveInHierarchy)))
        {
            target = null;
            TargetAIComponent = null;
            targetVisible = false;
            heardTarget = false;
            return;
        }

        var body = PlayerBody;
        var lean = LeanPoint;
        var walker = FPSWalker;

        // Player awareness: a faction-1 dinosaur only once provoked.
        if ((factionNum != 1 || playerAttacked) && walker != null && HasBodyCapsule(walker) && body != null)
        {
            float chest = ChestHeight;
            var eye = myTransform.Position + upVec * eyeHeight;
            float d = Vector3.Distance(eye, body.Transform.Position + upVec * chest);

            if (huntPlayer)
            {
                target = body;
                targetEyeHeight = chest;
            }
            else if (!heardPlayer && HearsShot(now, d, body, lean, walker))
            {
                if (lean != null && target == lean)
                {
                    targetEyeHeight = 0f;
                    pursueTarget = true;
                }
                else
                {
                    target = body;
                    targetEyeHeight = chest;
                }
                timeout = now + 6f;
                heardPlayer = true;
                return;
            }

            if (d < attackRangeAmt && lean != null)
            {
                float leanAmount = MathF.Abs(LeanAmount(walker));
                if (d > 2f && leanAmount > 0.1f && target == body && (now < attackedTime + 6f || heardPlayer))
                {
                    targetEyeHeight = 0f;
                    target = lean;
                }
                if ((d < 2f || leanAmount < 0.1f) && target == lean)
                {
                    targetEyeHeight = chest;
                    target = body;
                }
            }
        }

        // Sight test, only for a valid target.
        if (!IsValidTarget(body, lean))
        {
            targetVisible = false;
            return;
        }
        var t = target!.Transform;
        var eyePoint = myTransform.Position + upVec * eyeHeight;
        targetPos = t.Position + t.Up * targetEyeHeight;
        var toTarget = targetPos - eyePoint;
        targetDistance = toTarget.Length();
        targetDirection = targetDistance > 0f ? toTarget / targetDistance : Vector3.Zero;

        if (targetDistance > attackRangeAmt)
        {
            sightBlocked = true;
            targetVisible = false;
            return;
        }

        // Only the first thing the ray meets past the dinosaur's own parts decides (see below), so
        // the ray stops there instead of collecting every animal of a crowd along its length.
        bool met = false;
        Platform.Physics.RaycastHit first = default;
        if (physics != null && targetDistance > 0f)
            met = physics.Raycast(eyePoint, targetDirection, out first, targetDistance, searchMask, lookPastOwnParts);
        hits.Clear();
        if (met) hits.Add(first);
        sightBlocked = false;

        // Behind: a calm dinosaur does not see a player who is not sprinting more than
        // about 116.7 degrees off its facing.
        if (!huntPlayer && timeout < now && attackedTime + 6f < now && target == body && !heardPlayer
            && !(walker != null && walker.Sprinting)
            && Vector3.Dot(targetDirection, myTransform.Forward) < -0.45f)
        {
            sightBlocked = true;
            playerIsBehind = true;
            targetVisible = false;
            return;
        }

        playerIsBehind = false;
        bool blocked = false;
        if (met)
        {
            // Not its own part: the target's, or something in the way.
            if (!KitParts.IsPartOf(first.Collider!.SceneObject, target)) blocked = true;
            // A friendly dinosaur does not fire through the player.
            else if (factionNum == 1 && !playerAttacked && walker != null && IsPlayerCollider(walker, first.Collider!)) blocked = true;
        }

        if (!blocked)
        {
            pursueTarget = lean != null && target == lean;
            targetVisible = true;
            return;
        }

        sightBlocked = true;
        if (TargetAIComponent != null && !huntPlayer && TargetAIComponent.attackTime > now
            && Vector3.Distance(myTransform.Position, t.Position) < listenRange)
        {
            timeout = now + 6f;
            heardTarget = true;
        }
        targetVisible = false;
    }

    // The player's shot is heard within 2 s of firing, inside listenRange, from a weapon that is
    // not silent, unless something was dropped in the last 2.5 s; a dinosaur after another
    // NPC does not listen.
    bool HearsShot(float now, float distance, Platform.Engine.SceneObject body, Platform.Engine.SceneObject? lean, Platform.Kit.FpsWalker walker)
    {
        if (!(now > walker.DropTime + 2.5f)) return false;
        if (!(distance < listenRange)) return false;
        if (!(target == null || target == body || (lean != null && target == lean))) return false;
        var weapon = PlayerWeaponsComponent?.CurrentWeapon;
        if (weapon == null) return false;
        WeaponBehaviorComponent = weapon;
        return now < weapon.LastFireTime + 2f && !weapon.Silent;
    }

    readonly Func<Platform.Physics.Collider, bool> lookPastOwnParts;

    // What the sight ray looks past: the dinosaur's own parts (its head, which the eye sits in),
    // unless they are the target's too.
    bool LooksPast(Platform.Physics.Collider c) =>
        KitParts.IsPartOf(c.SceneObject, SceneObject) && (target == null || !KitParts.IsPartOf(c.SceneObject, target));

    bool IsValidTarget(Platform.Engine.SceneObject? body, Platform.Engine.SceneObject? lean)
    {
        if (!TargetSet) return false;
        if (target == body || (lean != null && target == lean)) return true;
        return IsEnabled(TargetAIComponent);
    }

    bool IsValidTarget() => IsValidTarget(PlayerBody, LeanPoint);

    /// <summary>Runs to where the target is now; without a target the search is over.</summary>
    internal void SearchTarget()
    {
        if (!attackFinished) return;
        if (IsValidTarget())
        {
            if (!huntPlayer)
            {
                speedAmt = runSpeed;
                TravelToPoint(target!.Transform.Position);
            }
        }
        else
        {
            timeout = 0f;
            damaged = false;
        }
    }

    // The walker's state as perception reads it.
    static bool HasBodyCapsule(Platform.Kit.FpsWalker walker) => walker.BodyCapsule != null;

    static float LeanAmount(Platform.Kit.FpsWalker walker) => walker.LeanAmt;

    static bool IsPlayerCollider(Platform.Kit.FpsWalker walker, Platform.Physics.Collider collider) =>
        collider == walker.BodyCapsule || collider == walker.LeanCollider;
}
