using System.Numerics;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.Navigation;

public sealed partial class NavMeshAgent
{
    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        if (!Bind()) { velocity = Vector3.Zero; return; }
        var mesh = boundMesh!;
        var grid = surface.GridForFrame();
        var pos = Transform.Position;

        // 1. Where the path wants to go (by the detour first while recovering).
        var desired = Vector3.Zero;
        float remaining = 0f, stopAt = MathF.Max(StoppingDistance, 0.01f);
        if (hasPath && !stopped && Speed > 0f)
        {
            var corners = path.Corners;
            float reach = MathF.Max(0.05f, Speed * dt);
            if (hasDetour && FlatDistance(pos, detour) <= reach) { hasDetour = false; Plan(); corners = path.Corners; }
            while (corner < corners.Length - 1 && FlatDistance(pos, corners[corner]) <= reach) corner++;
            remaining = RemainingDistance;
            var prey = ChaseTarget;
            bool chasing = !hasDetour && prey != null && prey.IsActiveAndEnabled && prey.InGrid && Chase(mesh, pos, prey, stopAt, dt, out desired, out remaining);
            if (!chasing && (remaining > stopAt || hasDetour))
            {
                var to = (hasDetour ? detour : corners[corner]) - pos;
                to.Y = 0f;
                float len = to.Length();
                if (len > 1e-5f)
                {
                    float speed = Speed;
                    if (!hasDetour)
                    {
                        float brake = MathF.Sqrt(2f * MathF.Max(Acceleration, 0.01f) * (remaining - stopAt));
                        if (brake < speed) speed = MathF.Max(brake, MathF.Min(Speed, 0.2f));
                        // Never step past the stopping point in one frame.
                        speed = MathF.Min(speed, (remaining - stopAt) / dt);
                    }
                    desired = to / len * speed;
                }
            }
        }

        // 2. Give way: back out of a passage for one that outranks this agent, hold behind
        // neighbours already resting at the goal, else avoid them.
        var preferred = desired;
        rank = Rank(remaining, stopAt);
        GatherNeighbours(grid, pos, MathF.Min(grid.Reach, MathF.Max(2f, MathF.Max(Speed, 1f) * Horizon)));
        heading = FlatDirection(preferred);
        bool backingOut = desired != Vector3.Zero ? Yield(pos, dt) : ClearYield();
        if (backingOut) preferred = desired = BackOut(pos);
        pushingThrough = blockedFor >= PushAfterSeconds || yieldTo != null || YieldedTo();
        // A detour ends there too: one walked into the crowd at its goal would be held up again
        // and again (recover, detour, recover) instead of queueing.
        holding = !backingOut && desired != Vector3.Zero && CrowdedAtGoal(pos, remaining, stopAt);
        sinceHeld = holding ? 0f : sinceHeld + dt;
        if (holding) { desired = preferred = Vector3.Zero; hasDetour = false; }
        else if (desired != Vector3.Zero) desired = Avoid(pos, desired);
        WantsToMove = preferred != Vector3.Zero || backingOut;

        // 3. Accelerate and move along the mesh.
        velocity = MathEx.MoveTowards(new Vector3(velocity.X, 0f, velocity.Z), desired, MathF.Max(Acceleration, 0f) * dt);
        var target = pos + velocity * dt;
        var moved = MoveOnMesh(mesh, pos, target);

        // 4. Never overlap another agent.
        moved = Separate(mesh, grid, moved);

        int cell = mesh.MeshCell(moved.X, moved.Z);
        if (cell < 0)
        {
            // Off the mesh (set there from outside, or a mesh that changed under it): back onto it at once.
            if (mesh.NearestGoodPoint(moved, BindExtents(mesh), out var good)) moved = good;
            cell = mesh.CellIndexClamped(moved.X, moved.Z);
        }
        moved.Y = mesh.SurfaceHeight(moved.X, moved.Z, cell);
        var actual = (moved - pos) / dt;
        velocity = new Vector3(actual.X, 0f, actual.Z);
        Transform.Position = moved;
        GroundPosition = moved;

        if (UpdateRotation && velocity.LengthSquared() > 0.0025f) Turn(velocity, dt);

