// The shooting range (not in the build order; --scene Range): the valley with its colliders,
// the player with all four weapons, target boards, and two creatures walking the clearing —
// a place to try the weapons, the moves and a ragdoll death.
using TalonRidge.Platform.Animation;
using TalonRidge.Game.World;
using TalonRidge.Game.Autoplay;
using TalonRidge.Game.Creatures;
using TalonRidge.Game.Player;
using TalonRidge.Game.Flow;
using System.Numerics;
using TalonRidge.Game.Content.Creatures;
using TalonRidge.Game.Content.Data;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Graphics;
using TalonRidge.Platform.Kit;
using TalonRidge.Platform.Navigation;
using TalonRidge.Platform.Physics;

namespace TalonRidge.Game.Content.Scenes;

/// <summary>Builds the "Range" scene.</summary>
public static class RangeScene
{
    public const string Name = "Range";
    /// <summary>The species the range shows: a raptor and a trihorn.</summary>
    public static readonly IReadOnlyList<string> SpeciesIds = new[] { "raptor", "trihorn" };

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

        // Two creatures ambling round the far half of the clearing.
        var species = content.Species;
        var raptor = Find(species, SpeciesIds[0]);
        var far = new Vector3(c.X, 0f, c.Z + clearing.Radius * 0.45f);
        var dino = DinosaurRig.Build(runtime, raptor, new Vector3(far.X + 6f, groundAt(far.X + 6f, far.Z), far.Z), 270f, "Raptor");
        // Bodies stay a while here, so a fallen ragdoll can be looked at.
        dino.GetComponent<CharacterDamage>()!.bodyStayTime = 120f;
        var wander = dino.AddComponent<CreatureWander>();
        wander.Centre = far;
        wander.Radius = 6f;
        wander.Speed = raptor.WalkSpeed;
        wander.GroundHeight = groundAt;
        var big = Find(species, SpeciesIds[1]);
        var farther = new Vector3(c.X - 8f, 0f, c.Z + clearing.Radius * 0.8f);
        var trihorn = DinosaurRig.Build(runtime, big, new Vector3(farther.X, groundAt(farther.X, farther.Z), farther.Z), 200f, "Trihorn");
        trihorn.GetComponent<CharacterDamage>()!.bodyStayTime = 120f;
        // The trihorn walks the navigation mesh between random points (F3 shows mesh and path).
        var agent = trihorn.AddComponent<NavMeshAgent>();
        agent.Speed = big.WalkSpeed;
        agent.Radius = 0.9f;
        agent.AngularSpeed = 90f;
        agent.StoppingDistance = 0.5f;
        trihorn.AddComponent<NavRoamer>().Centre = farther;
    }

    static SpeciesData Find(IReadOnlyList<SpeciesData> all, string id) => SpeciesData.Find(all, id, "the Range scene");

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
