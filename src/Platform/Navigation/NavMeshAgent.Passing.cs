// Passing in narrow places, and the hard rule that bodies never sink into each other.
//
// Two agents bound elsewhere that meet head-on where there is no room to go round (a one-lane gap
// between trunks) would each wait, recover and come back for good. When both want into each
// other and either has been held up, the one that ranks lower backs out: it walks off along the
// other's heading and to the side it stands on (sliding along the mesh's edges, so in a lane it
// goes straight back), waits once it is off the other's line, and goes on with a fresh plan when
// the other has passed, stopped wanting to move or YieldSeconds have gone by; one that cannot
// back out (held where it stands for StuckYieldSeconds) stops making way until it has got on. Rank is the slot in
// the surface's list (one settling within a few metres of its goal ranks below all the rest), and one backing out takes the rank of the one it makes way for, so an agent
// it backs into makes way in turn: the chain's head never yields, and no two can wait for each
// other. The one passing walks through the one backing out (pressing at most PushDepth).
//
// Separation: after its step each agent pushes itself out of every neighbour it overlaps (the
// correction moves along the mesh, so it never leaves it), and once more in LateUpdate when every
// agent has moved, so that one moved after it (or put back on the mesh by a recovery) is taken
// into account too. One that cannot make room (the mesh's edge holds it, or bodies press it from
// opposite sides) is pinned: a pusher no longer presses into it at all.
using System.Numerics;

namespace TalonRidge.Platform.Navigation;

public sealed partial class NavMeshAgent
{
    const float YieldSeconds = 6f;   // longest an agent backs out or waits aside for one passing
    const float ClearGap = 1f;       // metres between bodies past which the one passing no longer counts as coming
    const float ClearSeconds = 0.3f; // seconds the way must stay clear before the one backing out goes on
    const float YieldPatience = 10f; // seconds of making way, with no way made of its own, before it stops making way
    const float StuckYieldSeconds = 3f; // backing out that gets nowhere ends after this

    NavMeshAgent? yieldTo; // the agent this one backs out for, or null
    float yieldFor, clearFor;
    float yieldedFor;      // seconds made way since the agent last got StuckMetres on
    Vector3 yieldedAt;     // where the agent started backing out
    float sinceHeld = float.PositiveInfinity; // seconds since the agent last held behind a crowd at its goal
    int rank;              // the lower ranks first: the slot, or the rank of the one this agent backs out for
    Vector3 heading;       // the flat direction the agent wanted last (zero when none)
    bool pinned;           // its last separation was held by the mesh's edge

    /// <summary>True while the agent backs out of the way (or waits aside) for another to pass.</summary>
    public bool IsYielding => yieldTo != null;

    // One settling at its goal (pushed off its place, walking back) ranks below every agent passing
    // through: it never makes one bound elsewhere back out.
    int Rank(float remaining, float stopAt)
    {
        int own = remaining <= stopAt + SettlingMetres || sinceHeld < SettlingSeconds ? slot + SettlingRank : slot;
        return YieldingTo() is { } over ? Math.Min(own, over.rank) : own;
    }

    const float SettlingMetres = 3f, SettlingSeconds = 2f; // near its goal, or held in a crowd there a moment ago
    const int SettlingRank = 1 << 24;

    NavMeshAgent? YieldingTo() => yieldTo != null && yieldTo.IsActiveAndEnabled && yieldTo.InGrid ? yieldTo : null;

    bool YieldedTo()
    {
        for (int i = 0; i < nearCount; i++) if (near[i]!.yieldTo == this) return true;
        return false;
    }

    bool ClearYield()
    {
        yieldTo = null;
        return false;
    }

    // Keeps, ends or takes up backing out for a neighbour; true while backing out.
    bool Yield(Vector3 pos, float dt)
    {
        // Made way for long enough without getting anywhere itself: the watchdog's turn (it
        // recovers with a detour), or an agent asked to make way again and again would never.
        if (yieldedFor >= YieldPatience) return ClearYield();
        var over = YieldingTo();
        if (over != null)
        {
            bool done = !over.WantsToMove || (yieldFor += dt) > YieldSeconds;
            if (!done && yieldFor > StuckYieldSeconds && FlatDistance(pos, yieldedAt) < BackedOutMetres)
            {
                // Held where it stands (the mesh's edge or others behind it): backing out gets
                // nowhere, so it stops, and the held-up rules (push, recover, detour) take over.
                done = true;
                yieldedFor = YieldPatience;
            }
            if (!done)
            {
                var d = pos - over.GroundPosition; d.Y = 0f;
                float len = d.Length();
                bool coming = len > 1e-4f && len - Radius - over.Radius < ClearGap && Vector3.Dot(over.heading, d / len) > 0.1f;
                if (coming) clearFor = 0f;
                else done = (clearFor += dt) >= ClearSeconds;
            }
            if (done)
            {
                over = null;
                yieldTo = null;
                // Backed out of its corridor: a fresh plan from where it stands.
                if (hasPath) Plan();
            }
        }
        else yieldTo = null;

        // A new claim, or one that outranks the one this agent makes way for.
        for (int i = 0; i < nearCount; i++)
        {
            var o = near[i]!;
            if (nearDistance[i] > HoldGap || o == ChaseTarget || o.ChaseTarget == this || !o.WantsToMove) continue;
            if (o.rank >= rank || (over != null && o.rank >= over.rank) || o.yieldTo == this) continue;
            var toO = o.GroundPosition - pos; toO.Y = 0f;
            float len = toO.Length();
            if (len < 1e-4f) continue;
            toO /= len;
            // Head-on, or converging on one gap: each wants into the other.
            if (Vector3.Dot(heading, toO) < 0.3f || Vector3.Dot(o.heading, toO) > -0.3f) continue;
            if (blockedFor < PushAfterSeconds && o.blockedFor < PushAfterSeconds && o.yieldTo == null) continue;
            over = o;
        }
        if (over != yieldTo)
        {
            yieldTo = over;
            yieldFor = clearFor = 0f;
            yieldedAt = pos;
        }
        return yieldTo != null;
    }

