// The NPC registry on the scene object "NPC Manager": the list of every live creature's behaviour
// component, and the closest-target query that every creature asks each pass (0.3 s). A creature
// that gave up on its prey (PassOver) is not offered that prey again for a while.
//
// The query must stay cheap with hundreds of creatures: a uniform grid over x/z buckets the
// creatures once per frame (rebuilt lazily on the first query of a frame, or when the list
// changed), so a query visits only the cells its range covers. The grid keeps each creature's
// list index, and ties on distance go to the lower index, which is what a scan in list order
// does. A range wider than the occupied cells falls back to that plain scan. Nothing here
// allocates once the arrays have grown to the creature count.
using System.Numerics;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.Kit;

/// <summary>Every live NPC, and the closest-target query by faction and distance.</summary>
public sealed class NPCRegistry : Component
{
    /// <summary>The scene object the registry sits on; creatures find it by this name.</summary>
    public const string ObjectName = "NPC Manager";

    /// <summary>The behaviour component of every live NPC, in registration order. Prefer Register/Unregister.</summary>
    public readonly List<NpcAI> Npcs = new();

    /// <summary>The player object (carries the player walker); found through the walker when unset.</summary>
    public SceneObject? playerObj;

    /// <summary>Edge of a grid cell in units; about the usual sight range keeps a query to a few cells.</summary>
    public float cellSize = 32f;

    // Creatures move during a frame after the grid was built (agents step in Update); a query
    // widens its cell window by this much so a creature near a cell edge is not missed.
    const float GridSlack = 4f;
    const int LinearScanBelow = 24; // a handful of creatures: the plain scan is cheaper than bucketing

    readonly Dictionary<long, int> cellHead = new();
    readonly Dictionary<NpcAI, (NpcAI Prey, float Until)> passedOver = new();
    int[] next = new int[64];
    NpcAI[] snapshot = new NpcAI[64];
    int builtFrame = -1, builtCount = -1, builtVersion = -1, version, prunedFrame = -1;
    FpsWalker? walker;
    float nextPlayerSearch = float.NegativeInfinity;

    /// <summary>The registry of the current scene (on "NPC Manager"), or null.</summary>
    public static NPCRegistry? Find(Runtime runtime) => runtime.Find(ObjectName)?.GetComponent<NPCRegistry>();

    /// <summary>
    /// The asking creature gives up on <paramref name="prey"/>: the closest-target query passes it
    /// over for that creature during the next <paramref name="seconds"/> of game time, so the
    /// query offers the next nearest instead (or keeps the asker's own target). One prey per asker.
    /// </summary>
    public void PassOver(NpcAI asking, NpcAI prey, float seconds)
    {
        if (asking == null || prey == null) return;
        passedOver[asking] = (prey, Time.Now + seconds);
    }

    /// <summary>The creature <paramref name="asking"/> currently passes over, or null.</summary>
    public NpcAI? PassedOver(NpcAI asking)
    {
        if (passedOver.Count == 0 || !passedOver.TryGetValue(asking, out var entry)) return null;
        if (Time.Now < entry.Until && entry.Prey.IsAlive) return entry.Prey;
        passedOver.Remove(asking);
        return null;
    }

    /// <summary>Adds a creature once.</summary>
    public void Register(NpcAI npc)
    {
        if (npc == null || Npcs.Contains(npc)) return;
        Npcs.Add(npc);
        passedOver.EnsureCapacity(Npcs.Count); // grown with the herd, not when a hunt gives up on its prey
        version++;
    }

    /// <summary>Removes a creature; false when it was not listed.</summary>
    public bool Unregister(NpcAI npc)
    {
        passedOver.Remove(npc);
        bool removed = Npcs.Remove(npc);
        if (removed) version++;
        return removed;
    }

    /// <summary>True when an NPC of faction <paramref name="other"/> is a target for one of faction <paramref name="asking"/>.</summary>
    public static bool IsHostile(int asking, int other) => asking switch
    {
        1 => other == 2 || other == 3,
        2 => other == 1 || other == 3,
        3 => other != 3,
        _ => false,
    };

