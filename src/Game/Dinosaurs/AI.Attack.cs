// The attack: once a target is in sight, or the player or a fight was heard, AttackTarget takes
// over from the watch or patrol routine (which waits). Each pass it calls out, chases or
// searches, turns towards the target and, when the target is close and straight ahead, bites
// with Shoot. The damage itself is the NPC attack component's. A hunter runs this routine from
// its spawn on and never gives up while it has a target.
using System.Collections;
using System.Numerics;
using TalonRidge.Game.Player;
using TalonRidge.Platform.Audio;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Game.Dinosaurs;

public sealed partial class AI
{
    IEnumerator AttackTarget() => attackBody.InUse ? new RepeatingRoutine(AttackTargetRuns).Take() : attackBody.Take();

    // The attack's passes; each yield of RepeatingRoutine.End ends the routine as a yield break
    // would, and the next start comes back to the top.
    IEnumerator AttackTargetRuns()
    {
        while (true)
        {
            if (Time.TimeSinceLevelLoad < 1f) yield return sceneStartWait;
            float now = Time.Now;

            // Target lost, or the NPC target died.
            if (!TargetSet || (TargetAIComponent != null && !IsEnabled(TargetAIComponent) && !huntPlayer))
            {
                damaged = false;
                heardPlayer = false;
                heardTarget = false;
                timeout = 0f;
                TargetAIComponent = null;
                yield return RepeatingRoutine.End;
                continue;
            }

            // A creature chased for preyGiveUpTime without a bite reaching it is let go.
            if (GivesUpOnPrey(now))
            {
                LetPreyGo();
                yield return RepeatingRoutine.End;
                continue;
            }

            // Calls: the first pass of an attack gives the alert, taunts follow tauntDelay later.
            if (now > lastTauntTime + tauntDelay && Random.Value < tauntChance && (alertTaunt || alertSnds.Length == 0) && tauntSnds.Length > 0)
            {
                PlayVoice(tauntSnds, tauntVol);
                lastTauntTime = now;
            }
            if (!alertTaunt && alertSnds.Length > 0)
            {
                PlayVoice(alertSnds, alertVol);
                lastTauntTime = now;
                alertTaunt = true;
            }

            float dist = Vector3.Distance(myTransform.Position, target!.Transform.Position);
            var body = PlayerBody;
            var lean = LeanPoint;
            if (huntPlayer)
            {
                InitializeAnim();
                target = body;
                speedAmt = runSpeed;
                if (playerTransform != null) TravelToPoint(playerTransform.Position);
            }
            else
            {
                if (heardPlayer && (target == body || (lean != null && target == lean)))
                {
                    InitializeAnim();
                    speedAmt = runSpeed;
                    SearchTarget();
                }
                if (heardTarget)
                {
                    InitializeAnim();
                    speedAmt = runSpeed;
                    SearchTarget();
                }
                if (dist > attackRangeAmt)
                {
                    // The target got away; the hearing flags stay as they are.
                    target = null;
                    speedAmt = walkSpeed;
                    yield return RepeatingRoutine.End;
                    continue;
                }
            }

            if (TargetSet)
            {
                if (pursueTarget && lean != null) lastVisibleTargetPosition = lean.Transform.Position;
                else lastVisibleTargetPosition = target!.Transform.Position + target.Transform.Up * targetEyeHeight;
            }

            CanSeeTarget();

            if (targetVisible)
            {
                timeout = now + 6f;
                if (dist > shootRange)
                {
                    if (!huntPlayer) SearchTarget();
                }
                else
                {
                    if (!turning)
                    {
                        StopCoroutine(rotateRoutine);
                        StartCoroutine(ref rotateRoutine, RotateTowards(lastVisibleTargetPosition, 20f, 2f, true));
                    }
                    speedAmt = 0f;
                    SetSpeed(0f);
                    if (agent != null) agent.Speed = 0f;
                }
                InitializeAnim();
                speedAmt = runSpeed;

                if (dist < shootRange && FacingAngle() < shootAngle)
                {
                    if (attackFinished)
                    {
                        yield return StartCoroutine(ref shootRoutine, Shoot());
                        if (animInit) yield return null;
                        else yield return passWait;
                        continue;
                    }
                    speedAmt = 0f;
                    SetSpeed(0f);
                    agent?.Stop();
                }
            }
            else if (!huntPlayer && attackFinished)
            {
                if (timeout > now)
                {
                    InitializeAnim();
                    speedAmt = runSpeed;
                    SetSpeed(runSpeed);
                    SearchTarget();
                }
                else
                {
                    // The search has timed out: give up.
                    heardPlayer = false;
                    heardTarget = false;
                    alertTaunt = false;
                    speedAmt = 0f;
                    SetSpeed(0f);
                    agent?.Stop();
                    target = null;
                    yield return RepeatingRoutine.End;
                    continue;
                }
            }

            if (animInit) yield return null;
            else yield return passWait;
        }
    }

