// The dinosaur behaviour. It has no per-frame update: everything runs in routines that
// SpawnNPC starts, in game time, so a dinosaur freezes with the time scale.
//   behaviour  StandWatch | Patrol | AttackTarget   at most one advances; watch and patrol wait
//                                                    for an attack they start
//   beside it  RotateTowards (turn on the spot), PlayFootSteps, UpdateModelYaw
// Passes: a watch or attack pass ends after one frame while animInit is true, else after
// 0.3 s; a patrol pass always after 0.3 s. The files split by concern: set-up and spawning
// (this file), perception, watching/patrolling/travelling, attack, footsteps and model yaw,
// the debug view, and the player's commands.
using System.Numerics;
using TalonRidge.Game.Player;
using TalonRidge.Platform.Animation;
using TalonRidge.Platform.Audio;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Graphics;
using TalonRidge.Platform.Kit;
using TalonRidge.Platform.Navigation;
using TalonRidge.Platform.Physics;

namespace TalonRidge.Game.Dinosaurs;

/// <summary>The behaviour of a dinosaur: watch or patrol, perceive, chase, bite, give up and go home.</summary>
public sealed partial class AI : NpcAI
{
    /// <summary>The text written when the agent stands off the navigation mesh at spawn.</summary>
    public const string OffNavMeshText = "<color=red>NPC can't find Navmesh:</color> Please bake Navmesh for this scene or reposition NPC closer to navmesh.";

    // Role and spawning.
    public float randomSpawnChance = 1f;
    public bool standWatch;

    // Movement.
    public float runSpeed = 6f;        // units/s; also the agent's speed after set-up
    public float walkSpeed = 1f;       // units/s; faster counts as running
    internal float speedAmt = 1f;      // speed the next TravelToPoint applies
    internal float lastRunTime;        // game time following last switched to running
    public float pickNextDestDist = 2.5f;
    internal float snoutReach;         // metres from the root to the snout tip (set from the skeleton)
    float arriveDistance = -1f;        // the agent's own stopping distance, kept while a chase changes it
    internal Vector3 startPosition;    // home point
    public float idleYaw, movingYaw;   // degrees of the animated model against the dinosaur
    internal float yawAmt;             // degrees
    internal Vector3 upVec = Vector3.UnitY;

    // Patrol.
    public bool patrolOnce;
    public bool walkOnPatrol = true;
    internal SceneObject? curWayPoint;
    internal bool countBackwards;

    // Following the player and commands.
    public bool orderedMove;           // the home point came with a move order: run there
    public bool cancelRotate;
    internal float commandedTime;      // game time of the last accepted use command
    internal float talkedTime;         // game time of the last counted use command

    // Voice (any clip may be missing).
    public float vocalVol = 0.7f;
    public AudioClip? stayFx1, stayFx2, followFx1, followFx2;
    public AudioClip? jokeFx, jokeFx2;
    public int jokeActivate = 33;
    internal float jokePlaying;        // game time the last joke line started
    internal int jokeCount;
    public AudioClip?[] tauntSnds = Array.Empty<AudioClip?>();
    public float tauntDelay = 2f;      // s between taunts at least
    public float tauntChance = 0.5f;
    public float tauntVol = 0.7f;
    internal float lastTauntTime;      // game time of the last taunt or alert call
    public AudioClip?[] alertSnds = Array.Empty<AudioClip?>();
    public float alertVol = 0.7f;
    internal bool alertTaunt;          // this attack's alert call has been played
    public bool cancelAttackTaunt;

    // Footsteps.
    public AudioClip?[] footSteps = Array.Empty<AudioClip?>();
    /// <summary>Jaws closing on what the bite reached, on the footsteps source (the voice may be cut at the bite).</summary>
    public AudioClip? biteFx;
    public float footStepVol = 0.5f;
    public float walkStepTime = 1f;    // s between steps
    public float runStepTime = 1f;     // s between steps
    internal float stepInterval;       // s; -1 while standing

    // Perception and attack tuning.
    public float listenRange = 30f;
    public float attackRange = 30f;
    public float attackRangeAmt = 30f; // attackRange, or six times it for 6 s after a hit
    public float shootRange = 15f;
    internal float shootAngle = 3f;    // degrees off the facing at most
    public float delayShootTime = 0.35f;
    public float shotDuration;
    public int searchMask = LayerMask.Sight;
    public bool drawDebugGizmos;
    /// <summary>Seconds an attack on a creature may go without a bite reaching it before the dinosaur lets it go.</summary>
    public float preyGiveUpTime = 12f;
    /// <summary>Seconds a creature let go is then passed over by the closest-target query.</summary>
    public float preyLetGoTime = 30f;