        // 5. Held up for a while: recover; pushed out of the corridor: plan again.
        if (!(hasPath && (preferred.LengthSquared() > 0.01f || yieldTo != null) && !stopped)) { blockedFor = 0f; blockedMark = moved; stuckFor = 0f; stuckMark = moved; yieldedFor = 0f; }
        else
        {
            // Way made on the spot does not count either: an agent that jitters back and forth
            // over more than the held-up margin (a path that doubles back on itself where two
            // plans from neighbouring points disagree, a shove to and fro between two bodies) never
            // counts as held up, so StuckSeconds without getting StuckMetres away is a recovery
            // with a detour at once.
            if (yieldTo != null)
            {
                // Backing out or waiting aside on purpose: no recovery into the one passing (for
                // YieldPatience without getting StuckMetres on).
                blockedFor = 0f; blockedMark = moved;
                stuckFor = 0f;
                if (FlatDistance(moved, stuckMark) > StuckMetres) { stuckMark = moved; yieldedFor = 0f; }
                else yieldedFor += dt;
                return;
            }
            if (FlatDistance(moved, stuckMark) > StuckMetres || preferred.LengthSquared() < StuckMinSpeed * StuckMinSpeed) { stuckFor = 0f; stuckMark = moved; yieldedFor = 0f; }
            else if ((stuckFor += dt) >= StuckSeconds)
            {
                stuckFor = 0f;
                recoveries = Math.Max(recoveries, 1);
                Recover(mesh, preferred);
                return;
            }
            // Held up: less than a tenth of the wanted way made good since the last mark (net,
            // so jostling on the spot counts as held up).
            float wanted = preferred.Length();
            if (FlatDistance(moved, blockedMark) < MathF.Max(0.3f, wanted * BlockedSeconds * 0.1f)) blockedFor += dt;
            else
            {
                blockedFor = 0f;
                blockedMark = moved;
                if (recoveries > 0 && FlatDistance(moved, recoveredAt) > 1f) recoveries = 0;
            }
            if (blockedFor >= BlockedSeconds) Recover(mesh, preferred);
            else if (!hasDetour && !InCorridor(mesh.PolyAt(moved.X, moved.Z))) Plan(keepBlocked: true);
        }
    }

    // Straight at the hunted agent's body while the way there is clear on the mesh and short
    // (ChaseDirectMetres): the path runs to where it stood at the last plan, a few metres behind
    // a running animal, and braking for that end kept a faster hunter from ever closing. Farther
    // out the path is as good (the goal's lag is small against the way left).
    bool Chase(NavMesh mesh, Vector3 pos, NavMeshAgent prey, float stopAt, float dt, out Vector3 desired, out float remaining)
    {
        desired = Vector3.Zero;
        var to = prey.GroundPosition - pos;
        to.Y = 0f;
        float len = to.Length();
        remaining = len;
        if (len > ChaseDirectMetres || MathF.Abs(prey.GroundPosition.Y - pos.Y) > Height) return false;
        // Only while the goal is the prey (where it stood at the owner's last call): a goal set elsewhere wins.
        if (FlatDistanceSquared(destination, prey.GroundPosition) > ChaseGoalSlack * ChaseGoalSlack || mesh.Raycast(pos, prey.GroundPosition, out _)) return false;
        float stop = MathF.Max(stopAt, Radius + prey.Radius);
        if (len <= stop || len < 1e-5f) return true;
        float speed = MathF.Min(Speed, MathF.Sqrt(2f * MathF.Max(Acceleration, 0.01f) * (len - stop)) + prey.velocity.Length());
        speed = MathF.Min(speed, (len - stop) / dt + prey.velocity.Length());
        desired = to / len * speed;
        return true;
    }

    const float ChaseDirectMetres = 12f, ChaseGoalSlack = 6f;

    // A blocked agent never repeats the plan that held it up: it is put back on the mesh at the
    // nearest good point (a margin inside its polygon) and plans from there; held up again from
    // the same place, it first walks a short detour (back, then to either side in turn, as far as
    // the mesh lets it, up to DetourMetres) and plans again where that ends.
    void Recover(NavMesh mesh, Vector3 blockedWay)
    {
        var pos = Transform.Position;
        if (mesh.NearestGoodPoint(pos, BindExtents(mesh), out var good) && FlatDistanceSquared(good, pos) > 1e-8f)
        {
            // The good point is picked without the others: never into one of them.
            good = Separate(mesh, surface.GridForFrame(), good);
            good.Y = mesh.SurfaceHeight(good.X, good.Z, CellUnder(mesh, good));
            Transform.Position = good;
            GroundPosition = good;
            pos = good;
        }
        recoveries++;
        recoveredAt = pos;
        hasDetour = false;
        Plan();
        if (recoveries < 2 || !hasPath) return;
        var back = new Vector3(-blockedWay.X, 0f, -blockedWay.Z);
        if (back.LengthSquared() < 1e-6f) back = new Vector3(1f, 0f, 0f);
        back = Vector3.Normalize(back);
        var side = new Vector3(-back.Z, 0f, back.X);
        var way = (recoveries % 3) switch { 2 => back, 0 => side + back * 0.5f, _ => -side + back * 0.5f };
        way = Vector3.Normalize(way);
        var end = pos + way * DetourMetres;
        mesh.Raycast(pos, end, out var hit);
        if (FlatDistance(pos, hit.Position) < 0.2f) return;
        detour = hit.Position;
        hasDetour = true;
    }

    // Moves from a towards b over connected cells: as far as the mesh allows, then what is left
    // of the step slides along the edge that stopped it.
    static Vector3 MoveOnMesh(NavMesh mesh, Vector3 a, Vector3 b)
    {
        if (!mesh.Raycast(a, b, out var hit)) return b;
        var p = hit.Position;
        var rest = b - p;
        rest.Y = 0f;
        rest -= hit.Normal * Vector3.Dot(rest, hit.Normal);
        if (rest.LengthSquared() < 1e-10f) return p;
        mesh.Raycast(p, p + rest, out var slide);
        return slide.Position;
    }

    static int CellUnder(NavMesh mesh, Vector3 p)
    {
        int c = mesh.MeshCell(p.X, p.Z);
        return c >= 0 ? c : mesh.CellIndexClamped(p.X, p.Z);
    }

    const float DetourMetres = 2f;
    const float StuckSeconds = 4f, StuckMetres = 1.5f, StuckMinSpeed = 0.75f;
    const float PushDepth = 0.12f; // metres one pushing through may press into one that makes way

    bool InCorridor(int poly)
    {
        if (poly < 0) return false;
        var c = path.Corridor;
        for (int i = 0; i < c.Length; i++) if (c[i] == poly) return true;
        return false;
    }

    void Turn(Vector3 direction, float dt)
    {
        float want = MathF.Atan2(direction.X, direction.Z) * (180f / MathF.PI);
        var fwd = Transform.Forward;
        float have = MathF.Atan2(fwd.X, fwd.Z) * (180f / MathF.PI);
        float delta = MathEx.DeltaAngle(have, want);
        float step = MathF.Max(AngularSpeed, 0f) * dt;
        float yaw = have + Math.Clamp(delta, -step, step);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * (MathF.PI / 180f));
    }
}
