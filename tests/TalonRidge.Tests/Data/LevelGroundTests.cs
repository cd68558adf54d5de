/*
 * Runs the shipped levels and free hunt against live engine parts where plain data checks are not
 * enough. One test bakes the valley's navigation mesh and asks whether each dinosaur and spawn
 * point lies on it and connects to its hunter's start. The other loads the real game scene, walks
 * the hunter forward frame by frame and looks for a dinosaur in view. Both read the same content
 * folder and need the terrain, which the first builds itself and the second gets by loading the
 * gameplay scene.
 */
using System.Numerics;
using TalonRidge.Game;
using TalonRidge.Game.Data;
using TalonRidge.Game.Flow;
using TalonRidge.Game.World;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Graphics;
using TalonRidge.Platform.Hosting;
using TalonRidge.Platform.Kit;
using TalonRidge.Platform.Physics;
using TalonRidge.Platform.Services;
using TalonRidge.Tests.Services;

namespace TalonRidge.Tests.Content;

/// <summary>The shipped levels against the real valley's navigation mesh, and the free hunt played for its first minute.</summary>
public sealed class LevelGroundTests
{
    static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// The known species come from the shipped species.json, so the two files are checked against
    /// each other and a level naming a species missing there fails to load.
    /// </summary>
    static LevelSet Shipped() => LevelSet.Load(Path.Combine(ContentRoot, "levels.json"), SpeciesData.Load(Path.Combine(ContentRoot, "species.json")).Select(s => s.Id).ToList());

    [Fact]
    public void EveryDinosaurAndFreeSpawnPointStandsOnTheMeshAndCanReachItsHunter()
    {
        var set = Shipped();
        using var assembly = RuntimeAssembly.Create(new RuntimeOptions { Seed = 1 }, RuntimeParts.Physics);
        var rt = assembly.Runtime;
        var world = WorldBuilder.Build(rt, new WorldOptions { Seed = HuntingGround.ValleySeed });
        WorldColliders.Add(rt, world);
        var surface = ValleyNavigation.StartBake(rt, world, Path.Combine(AppContext.BaseDirectory, "navmesh-cache"));
        // The mesh can be read only once the bake has ended. A null mesh is then turned into an
        // exception carrying the bake's own failure, so the test does not die later on a bare
        // null.
        surface.WaitForBake();
        var mesh = surface.Mesh ?? throw new InvalidOperationException("the valley's mesh did not bake: " + surface.LastFailure);
        var t = world.Terrain;
        Vector3 At(float x, float z) => new(x, t.HeightAt(x, z), z);
        // Placed where it wakes: off the mesh by more than a hand's width, an agent stands inert.
        void OnMesh(string what, float x, float z, Vector3 hunter)
        {
            // The search box is wider than the rule on purpose: it finds a nearby mesh point
            // first, and the next check then demands less than 0.3 m of sideways distance, so the
            // message can say how far off the place is. Height is left out of that distance.
            Assert.True(mesh.FindNearestPoint(At(x, z), new Vector3(0.5f, 2f, 0.5f), out var p), $"{what} ({x}, {z}) is off the mesh");
            Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(x, z)) < 0.3f, $"{what} ({x}, {z}) is {Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(x, z)):0.00} m off the mesh");
            // Being on the mesh is not enough, as an island of mesh would strand the animal. The
            // snapped point is used here, not the raw one.
            Assert.True(mesh.AreConnected(p, hunter), $"{what} ({x}, {z}) stands on a patch of mesh the hunter's start does not reach");
        }
        // Gives the mesh point nearest the start, as the far end of the connection checks. The box
        // is looser than for dinosaurs, since the start only has to be near the mesh.
        Vector3 Hunter(GroundPlace start)
        {
            Assert.True(mesh.FindNearestPoint(At(start.X, start.Z), new Vector3(2f, 3f, 2f), out var p), $"the start ({start.X}, {start.Z}) is nowhere near the mesh");
            return p;
        }
        foreach (var l in set.Levels)
        {
            var hunter = Hunter(l.Start);
            foreach (var d in l.Dinosaurs) OnMesh($"{l.Name}: the {d.Species}", d.X, d.Z, hunter);
        }
        var free = Hunter(set.FreeMode.Start);
        foreach (var p in set.FreeMode.SpawnPoints)
            foreach (var species in set.FreeMode.Templates) OnMesh($"free hunt: a {species} at its spawn point", p.X, p.Y, free);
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
        // A scene holding just a GameManager is loaded first, so that Instance exists and the mode
        // can be set before the gameplay scene loads.
        rt.Scenes.Register("Holder", r => r.CreateObject("GameManager").AddComponent<GameManager>());
        rt.Scenes.LoadImmediately("Holder");
        GameManager.Instance!.currentSelectedMode = GameUtils.FREE_MODE;
        rt.Scenes.LoadImmediately(SceneNames.GamePlay);
        var input = rt.FindObjectOfType<InputControl>()!;
        // Device reading is off so that the hunter's movement comes from the Move value set in the
        // loop.
        input.ReadDevices = false;
        var eye = ViewCamera.Main(rt)!.Transform;
        var physics = assembly.Physics!;
        // Only these layers can block the view; a hit on any other layer is ignored by the line
        // test.
        int sight = LayerMask.Of(Layers.Terrain, Layers.Obstacles, Layers.Default, Layers.Cover);

        // A negative value means nothing seen yet and also keeps the outer loop going. The nearest
        // distance serves only the failure message.
        float seen = -1f, nearest = float.MaxValue;
        // Steps the game at 30 frames a second, about 1800 frames for the full minute, without
        // waiting in real time.
        for (float time = 0f; time < 60f && seen < 0f; time += 1f / 30f)
        {
            input.Move = new Vector2(0f, 1f);
            rt.Frame(1f / 30f);
            foreach (var o in rt.Objects)
            {
                if (!o.ActiveInHierarchy || o.GetComponent<CharacterDamage>() is not { Dead: false } d) continue;
                // Aims at the pelvis when the model has one, because the root may lie at ground
                // level where a small rise would hide it.
                var body = (d.Transform.Find("Pelvis") ?? d.Transform).Position;
                var to = body - eye.Position;
                float distance = to.Length();
                nearest = MathF.Min(nearest, distance);
                // The dot product of two unit vectors is the cosine of the angle between them, so
                // below cos 40, about 0.77, means outside the cone. The cheap tests come before
                // the line cast.
                if (distance > 100f || Vector3.Dot(to / distance, eye.Forward) < MathF.Cos(40f * MathF.PI / 180f)) continue;
                // No hit means a clear view. The break leaves only the object loop; the outer one
                // then ends because the time is no longer negative.
                if (!physics.Linecast(eye.Position, body, sight)) { seen = time; break; }
            }
        }
        Assert.True(seen >= 0f, $"seed {seed}: a minute's walk from the free hunt's start showed no dinosaur (the nearest came to {nearest:0} m)");
    }
}