    // Target and perception state.
    public bool targetVisible;
    internal bool sightBlocked;
    internal bool pursueTarget;
    internal Vector3 targetPos;
    internal float targetDistance;
    internal Vector3 targetDirection;
    internal readonly List<RaycastHit> hits = new(1); // what the last sight ray met past the dinosaur's own parts (none or one)
    public float timeout;              // game time the search gives up
    public bool heardTarget;
    internal float spawnTime;
    internal bool attackFinished = true;
    internal bool turning;
    NpcAI? chasedPrey;                 // the creature the current attack is after
    float chaseMark;                   // when that attack began or a bite last reached the creature
    float lastAttackPass = float.NegativeInfinity;

    // References.
    public Transform myTransform = null!;
    public SceneObject? playerObj;
    public Transform? playerTransform;
    public SceneObject? NPCMgrObj;
    public FpsWalker? FPSWalker;
    public WeaponManager? PlayerWeaponsComponent;
    internal WeaponBehavior? WeaponBehaviorComponent;
    public CharacterDamage? CharacterDamageComponent;
    public NavMeshAgent? agent;
    public readonly List<Collider> colliders = new();
    public SceneObject? objectWithAnims;
    public AudioSource footstepsFx = null!;
    public NPCRegistry? NPCRegistryComponent;
    public NPCAttack? NPCAttackComponent;
    internal bool collisionState;
    internal bool animInit, animInitialized;

    PhysicsWorld? physics;
    // Handles and bodies of the routines that start again and again, kept so a start makes nothing new.
    Routine? rotateRoutine, shootRoutine, attackRoutine, watchRoutine, patrolRoutine;
    readonly RepeatingRoutine attackBody, watchBody, patrolBody;

    public AI()
    {
        attackBody = new RepeatingRoutine(AttackTargetRuns);
        watchBody = new RepeatingRoutine(StandWatchRuns);
        patrolBody = new RepeatingRoutine(PatrolRuns);
        // Made with the herd rather than at each dinosaur's first pass, bite and turn in the hunt.
        attackBody.Prepare();
        watchBody.Prepare();
        patrolBody.Prepare();
        PrepareCoroutine(ref attackRoutine);
        PrepareCoroutine(ref watchRoutine);
        PrepareCoroutine(ref patrolRoutine);
        PrepareCoroutine(ref shootRoutine);
        PrepareKeptRuns();
        lookPastOwnParts = LooksPast;
    }
    // The 0.3 s passes of a herd made with its scene would all fall in one frame: spread waits drift them apart.
    readonly WaitForSecondsSpread passWait = new(0.3f);
    readonly WaitForSeconds sceneStartWait = new(1f), shootWait = new(0f), stepWait = new(0f);

    protected override void OnEnable()
    {
        // 1-3: placement, clocks, collision flag.
        myTransform = Transform;
        upVec = Vector3.UnitY;
        startPosition = myTransform.Position;
        timeout = 0f;
        attackedTime = -16f;
        if (jokeFx != null) jokePlaying = -2f * jokeFx.Length;
        collisionState = false;

        // 4: the dinosaur's own two sources.
        footstepsFx = AddSource(footStepVol);
        vocalFx = AddSource(vocalVol);

        // 5-6.
        searchMask = LayerMask.Sight;
        if (objectWithAnims == null) objectWithAnims = SceneObject;
        AnimatorComponent = objectWithAnims.GetComponent<Animator>();

        // 7: the player, through the camera rig.
        FindPlayer();
        PlayerWeaponsComponent = null;
        var rig = MainRig();
        var weaponRoot = rig?.weaponObj ?? playerObj?.GetComponent<FpsPlayer>()?.WeaponObj;
        if (weaponRoot != null) PlayerWeaponsComponent = weaponRoot.GetComponentInChildren<WeaponManager>(true);
        FPSWalker = playerObj?.GetComponent<FpsWalker>();

        // 8-9.
        NPCAttackComponent = GetComponent<NPCAttack>();
        CharacterDamageComponent = GetComponent<CharacterDamage>();
        agent = GetComponent<NavMeshAgent>();
        physics = Runtime.Services.Get<PhysicsWorld>();
        if (agent != null)
        {
            agent.Speed = runSpeed;
            agent.Acceleration = 60f;
        }

        // 10-12.
        colliders.Clear();
        SceneObject.GetComponentsInChildren(colliders, includeInactive: true);
        attackRangeAmt = attackRange;
        AnimatorComponent?.SetInteger("AnimState", 0);

        AttachGizmos();
        if (!spawned) SpawnNPC();
    }