    /// <summary>
    /// Proposes a target for <paramref name="npc"/>: the nearest hostile NPC within
    /// <paramref name="range"/>, or the player when nearer (crouched or prone players count
    /// nearer only within the sneak range unless heard) or always for a hunter. Writes
    /// target, TargetAIComponent, targetEyeHeight and, for an NPC, lastVisibleTargetPosition;
    /// with nothing to propose the earlier target stays. Does not test sight.
    /// </summary>
    public void FindClosestTarget(SceneObject npcObj, NpcAI npc, Vector3 position, float range, int faction)
    {
        PruneOncePerFrame();

        // Step 1: the player's reach, shortened for a sneaking player the creature has not heard.
        var player = PlayerWalker();
        float nearest = range;
        float playerDist = float.PositiveInfinity, playerRange = range;
        if (player != null)
        {
            playerDist = Vector3.Distance(position, player.Transform.Position);
            if (!npc.heardPlayer)
            {
                if (player.Crouched) playerRange = range * npc.sneakRangeMod;
                else if (player.Prone) playerRange = range * npc.sneakRangeMod * 0.75f;
            }
        }

        // Step 2: the nearest hostile NPC, ties to the earlier list entry; a prey the asker gave up on is passed over.
        var skip = PassedOver(npc);
        int best = Npcs.Count <= LinearScanBelow ? ScanList(npc, skip, position, range, faction, ref nearest)
                                                  : ScanGrid(npc, skip, position, range, faction, ref nearest);

        // Step 3: the player, when a hunter asks or the player is nearer than any NPC.
        if (player != null && (npc.huntPlayer || (faction != 1 && playerDist < playerRange && playerDist < nearest)))
        {
            npc.TargetPlayer(player.SceneObject, 0.25f * player.CapsuleHeight);
            return;
        }

        // Step 4: the NPC candidate; otherwise nothing changes.
        if (best < 0) return;
        var c = Npcs.Count <= LinearScanBelow ? Npcs[best] : snapshot[best];
        var ct = c.Transform;
        npc.TargetCreature(c, ct.Position + ct.Up * c.eyeHeight);
    }

    // A creature destroyed without dying (a scene change, a removal by the level) never
    // unregistered: drop such entries at the first query of a frame, keeping the order.
    void PruneOncePerFrame()
    {
        int frame = Time.FrameCount;
        if (frame == prunedFrame) return;
        prunedFrame = frame;
        for (int i = 0; i < Npcs.Count; i++)
        {
            if (Npcs[i] != null && Npcs[i].IsAlive) continue;
            Npcs.RemoveAll(static n => n == null || !n.IsAlive);
            version++;
            return;
        }
    }

    int ScanList(NpcAI asking, NpcAI? skip, Vector3 position, float range, int faction, ref float nearest)
    {
        int best = -1;
        for (int i = 0; i < Npcs.Count; i++)
        {
            var other = Npcs[i];
            if (other == asking || other == skip || !other.IsAlive) continue;
            float d = Vector3.Distance(position, other.Transform.Position);
            if (d < range && d < nearest && IsHostile(faction, other.factionNum)) { best = i; nearest = d; }
        }
        return best;
    }

    int ScanGrid(NpcAI asking, NpcAI? skip, Vector3 position, float range, int faction, ref float nearest)
    {
        BuildGrid();
        float reach = range + GridSlack;
        long x0 = Cell(position.X - reach), x1 = Cell(position.X + reach);
        long z0 = Cell(position.Z - reach), z1 = Cell(position.Z + reach);
        // A range wider than the occupied part of the map: scanning every entry is cheaper.
        if (!float.IsFinite(reach) || (x1 - x0 + 1) * (z1 - z0 + 1) > cellHead.Count)
            return ScanSnapshot(asking, skip, position, range, faction, ref nearest);
        int best = -1;
        for (long cx = x0; cx <= x1; cx++)
            for (long cz = z0; cz <= z1; cz++)
            {
                if (!cellHead.TryGetValue(Key(cx, cz), out int i)) continue;
                for (; i >= 0; i = next[i]) Consider(i, asking, skip, position, range, faction, ref nearest, ref best);
            }
        return best;
    }

