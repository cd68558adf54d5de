// Watching, patrolling and travelling. StandWatch keeps the dinosaur at its home point, brings
// it back there or lets it follow the player; Patrol walks a waypoint group back and forth or
// once. Both run a perception pass every time and hand over to AttackTarget, waiting for it.
// TravelToPoint and SetSpeed are the primitives every routine moves with.
using System.Collections;
using System.Numerics;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Game.Dinosaurs;

public sealed partial class AI
{
    IEnumerator StandWatch() => watchBody.InUse ? new RepeatingRoutine(StandWatchRuns).Take() : watchBody.Take();

    IEnumerator Patrol() => patrolBody.InUse ? new RepeatingRoutine(PatrolRuns).Take() : patrolBody.Take();

    // The watch's passes (RepeatingRoutine.End ends a run as a yield break would).
    IEnumerator StandWatchRuns()
    {
        while (true)
        {
            if (huntPlayer) { SpawnNPC(); yield return RepeatingRoutine.End; continue; }
            RangeUpdate();
            CollisionSwitchOff();
            CanSeeTarget();

            if ((TargetSet && targetVisible) || heardPlayer || heardTarget)
                yield return StartCoroutine(ref attackRoutine, AttackTarget());
            else
                QueryClosestTarget();

            if (attackTime < Time.Now)
            {
                if (!followPlayer || orderedMove)
                {
                    // Going home.
                    if (Vector3.Distance(startPosition, myTransform.Position) > pickNextDestDist)
                    {
                        speedAmt = orderedMove ? runSpeed : walkSpeed;
                        InitializeAnim();
                        TravelToPoint(startPosition);
                    }
                    else Halt();
                }
                else Follow(initializeAnim: true);
            }

            if (animInit) yield return null;
            else yield return passWait;
        }
    }

    // The patrol's passes (RepeatingRoutine.End ends a run as a yield break would).
    IEnumerator PatrolRuns()
    {
        while (true)
        {
            if (huntPlayer) { SpawnNPC(); yield return RepeatingRoutine.End; continue; }
            if (waypointGroup == null || !SceneObject.Live(curWayPoint)) { StartWatch(); yield return RepeatingRoutine.End; continue; }

            // The waypoint is read before it advances, so the pass that reaches a waypoint still
            // heads for it and the next pass sets off for the following one.
            var list = waypointGroup.wayPoints;
            var wp = curWayPoint!.Transform.Position;
            float d = Vector3.Distance(wp, myTransform.Position);
            int n = list.IndexOf(curWayPoint);

            if (patrolOnce && n == list.Count - 1)
            {
                if (d < pickNextDestDist)
                {
                    speedAmt = 0f;
                    startPosition = wp;
                    StartWatch();
                    yield return RepeatingRoutine.End;
                    continue;
                }
            }
            else if (d < pickNextDestDist)
            {
                if (list.Count == 1)
                {
                    speedAmt = 0f;
                    startPosition = wp;
                    StartWatch();
                    yield return RepeatingRoutine.End;
                    continue;
                }
                curWayPoint = PickNextWaypoint(n);
                if (spawned) walkOnPatrol = true;
            }

            RangeUpdate();
            CollisionSwitchOff();
            CanSeeTarget();
            if ((TargetSet && targetVisible) || heardPlayer || heardTarget)
            {
                yield return StartCoroutine(ref attackRoutine, AttackTarget());
                yield return passWait;
                continue;
            }
            QueryClosestTarget();

            if (attackTime < Time.Now)
            {
                if (orderedMove == followPlayer)
                {
                    speedAmt = walkOnPatrol ? walkSpeed : runSpeed;
                    TravelToPoint(wp);
                }
                else if (orderedMove)
                {
                    if (Vector3.Distance(startPosition, myTransform.Position) > pickNextDestDist)
                    {
                        speedAmt = runSpeed;
                        TravelToPoint(startPosition);
                    }
                    else
                    {
                        // The ordered move has arrived: watch from here.
                        Halt();
                        StartWatch();
                        yield return RepeatingRoutine.End;
                        continue;
                    }
                }
                else Follow(initializeAnim: false);
            }
            yield return passWait;
        }
    }

    void StartWatch() => StartCoroutine(ref watchRoutine, StandWatch());

