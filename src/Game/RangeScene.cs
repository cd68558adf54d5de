// The shooting range (not in the build order; --scene Range): the valley with its colliders,
// the player with all four weapons, target boards, and dinosaurs with their full behaviour — a
// patroller, a watcher, a friendly herbivore, a shy giant, a move trigger and a spawner — a place
// to try the weapons, the moves, sneaking, being hunted and a ragdoll death.
using TalonRidge.Game.Data;
using TalonRidge.Game.World;
using System.Numerics;
using TalonRidge.Game.Dinosaurs;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Graphics;
using TalonRidge.Platform.Kit;
using TalonRidge.Platform.Physics;

namespace TalonRidge.Game;

/// <summary>Builds the "Range" scene.</summary>
public static class RangeScene
{
    public const string Name = "Range";
    /// <summary>The species the range shows: a raptor and a spikeback that hunt, a trihorn and a longneck that graze.</summary>
    public static readonly IReadOnlyList<string> SpeciesIds = new[] { "raptor", "spikeback", "trihorn", "longneck" };

    public static void Build(Runtime runtime, GameContentContext content)
    {
        var ground = HuntingGround.Build(runtime, content, w =>
        {
            var cl = w.Clearings[0];
            return new Vector2(cl.Center.X, cl.Center.Z - cl.Radius * 0.6f);
        });
        var clearing = ground.World.Clearings[0];
        var c = clearing.Center;
        Func<float, float, float> groundAt = ground.Ground;
        DinosaurTemplates.Register(runtime, content.Species);

        // Target boards in a row to the right of the walk in.
        var boardMesh = TargetMesh();
        for (int i = -2; i <= 2; i++)
        {
            float x = c.X + 10f + i * 3.5f, z = c.Z + clearing.Radius * 0.1f;
            var t = runtime.CreateObject("Target" + (i + 3));
            t.Layer = Layers.Default;
            t.Transform.Position = new Vector3(x, groundAt(x, z), z);
            var board = runtime.CreateObject("Board", t.Transform);
            board.AddComponent<MeshRenderer>().Mesh = boardMesh;
            var col = board.AddComponent<BoxCollider>();
            col.Size = new Vector3(1f, 1.4f, 0.12f);
            col.Center = new Vector3(0f, 1.1f, 0f);
            var damage = t.AddComponent<CharacterDamage>();
            damage.hitPoints = 1e9f;
            t.AddComponent<RangeTarget>().Board = board.Transform;
        }

        // An old stone wall just behind the walk in, to try the third-person camera against.
        var start = ground.Player.Player.Transform.Position;
        var wall = runtime.CreateObject("StoneWall");
        wall.Layer = Layers.Obstacles;
        float wallZ = start.Z - 3.2f;
        wall.Transform.Position = new Vector3(start.X, MathF.Min(groundAt(start.X - 3.5f, wallZ), groundAt(start.X + 3.5f, wallZ)) - 0.3f, wallZ);
        wall.AddComponent<MeshRenderer>().Mesh = StoneWallMesh();
        var wallCollider = wall.AddComponent<BoxCollider>();
        wallCollider.Size = new Vector3(7f, 2.9f, 0.7f);
        wallCollider.Center = new Vector3(0f, 1.45f, 0f);

        // Dinosaurs with their behaviour. In this clearing the hunters: a raptor patrolling a route
        // across the far side and a spikeback keeping watch on the left; a spawner sends a fresh
        // raptor onto the route now and then. In the next clearing, out of their sight, the
        // grazers: a trihorn that minds its own business until provoked and a longneck that runs
        // when hit; walking in there sends the longneck down to the water's edge.
        float R = clearing.Radius;
        Vector3 At(Vector3 centre, float x, float z) => new(centre.X + x, groundAt(centre.X + x, centre.Z + z), centre.Z + z);

        // The raptor's route crosses the far half of the clearing: a hunter who walks in
        // crouching is noticed only close. The old spikeback, slower than a walking hunter,
        // keeps watch away from the walk in, back on the left flank.
        var route = runtime.CreateObject("Range Patrol").AddComponent<WaypointGroup>();
        // Out of its sight from the walk in, so the hunter sees it before it sees him.
        route.AddWaypoint(At(c, -14f, R * 0.95f));
        route.AddWaypoint(At(c, 0f, R * 1.1f));
        route.AddWaypoint(At(c, 14f, R * 0.95f));
        Dinosaur(runtime, "raptor", At(c, -14f, R), 90f, "Raptor", ai => ai.waypointGroup = route);
        var post = At(c, -R, -R * 1.3f);
        var walkIn = At(c, 0f, -R * 0.6f);
        float away = MathF.Atan2(post.X - walkIn.X, post.Z - walkIn.Z) * MathEx.Rad2Deg;
        Dinosaur(runtime, "spikeback", post, away, "Spikeback", ai => { ai.standWatch = true; ai.runSpeed = 3f; });

        var spawner = runtime.CreateObject("Range Spawner").AddComponent<NPCSpawner>();
        spawner.Transform.Position = At(c, 20f, R * 0.9f);
        spawner.npcTemplate = "raptor";
        spawner.waypointGroup = route;
        spawner.firstWaypoint = 3;
        spawner.firstSpawnDelay = 60f;
        spawner.spawnInterval = 45f;
        spawner.maxActive = 1;
        spawner.totalToSpawn = 3;

        var grazing = ground.World.Clearings.Count > 1 ? ground.World.Clearings[1].Center : c + new Vector3(80f, 0f, 60f);
        Dinosaur(runtime, "trihorn", At(grazing, -6f, 4f), 200f, "Trihorn", null);
        var longneck = Dinosaur(runtime, "longneck", At(grazing, 10f, -4f), 250f, "Longneck", null);
        var toGrazing = Vector3.Normalize(new Vector3(grazing.X - c.X, 0f, grazing.Z - c.Z));
        var trigger = runtime.CreateObject("Range Trigger").AddComponent<NPCMoveTrigger>();
        trigger.Transform.Position = At(grazing, -toGrazing.X * 18f, -toGrazing.Z * 18f);
        trigger.Transform.Rotation = MathEx.LookRotation(toGrazing, Vector3.UnitY);
        trigger.size = new Vector3(24f, 8f, 6f);
        trigger.runToGoal = false;
        var goal = runtime.CreateObject("Range Trigger Goal");
        var lake = ground.World.Lake.Center;
        goal.Transform.Position = grazing + Vector3.Normalize(new Vector3(lake.X - grazing.X, 0f, lake.Z - grazing.Z)) * 20f;
        goal.Transform.Position = At(goal.Transform.Position, 0f, 0f);
        trigger.goal = goal;
        if (longneck != null) trigger.npcsToMove.Add(longneck);
    }

