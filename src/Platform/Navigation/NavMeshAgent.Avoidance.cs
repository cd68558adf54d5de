// Local avoidance: sampled velocity obstacles.
//
// Each frame an agent that wants to move looks at its nearest neighbours (up to MaxNeighbours,
// through the surface's grid) and scores candidate velocities: the preferred one (along its path)
// and rings of directions round it at full, two-thirds, a third and an eighth of that speed. A candidate's
// cost is how far it turns from the preferred velocity plus a penalty that grows as the first
// contact with a neighbour comes sooner within Horizon seconds; the cheapest wins. A moving
// neighbour is assumed to do its half of the avoiding (the reciprocal form: the relative
// velocity is 2v - v_now - v_other), one standing still is an obstacle to go round. The
// penalty for turning left is slightly higher, so two agents meeting head-on both keep right.
//
// Crowded arrival: an agent near the end of its path that touches a neighbour which has already
// stopped at (or is holding near) the same goal holds too. Hunters closing on the player so come
// to rest in an arc round the first to arrive instead of pressing into it for good. An agent on
// its way elsewhere that standing agents (holding, arrived or stopped by their owners) have held
// up for PushAfterSeconds stops avoiding them and walks through: each one it meets steps aside
// (its own overlap push). Two bound elsewhere that meet head-on where neither can go round
// would wait for each other for good: the one ranking lower backs out (NavMeshAgent.Passing.cs). A hunter's ChaseTarget is neither avoided nor a crowd to hold behind.
using System.Numerics;

namespace TalonRidge.Platform.Navigation;

public sealed partial class NavMeshAgent
{
    const int MaxNeighbours = 10;
    const float Horizon = 1.5f;     // seconds ahead a contact counts
    const float AvoidMargin = 0.05f; // metres kept between bodies
    const float HoldSlack = 1.5f;   // metres past its stopping distance within which a neighbour counts as arrived
    const float HoldReach = 60f;    // metres from the goal within which a crowd holds an agent (67 hunters round one player queue 30 m out)
    const float PushAfterSeconds = 0.5f;
    const float HoldGap = 0.6f;     // metres between bodies (at least their two radii) that still count as touching for a hold
    const float WedgedHoldGap = 1.5f; // the same for an agent that recovered twice without getting clear

    readonly NavMeshAgent?[] near = new NavMeshAgent?[MaxNeighbours];
    readonly float[] nearDistance = new float[MaxNeighbours];
    int nearCount;
    bool holding;
    bool pushingThrough; // held up for PushAfterSeconds, backing out or being made way for: standing agents make way instead of being gone round

    /// <summary>True while the agent holds its place behind neighbours that stopped at its goal.</summary>
    public bool IsHolding => holding;

    /// <summary>True when the last step asked for motion (a path to follow, not stopped, not arrived, not holding).</summary>
    public bool WantsToMove { get; private set; }

    // The nearest neighbours within reach of the next Horizon seconds, nearest first not needed.
    void GatherNeighbours(AgentGrid grid, Vector3 pos, float reach)
    {
        var g = new Gather { Self = this, Position = pos, Reach = reach };
        nearCount = 0;
        grid.ForNeighbours(pos, this, ref g);
    }

    void AddNeighbour(NavMeshAgent other, float gap)
    {
        if (nearCount < MaxNeighbours)
        {
            near[nearCount] = other; nearDistance[nearCount] = gap; nearCount++;
            return;
        }
        int far = 0;
        for (int i = 1; i < nearCount; i++) if (nearDistance[i] > nearDistance[far]) far = i;
        if (gap < nearDistance[far]) { near[far] = other; nearDistance[far] = gap; }
    }

