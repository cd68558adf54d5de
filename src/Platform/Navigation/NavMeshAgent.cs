// A navigation agent moves its object over the mesh towards a destination.
//
// Paths are computed synchronously inside SetDestination: when the goal is reachable HasPath is
// true on the same frame and PathPending is always false (the AI's SetSpeed reads HasPath right
// after setting the destination, so it picks the walk or run state at once). A full-map query
// costs well under a millisecond, so there is nothing to gain from deferring it.
//
// Repathing happens only when the goal moves (by more than RepathDistance), when the agent has
// been blocked for BlockedSeconds (it then recovers: back onto the mesh at the nearest good point,
// a plan from there, a short detour when that plan held it up too), or when it has been pushed
// out of its corridor; hundreds of
// agents that keep their goals cost no queries at all. Steering per frame: head for the next
// corner, brake to arrive at StoppingDistance, hold behind a crowd at the goal or pick an
// avoiding velocity among the neighbours found through the surface's spatial grid
// (NavMeshAgent.Avoidance.cs), change velocity by at most Acceleration, move along the mesh
// (sliding along its edges), then push out of any agent still overlapped so that no two agents
// pass through each other (again once every agent has moved, NavMeshAgent.Passing.cs); one that
// meets another head-on in a passage too narrow to pass backs out if it ranks lower. The object follows the mesh's floor height. Nothing allocates. A
// hunter runs straight at its ChaseTarget when it is near and in a clear line; an agent that
// wants to move yet stays within StuckMetres for StuckSeconds recovers with a detour.
//
// An agent binds to the mesh the first time it is asked (IsOnNavMesh, SetDestination, Update) once
// a mesh exists: it snaps to the nearest mesh point within reach, or is off the mesh and stays
// there (no movement, SetDestination false) until Warp puts it somewhere else or the mesh changes.
using System.Numerics;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.Navigation;

/// <summary>Moves its object along paths on the scene's navigation mesh.</summary>
public sealed partial class NavMeshAgent : Component
{
    /// <summary>Metres a destination must move before the path is computed again.</summary>
    public const float RepathDistance = 0.1f;
    /// <summary>Seconds of being held up before the agent plans again.</summary>
    public const float BlockedSeconds = 1f;

    NavMeshSurface surface = null!;
    NavMesh? boundMesh;
    bool onMesh, bindTried;
    readonly NavPath path = new();
    int corner;                // index of the corner being walked to
    bool hasPath, stopped;
    Vector3 destination, velocity;
    float blockedFor;          // seconds without making way
    Vector3 blockedMark;       // where the agent last counted as making way
    int recoveries;            // recoveries since the agent last got 1 m from where it recovered
    Vector3 recoveredAt, detour;
    float stuckFor;            // seconds wanting to move without getting StuckMetres from stuckMark
    Vector3 stuckMark;
    bool hasDetour;
    internal int slot = -1;    // index in the surface's agent list
    internal Vector3 GroundPosition;
    internal bool InGrid;

    /// <summary>Top speed in metres per second.</summary>
    public float Speed { get; set; } = 3.5f;
    /// <summary>Largest change of velocity in metres per second squared.</summary>
    public float Acceleration { get; set; } = 8f;
    /// <summary>Turning speed in degrees per second (with <see cref="UpdateRotation"/>).</summary>
    public float AngularSpeed { get; set; } = 120f;
    /// <summary>The agent stops this many metres short of its destination.</summary>
    public float StoppingDistance { get; set; }
    /// <summary>Radius in metres: picks the mesh of its radius class and keeps agents apart.</summary>
    public float Radius { get; set; } = 0.5f;
    /// <summary>Height in metres.</summary>
    public float Height { get; set; } = 2f;
    /// <summary>Whether the agent turns its object to face its motion.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>
    /// The agent this one hunts, or null. The avoidance does not go round it and a crowd resting
    /// round it does not hold this one back; while the straight way to it is clear on the mesh and
    /// under 12 m (and the destination within 6 m of it, so a goal set elsewhere wins) the agent
    /// runs at where it is now instead of along a path to where it was at the last plan, braking to
    /// stop at <see cref="StoppingDistance"/> from it. The bodies still never overlap.
    /// </summary>
    public NavMeshAgent? ChaseTarget { get; set; }

    /// <summary>The goal last set (also the path's goal when it is partial).</summary>
    public Vector3 Destination { get => destination; set => SetDestination(value); }

    /// <summary>True while the agent holds still on its path (it keeps the path).</summary>
    public bool IsStopped { get => stopped; set => stopped = value; }

    /// <summary>True while the agent has a path (complete or partial) to follow.</summary>
    public bool HasPath => hasPath;

    /// <summary>Always false: paths are computed when the destination is set.</summary>
    public bool PathPending => false;

    /// <summary>Complete or partial for the current path; Invalid when there is none.</summary>
    public NavPathStatus PathStatus => hasPath ? path.Status : NavPathStatus.Invalid;

