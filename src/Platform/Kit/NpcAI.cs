// The kit's side of a creature's behaviour component. The game's `AI` derives from this class and
// fills it in; the kit components that work on creatures (NPC registry, NPC attack, damage
// reaction, spawner, move trigger, the player's use action) see a creature only through it,
// because the platform cannot reference the game.
//
// Contract:
// - The public fields below are the ones the kit reads or writes, with the names, types and
//   initial values of the behaviour component itself. `AI` inherits them and must not declare
//   them again; every other field of `AI` stays in `AI`.
// - Who changes what (besides `AI` itself), always through the commands of NpcAI.Commands.cs:
//     NPC registry      TargetPlayer / TargetCreature (closest-target query); reads factionNum,
//                       huntPlayer, heardPlayer, sneakRangeMod, eyeHeight; group move order reads
//                       followPlayer, leadPlayer and plays moveToFx1/moveToFx2 on vocalFx.
//     damage component  HitFrom (every hit), ProvokedByPlayer / ProvokedBy (a provoking hit);
//                       reads huntPlayer, ignoreFriendlyFire, factionNum, eyeHeight,
//                       playerIsBehind. On death it unregisters the creature, stops all its
//                       routines, disables it, stops its navigation agent and switches
//                       AnimatorComponent off.
//     NPC attack        reads eyeHeight, lastVisibleTargetPosition, target, TargetAIComponent.
//     NPC spawner       SpawnedBy; then calls SpawnNPC and GoToPosition.
//     move trigger      SetUseBehaviour, MarkFollowed; calls GoToPosition and starts
//                       RotateTowards as a routine of the creature.
//     player component  calls CommandNPC on an enabled creature with factionNum 1 and followOnUse.
// - Perception reads attackTime of its NPC target through TargetAIComponent, so it lives here too.
// - The player's body is the object that carries the player walker (the player object); the
//   kit's collider objects of the player (body capsule, lean collider) belong to it through
//   PartOf, so "part of" tests go through KitParts.IsPartOf, not Transform.IsChildOf alone.
using System.Collections;
using System.Numerics;
using TalonRidge.Platform.Animation;
using TalonRidge.Platform.Audio;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.Kit;

/// <summary>What the kit knows of a creature's behaviour component; the game's AI fills it in.</summary>
public abstract partial class NpcAI : Component
{
    // Role and spawning.

    /// <summary>Created by an NPC spawner: enabling then does not call SpawnNPC (the spawner does). Written by the spawner.</summary>
    public bool spawned;

    /// <summary>Hunting mode: chase and attack the player wherever the player is. Written by the editor and the spawner.</summary>
    public bool huntPlayer;

    /// <summary>Faction: 1 friendly to the player; 2 and 3 hostile (see the registry's faction table).</summary>
    public int factionNum = 1;

    /// <summary>Read by the damage component: hits from the player do not turn the creature against the player.</summary>
    public bool ignoreFriendlyFire;

    /// <summary>The player has provoked the creature (written by the damage component); never cleared.</summary>
    public bool playerAttacked;

    /// <summary>Game time of the last hit taken, seconds (written by the damage component; the set-up puts -16).</summary>
    public float attackedTime;

    // Patrol.

    /// <summary>Waypoint group whose ordered list is patrolled, or null. Written by the editor and the spawner.</summary>
    public WaypointGroup? waypointGroup;

    /// <summary>Waypoint to head for first, counted from 1. Written by the editor and the spawner.</summary>
    public int firstWaypoint = 1;

    // Following the player and commands.

    /// <summary>The player's use action toggles between following and staying. Written by the editor and move triggers.</summary>
    public bool followOnUse;

    /// <summary>The creature follows the player (read by the registry's group move order).</summary>
    public bool followPlayer;

    /// <summary>Read by the registry: the creature takes no part in group move orders. Written by the editor and move triggers.</summary>
    public bool leadPlayer;

    /// <summary>Read and written by move triggers only.</summary>
    public bool followed;

    /// <summary>Lines the registry plays when it sends following creatures to a position; either may be missing.</summary>
    public AudioClip? moveToFx1, moveToFx2;

    /// <summary>The voice source (created by the set-up when enabled); null before.</summary>
    public AudioSource? vocalFx;

    // Perception and attack tuning.

    /// <summary>Height of the eyes above the origin, units; also where other NPCs aim at this one.</summary>
    public float eyeHeight = 0.4f;

    /// <summary>Read by the registry: factor on the distance at which a crouching player is noticed (a further 0.75 when prone).</summary>
    public float sneakRangeMod = 0.4f;

    // Target and perception state.

    /// <summary>Current target: the player's body, the lean point or another NPC's object; null for none.</summary>
    public SceneObject? target;

    /// <summary>The target NPC's behaviour component when the target is an NPC.</summary>
    public NpcAI? TargetAIComponent;

    /// <summary>Height above the target's origin at which it is looked for and aimed at, units.</summary>
    public float targetEyeHeight;

    /// <summary>Aim point of the attack and turning point (read by the NPC attack component).</summary>
    public Vector3 lastVisibleTargetPosition;

    /// <summary>The creature heard the player's shot; read by the registry (full range for a crouching player).</summary>
    public bool heardPlayer;

    /// <summary>A hit provoked the creature (set by the damage component); cleared when the target is lost.</summary>
    public bool damaged;

    /// <summary>The last sight test failed because the target was behind; the damage component multiplies a melee hit of the player then.</summary>
    public bool playerIsBehind;

    /// <summary>End of the recovery after the last bite or shot (hit time + 2), game seconds; read by other creatures' perception.</summary>
    public float attackTime = -16f;

    // References.

    /// <summary>The NPC spawner that created the creature, or null (set by the spawner).</summary>
    public NPCSpawner? NPCSpawnerComponent;

    /// <summary>The animation controller the creature drives (found by the set-up); switched off at death.</summary>
    public Animator? AnimatorComponent;

    // Operations the kit calls.

    /// <summary>(Re)starts the creature's behaviour. Called by the set-up (unless spawned) and by the spawner after it made the creature.</summary>
    public abstract void SpawnNPC();

    /// <summary>Makes <paramref name="position"/> the home point; <paramref name="runToPos"/> marks an ordered move (run there). Does not move the creature itself.</summary>
    public abstract void GoToPosition(Vector3 position, bool runToPos);

    /// <summary>The player's use action on this creature.</summary>
    public abstract void CommandNPC();

    /// <summary>Routine: turn on the spot towards <paramref name="position"/> at <paramref name="rotationSpeed"/> for at most <paramref name="turnTimer"/> seconds. Start it with StartCoroutine on the creature.</summary>
    public abstract IEnumerator RotateTowards(Vector3 position, float rotationSpeed, float turnTimer, bool attacking);
}