    // True when a neighbour that touches this agent, on its goal side, has come to rest at the
    // same goal: it has arrived or is held there itself, so a queue grows outward from the goal
    // (within HoldReach of it) instead of a crowd pressing in for good.
    bool CrowdedAtGoal(Vector3 pos, float remaining, float stopAt)
    {
        // Farther out only behind one that holds itself: a queue that has grown past HoldReach.
        bool farOut = remaining > stopAt + HoldReach;
        var toGoal = destination - pos; toGoal.Y = 0f;
        // Recovered twice without getting clear: wedged in the crowd's edge (neighbours resting
        // round it, none quite touching on its goal side), it joins the crowd rather than detour
        // into it and out again for good.
        bool wedged = recoveries >= 2;
        for (int i = 0; i < nearCount; i++)
        {
            var o = near[i]!;
            if (o == ChaseTarget) continue;
            if (nearDistance[i] > MathF.Max(wedged ? WedgedHoldGap : HoldGap, Radius + o.Radius)) continue;
            if (!o.holding && (farOut || o.velocity.LengthSquared() > 0.04f)) continue;
            float sameGoal = Radius + o.Radius;
            // Arrived, held, or stopped short by its owner (a hunter biting from where it stands).
            bool there = o.hasPath
                ? FlatDistanceSquared(o.destination, destination) <= sameGoal * sameGoal && (o.holding || !o.WantsToMove || o.RemainingDistance <= o.StoppingDistance + HoldSlack + o.Radius * 2f)
                : FlatDistanceSquared(o.GroundPosition, destination) <= (stopAt + sameGoal) * (stopAt + sameGoal);
            if (!there) continue;
            // It stands between this agent and the goal: nearer the goal, within 75 degrees of the way there.
            var toOther = o.GroundPosition - pos; toOther.Y = 0f;
            if (FlatDistanceSquared(o.GroundPosition, destination) >= toGoal.LengthSquared()) continue;
            // Held up against it for a while, any side will do: the way round is taken too.
            if (wedged || blockedFor >= PushAfterSeconds || Vector3.Dot(toGoal, toOther) > 0.25f * toGoal.Length() * toOther.Length()) return true;
        }
        return false;
    }

    // Whether a neighbour steps aside for this agent while it pushes through: one standing (not
    // at this agent's goal), or one backing out for it (NavMeshAgent.Passing.cs).
    internal bool GivesWay(NavMeshAgent o) => (!o.WantsToMove && !SameGoal(o)) || o.yieldTo == this;

    bool SameGoal(NavMeshAgent o) => o.hasPath && FlatDistanceSquared(o.destination, destination) <= (Radius + o.Radius) * (Radius + o.Radius);

    // What the candidates' costs read of each neighbour, worked out once per step instead of
    // once per candidate (65 of them): its offset, the squared gap to contact, and for a moving
    // one the part of the reciprocal relative velocity that does not depend on the candidate.
    readonly float[] nbX = new float[MaxNeighbours], nbZ = new float[MaxNeighbours], nbC = new float[MaxNeighbours];
    readonly float[] nbWx = new float[MaxNeighbours], nbWz = new float[MaxNeighbours];
    readonly bool[] nbMoving = new bool[MaxNeighbours];
    int nbCount;

    // The sampled velocity nearest the preferred one that stays clear of the neighbours.
    Vector3 Avoid(Vector3 pos, Vector3 preferred)
    {
        if (nearCount == 0) return preferred;
        float speed = MathF.Sqrt(preferred.X * preferred.X + preferred.Z * preferred.Z);
        if (speed < 1e-3f) return preferred;
        nbCount = 0;
        for (int i = 0; i < nearCount; i++)
        {
            var o = near[i]!;
            if (o == ChaseTarget || o == yieldTo || (pushingThrough && GivesWay(o))) continue;
            int k = nbCount++;
            float px = o.GroundPosition.X - pos.X, pz = o.GroundPosition.Z - pos.Z;
            float r = Radius + o.Radius + AvoidMargin;
            nbX[k] = px; nbZ[k] = pz;
            nbC[k] = px * px + pz * pz - r * r;
            nbMoving[k] = !(o.velocity.LengthSquared() < 0.01f || o.stopped);
            nbWx[k] = -velocity.X - o.velocity.X; nbWz[k] = -velocity.Z - o.velocity.Z;
        }
        float best = Cost(preferred, preferred, speed);
        if (best <= 0f) return preferred;
        var result = preferred;
        var dir = preferred / speed;
        var side = new Vector3(dir.Z, 0f, -dir.X); // to the right
        for (int ring = 0; ring < Rings; ring++)
        {
            float s = speed * RingSpeed(ring);
            float c0 = 1f, s0 = 0f; // the direction's angle from the preferred one, turned a step at a time
            for (int k = 0; k < Directions; k++)
            {
                var v = (dir * c0 + side * s0) * s;
                float c = Cost(v, preferred, speed);
                if (s0 < -1e-3f) c += speed * 0.02f; // keep right
                if (c < best) { best = c; result = v; }
                float nc = c0 * StepCos - s0 * StepSin;
                s0 = s0 * StepCos + c0 * StepSin; c0 = nc;
            }
        }
        float still = Cost(Vector3.Zero, preferred, speed);
        return still < best ? Vector3.Zero : result;
    }

