namespace TalonRidge.Platform.Physics;

public sealed partial class PhysicsWorld
{
    readonly int[] layerCollision = new int[Layers.Count]; // row n: mask of layers that layer n collides with
    volatile HashSet<ulong> ignoredPairs = new();

    void InitLayerMatrix()
    {
        for (int i = 0; i < Layers.Count; i++) layerCollision[i] = LayerMask.Everything;
        // The view model and trigger volumes never collide; the player walks through dead bodies
        // and the live hit boxes of a dinosaur do not fight its own movement capsule.
        SetLayerCollisionMask(Layers.Weapon, LayerMask.Nothing);
        SetLayerCollisionMask(Layers.Triggers, LayerMask.Nothing);
        SetLayerCollision(Layers.Ragdoll, Layers.Player, false);
        SetLayerCollision(Layers.Ragdoll, Layers.PlayerBody, false);
        SetLayerCollision(Layers.Ragdoll, Layers.NPC, false);
    }

    /// <summary>Switches collisions between two layers on or off (both directions).</summary>
    public void SetLayerCollision(int layerA, int layerB, bool collide)
    {
        Layers.Check(layerA);
        Layers.Check(layerB);
        if (collide)
        {
            layerCollision[layerA] |= 1 << layerB;
            layerCollision[layerB] |= 1 << layerA;
        }
        else
        {
            layerCollision[layerA] &= ~(1 << layerB);
            layerCollision[layerB] &= ~(1 << layerA);
        }
    }

    /// <summary>Sets every layer <paramref name="layer"/> collides with at once (the matrix stays symmetric).</summary>
    public void SetLayerCollisionMask(int layer, int mask)
    {
        Layers.Check(layer);
        for (int other = 0; other < Layers.Count; other++) SetLayerCollision(layer, other, (mask & (1 << other)) != 0);
    }

    /// <summary>True when colliders on the two layers collide.</summary>
    public bool GetLayerCollision(int layerA, int layerB) =>
        (uint)layerA < Layers.Count && (uint)layerB < Layers.Count && (layerCollision[layerA] & (1 << layerB)) != 0;

    /// <summary>The layers that <paramref name="layer"/> collides with.</summary>
    public int GetLayerCollisionMask(int layer)
    {
        Layers.Check(layer);
        return layerCollision[layer];
    }

    /// <summary>Switches collisions between two colliders off (or back on); casts from a character sweep honour it too.</summary>
    public void IgnoreCollision(Collider colliderA, Collider colliderB, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(colliderA);
        ArgumentNullException.ThrowIfNull(colliderB);
        if (ReferenceEquals(colliderA, colliderB)) return;
        ulong key = PairKey(colliderA.Id, colliderB.Id);
        var current = ignoredPairs;
        if (current.Contains(key) == ignore) return;
        // Copy on write: the broad phase reads the old set lock-free while this one is built.
        var next = new HashSet<ulong>(current);
        if (ignore) next.Add(key); else next.Remove(key);
        ignoredPairs = next;
        WakeBodyOf(colliderA);
        WakeBodyOf(colliderB);
    }

    /// <summary>True when collisions between the two colliders were switched off.</summary>
    public bool GetIgnoreCollision(Collider colliderA, Collider colliderB) =>
        ignoredPairs.Contains(PairKey(colliderA.Id, colliderB.Id));

    internal bool IsPairIgnored(Collider a, Collider b) => ignoredPairs.Contains(PairKey(a.Id, b.Id));

    internal bool ShouldCollide(Collider a, Collider b)
    {
        if (a.IsTrigger || b.IsTrigger) return false;
        int la = a.SceneObject.Layer, lb = b.SceneObject.Layer;
        if ((uint)la < Layers.Count && (uint)lb < Layers.Count && (layerCollision[la] & (1 << lb)) == 0) return false;
        if (a.IgnoreGroup != 0 && a.IgnoreGroup == b.IgnoreGroup) return false;
        if (IsAnimatedHitBox(a, la) || IsAnimatedHitBox(b, lb)) return false;
        return !IsPairIgnored(a, b);
    }

    // Kinematic bone colliders (a rig that drives its ragdoll bodies by animation) are infinitely
    // heavy and moved by code: they are for casts only. (The dinosaurs' living bones are hit
    // volumes without bodies and never reach the broadphase at all.) Pushing a corpse or a dropped item with them pins it against the
    // ground until the solver blows up.
    static bool IsAnimatedHitBox(Collider c, int layer) => layer == Layers.Ragdoll && c.Owner is { IsKinematic: true };

    static ulong PairKey(int a, int b) => a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a;

    static void WakeBodyOf(Collider c)
    {
        var body = c.Body?.Body;
        if (body != null && body.MotionType != Jitter2.Dynamics.MotionType.Static) body.SetActivationState(true);
    }
}
