/*
 * Checks a dinosaur's body in the real physics world, alive and dead, for the species in
 * species.json. While it lives, its bone colliders are hit volumes that casts can strike but that
 * add no physics bodies. Lethal damage through CharacterDamage turns them into a jointed ragdoll
 * with one body per bone and raises the RagdollDeath hook, which the constructor records in
 * counted. The constructor also lays the ground, so each test only builds an animal and steps
 * time.
 */
using TalonRidge.Platform.Hosting;
using System.Numerics;
using TalonRidge.Game.Dinosaurs;
using TalonRidge.Game.Data;
using TalonRidge.Platform.Graphics;
using Jitter2.LinearMath;
using TalonRidge.Platform.Animation;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Kit;
using TalonRidge.Platform.Physics;
using TalonRidge.Tests.Engine;

namespace TalonRidge.Tests.Dinosaurs;

public sealed class DinosaurRigTests : IDisposable
{
    readonly RuntimeAssembly assembly = TestRuntime.Assemble(RuntimeParts.Physics);
    readonly Runtime rt;
    readonly PhysicsWorld physics;
    readonly KitHooks hooks = new();
    readonly List<string> counted = new();

    public DinosaurRigTests()
    {
        rt = assembly.Runtime;
        physics = assembly.Physics!;
        // Registered before any animal is built, so that deaths in these tests report to this
        // instance.
        rt.Services.Set(hooks);
        hooks.RagdollDeath += d => counted.Add(d.SceneObject.Name);
        var ground = rt.CreateObject("ground");
        ground.Layer = Layers.Terrain;
        // The box is 1 m thick and centred at -0.5, which puts its top at y = 0, where the animals
        // are placed.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
    }

    public void Dispose()
    {
        assembly.Dispose();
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
        rt.Frame(TestRuntime.Dt);

        // Standing: the feet reach the ground and the hips sit at the species' height.
        var pelvis = dino.Transform.Find("Pelvis")!;
        // The idle pose breathes and bobs, so the hips ride a little below their rest height.
        Assert.InRange(pelvis.Position.Y, species.HipHeight - 0.15f, species.HipHeight + 0.05f);
        var animator = dino.GetComponent<Animator>()!;
        // A second of running makes the ragdoll start from a mid-stride pose instead of the rest
        // pose.
        animator.SetInteger("AnimState", 2);
        rt.Run(1f);

        var damage = dino.GetComponent<CharacterDamage>()!;
        Assert.True(damage.Ragdoll!.BodyCount > 1, "the rig must die the ragdoll way to be counted");
        damage.ApplyDamage(new DamageInfo(species.HitPoints + 1, pelvis.Position, Vector3.UnitX, 200f, DamageSource.Player, null, false));
        // No frame is stepped in between: the death must be reported inside ApplyDamage, and
        // exactly once.
        Assert.Equal(new[] { dino.Name }, counted);
        rt.Run(4f, 1f / framesPerSecond);
        var ragdoll = dino.GetComponent<Ragdoll>()!;
        Assert.True(ragdoll.IsActive);
        Assert.True(ragdoll.MaxJointSeparation() < 0.1f, $"joints came apart by {ragdoll.MaxJointSeparation():0.000} m");
        // The finite test is needed because a simulation that blew up to positive infinity would
        // pass the height test alone. The lower limit catches a body that sank through the ground.
        Assert.True(float.IsFinite(pelvis.Position.Y) && pelvis.Position.Y > -0.5f, $"the body lies on the ground (pelvis at {pelvis.Position.Y:0.00})");
        // Joints can hold together while the bones keep jittering, so spin is checked for each
        // body separately.
        for (int i = 0; i < ragdoll.BoneCount; i++)
            Assert.True(ragdoll.GetBody(i).AngularVelocity.Length() < 2f, $"{ragdoll.GetBody(i).SceneObject.Name} still spins after four seconds");
    }

    public static IEnumerable<object[]> SpeciesIds() =>
        SpeciesData.LoadAll(ContentEntry.Load(Path.Combine(AppContext.BaseDirectory, "content", "species.json"))).Select(s => new object[] { s.Id });

    /// <summary>
    /// Single throws if the id is missing or appears twice in the content.
    /// </summary>
    static SpeciesData Load(string id) =>
        SpeciesData.LoadAll(ContentEntry.Load(Path.Combine(AppContext.BaseDirectory, "content", "species.json"))).Single(s => s.Id == id);

