// The NPC spawner: makes creatures from a template, on a schedule or on request, at its own place.
// Each new creature is marked `spawned` and given the spawner's hunting flag and waypoint group
// before its components wake (so its own set-up leaves the start to us); then the spawner calls
// SpawnNPC and sends it off with GoToPosition: hunters to the player, patrollers to their first
// waypoint. The schedule is a routine, so the spawner is never on the frame list.
using System.Collections;
using System.Numerics;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.Kit;

/// <summary>Creates creatures from a template on a schedule or on request.</summary>
public sealed class NPCSpawner : Component
{
    /// <summary>Name of the registered template to instantiate; it must carry an <see cref="NpcAI"/>.</summary>
    public string npcTemplate = "";

    /// <summary>Spawned creatures hunt the player (off: the template decides).</summary>
    public bool huntPlayer;

    /// <summary>Waypoint group handed to spawned creatures, with <see cref="firstWaypoint"/>; null: the template's own.</summary>
    public WaypointGroup? waypointGroup;

    /// <summary>Waypoint (from 1) spawned creatures head for first.</summary>
    public int firstWaypoint = 1;

    /// <summary>Seconds of game time from the spawner's first frame to the first scheduled spawn; negative: no schedule (spawn on request only).</summary>
    public float firstSpawnDelay = -1f;

    /// <summary>Seconds of game time between scheduled spawns.</summary>
    public float spawnInterval = 10f;

    /// <summary>Most creatures of this spawner alive at once; the schedule waits while the count is reached.</summary>
    public int maxActive = 4;

    /// <summary>Creatures the schedule makes in all; 0 for no limit.</summary>
    public int totalToSpawn;

    /// <summary>Random horizontal scatter around the spawner, units.</summary>
    public float scatterRadius;

    /// <summary>The player object (hunters are sent to its position); found through the player walker when unset.</summary>
    public SceneObject? playerObj;

    /// <summary>Creatures made so far.</summary>
    public int SpawnedCount { get; private set; }

    /// <summary>The live creatures of this spawner.</summary>
    public readonly List<NpcAI> Active = new();

    WaitForSeconds? intervalWait;

    protected override void Start()
    {
        if (firstSpawnDelay >= 0f) StartCoroutine(Schedule());
    }

    IEnumerator Schedule()
    {
        if (firstSpawnDelay > 0f) yield return new WaitForSeconds(firstSpawnDelay);
        intervalWait = new WaitForSeconds(MathF.Max(0.01f, spawnInterval));
        while (totalToSpawn <= 0 || SpawnedCount < totalToSpawn)
        {
            PruneDead();
            if (Active.Count < maxActive) Spawn();
            intervalWait.Seconds = MathF.Max(0.01f, spawnInterval);
            yield return intervalWait;
        }
    }

    /// <summary>Makes one creature now; returns its behaviour component, or null (logged) when the template is missing or carries none.</summary>
    public NpcAI? Spawn()
    {
        if (string.IsNullOrEmpty(npcTemplate) || !Runtime.Templates.Contains(npcTemplate))
        {
            Log.Engine.WarnOnce("spawner:" + SceneObject.Name, $"NPC spawner '{SceneObject.Name}' has no template '{npcTemplate}'; register it or fix npcTemplate. Nothing is spawned.");
            return null;
        }
        var place = Transform.Position;
        if (scatterRadius > 0f)
        {
            float a = Random.Range(0f, MathF.Tau), r = scatterRadius * MathF.Sqrt(Random.Value);
            place += new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
        }
        NpcAI? ai = null;
        var obj = Runtime.Templates.Instantiate(npcTemplate, o =>
        {
            o.Transform.SetPositionAndRotation(place, Transform.Rotation);
            ai = o.GetComponentInChildren<NpcAI>(true);
            if (ai == null) return;
            // Before the creature wakes, so its set-up does not start it on its own.
            // The spawner's hunting flag and route add to the template's; unset, the template's stand.
            ai.SpawnedBy(this, huntPlayer, waypointGroup, firstWaypoint);
        });
        if (ai == null)
        {
            Log.Engine.WarnOnce("spawner-ai:" + npcTemplate, $"NPC spawner '{SceneObject.Name}': template '{npcTemplate}' has no NPC behaviour; the object stays but does nothing.");
            return null;
        }
        SpawnedCount++;
        Active.Add(ai);
        ai.SpawnNPC();
        if (ai.huntPlayer)
        {
            var player = Player();
            if (player != null) ai.GoToPosition(player.Transform.Position, true);
        }
        else if (ai.waypointGroup != null && ai.waypointGroup.Waypoint(ai.firstWaypoint) is { } wp)
            ai.GoToPosition(wp.Transform.Position, true);
        return obj.IsAlive ? ai : null;
    }

    void PruneDead()
    {
        for (int i = Active.Count - 1; i >= 0; i--)
        {
            var ai = Active[i];
            var dmg = ai.IsAlive ? ai.GetComponent<CharacterDamage>() : null;
            if (!ai.IsAlive || (dmg != null && dmg.Dead)) Active.RemoveAt(i);
        }
    }

    SceneObject? Player()
    {
        if (!SceneObject.Live(playerObj)) playerObj = Runtime.FindObjectOfType<FpsWalker>()?.SceneObject;
        return playerObj;
    }
}
