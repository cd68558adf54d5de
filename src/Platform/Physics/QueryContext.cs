using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace TalonRidge.Platform.Physics;

/// <summary>
/// Per-thread state of a cast: the filter settings and the hit buffer. Casts may run on several
/// threads at once, so nothing here is shared; the filter delegates are made once per thread.
/// </summary>
internal sealed class QueryContext
{
    [ThreadStatic] static QueryContext? current;

    /// <summary>The context of the cast this thread is running (terrain tiles read its distance limit), if any.</summary>
    public static QueryContext? OnThisThread => current;

    public static QueryContext For(PhysicsWorld world)
    {
        var q = current ??= new QueryContext();
        q.World = world;
        return q;
    }

    public PhysicsWorld World = null!;
    public int Mask;
    public bool HitTriggers;
    public Collider? Exclude;      // the caster's own collider (character sweeps)
    public int ExcludeGroup;
    public Func<Collider, bool>? Skip; // colliders the caster looks past (its own parts)

    public RawHit[] Hits = new RawHit[32];
    // Hit volume sets a nearest-hit cast enters, nearest entry first (see PhysicsWorld.HitVolumes).
    public HitVolumeSet[] EnteredSets = new HitVolumeSet[64];
    public float[] EntryDistances = new float[64];
    public int EnteredCount;
    public int HitCount;
    // The ray of a cast that collects every hit (a terrain tile reports each of its hits on it);
    // RayMax and SweepMax are set before every cast: a terrain tile looks no farther.
    public JVector RayOrigin, RayDirection;
    public float RayMax = float.PositiveInfinity;
    // The same for a sphere that collects every hit; terrain triangles already reported by a tile.
    public float SweepRadius, SweepMax = float.PositiveInfinity;
    public JVector SweepOrigin, SweepDirection;
    public readonly HashSet<int> SeenTriangles = new();
    public readonly List<IDynamicTreeProxy> Candidates = new(64);

    public readonly DynamicTree.RayCastFilterPre RayPre;
    public readonly DynamicTree.RayCastFilterPost RayCollect;
    public readonly DynamicTree.SweepCastFilterPre SweepPre;
    public readonly DynamicTree.SweepCastFilterPost SweepCollect;

    QueryContext()
    {
        RayPre = Accept;
        SweepPre = Accept;
        RayCollect = CollectRay;
        SweepCollect = CollectSweep;
    }

    public void Begin(int mask, bool hitTriggers, Collider? exclude = null, Func<Collider, bool>? skip = null)
    {
        Mask = mask;
        Skip = skip;
        HitTriggers = hitTriggers;
        Exclude = exclude;
        ExcludeGroup = exclude?.IgnoreGroup ?? 0;
        HitCount = 0;
    }

    public bool Accept(IDynamicTreeProxy proxy) => !BodyInfo.IsFieldTriangle(proxy) && AcceptCollider(BodyInfo.ColliderOf(proxy));

    public bool AcceptCollider(Collider? c)
    {
        if (c == null || c.World == null) return false;
        int layer = c.SceneObject.Layer;
        if ((uint)layer >= Layers.Count || (Mask & (1 << layer)) == 0) return false;
        if (c.IsTrigger && !HitTriggers) return false;
        if (Skip != null && Skip(c)) return false;
        if (Exclude != null)
        {
            if (ReferenceEquals(c, Exclude)) return false;
            if (ExcludeGroup != 0 && c.IgnoreGroup == ExcludeGroup) return false;
            if (World.IsPairIgnored(Exclude, c)) return false;
        }
        return true;
    }

    // Post filters that record every hit and refuse it, so the cast goes on to the next one.
    bool CollectRay(DynamicTree.RayCastResult r)
    {
        if (r.Entity is TerrainTile tile) { tile.CollectRay(this, RayOrigin, RayDirection, RayMax); return false; }
        Push(new RawHit { Proxy = r.Entity!, Lambda = r.Lambda, Normal = r.Normal });
        return false;
    }

    bool CollectSweep(DynamicTree.SweepCastResult r)
    {
        if (r.Entity is TerrainTile tile) { tile.CollectSphere(this, SweepRadius, SweepOrigin, SweepDirection, SweepMax); return false; }
        Push(new RawHit { Proxy = r.Entity!, Lambda = r.Lambda, Normal = r.Normal, Point = r.PointB });
        return false;
    }

    internal void Push(in RawHit h)
    {
        if (HitCount == Hits.Length) Array.Resize(ref Hits, Hits.Length * 2);
        Hits[HitCount++] = h;
    }

    /// <summary>Insertion sort by distance: hit lists are short, and Span.Sort boxes its comparer.</summary>
    public void SortHits()
    {
        var h = Hits;
        for (int i = 1; i < HitCount; i++)
        {
            var x = h[i];
            int j = i - 1;
            while (j >= 0 && h[j].Lambda > x.Lambda) { h[j + 1] = h[j]; j--; }
            h[j + 1] = x;
        }
    }

    /// <summary>Files a set by where the cast enters its bounds, keeping the list ordered (insertion: a cast enters few sets).</summary>
    public void AddEntered(HitVolumeSet set, float entry)
    {
        if (EnteredCount == EnteredSets.Length)
        {
            Array.Resize(ref EnteredSets, EnteredCount * 2);
            Array.Resize(ref EntryDistances, EnteredCount * 2);
        }
        int j = EnteredCount - 1;
        while (j >= 0 && EntryDistances[j] > entry)
        {
            EnteredSets[j + 1] = EnteredSets[j];
            EntryDistances[j + 1] = EntryDistances[j];
            j--;
        }
        EnteredSets[j + 1] = set;
        EntryDistances[j + 1] = entry;
        EnteredCount++;
    }

    public struct RawHit
    {
        public IDynamicTreeProxy Proxy;
        public float Lambda;
        public JVector Normal;
        public JVector Point;
        public Collider? Part;        // a hit volume hit directly (no proxy)
    }

    public static Collider ColliderOf(IDynamicTreeProxy p) => BodyInfo.ColliderOf(p)!;

    public static Collider ColliderOf(in RawHit h) => h.Part ?? BodyInfo.ColliderOf(h.Proxy)!;

    public static RigidBodyShape? ShapeOf(IDynamicTreeProxy p) => p as RigidBodyShape;
}