    // Instantiates a species template placed (and configured) before it wakes. Bodies stay a
    // while here, so a fallen ragdoll can be looked at.
    static AI? Dinosaur(Runtime runtime, string species, Vector3 at, float yawDegrees, string name, Action<AI>? configure)
    {
        AI? ai = null;
        runtime.Templates.Instantiate(species, o =>
        {
            o.Name = name;
            o.Transform.SetPositionAndRotation(at, MathEx.FromEuler(0f, yawDegrees, 0f));
            o.GetComponent<CharacterDamage>()!.bodyStayTime = 120f;
            ai = o.GetComponent<AI>();
            ai!.drawDebugGizmos = true; // seen with F3
            configure?.Invoke(ai);
        });
        return ai;
    }

    // Courses of rough blocks, each a shade apart, the top course ragged.
    static MeshData StoneWallMesh()
    {
        var b = new MeshBuilder();
        var random = new Random(7);
        float y = 0f;
        for (int course = 0; course < 5; course++)
        {
            float h = 0.52f + (float)random.NextDouble() * 0.08f;
            float x = -3.5f + (course % 2) * 0.4f;
            while (x < 3.5f)
            {
                float w = MathF.Min(0.7f + (float)random.NextDouble() * 0.6f, 3.5f - x);
                if (course == 4 && random.NextDouble() < 0.35) { x += w; continue; }
                byte g = (byte)(128 + random.Next(-18, 18));
                var stone = new Rgba32(g, (byte)(g - 4), (byte)(g - 14));
                b.AddBox(new Vector3(x + w * 0.5f, y + h * 0.5f, 0f), new Vector3(w - 0.04f, h - 0.03f, 0.7f - course * 0.03f), stone, stone.Scale(1.08f));
                x += w;
            }
            y += h;
        }
        return b.Build("stone-wall");
    }

    static MeshData TargetMesh()
    {
        var b = new MeshBuilder();
        var wood = new Rgba32(120, 88, 56);
        b.AddBox(new Vector3(0f, 0.3f, 0f), new Vector3(0.12f, 0.6f, 0.12f), wood, wood);
        b.AddBox(new Vector3(0f, 1.1f, 0f), new Vector3(1f, 1.4f, 0.08f), new Rgba32(226, 214, 186), new Rgba32(226, 214, 186));
        b.AddBox(new Vector3(0f, 1.1f, -0.05f), new Vector3(0.6f, 0.6f, 0.02f), new Rgba32(176, 60, 40), new Rgba32(176, 60, 40));
        b.AddBox(new Vector3(0f, 1.1f, -0.065f), new Vector3(0.22f, 0.22f, 0.02f), new Rgba32(30, 30, 30), new Rgba32(30, 30, 30));
        return b.Build("range-target");
    }
}
