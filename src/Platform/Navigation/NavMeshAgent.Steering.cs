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
        float remaining = 0f;
        if (hasPath && !stopped && Speed > 0f)
        {
            var corners = path.Corners;
            float reach = MathF.Max(0.05f, Speed * dt);
            if (hasDetour && FlatDistance(pos, detour) <= reach) { hasDetour = false; Plan(); corners = path.Corners; }
            while (corner < corners.Length - 1 && FlatDistance(pos, corners[corner]) <= reach) corner++;
            remaining = RemainingDistance;
            float stopAt = MathF.Max(StoppingDistance, 0.01f);
            if (remaining > stopAt || hasDetour)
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

        // 2. Give way to neighbours.
        var sep = new Separation { Self = this, Position = pos, Range = SeparationMargin };
        grid.ForNeighbours(pos, this, ref sep);
        if (sep.Push != Vector3.Zero)
        {
            float s = MathF.Max(Speed, 1f);
            // A slight turn to the right of the push breaks head-on stand-offs.
            var side = new Vector3(-sep.Push.Z, 0f, sep.Push.X);
            desired += (sep.Push + side * 0.35f) * s;
            float max = MathF.Max(Speed, 0.5f);
            if (desired.LengthSquared() > max * max) desired = Vector3.Normalize(desired) * max;
        }

        // 3. Accelerate and move along the mesh.
        velocity = MathEx.MoveTowards(new Vector3(velocity.X, 0f, velocity.Z), desired, MathF.Max(Acceleration, 0f) * dt);
        var target = pos + velocity * dt;
        var moved = MoveOnMesh(mesh, pos, target);

        // 4. Never overlap another agent.
        var push = new Overlap { Self = this, Position = moved };
        grid.ForNeighbours(moved, this, ref push);
        if (push.Correction != Vector3.Zero)
        {
            var corrected = MoveOnMesh(mesh, moved, moved + push.Correction);
            moved = corrected;
        }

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
        if (hasPath && desired.LengthSquared() > 0.01f && !stopped)
        {
            float wanted = desired.Length();
            if (FlatDistance(pos, moved) < wanted * dt * 0.25f) blockedFor += dt;
            else
            {
                blockedFor = 0f;
                if (recoveries > 0 && FlatDistance(moved, recoveredAt) > 1f) recoveries = 0;
            }
            if (blockedFor >= BlockedSeconds) Recover(mesh, desired);
            else if (!hasDetour && !InCorridor(mesh.PolyAt(moved.X, moved.Z))) Plan();
        }
    }

    // A blocked agent never repeats the plan that held it up: it is put back on the mesh at the
    // nearest good point (a margin inside its polygon) and plans from there; held up again from
    // the same place, it first walks a short detour (back, then to either side in turn, as far as
    // the mesh lets it, up to DetourMetres) and plans again where that ends.
    void Recover(NavMesh mesh, Vector3 blockedWay)
    {
        var pos = Transform.Position;
        if (mesh.NearestGoodPoint(pos, BindExtents(mesh), out var good) && FlatDistanceSquared(good, pos) > 1e-8f)
        {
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

    // Moves from a to b over connected cells; slides along an edge when the straight step is cut.
    static Vector3 MoveOnMesh(NavMesh mesh, Vector3 a, Vector3 b)
    {
        if (!mesh.Raycast(a, b, out _)) return b;
        var alongX = new Vector3(b.X, a.Y, a.Z);
        if (!mesh.Raycast(a, alongX, out _)) return alongX;
        var alongZ = new Vector3(a.X, a.Y, b.Z);
        if (!mesh.Raycast(a, alongZ, out _)) return alongZ;
        return a;
    }

    const float DetourMetres = 2f;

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

    struct Separation : INeighbourVisitor
    {
        public NavMeshAgent Self;
        public Vector3 Position, Push;
        public float Range;

        public void Visit(NavMeshAgent other)
        {
            var d = Position - other.GroundPosition;
            if (MathF.Abs(d.Y) > MathF.Max(Self.Height, other.Height)) return;
            d.Y = 0f;
            float touch = Self.Radius + other.Radius, reach = touch + Range;
            float len2 = d.LengthSquared();
            if (len2 >= reach * reach) return;
            float len = MathF.Sqrt(len2);
            var away = len > 1e-4f ? d / len : new Vector3(Self.slot < other.slot ? 1f : -1f, 0f, 0f);
            Push += away * ((reach - len) / reach);
        }
    }

    struct Overlap : INeighbourVisitor
    {
        public NavMeshAgent Self;
        public Vector3 Position, Correction;

        public void Visit(NavMeshAgent other)
        {
            var d = Position + Correction - other.GroundPosition;
            if (MathF.Abs(d.Y) > MathF.Max(Self.Height, other.Height)) return;
            d.Y = 0f;
            float touch = Self.Radius + other.Radius;
            float len2 = d.LengthSquared();
            if (len2 >= touch * touch) return;
            float len = MathF.Sqrt(len2);
            var away = len > 1e-4f ? d / len : new Vector3(Self.slot < other.slot ? 1f : -1f, 0f, 0f);
            Correction += away * (touch - len + 1e-3f);
        }
    }
}
