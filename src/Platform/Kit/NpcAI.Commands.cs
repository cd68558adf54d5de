// What the kit tells a creature, as commands: the kit's components never write the creature's
// state field by field, so each change it makes has one name and one place.
using System.Numerics;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.Kit;

public abstract partial class NpcAI
{
    /// <summary>The creature was hit at <paramref name="time"/> (game seconds); its perception reacts to the hit.</summary>
    public void HitFrom(float time) => attackedTime = time;

    /// <summary>A hit by the player provoked the creature: it turns on <paramref name="player"/> (its body, aimed at <paramref name="aimHeight"/> above its origin).</summary>
    public void ProvokedByPlayer(SceneObject player, float aimHeight)
    {
        target = player;
        targetEyeHeight = aimHeight;
        TargetAIComponent = null;
        playerAttacked = true;
        damaged = true;
    }

    /// <summary>A hit by another creature provoked this one: it turns on <paramref name="attacker"/>.</summary>
    public void ProvokedBy(NpcAI attacker)
    {
        target = attacker.SceneObject;
        TargetAIComponent = attacker;
        targetEyeHeight = attacker.eyeHeight;
        damaged = true;
    }

    /// <summary>The registry's closest-target answer: the player (its body, looked for at <paramref name="aimHeight"/>).</summary>
    public void TargetPlayer(SceneObject player, float aimHeight)
    {
        target = player;
        targetEyeHeight = aimHeight;
        TargetAIComponent = null;
    }

    /// <summary>The registry's closest-target answer: another creature, seen at <paramref name="seenAt"/>.</summary>
    public void TargetCreature(NpcAI other, Vector3 seenAt)
    {
        TargetAIComponent = other;
        targetEyeHeight = other.eyeHeight;
        target = other.SceneObject;
        lastVisibleTargetPosition = seenAt;
    }

    /// <summary>Made by <paramref name="spawner"/> (before it wakes): it starts when the spawner says so, hunting and patrolling as the spawner adds.</summary>
    public void SpawnedBy(NPCSpawner spawner, bool hunt, WaypointGroup? route, int firstPoint)
    {
        spawned = true;
        if (hunt) huntPlayer = true;
        if (route != null)
        {
            waypointGroup = route;
            firstWaypoint = firstPoint;
        }
        NPCSpawnerComponent = spawner;
    }

    /// <summary>A move trigger sets how the creature answers the player's use action.</summary>
    public void SetUseBehaviour(bool followOnUseAction, bool lead)
    {
        followOnUse = followOnUseAction;
        leadPlayer = lead;
    }

    /// <summary>A move trigger marks the creature as moved by it (or not).</summary>
    public void MarkFollowed(bool value) => followed = value;
}