    const int Directions = 16, Rings = 4;

    // Shares of the preferred speed the rings sample: the slow one lets an agent close the last
    // few decimetres to a neighbour instead of stopping a contact-horizon short of it.
    static float RingSpeed(int ring) => ring switch { 0 => 1f, 1 => 0.66f, 2 => 0.33f, _ => 0.12f };
    const float StepCos = 0.92387953f, StepSin = 0.38268343f; // of 22.5 degrees

    // Distance from the preferred velocity, plus up to twice the candidate's speed for a contact at once.
    float Cost(Vector3 v, Vector3 preferred, float speed)
    {
        float dx = v.X - preferred.X, dz = v.Z - preferred.Z;
        float cost = MathF.Sqrt(dx * dx + dz * dz);
        float first = Horizon;
        for (int k = 0; k < nbCount; k++)
        {
            float wx = v.X, wz = v.Z;
            if (nbMoving[k]) { wx = 2f * v.X + nbWx[k]; wz = 2f * v.Z + nbWz[k]; }
            float t = TimeToContact(nbX[k], nbZ[k], wx, wz, nbC[k]);
            if (t < first) first = t;
        }
        // The sooner the contact the dearer, scaled by the candidate's own speed: a slow step
        // towards a neighbour is cheap, a fast one costly.
        float own = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
        if (first < Horizon) cost += 2f * MathF.Max(own, 0.1f * speed) * (1f - first / Horizon);
        return cost;
    }

    // Seconds until two circles (relative position p, relative velocity w, c = |p|^2 minus the
    // squared distance at which they touch) meet; 0 when they overlap and close in, Horizon when
    // they never meet or move apart.
    static float TimeToContact(float px, float pz, float wx, float wz, float c)
    {
        float b = px * wx + pz * wz; // positive while closing in
        if (c < 0f) return b > 0f ? 0f : Horizon;
        if (b <= 0f) return Horizon;
        float a = wx * wx + wz * wz;
        float disc = b * b - a * c;
        if (disc <= 0f || a < 1e-8f) return Horizon;
        float t = (b - MathF.Sqrt(disc)) / a;
        return t < Horizon ? MathF.Max(t, 0f) : Horizon;
    }

    struct Gather : INeighbourVisitor
    {
        public NavMeshAgent Self;
        public Vector3 Position;
        public float Reach;

        public void Visit(NavMeshAgent other)
        {
            var d = other.GroundPosition - Position;
            if (MathF.Abs(d.Y) > MathF.Max(Self.Height, other.Height)) return;
            float gap = MathF.Sqrt(d.X * d.X + d.Z * d.Z) - Self.Radius - other.Radius;
            if (gap < Reach) Self.AddNeighbour(other, gap);
        }
    }

    /// <summary>The avoidance state and the neighbours as they stand (the herd benchmark prints it for each freeze and overlap).</summary>
    internal string Diagnostics()
    {
        var s = $"held up {blockedFor:0.0} s, pushing {pushingThrough}, holding {holding}, recoveries {recoveries}, detour {hasDetour}, goal ({destination.X:0.0}, {destination.Z:0.0}), slot {slot}, rank {rank}, yielding to {(yieldTo == null ? "none" : yieldTo.slot.ToString())}, pinned {pinned}";
        for (int i = 0; i < nearCount; i++)
        {
            var o = near[i]!;
            s += $"; neighbour {o.slot}: gap {nearDistance[i]:0.00} m, gives way {GivesWay(o)}, same goal {SameGoal(o)}, wants {o.WantsToMove}, holding {o.holding}, held up {o.blockedFor:0.0} s";
        }
        return s;
    }
}