    /// <summary>True when the agent stands on the scene's mesh.</summary>
    public bool IsOnNavMesh => Bind();

    /// <summary>The velocity the agent moved with in the last frame, metres per second.</summary>
    public Vector3 Velocity => velocity;

    /// <summary>Metres left along the path to its end (0 without a path).</summary>
    public float RemainingDistance
    {
        get
        {
            if (!hasPath) return 0f;
            var corners = path.Corners;
            var p = Transform.Position;
            float d = 0f;
            for (int i = corner; i < corners.Length; i++)
            {
                d += FlatDistance(p, corners[i]);
                p = corners[i];
            }
            return d;
        }
    }

    /// <summary>The current path's corners.</summary>
    public ReadOnlySpan<Vector3> PathCorners => path.Corners;

    /// <summary>Index of the corner the agent is heading for.</summary>
    public int NextCorner => corner;

    /// <summary>The mesh the agent stands on, or null.</summary>
    public NavMesh? Mesh => onMesh ? boundMesh : null;

    /// <summary>Stops on the path (<see cref="IsStopped"/> = true).</summary>
    public void Stop() => stopped = true;

    /// <summary>Goes on along the path (<see cref="IsStopped"/> = false).</summary>
    public void Resume() => stopped = false;

    /// <summary>
    /// Sets the goal and plans the path at once. True when a path (complete or partial) was found;
    /// false when the agent is off the mesh. A goal within <see cref="RepathDistance"/> of the
    /// current one keeps the current path.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!Bind()) return false;
        if (hasPath && FlatDistanceSquared(target, destination) < RepathDistance * RepathDistance && MathF.Abs(target.Y - destination.Y) < Height)
        {
            destination = target;
            return true;
        }
        destination = target;
        // A new goal is no way made: an owner that moves the goal every pass (a patrol's jittered
        // waypoint) must not keep the held-up clock at zero, or the agent never pushes through nor recovers.
        Plan(keepBlocked: true);
        return hasPath;
    }

    /// <summary>Drops the path; the agent brakes and stands.</summary>
    public void ResetPath()
    {
        hasPath = false;
        hasDetour = false;
        path.Clear();
        corner = 0;
    }

    /// <summary>Moves the agent to the mesh point nearest <paramref name="position"/> at once; false (and off the mesh) when there is none near.</summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        velocity = Vector3.Zero;
        var m = surface?.MeshFor(Radius);
        boundMesh = m;
        bindTried = m != null;
        onMesh = m != null && m.FindNearestPoint(position, BindExtents(m), out position);
        Transform.Position = position;
        GroundPosition = position;
        InGrid = onMesh && IsActiveAndEnabled;
        return onMesh;
    }

    protected override void Awake() => surface = NavMeshSurface.Of(Runtime);

    protected override void OnEnable()
    {
        surface.Add(this);
        GroundPosition = Transform.Position;
        InGrid = onMesh;
    }

    protected override void OnDisable()
    {
        surface.Remove(this);
        InGrid = false;
        velocity = Vector3.Zero;
        yieldTo = null;
        heading = Vector3.Zero;
    }

    Vector3 BindExtents(NavMesh m)
    {
        float h = MathF.Max(Radius, m.Settings.AgentRadius) + m.cellSize * 2f + 0.5f;
        return new Vector3(h, MathF.Max(Height, m.Settings.AgentHeight), h);
    }

    // Binds to the surface's current mesh once (again when the mesh changes).
    bool Bind()
    {
        var m = surface?.MeshFor(Radius);
        if (m == null)
        {
            if (boundMesh != null) { boundMesh = null; onMesh = false; bindTried = false; ResetPath(); InGrid = false; }
            return false;
        }
        if (m == boundMesh && bindTried) return onMesh;
        boundMesh = m;
        bindTried = true;
        bool hadGoal = hasPath;
        ResetPath();
        onMesh = m.FindNearestPoint(Transform.Position, BindExtents(m), out var snap);
        if (onMesh)
        {
            Transform.Position = snap;
            GroundPosition = snap;
            if (hadGoal) Plan();
        }
        InGrid = onMesh && IsActiveAndEnabled;
        return onMesh;
    }

    /// <summary>Paths planned so far (for the benchmarks).</summary>
    internal int PlanCount;

    void Plan(bool keepBlocked = false)
    {
        PlanCount++;
        if (!keepBlocked)
        {
            blockedFor = 0f;
            blockedMark = Transform.Position;
        }
        var status = boundMesh!.FindPath(Transform.Position, destination, path);
        hasPath = status != NavPathStatus.Invalid;
        corner = path.CornerCount > 1 ? 1 : 0;
    }

    static float FlatDistance(Vector3 a, Vector3 b) => MathF.Sqrt(FlatDistanceSquared(a, b));
    static float FlatDistanceSquared(Vector3 a, Vector3 b) { float dx = a.X - b.X, dz = a.Z - b.Z; return dx * dx + dz * dz; }
}