    // The clock of an attack on a creature runs from the attack's start (a pass after a pause of
    // more than a bite and its recovery starts a new one) and from every bite that reached it, so
    // a dinosaur that circles its prey without harming it, or cannot catch it, gives up.
    bool GivesUpOnPrey(float now)
    {
        var prey = TargetAIComponent;
        float sinceLastPass = now - lastAttackPass;
        lastAttackPass = now;
        if (prey == null || huntPlayer)
        {
            chasedPrey = null;
            return false;
        }
        if (prey != chasedPrey || sinceLastPass > 3f)
        {
            chasedPrey = prey;
            chaseMark = now;
        }
        var bite = NPCAttackComponent;
        if (bite != null && bite.LastVictim != null && bite.LastVictim.Ai == prey && bite.LastVictimTime > chaseMark) chaseMark = bite.LastVictimTime;
        return now > chaseMark + preyGiveUpTime;
    }

    // The prey is dropped as a lost target is, and the registry passes it over for preyLetGoTime,
    // so the next watch or patrol pass looks for another target (the player included).
    void LetPreyGo()
    {
        if (TargetAIComponent != null && NPCRegistryComponent != null && NPCRegistryComponent.IsAlive)
            NPCRegistryComponent.PassOver(this, TargetAIComponent, preyLetGoTime);
        chasedPrey = null;
        target = null;
        TargetAIComponent = null;
        targetVisible = false;
        damaged = false;
        heardPlayer = false;
        heardTarget = false;
        timeout = 0f;
        speedAmt = walkSpeed;
    }

    // Degrees between the facing and the way to the aim point, in the horizontal plane.
    float FacingAngle()
    {
        var to = lastVisibleTargetPosition - (myTransform.Position + upVec * eyeHeight);
        to.Y = 0f;
        return AngleBetween(myTransform.Forward, to);
    }

    static float AngleBetween(Vector3 a, Vector3 b)
    {
        float denominator = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (denominator < 1e-15f) return 0f;
        float cos = Math.Clamp(Vector3.Dot(a, b) / denominator, -1f, 1f);
        return MathF.Acos(cos) * MathEx.Rad2Deg;
    }

    /// <summary>One bite or shot: the attack animation, the hit after delayShootTime, then the recovery.</summary>
    IEnumerator Shoot() => Free(bites, static ai => new BiteRun(ai)).Begin();

    /// <summary>Turns on the spot towards a point for up to <paramref name="turnTimer"/> seconds; an attacking turn follows the target.</summary>
    public override IEnumerator RotateTowards(Vector3 position, float rotationSpeed, float turnTimer, bool attacking) =>
        Free(turns, static ai => new TurnRun(ai)).Begin(position, rotationSpeed, turnTimer, attacking);

    // Bites and turns start many times a minute: their bodies are kept and handed out again.
    readonly List<BiteRun> bites = new(1);
    readonly List<TurnRun> turns = new(1);

    void PrepareKeptRuns()
    {
        bites.Add(new BiteRun(this));
        turns.Add(new TurnRun(this));
    }

    T Free<T>(List<T> pool, Func<AI, T> make) where T : KeptRun
    {
        for (int i = 0; i < pool.Count; i++)
            if (!pool[i].InUse) return pool[i];
        var run = make(this);
        pool.Add(run);
        return run;
    }

    /// <summary>A routine body the dinosaur keeps: in use from its hand-out until its run is over.</summary>
    abstract class KeptRun : RoutineBody
    {
        protected readonly AI ai;
        protected int step; // 0 before the first step; -1 once over
        public bool InUse { get; private set; }
        protected KeptRun(AI ai) => this.ai = ai;
        protected void HandOut()
        {
            InUse = true;
            step = 0;
            Current = null;
        }
        protected bool Over()
        {
            step = -1;
            Current = null;
            return false;
        }
        protected override void Ended() => InUse = false;
    }

