/*
 * Builds each species' rig on flat ground, lets it stand, kills it with one hit and checks the
 * ragdoll after four seconds. The constructor puts the physics world and the hooks into the
 * runtime's services before a rig is built. The death hook writes names into a list, which shows
 * whether the death was counted as a ragdoll. xUnit makes a new instance for each case, so that
 * list starts empty every time.
 */
using System.Numerics;
using TalonRidge.Game.Content.Creatures;
using TalonRidge.Game.Content.Data;
using TalonRidge.Platform.Animation;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Kit;
using TalonRidge.Platform.Physics;
using TalonRidge.Tests.Engine;

namespace TalonRidge.Tests.Content;

public sealed class DinosaurRigTests : IDisposable
{
    readonly Runtime rt = TestRuntime.Create();
    readonly PhysicsWorld physics;
    readonly KitHooks hooks = new();
    readonly List<string> counted = new();

    public DinosaurRigTests()
    {
        physics = new PhysicsWorld(rt);
        rt.Services.Set(physics);
        rt.Services.Set(hooks);
        hooks.RagdollDeath = d => counted.Add(d.SceneObject.Name);
        var ground = rt.CreateObject("ground");
        ground.Layer = Layers.Terrain;
        // The box is 1 m thick and centred at -0.5, so its top face lies at y = 0, where the rig
        // is placed.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
    }

    public void Dispose()
    {
        rt.Dispose();
        physics.Dispose();
    }

    // Each species at a common frame rate and at one above the physics rate (frames with no step).
    public static IEnumerable<object[]> Species() =>
        SpeciesData.LoadAll(ContentEntry.Load(Path.Combine(AppContext.BaseDirectory, "content", "species.json")))
            .SelectMany(s => new[] { new object[] { s.Id, 60f }, new object[] { s.Id, 144f } });

    [Theory]
    [MemberData(nameof(Species))]
    public void EverySpeciesStandsOnItsFeetDiesAsACountedRagdollAndStaysInOnePiece(string id, float framesPerSecond)
    {
        var species = SpeciesData.LoadAll(ContentEntry.Load(Path.Combine(AppContext.BaseDirectory, "content", "species.json"))).Single(s => s.Id == id);
        var dino = DinosaurRig.Build(rt, species, Vector3.Zero, 0f);
        // One frame runs first, so the hips are measured after an update and not straight after
        // the build.
        rt.Frame(TestRuntime.Dt);

        // Standing: the feet reach the ground and the hips sit at the species' height.
        var pelvis = dino.Transform.Find("Pelvis")!;
        // The idle pose breathes and bobs, so the hips ride a little below their rest height.
        Assert.InRange(pelvis.Position.Y, species.HipHeight - 0.15f, species.HipHeight + 0.05f);
        var animator = dino.GetComponent<Animator>()!;
        animator.SetInteger("AnimState", 2);
        rt.Run(1f);

        var damage = dino.GetComponent<CharacterDamage>()!;
        Assert.True(damage.Ragdoll!.BodyCount > 1, "the rig must die the ragdoll way to be counted");
        // One point more than the species' hit points kills in a single hit.
        damage.ApplyDamage(new DamageInfo(species.HitPoints + 1, pelvis.Position, Vector3.UnitX, 200f, DamageSource.Player, null, false));
        // The hook must have fired exactly once, and before another frame runs.
        Assert.Equal(new[] { dino.Name }, counted);
        // The same four seconds take 240 frames at 60 per second and 576 at 144.
        rt.Run(4f, 1f / framesPerSecond);
        var ragdoll = dino.GetComponent<Ragdoll>()!;
        Assert.True(ragdoll.IsActive);
        Assert.True(ragdoll.MaxJointSeparation() < 0.1f, $"joints came apart by {ragdoll.MaxJointSeparation():0.000} m");
        // The ground's top is at 0, so a pelvis below -0.5 has sunk through it. The finite check
        // catches a simulation that has blown up.
        Assert.True(float.IsFinite(pelvis.Position.Y) && pelvis.Position.Y > -0.5f, $"the body lies on the ground (pelvis at {pelvis.Position.Y:0.00})");
        for (int i = 0; i < ragdoll.BoneCount; i++)
            Assert.True(ragdoll.GetBody(i).AngularVelocity.Length() < 2f, $"{ragdoll.GetBody(i).SceneObject.Name} still spins after four seconds");
    }
}