    int ScanSnapshot(NpcAI asking, NpcAI? skip, Vector3 position, float range, int faction, ref float nearest)
    {
        int best = -1;
        for (int i = 0; i < builtCount; i++) Consider(i, asking, skip, position, range, faction, ref nearest, ref best);
        return best;
    }

    void Consider(int i, NpcAI asking, NpcAI? skip, Vector3 position, float range, int faction, ref float nearest, ref int best)
    {
        var other = snapshot[i];
        if (other == asking || other == skip || !other.IsAlive) return;
        float d = Vector3.Distance(position, other.Transform.Position);
        if (d >= range || !IsHostile(faction, other.factionNum)) return;
        // In list order only a strictly nearer one replaces the candidate; cells come in any order,
        // so an equal distance wins back the lower index.
        if (d < nearest || (d == nearest && best >= 0 && i < best)) { best = i; nearest = d; }
    }

    void BuildGrid()
    {
        int frame = Time.FrameCount;
        if (frame == builtFrame && Npcs.Count == builtCount && version == builtVersion) return;
        builtFrame = frame; builtCount = Npcs.Count; builtVersion = version;
        if (snapshot.Length < builtCount)
        {
            int size = Math.Max(builtCount, snapshot.Length * 2);
            snapshot = new NpcAI[size];
            next = new int[size];
        }
        cellHead.Clear();
        // Back to front, so each cell's chain runs in list order (not needed for the tie rule, but cheap to keep).
        for (int i = builtCount - 1; i >= 0; i--)
        {
            var npc = Npcs[i];
            snapshot[i] = npc;
            next[i] = -1;
            if (npc == null || !npc.IsAlive) continue;
            var p = npc.Transform.Position;
            long key = Key(Cell(p.X), Cell(p.Z));
            next[i] = cellHead.TryGetValue(key, out int head) ? head : -1;
            cellHead[key] = i;
        }
    }

    long Cell(float v) => (long)MathF.Floor(v / cellSize);

    static long Key(long cx, long cz) => (cx << 32) ^ (cz & 0xffffffffL);

    /// <summary>
    /// Group move order: every following creature that does not lead the player stops following
    /// and is sent to <paramref name="position"/> at a run; the first of them answers with a move line.
    /// </summary>
    public void MoveFollowers(Vector3 position)
    {
        bool spoke = false;
        for (int i = 0; i < Npcs.Count; i++)
        {
            var npc = Npcs[i];
            if (!npc.IsActiveAndEnabled || !npc.followPlayer || npc.leadPlayer) continue;
            npc.followPlayer = false; // it holds the new place instead of trailing the player
            npc.GoToPosition(position, true);
            if (spoke || npc.vocalFx == null) continue;
            var line = Random.Value > 0.5f ? npc.moveToFx1 : npc.moveToFx2;
            if (line == null) continue;
            npc.vocalFx.Pitch = Random.Range(0.94f, 1f);
            npc.vocalFx.PlayOneShot(line, npc.vocalFx.Volume);
            spoke = true;
        }
    }

    /// <summary>The player walker, or null while the scene has none.</summary>
    public FpsWalker? PlayerWalker()
    {
        if (Live(walker) && walker!.SceneObject == playerObj) return walker;
        if (SceneObject.Live(playerObj)) return walker = playerObj!.GetComponent<FpsWalker>();
        // No player set: look once a second, not on every query.
        if (Time.Now < nextPlayerSearch) return null;
        nextPlayerSearch = Time.Now + 1f;
        walker = Runtime.FindObjectOfType<FpsWalker>();
        playerObj = walker?.SceneObject;
        return walker;
    }
}