    // Along the bone's own axis (z for the torso, neck, head and tail; -y for limbs), the hit shape
    // spans what is drawn on that bone: a drifted constant makes them part.
    [Theory]
    [MemberData(nameof(SpeciesIds))]
    public void HitShapesSpanTheBonesAsTheyAreDrawn(string id)
    {
        var dino = DinosaurRig.Build(rt, Load(id), Vector3.Zero, 0f);
        var ragdoll = dino.GetComponent<Ragdoll>()!;
        Assert.True(ragdoll.BoneCount >= 11, "body, neck, head, tail and legs all take hits");
        // Each hit shape is reduced to an interval on one axis: y for limb boxes, z for other
        // boxes, and a capsule's own Direction. A limb box centred at y = -0.5 with height 0.8
        // gives -0.9 to -0.1.
        for (int i = 0; i < ragdoll.BoneCount; i++)
        {
            var c = ragdoll.GetCollider(i);
            // Mesh and collider sit on the same object, so vertices and shape centre share one
            // local space and can be compared without a transform.
            var mesh = c.SceneObject.GetComponent<MeshRenderer>()?.Mesh;
            Assert.True(mesh != null, $"{c.SceneObject.Name}: a hit shape sits on a drawn bone");
            (int axis, float lo, float hi) = c switch
            {
                BoxCollider b when IsLimb(c) => (1, b.Center.Y - b.Size.Y / 2f, b.Center.Y + b.Size.Y / 2f),
                BoxCollider b => (2, b.Center.Z - b.Size.Z / 2f, b.Center.Z + b.Size.Z / 2f),
                CapsuleCollider k => (k.Direction, Axis(k.Center, k.Direction) - k.Height / 2f, Axis(k.Center, k.Direction) + k.Height / 2f),
                _ => throw new InvalidOperationException(c.GetType().Name),
            };
            float meshLo = mesh!.Positions.Min(p => Axis(p, axis)), meshHi = mesh.Positions.Max(p => Axis(p, axis));
            float drawn = meshHi - meshLo;
            // The shared length of the two intervals; it goes negative when they do not touch,
            // which fails the next check.
            float overlap = MathF.Min(hi, meshHi) - MathF.Max(lo, meshLo);
            Assert.True(overlap > 0.8f * drawn, $"{id}/{c.SceneObject.Name}: the hit shape covers {overlap / drawn:P0} of the drawn part along its axis (shape {lo:0.00}..{hi:0.00}, drawn {meshLo:0.00}..{meshHi:0.00})");
            // Coverage alone would let an oversized shape pass, so its length is capped too. For a
            // part drawn from 0 to 1 m, a shape from 0.1 to 1.2 passes both: it overlaps 0.9 m and
            // is 1.1 m long.
            Assert.True(hi - lo < 1.35f * drawn, $"{id}/{c.SceneObject.Name}: the hit shape ({hi - lo:0.00} m) reaches well past the drawn part ({drawn:0.00} m)");
        }
    }

    /// <summary>
    /// Goes by the bone's name. A limb bone named otherwise would have its box measured along z
    /// instead of y.
    /// </summary>
    static bool IsLimb(Collider c) => c.SceneObject.Name.Contains("Thigh") || c.SceneObject.Name.Contains("Shin");

