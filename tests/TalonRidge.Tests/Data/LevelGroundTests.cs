using System.Numerics;
using TalonRidge.Game;
using TalonRidge.Game.Data;
using TalonRidge.Game.Dinosaurs;
using TalonRidge.Game.Flow;
using TalonRidge.Game.World;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Graphics;
using TalonRidge.Platform.Hosting;
using TalonRidge.Platform.Kit;
using TalonRidge.Platform.Physics;
using TalonRidge.Platform.Services;
using TalonRidge.Tests.Services;

namespace TalonRidge.Tests.Data;

/// <summary>The shipped levels against the real valley's navigation mesh, and the free hunt played for its first minute.</summary>
public sealed class LevelGroundTests
{
    static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");

    static LevelSet Shipped() => LevelSet.Load(Path.Combine(ContentRoot, "levels.json"), SpeciesData.Load(Path.Combine(ContentRoot, "species.json")).Select(s => s.Id).ToList());

    [Fact]
    public void EveryDinosaurAndFreeSpawnPointStandsOnItsSpeciesMeshAndCanReachItsHunter()
    {
        var set = Shipped();
        var species = SpeciesData.Load(Path.Combine(ContentRoot, "species.json")).ToDictionary(s => s.Id);
        using var assembly = RuntimeAssembly.Create(new RuntimeOptions { Seed = 1 }, RuntimeParts.Physics);
        var rt = assembly.Runtime;
        var world = WorldBuilder.Build(rt, new WorldOptions { Seed = HuntingGround.ValleySeed });
        WorldColliders.Add(rt, world);
        var surface = ValleyNavigation.StartBake(rt, world, Path.Combine(AppContext.BaseDirectory, "navmesh-cache"));
        surface.WaitForBake();
        Assert.True(surface.Meshes.Count > 0, "the valley's meshes did not bake: " + surface.LastFailure);
        var t = world.Terrain;
        Vector3 At(float x, float z) => new(x, t.HeightAt(x, z), z);
        // Placed where it wakes: farther off its body size's mesh than its agent closes unseen (the
        // scene's own rule, 1 m), it jumps or stands inert; on a patch the start does not reach, it
        // never comes to the hunter.
        void OnMesh(string what, string id, float x, float z, GroundPlace start)
        {
            var mesh = surface.MeshFor(DinosaurTemplates.AgentRadius(species[id]))!;
            Assert.True(mesh.FindNearestPoint(At(x, z), new Vector3(1f, 2f, 1f), out var p), $"{what} ({x}, {z}) is off the {id}'s mesh");
            float off = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(x, z));
            Assert.True(off <= 1f, $"{what} ({x}, {z}) is {off:0.00} m off the {id}'s mesh");
            // The hunter is smaller than the animal: its mesh may keep a body's width off his start.
            Assert.True(mesh.FindNearestPoint(At(start.X, start.Z), new Vector3(6f, 4f, 6f), out var hunter), $"{what}: the {id}'s mesh comes nowhere near the start");
            Assert.True(mesh.AreConnected(p, hunter), $"{what} ({x}, {z}) stands on a patch of the {id}'s mesh that does not reach the hunter's start");
        }
        foreach (var l in set.Levels)
            foreach (var d in l.Dinosaurs) OnMesh($"{l.Name}: the {d.Species}", d.Species, d.X, d.Z, l.Start);
        foreach (var p in set.FreeMode.SpawnPoints)
            foreach (var id in set.FreeMode.Templates) OnMesh($"free hunt: a {id} at its spawn point", id, p.X, p.Y, set.FreeMode.Start);
    }

    // A hunter who walks straight on from the free hunt's start: within a minute a dinosaur is
    // within 100 m, in front of him (inside 40 degrees of his view) with nothing in the line of sight.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TheFreeHuntShowsAWalkingHunterADinosaurWithinAMinute(int seed)
    {
        using var assembly = RuntimeAssembly.Create(new RuntimeOptions { Seed = seed }, RuntimeParts.Physics | RuntimeParts.Kit);
        var rt = assembly.Runtime;
        rt.Log.EnableCapture();
        rt.Services.Set<IAdNetwork>(new FakeAdNetwork());
        rt.Services.Set<IAnalytics>(new RecordingAnalytics());
        rt.Services.Set<IReviewService>(new FakeReviewService());
        GameContent.Register(rt, new ContentOptions { ContentRoot = ContentRoot, DataDir = AppContext.BaseDirectory });
        rt.Scenes.Register("Holder", r => r.CreateObject("GameManager").AddComponent<GameManager>());
        rt.Scenes.LoadImmediately("Holder");
        GameManager.Instance!.currentSelectedMode = GameUtils.FREE_MODE;
        rt.Scenes.LoadImmediately(SceneNames.GamePlay);
        var input = rt.FindObjectOfType<InputControl>()!;
        input.ReadDevices = false;
        var eye = ViewCamera.Main(rt)!.Transform;
        var physics = assembly.Physics!;
        int sight = LayerMask.Of(Layers.Terrain, Layers.Obstacles, Layers.Default, Layers.Cover);

        float seen = -1f, nearest = float.MaxValue;
        for (float time = 0f; time < 60f && seen < 0f; time += 1f / 30f)
        {
            input.Move = new Vector2(0f, 1f);
            rt.Frame(1f / 30f);
            foreach (var o in rt.Objects)
            {
                if (!o.ActiveInHierarchy || o.GetComponent<CharacterDamage>() is not { Dead: false } d) continue;
                var body = (d.Transform.Find("Pelvis") ?? d.Transform).Position;
                var to = body - eye.Position;
                float distance = to.Length();
                nearest = MathF.Min(nearest, distance);
                if (distance > 100f || Vector3.Dot(to / distance, eye.Forward) < MathF.Cos(40f * MathF.PI / 180f)) continue;
                if (!physics.Linecast(eye.Position, body, sight)) { seen = time; break; }
            }
        }
        var at = eye.Position;
        Assert.True(seen >= 0f, $"seed {seed}: a minute's walk from the free hunt's start showed no dinosaur (the nearest came to {nearest:0} m; the walk ended at {at.X:0}, {at.Z:0})");
    }
}
