// The bot's legs in the hunt: it walks the navigation mesh's paths (the smallest radius class,
// about the player's size) to where it wants to be while it looks wherever it aims, so a rock or
// a tree between it and a dinosaur is walked round instead of pressed against. When no shot gets
// through for a while it walks to a shooting position with a clear line. It watches its own
// progress: under a metre made good in StuckSeconds while it wants to move, it replans, strafes
// or jumps; stuck three times on one target it leaves that target alone for a while.
using System.Numerics;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Kit;
using TalonRidge.Platform.Navigation;

namespace TalonRidge.Game.Autoplay;

public sealed partial class AutoplayBot
{
    const float StuckSeconds = 3f, RouteReplanSeconds = 1f, SkipTargetSeconds = 30f;

    FpsWalker? walker;
    readonly NavPath route = new();
    bool hasRoute;
    int routeCorner;
    Vector3 routeGoal;
    float replanAt;
    Vector3 progressMark;
    float progressSince;
    int stuckCount;
    float unstickUntil;
    Vector2 unstickMove;
    CharacterDamage? skipped;
    float skipUntil;
    Vector3? shootingSpot;
    float blockedSince = -1f;

    Vector3 Feet => walker != null ? walker.Transform.Position : Eye.Position - new Vector3(0f, 1.6f, 0f);

    /// <summary>Move input (x right, y forward, in the look's frame) towards <paramref name="goal"/> along the mesh, nothing within <paramref name="stopAt"/> metres of it.</summary>
    Vector2 WalkTowards(Vector3 goal, float stopAt)
    {
        var feet = Feet;
        if (Time.Now < unstickUntil) return unstickMove;
        var waypoint = NextWaypoint(feet, goal, stopAt, out bool arrived);
        if (arrived) { progressSince = Time.Now; progressMark = feet; return Vector2.Zero; }
        WatchProgress(feet, goal);
        var to = waypoint - feet;
        to.Y = 0f;
        if (to.LengthSquared() < 1e-4f) return Vector2.Zero;
        to = Vector3.Normalize(to);
        float yaw = Look.Yaw * MathEx.Deg2Rad;
        var forward = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        var right = new Vector3(MathF.Cos(yaw), 0f, -MathF.Sin(yaw));
        var move = new Vector2(Vector3.Dot(to, right), Vector3.Dot(to, forward));
        float big = MathF.Max(MathF.Abs(move.X), MathF.Abs(move.Y));
        return big > 1e-3f ? move / big : Vector2.Zero;
    }

    // The corner to head for now; the goal itself without a mesh.
    Vector3 NextWaypoint(Vector3 feet, Vector3 goal, float stopAt, out bool arrived)
    {
        arrived = false;
        var mesh = NavMeshSurface.Of(Runtime).Mesh;
        if (mesh == null)
        {
            arrived = Flat(feet, goal) <= stopAt;
            return goal;
        }
        if (!hasRoute || Time.Now >= replanAt || Flat(goal, routeGoal) > 1.5f)
        {
            replanAt = Time.Now + RouteReplanSeconds;
            routeGoal = goal;
            hasRoute = mesh.FindPath(feet, goal, route) != NavPathStatus.Invalid;
            routeCorner = 1;
            // Standing where the mesh does not reach (closer to a trunk than a dinosaur fits): back onto it first.
            if (!hasRoute && mesh.FindNearestPoint(feet, new Vector3(4f, 3f, 4f), out var back)) return back;
        }
        if (!hasRoute || route.CornerCount < 2)
        {
            arrived = Flat(feet, goal) <= stopAt;
            return goal;
        }
        var corners = route.Corners;
        while (routeCorner < corners.Length - 1 && Flat(feet, corners[routeCorner]) < 0.6f) routeCorner++;
        float left = Flat(feet, corners[routeCorner]);
        for (int i = routeCorner + 1; i < corners.Length; i++) left += Flat(corners[i - 1], corners[i]);
        arrived = left <= stopAt;
        return corners[Math.Min(routeCorner, corners.Length - 1)];
    }

    // Under a metre made good in StuckSeconds: replan and strafe one way, then the other with a
    // jump; the third time on one target, leave it for a while.
    void WatchProgress(Vector3 feet, Vector3 goal)
    {
        if (Flat(feet, progressMark) >= 1f) { progressMark = feet; progressSince = Time.Now; return; }
        if (Time.Now < progressSince + StuckSeconds) return;
        stuckCount++;
        progressMark = feet; progressSince = Time.Now;
        hasRoute = false;
        unstickMove = new Vector2(stuckCount % 2 == 0 ? 1f : -1f, -0.5f);
        unstickUntil = Time.Now + 0.8f;
        if (stuckCount % 2 == 0) { Input.JumpPressed = true; jumpRelease = true; }
        Log.Engine.Info("autoplay: stuck " + stuckCount + " time(s) on the way to " + goal.ToString("0.0") + ", stepping aside");
        if (stuckCount >= 3 && target != null)
        {
            skipped = target; skipUntil = Time.Now + SkipTargetSeconds;
            target = null; targetChest = null; stuckCount = 0; shootingSpot = null;
        }
    }

    bool jumpRelease;

    // A point 8 to 20 m from the target, on the mesh, with a clear line from eye height to its chest.
    Vector3? FindShootingSpot(Vector3 chest)
    {
        var mesh = NavMeshSurface.Of(Runtime).Mesh;
        var scan = Runtime.Services.Get<IHitScan>();
        var w = Weapons.CurrentWeapon;
        if (mesh == null || scan == null || w == null || target == null) return null;
        var feet = Feet;
        Vector3? best = null;
        float bestCost = float.MaxValue;
        for (int i = 0; i < 24; i++)
        {
            float a = i * (MathF.Tau / 12f), r = i < 12 ? 10f : 18f;
            var probe = new Vector3(chest.X + MathF.Cos(a) * r, chest.Y, chest.Z + MathF.Sin(a) * r);
            if (!mesh.FindNearestPoint(probe, new Vector3(2f, 6f, 2f), out var spot)) continue;
            var eye = spot + new Vector3(0f, 1.6f, 0f);
            var to = chest - eye;
            float d = to.Length();
            if (d < 1f) continue;
            if (scan.Cast(eye, to / d, d + 1f, w.HitMask, Eye.Root.SceneObject, out var hit) && hit.Object.GetComponentInParent<CharacterDamage>() != target) continue;
            float cost = Flat(feet, spot);
            if (cost < bestCost) { bestCost = cost; best = spot; }
        }
        return best;
    }

    static float Flat(Vector3 a, Vector3 b) { float dx = a.X - b.X, dz = a.Z - b.Z; return MathF.Sqrt(dx * dx + dz * dz); }
}