    // Shoot's steps: wind up, the hit after delayShootTime, the recovery.
    sealed class BiteRun : KeptRun
    {
        public BiteRun(AI ai) : base(ai) { }

        public BiteRun Begin() { HandOut(); return this; }

        public override bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    ai.BiteWindUp();
                    break;
                case 1:
                    ai.BiteLands();
                    break;
                case 2:
                    ai.attackFinished = true;
                    ai.SetAnimState(0);
                    return Over();
                default:
                    return false;
            }
            Current = ai.shootWait;
            step++;
            return true;
        }
    }

    void BiteWindUp()
    {
        attackFinished = false;
        speedAmt = 0f;
        SetSpeed(0f);
        agent?.Stop();
        AnimatorComponent?.SetTrigger("Attack");
        shootWait.Seconds = delayShootTime;
    }

    void BiteLands()
    {
        int landedBefore = NPCAttackComponent?.BitesLanded ?? 0;
        NPCAttackComponent?.Fire();
        if (cancelAttackTaunt) Voice.Stop();
        // The bite is heard from the dinosaur when it meets its target (the game's bites come one at a time).
        if (biteFx != null && NPCAttackComponent != null && NPCAttackComponent.BitesLanded > landedBefore) footstepsFx.PlayOneShot(biteFx);
        attackTime = Time.Now + 2f;
        shootWait.Seconds = delayShootTime + Random.Range(shotDuration, shotDuration + 0.75f);
    }

    // RotateTowards' steps: a turn a frame while the timer runs and nothing cancels it.
    sealed class TurnRun : KeptRun
    {
        Vector3 position;
        float rotationSpeed, turnTimer, startTime;
        bool attacking;

        public TurnRun(AI ai) : base(ai) { }

        public TurnRun Begin(Vector3 position, float rotationSpeed, float turnTimer, bool attacking)
        {
            HandOut();
            this.position = position;
            this.rotationSpeed = rotationSpeed;
            this.turnTimer = turnTimer;
            this.attacking = attacking;
            return this;
        }

        public override bool MoveNext()
        {
            if (step < 0) return false;
            if (step == 0)
            {
                startTime = ai.Time.Now;
                ai.SetSpeed(0f);
                ai.agent?.Stop();
                step = 1;
            }
            if (ai.Time.Now < startTime + turnTimer && !ai.cancelRotate && ai.TurnStep(ref position, rotationSpeed, attacking))
                return true; // Current stays null: next frame
            ai.turning = false;
            ai.cancelRotate = false;
            return Over();
        }
    }

    // One frame of a turn; false when there is no horizontal way to turn to.
    bool TurnStep(ref Vector3 position, float rotationSpeed, bool attacking)
    {
        turning = true;
        Vector3 look;
        var lean = LeanPoint;
        if (pursueTarget && lean != null)
        {
            position = lean.Transform.Position;
            look = lastVisibleTargetPosition;
        }
        else
        {
            if (TargetSet && attacking && (target == PlayerBody || IsEnabled(TargetAIComponent)))
                look = target!.Transform.Position + target.Transform.Up * targetEyeHeight;
            else
                look = position;
            lastVisibleTargetPosition = look;
        }

        var d = look - myTransform.Position;
        if (d.X == 0f || d.Z == 0f) return false;
        var goal = MathEx.LookRotation(new Vector3(d.X, 0f, d.Z), Vector3.UnitY);
        var turned = MathEx.Slerp(myTransform.Rotation, goal, rotationSpeed * Time.DeltaTime);
        myTransform.Rotation = MathEx.FromEuler(0f, MathEx.ToEuler(turned).Y, 0f);
        return true;
    }

    // Taunts and alert calls: pitch 0.94 to 1, fully 3D; the volume stays set for later lines.
    void PlayVoice(AudioClip?[] clips, float volume)
    {
        Voice.Volume = volume;
        Voice.Pitch = Random.Range(0.94f, 1f);
        Voice.SpatialBlend = 1f;
        var clip = clips[Random.Range(0, clips.Length)];
        if (clip == null) return;
        Voice.PlayOneShot(clip);
        Heard(Voice, 1f, HeardSound.Call);
    }
}