    // Off the line of the one passing: along its heading and to the side this agent is on; zero
    // once off its line (waiting aside).
    Vector3 BackOut(Vector3 pos)
    {
        var a = yieldTo!;
        var d = pos - a.GroundPosition; d.Y = 0f;
        float len = d.Length();
        var h = a.heading;
        if (h == Vector3.Zero) h = len > 1e-4f ? d / len : Vector3.UnitX;
        var side = new Vector3(h.Z, 0f, -h.X);
        if (Vector3.Dot(side, d) < 0f) side = -side;
        // Off its line, or beside it as both make for one gap on the way to one goal (it is not
        // coming straight at this one): wait for it to go first.
        if (Vector3.Dot(d, side) >= Radius + a.Radius + 2f * AvoidMargin || (len > 1e-4f && SameGoal(a) && Vector3.Dot(h, d / len) < 0.7f))
        {
            heading = Vector3.Zero;
            return Vector3.Zero;
        }
        // Along its heading and aside; where the mesh stops that (a bend), back the way this
        // agent came, straight aside, or straight away from it: the first the mesh lets it take.
        var mine = heading;
        var way = Vector3.Normalize(h + side);
        for (int k = 0; k < 4; k++)
        {
            var c = k switch { 0 => Vector3.Normalize(h + side), 1 => -mine, 2 => side, _ => len > 1e-4f ? d / len : side };
            if (c == Vector3.Zero) continue;
            if (!boundMesh!.Raycast(pos, pos + c * BackOutProbe, out var hit) || FlatDistance(pos, hit.Position) > 0.5f * BackOutProbe) { way = c; break; }
        }
        heading = way;
        return way * Speed;
    }

    const float BackOutProbe = 0.6f; // metres of mesh a way out must have

    const float BackedOutMetres = 0.5f;

    static Vector3 FlatDirection(Vector3 v)
    {
        float len = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
        return len > 1e-5f ? new Vector3(v.X / len, 0f, v.Z / len) : Vector3.Zero;
    }

    // Out of every overlapped neighbour, along the mesh.
    Vector3 Separate(NavMesh mesh, AgentGrid grid, Vector3 p)
    {
        var push = new Overlap { Self = this, Position = p };
        grid.ForNeighbours(p, this, ref push);
        if (push.Correction == Vector3.Zero) { pinned = false; return p; }
        var q = MoveOnMesh(mesh, p, p + push.Correction);
        // Held by the mesh's edge, or pressed from opposite sides so the pushes cancel out.
        pinned = push.Pressed > 0.02f && FlatDistance(p, q) < 0.5f * push.Pressed;
        return q;
    }

    // The second separation, once every agent has taken its step.
    protected override void LateUpdate()
    {
        if (!InGrid || !onMesh || boundMesh == null || Time.DeltaTime <= 0f) return;
        var mesh = boundMesh;
        var p = GroundPosition;
        var q = Separate(mesh, surface.GridForFrame(), p);
        if (q.X == p.X && q.Z == p.Z) return;
        q.Y = mesh.SurfaceHeight(q.X, q.Z, CellUnder(mesh, q));
        Transform.Position = q;
        GroundPosition = q;
    }

    struct Overlap : INeighbourVisitor
    {
        public NavMeshAgent Self;
        public Vector3 Position, Correction;
        public float Pressed; // the pushes' lengths summed

        public void Visit(NavMeshAgent other)
        {
            var d = Position + Correction - other.GroundPosition;
            if (MathF.Abs(d.Y) > MathF.Max(Self.Height, other.Height)) return;
            d.Y = 0f;
            float touch = Self.Radius + other.Radius;
            // Pushing through one that makes way (standing idle, or backing out for this one):
            // it steps aside in its own update, and the pusher presses no deeper than PushDepth
            // meanwhile; into one the mesh holds, not at all (the pusher is then held up and goes round).
            if (Self.pushingThrough && !other.pinned && Self.GivesWay(other)) touch -= PushDepth;
            float len2 = d.LengthSquared();
            if (len2 >= touch * touch) return;
            float len = MathF.Sqrt(len2);
            var away = len > 1e-4f ? d / len : new Vector3(Self.slot < other.slot ? 1f : -1f, 0f, 0f);
            Correction += away * (touch - len + 1e-3f);
            Pressed += touch - len;
        }
    }
}