    /// <summary>
    /// Uses the same numbering as a capsule's Direction: 0 is x, 1 is y, and anything else is z.
    /// </summary>
    static float Axis(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    // Casts skip a living animal whose bounds a ray misses; every pose its clips can take must
    // stay inside those bounds, or a shot through a swung tail or a lunging head would pass.
    [Theory]
    [MemberData(nameof(SpeciesIds))]
    public void EveryPoseOfALivingAnimalStaysInsideItsHitBounds(string id)
    {
        var dino = DinosaurRig.Build(rt, Load(id), Vector3.Zero, 40f);
        var animator = dino.GetComponent<Animator>()!;
        var ragdoll = dino.GetComponent<Ragdoll>()!;
        var directions = new List<Vector3>();
        // The 26 directions from a cube's centre to its faces, edges and corners; the zero vector
        // is left out because it cannot be normalized.
        for (int x = -1; x <= 1; x++) for (int y = -1; y <= 1; y++) for (int z = -1; z <= 1; z++) if (x != 0 || y != 0 || z != 0) directions.Add(Vector3.Normalize(new Vector3(x, y, z)));
        float worst = 0f;
        // Finds how far the hit shapes reach from the bounding sphere's centre in the current
        // pose, as a fraction of its radius, and keeps the largest value over the whole test. A
        // point 1.5 m from the anchor with a radius of 2 m gives 0.75.
        void Check()
        {
            for (int i = 0; i < ragdoll.BoneCount; i++)
            {
                var c = ragdoll.GetCollider(i);
                Assert.True(c.IsHitVolume);
                var set = c.HitVolumes!;
                var shape = HitVolumeSetShape(c, out var position, out var orientation);
                foreach (var d in directions)
                {
                    // SupportMap answers in the shape's own space with its farthest point along a
                    // direction, so the direction is turned into that space and the point is
                    // turned back and moved to the world.
                    JVector local = Vector3.Transform(d, Quaternion.Inverse(orientation));
                    shape.SupportMap(local, out var support);
                    var world = position + Vector3.Transform(support, orientation);
                    worst = MathF.Max(worst, Vector3.Distance(world, set.Anchor.Position) / set.BoundRadius);
                }
            }
        }
        // Each pair is a gait and an optional one-shot clip to play over it. The same animal goes
        // through them in turn, so the blends from one pair to the next are checked as well.
        foreach (var (state, trigger) in new[] { (0, ""), (1, ""), (2, ""), (2, "Attack"), (0, "Roar"), (1, "Flinch"), (0, "Attack") })
        {
            animator.SetInteger("AnimState", state);
            if (trigger != "") animator.SetTrigger(trigger);
            for (int f = 0; f < 100; f++)
            {
                // Moves the root at a rough run or walk pace, so the gaits are posed under way and
                // the bounds have to follow the animal.
                dino.Transform.Position += dino.Transform.Forward * (state == 2 ? 0.12f : state == 1 ? 0.03f : 0f);
                rt.Frame(TestRuntime.Dt);
                Check();
            }
        }
        Assert.True(worst <= 1f, $"a part reached {worst:P0} of the bounding radius");
        // A huge radius would satisfy the check above but would hardly let a cast skip anything,
        // so some pose must use more than 60 percent of it.
        Assert.True(worst > 0.6f, $"the bounds should not be needlessly loose ({worst:P0} used)");
    }

    static Jitter2.Collision.Shapes.RigidBodyShape HitVolumeSetShape(Collider c, out Vector3 position, out Quaternion orientation)
    {
        position = c.Transform.Position;
        orientation = c.Transform.Rotation;
        // Only the collider's first shape is measured.
        return c.Shapes[0];
    }

    [Fact]
    public void AShotAtALivingAnimalHitsAPartThatLeadsToItAndItsDeathMakesTheBodies()
    {
        // Counted before the animal is built, so later differences are due to the animal alone.
        int bodies = physics.BodyCount;
        var dino = DinosaurRig.Build(rt, Load("trihorn"), Vector3.Zero, 0f);
        rt.Run(0.5f);
        Assert.Equal(bodies, physics.BodyCount); // a living animal costs the physics step nothing

        var scan = new PhysicsHitScan(physics);
        var pelvis = dino.Transform.Find("Pelvis")!;
        // The ray starts 20 m to the side at hip height and runs along +x, across the animal's
        // flank, since at yaw 0 its body lies along z.
        Assert.True(scan.Cast(pelvis.Position + new Vector3(-20f, 0f, 0f), Vector3.UnitX, 50f, LayerMask.Sight, null, out var hit));
        Assert.True(hit.Object.Transform.IsChildOf(dino.Transform), $"hit '{hit.Object.Name}'");
        // The cast returns a bone, so the damage component is looked up through its parents, and
        // it must be the one on the animal's root.
        var damage = hit.Object.GetComponentInParent<CharacterDamage>()!;
        Assert.Same(dino.GetComponent<CharacterDamage>(), damage);
        Assert.Equal(Layers.Ragdoll, hit.Object.Layer);

        damage.ApplyDamage(new DamageInfo(1e6f, hit.Point, Vector3.UnitX, 300f, DamageSource.Player, null, false));
        var ragdoll = dino.GetComponent<Ragdoll>()!;
        // Checked before any frame runs: the bodies must exist as soon as the lethal damage
        // returns, one for each bone.
        Assert.Equal(bodies + ragdoll.BoneCount, physics.BodyCount);
        rt.Run(1f);
        Assert.True(pelvis.Position.X > 0.05f, $"the hit pushed the body along x (pelvis at {pelvis.Position})");
    }
}