    // Following the player: halt within pickNextDestDist, run beyond twice that, walk once 2 s
    // have passed since the last run. The watch routine's follow counts as a first pass.
    void Follow(bool initializeAnim)
    {
        if (playerTransform == null) { Halt(); return; }
        var player = playerTransform.Position;
        float d = Vector3.Distance(player, myTransform.Position);
        if (d <= pickNextDestDist) { Halt(); return; }
        if (d > 2f * pickNextDestDist)
        {
            speedAmt = runSpeed;
            lastRunTime = Time.Now;
        }
        else if (Time.Now > lastRunTime + 2f) speedAmt = walkSpeed;
        if (initializeAnim) InitializeAnim();
        TravelToPoint(player);
    }

    void QueryClosestTarget()
    {
        if (NPCRegistryComponent != null && NPCRegistryComponent.IsAlive)
            NPCRegistryComponent.FindClosestTarget(SceneObject, this, myTransform.Position, attackRangeAmt, factionNum);
    }

    // A dinosaur hit in the last 6 s notices targets six times farther away.
    void RangeUpdate() => attackRangeAmt = Time.Now < attackedTime + 6f ? attackRange * 6f : attackRange;

    // The player walks through dinosaurs; switched off once after each enabling.
    void CollisionSwitchOff()
    {
        if (collisionState || playerObj == null || !playerObj.ActiveInHierarchy || FPSWalker == null) return;
        var capsule = BodyCapsule(FPSWalker);
        if (capsule == null) return;
        if (physics != null)
            for (int i = 0; i < colliders.Count; i++) physics.IgnoreCollision(colliders[i], capsule);
        collisionState = true;
    }

    static Platform.Physics.Collider? BodyCapsule(Platform.Kit.FpsWalker walker) => walker.BodyCapsule;

    void Halt()
    {
        speedAmt = 0f;
        agent?.Stop();
        SetSpeed(0f);
        if (attackFinished && attackTime < Time.Now) SetAnimState(0);
    }

    /// <summary>The next waypoint of the back-and-forth patrol after waypoint <paramref name="curWaypointNumber"/>.</summary>
    internal SceneObject? PickNextWaypoint(int curWaypointNumber)
    {
        var list = waypointGroup!.wayPoints;
        if (countBackwards)
        {
            if (curWaypointNumber == 0)
            {
                countBackwards = false;
                return list[1];
            }
            return list[curWaypointNumber - 1];
        }
        if (curWaypointNumber >= list.Count - 1)
        {
            countBackwards = true;
            return list[curWaypointNumber - 1];
        }
        return list[curWaypointNumber + 1];
    }

    /// <summary>Sends the dinosaur to a point at speedAmt; nothing happens during a bite.</summary>
    internal void TravelToPoint(Vector3 position)
    {
        if (!attackFinished || agent == null) return;
        if (arriveDistance < 0f) arriveDistance = agent.StoppingDistance;
        // Going for the player the animal halts where its snout meets the player's capsule, so its
        // body never stands inside the player's; anywhere else it arrives as the template says.
        bool atPlayer = playerTransform != null && Vector3.DistanceSquared(position, playerTransform.Position) < 0.01f;
        // Going for another animal: the agent runs at it and stops where the snout meets its body.
        var prey = !atPlayer && target != null && TargetAIComponent is AI hunted && hunted.SceneObject == target && Vector3.DistanceSquared(position, target.Transform.Position) < 0.01f ? hunted.agent : null;
        agent.ChaseTarget = prey;
        agent.StoppingDistance = atPlayer ? snoutReach + PlayerRadius : prey != null ? snoutReach + prey.Radius : arriveDistance;
        agent.SetDestination(position);
        agent.Resume();
        agent.Speed = speedAmt;
        SetSpeed(speedAmt);
    }

    float PlayerRadius => FPSWalker?.BodyCapsule?.Radius ?? 0.4f;

    /// <summary>Animation state and footstep interval for a speed.</summary>
    internal void SetSpeed(float speed)
    {
        bool hasPath = agent != null && agent.HasPath;
        if (speed > walkSpeed && hasPath)
        {
            SetAnimState(2);
            stepInterval = runStepTime;
        }
        else if (speed > 0f && hasPath)
        {
            SetAnimState(1);
            stepInterval = walkStepTime;
        }
        else
        {
            // The attack animation stays until the bite and its recovery are over.
            if (attackFinished && attackTime < Time.Now) SetAnimState(0);
            stepInterval = -1f;
        }
    }

    // animInit is true only from the first call to the second: those passes are a frame apart.
    internal void InitializeAnim()
    {
        if (animInit || animInitialized) animInit = false;
        else
        {
            animInit = true;
            animInitialized = true;
        }
    }
}
