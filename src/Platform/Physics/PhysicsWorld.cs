// The physics layer over Jitter2. One PhysicsWorld per runtime, registered as a service by the
// host; it steps the Jitter world on every runtime fixed step (1/100 s by default).
//
// Bodies and colliders: a Rigidbody component owns one Jitter body (dynamic or kinematic) and the
// shapes of the colliders on its object and descendants; every other collider has a static body
// of its own. RigidBody.Tag holds a BodyInfo that leads back to the collider, its layer and object.
//
// Each step: kinematic bodies whose transform was moved by code are driven there by velocity (so
// they push what they touch), dynamic ones moved by code are teleported; Jitter steps; then every
// non-static body writes its pose to its transform, parents before children, and keeps the
// previous pose so the renderer can interpolate with Runtime.FixedStepAlpha.
//
// Pair filtering (layer matrix, ignored collider pairs, ragdoll self-collision, triggers) runs in
// Jitter's broad phase on worker threads: everything it reads is written only between steps,
// and the ignored-pair set is replaced, never mutated, so readers never see it change.
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.Physics;

/// <summary>The physics service: owns the Jitter2 world, steps it at the fixed step, answers casts.</summary>
public sealed partial class PhysicsWorld : IDisposable
{
    readonly Runtime runtime;
    readonly List<Rigidbody> bodies = new();       // parents before children, for the pose write-back
    readonly List<Ragdoll> ragdolls = new();
    readonly List<TerrainField> fields = new();      // terrains held as fields, in the world
    bool disposed;
    int nextIgnoreGroup;

    /// <summary>Creates the world; the assembly advances it at each fixed step of the runtime.</summary>
    public PhysicsWorld(Runtime runtime)
    {
        this.runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        world = new World();
        // The default narrow-phase filter is a TriangleEdgeCollisionFilter: keep it, it stops
        // bodies snagging on the terrain's inner triangle edges.
        EdgeFilter = world.NarrowPhaseFilter as TriangleEdgeCollisionFilter;
        world.BroadPhaseFilter = new PairFilter(this);
        world.DynamicTree.Filter = PairFilter.TreeFilter;
        InitLayerMatrix();
    }

    /// <summary>Jitter's pools and tables sized ahead when the first terrain came (a hunt), so that corpses coming and going allocate nothing in play; 0 before.</summary>
    internal int ReservedTables { get; private set; }
    bool reserveBeyondScene;

    readonly World world;

    /// <summary>The Jitter world; a caller waits here for a static mesh still going in on a worker (<see cref="PrepareStaticMeshAsync"/>).</summary>
    internal World World
    {
        get
        {
            if (preparing != null) JoinPreparing();
            return world;
        }
    }
    internal Runtime Runtime => runtime;
    internal TriangleEdgeCollisionFilter? EdgeFilter { get; }

    /// <summary>Run Jitter's solver on its worker threads (true) or on the calling thread (the default).</summary>
    /// <remarks>
    /// Measured on the herd of 200 and on career level 10 (living animals have no bodies, a corpse
    /// some fifteen): on the calling thread p50 is no worse and p99 half or less on a busy machine,
    /// where the workers wait for cores the rasteriser's threads hold; and the workers allocate.
    /// </remarks>
    public bool MultiThreaded { get; set; }

    /// <summary>Gravity in metres per second squared.</summary>
    public Vector3 Gravity { get => World.Gravity; set => World.Gravity = value; }

    /// <summary>Substeps per step; 4 tightens ragdoll joints at about four times the solver cost.</summary>
    public int SubstepCount { get => World.SubstepCount; set => World.SubstepCount = value; }

    /// <summary>Whether resting bodies may fall asleep.</summary>
    public bool AllowSleeping { get => World.AllowDeactivation; set => World.AllowDeactivation = value; }

    /// <summary>Whether casts report trigger colliders (off: triggers never block sight or the camera).</summary>
    public bool QueriesHitTriggers { get; set; }

    /// <summary>Steps taken so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Length of the last step in seconds (the runtime's fixed step).</summary>
    public float LastStepSeconds { get; private set; } = 0.01f;

    /// <summary>Number of bodies in the Jitter world (static ones included).</summary>
    public int BodyCount => World.RigidBodies.Count;

    /// <summary>Advances the simulation by <paramref name="dt"/> seconds; the runtime calls it on every fixed step.</summary>
    public void Step(float dt)
    {
        if (disposed) throw new ObjectDisposedException(nameof(PhysicsWorld));
        if (!(dt > 0f)) return;
        LastStepSeconds = dt;
        for (int i = 0; i < ragdolls.Count; i++)
        {
            var r = ragdolls[i];
            if (r.IsActive) r.EnsureJoints();
            else r.SampleMotion();
        }
        for (int i = 0; i < bodies.Count; i++) bodies[i].PreStep(dt);
        for (int i = 0; i < fields.Count; i++) fields[i].Track(World, dt);
        if (reserveBeyondScene)
        {
            // A new scene (its terrain and props) is in by its first step: room beyond it, so its first corpse grows nothing.
            reserveBeyondScene = false;
            JitterReserve.ReserveBeyond(World, JitterReserve.Hunt);
        }
        World.Step(dt, MultiThreaded);
        if (movedStatics.Count > 0) SettleMovedStatics();
        for (int i = 0; i < bodies.Count; i++) bodies[i].PostStep();
        StepCount++;
    }

    /// <summary>World matrix to draw a transform with: interpolated between the last two steps when a simulated body carries it.</summary>
    public Matrix4x4 GetRenderMatrix(Transform transform)
    {
        var world = WorldMatrix(transform);
        var rb = transform.SceneObject.GetComponentInParent<Rigidbody>();
        if (rb == null || rb.Info == null) return world;
        var rbWorld = WorldMatrix(rb.Transform);
        if (!Matrix4x4.Invert(rbWorld, out var inv)) return world;
        return world * inv * rb.GetInterpolatedMatrix();
    }

    internal static Matrix4x4 WorldMatrix(Transform t) =>
        Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);

    internal int NewIgnoreGroup() => ++nextIgnoreGroup;

    internal void AddRagdoll(Ragdoll r) { if (!ragdolls.Contains(r)) ragdolls.Add(r); }
    internal void RemoveRagdoll(Ragdoll r) => ragdolls.Remove(r);

    /// <summary>True once disposed; components leaving afterwards are let go without touching Jitter.</summary>
    public bool IsDisposed => disposed;

    /// <summary>Frees the Jitter world (dispose the runtime first); later steps do nothing.</summary>
    public void Dispose()
    {
        if (disposed) return;
        if (preparing != null) JoinPreparing();
        disposed = true;
        world.Dispose();
    }
}