    protected override void OnDisable() => DetachGizmos();

    protected override void Start()
    {
        NPCMgrObj = Runtime.Find(NPCRegistry.ObjectName);
        NPCRegistryComponent = NPCMgrObj?.GetComponent<NPCRegistry>();
        NPCRegistryComponent?.Register(this);
        FindPlayer();
        if (Random.Value > randomSpawnChance)
        {
            NPCRegistryComponent?.Unregister(this);
            Destroy(SceneObject);
        }
    }

    AudioSource AddSource(float volume)
    {
        var s = SceneObject.AddComponent<AudioSource>();
        s.SpatialBlend = 1f;
        s.Volume = volume;
        s.Pitch = 1f;
        s.DopplerLevel = 0f;
        s.BypassEffects = true;
        s.BypassListenerEffects = true;
        s.BypassReverbZones = true;
        s.MaxDistance = 10f;
        s.RolloffMode = AudioRolloffMode.Linear;
        s.PlayOnAwake = false;
        return s;
    }

    CameraControl? MainRig() => ViewCamera.Main(Runtime)?.GetComponent<CameraControl>();

    void FindPlayer()
    {
        var rig = MainRig();
        playerObj = rig?.playerObj;
        playerTransform = playerObj?.Transform;
    }

    /// <summary>(Re)starts the behaviour: hunt, patrol or watch; inert off the navigation mesh.</summary>
    public override void SpawnNPC()
    {
        StopAllCoroutines();
        // A bite or turn cut short by the stop would otherwise leave its flag set for good.
        attackFinished = true;
        turning = false;
        rotateRoutine = null;
        PrepareCoroutine(ref rotateRoutine);
        if (agent == null || !agent.IsOnNavMesh)
        {
            Log.Write(OffNavMeshText);
            return;
        }
        spawnTime = Time.Now;
        StartCoroutine(PlayFootSteps());
        if (objectWithAnims != null && objectWithAnims != SceneObject) StartCoroutine(UpdateModelYaw());

        if (huntPlayer)
        {
            factionNum = 2;
            target = PlayerBody;
            targetEyeHeight = ChestHeight;
            if (playerTransform != null) lastVisibleTargetPosition = playerTransform.Position + playerTransform.Up * targetEyeHeight;
            attackRange = 2048f;
            StartCoroutine(ref attackRoutine, AttackTarget());
            speedAmt = runSpeed;
            if (playerTransform != null) TravelToPoint(playerTransform.Position);
            return;
        }

        var first = FirstWaypoint();
        if (!standWatch && first != null)
        {
            curWayPoint = first;
            speedAmt = runSpeed;
            startPosition = first.Transform.Position;
            TravelToPoint(startPosition);
            StartCoroutine(ref patrolRoutine, Patrol());
            return;
        }

        TravelToPoint(startPosition);
        StartWatch();
    }

    SceneObject? FirstWaypoint()
    {
        if (waypointGroup == null) return null;
        var list = waypointGroup.wayPoints;
        int i = firstWaypoint - 1;
        if (i < 0 || i >= list.Count) return null;
        return SceneObject.Live(list[i]) ? list[i] : null;
    }

    /// <summary>Drops the target and joins another faction.</summary>
    public void ChangeFaction(int factionChange)
    {
        target = null;
        factionNum = factionChange;
    }

    /// <summary>Gives the dinosaur a new home point; the watch and patrol passes take it there.</summary>
    public override void GoToPosition(Vector3 position, bool runToPos)
    {
        startPosition = position;
        orderedMove = runToPos;
        cancelRotate = true;
    }

    /// <summary>The player's body: the walker's object.</summary>
    SceneObject? PlayerBody => FPSWalker != null ? FPSWalker.SceneObject : playerObj;

    SceneObject? LeanPoint => FPSWalker?.LeanPoint;

    /// <summary>A quarter of the walker's capsule height: where the player is looked for and aimed at.</summary>
    float ChestHeight => FPSWalker != null ? 0.25f * FPSWalker.CapsuleHeight : 0f;

    bool TargetSet => SceneObject.Live(target);

    static bool IsEnabled(NpcAI? ai) => ai != null && ai.IsActiveAndEnabled;

    AudioSource Voice => vocalFx!; // made by the set-up, before any routine runs

    void SetAnimState(int state) => AnimatorComponent?.SetInteger("AnimState", state);
}
