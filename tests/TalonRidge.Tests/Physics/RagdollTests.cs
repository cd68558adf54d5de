/*
 * Checks a ragdoll through its life: bones that follow the animated rig as hit volumes, the switch
 * to simulated bodies on Activate, and the release of those bodies on Remove or when the owner is
 * destroyed. Build sets up a world with ground and one figure for the tests of motion and hits.
 * The two release tests make a world without ground, so that body counts and casts over all layers
 * concern the figure alone. Each test disposes of its own world, and nothing is shared between
 * them.
 */
using System.Numerics;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Physics;

namespace TalonRidge.Tests.Physics;

public sealed class RagdollTests
{
    /// <summary>
    /// The ground box is 1 thick and centred at -0.5, which puts its top at y = 0, the level the
    /// rigs' heights are measured from. The caller owns the returned world and must dispose of it.
    /// </summary>
    static (PhysicsTestWorld W, SceneObject Root, Ragdoll Ragdoll) Build(bool dinosaur)
    {
        var w = new PhysicsTestWorld();
        w.Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f), Layers.Terrain);
        var root = w.Runtime.CreateObject(dinosaur ? "Dino" : "Figure");
        root.Layer = Layers.NPC;
        var bones = dinosaur ? RagdollFigures.Dinosaur(w.Runtime, root) : RagdollFigures.Biped(w.Runtime, root);
        return (w, root, Ragdoll.Create(root, bones));
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ActivatedRagdollFallsStaysFiniteAndKeepsItsJoints(bool dinosaur)
    {
        var (w, root, ragdoll) = Build(dinosaur);
        using var _ = w;
        w.Step(10);
        // Taken after ten steps but before activation, while the bone still holds its animated
        // height: 1.25 for the biped, 1.4 for the dinosaur.
        float startY = ragdoll.GetBone(0).Transform.Position.Y;

        // A point 0.2 above the root bone's centre is still inside its box, whose half height is
        // 0.3 or 0.35.
        var hitPoint = ragdoll.GetBone(0).Transform.Position + new Vector3(0f, 0.2f, 0f);
        ragdoll.Activate(new Vector3(0f, 0f, dinosaur ? 600f : 60f), hitPoint);
        Assert.True(ragdoll.IsActive);
        // Measured before any step, so a gap here comes from how the joints were built and not
        // from the solver.
        Assert.True(ragdoll.MaxJointSeparation() < 1e-3f, "the joints are made in the animated pose");

        float worstGap = 0f;
        for (int i = 0; i < 300; i++)
        {
            w.Step();
            for (int b = 0; b < ragdoll.BoneCount; b++)
            {
                var rb = ragdoll.GetBody(b);
                // Checked ahead of the height, because a NaN height would also fail the next
                // comparison and be reported as sinking.
                Assert.True(Finite(rb.Position) && Finite(rb.Velocity), $"step {i}: bone {b} is no longer finite");
                Assert.True(rb.Position.Y > -0.2f, $"step {i}: bone {b} sank through the ground ({rb.Position.Y})");
            }
            // The worst gap over all steps is kept, so a joint that opens briefly and closes again
            // still counts.
            worstGap = MathF.Max(worstGap, ragdoll.MaxJointSeparation());
        }

        float endY = ragdoll.GetBody(0).Position.Y;
        // The biped's torso must end below 0.85 and the dinosaur's body below 1.0, which rules out
        // a figure left standing.
        Assert.True(endY < startY - 0.4f, $"the root bone fell from {startY} to {endY}");
        Assert.True(worstGap < 0.03f, $"joints stayed within a few centimetres; worst gap {worstGap} m");
        var bone = ragdoll.GetBone(ragdoll.BoneCount - 1).Transform;
        Assert.True(Vector3.Distance(bone.Position, ragdoll.GetBody(ragdoll.BoneCount - 1).Position) < 1e-3f, "the bone transforms follow the bodies");
    }

    [Fact]
    public void InactiveRagdollFollowsTheAnimatedRigAndServesAsHitBoxes()
    {
        var (w, root, ragdoll) = Build(false);
        using var _ = w;
        w.Step(50);
        Assert.True(ragdoll.IsHitVolume, "a living figure's bones are hit volumes");
        Assert.True(MathF.Abs(ragdoll.GetBone(0).Transform.Position.Y - 1.25f) < 1e-4f, "animated bones do not fall");

        // Fifty moves of 0.02 carry the figure 1 m along x. The torso is 0.4 wide, so the ray at x
        // = 1 would miss hit volumes left behind at x = 0.
        for (int i = 0; i < 50; i++)
        {
            root.Transform.Position += new Vector3(0.02f, 0f, 0f);
            w.Step();
        }

        // A sight ray at chest height reports the torso bone, a part of the figure.
        Assert.True(w.Physics.Raycast(new Vector3(1f, 1.3f, -5f), Vector3.UnitZ, out var hit, 10f, LayerMask.Sight));
        Assert.True(hit.Transform.IsChildOf(root.Transform), $"hit '{hit.SceneObject.Name}' belongs to the figure");
        Assert.Equal(Layers.Ragdoll, hit.Collider.Layer);
        Assert.Equal(0, ragdoll.IndexOf(hit.Collider));
    }

    [Fact]
    public void PushGoesToTheBoneNearestTheHit()
    {
        var (w, _, ragdoll) = Build(false);
        using var __ = w;
        w.Step(5);
        // Center is in the bone's own space; for the head it gives a world point at y = 1.55 +
        // 0.15 = 1.70, the middle of its sphere.
        var headPoint = ragdoll.GetBone(1).Transform.TransformPoint(ragdoll.GetBone(1).Center);
        Assert.Equal(1, ragdoll.NearestBone(headPoint));
        ragdoll.Activate(new Vector3(0f, 0f, 20f), headPoint);
        w.Step(3);
        // The head's joint can drag the torso along, so the two speeds are compared with each
        // other and the torso is not expected to stand still.
        Assert.True(ragdoll.GetBody(1).Velocity.Z > ragdoll.GetBody(0).Velocity.Z, "the head, hit, moves ahead of the torso");
    }

    [Fact]
    public void RemovingTheRagdollFreesItsBodies()
    {
        var w = new PhysicsTestWorld();
        using var _ = w;
        int before = w.Physics.BodyCount;
        var root = w.Runtime.CreateObject("Figure");
        var ragdoll = Ragdoll.Create(root, RagdollFigures.Biped(w.Runtime, root));
        Assert.Equal(before, w.Physics.BodyCount); // living bones are hit volumes, not bodies
        ragdoll.Activate(Vector3.Zero, Vector3.Zero);
        Assert.Equal(before + 8, w.Physics.BodyCount);
        w.Step(20);

        ragdoll.Remove();
        // The count is read after one more step, so the test does not require Remove to free the
        // bodies at once.
        w.Step();

        Assert.Equal(before, w.Physics.BodyCount);
        Assert.False(w.Physics.Raycast(new Vector3(0f, 1.2f, -5f), Vector3.UnitZ, 10f, LayerMask.Everything), "no collider of the ragdoll is left");
    }

    [Fact]
    public void DestroyingTheOwnerFreesTheBodies()
    {
        var w = new PhysicsTestWorld();
        using var _ = w;
        int before = w.Physics.BodyCount, proxiesBefore = w.Physics.World.DynamicTree.Proxies.Count;
        var root = w.Runtime.CreateObject("Dino");
        var ragdoll = Ragdoll.Create(root, RagdollFigures.Dinosaur(w.Runtime, root));
        ragdoll.Activate(new Vector3(100f, 0f, 0f), root.Transform.Position);
        w.Step(10);
        // Guards the later equality: without shapes added to the tree, a return to the starting
        // count would prove nothing.
        Assert.True(w.Physics.World.DynamicTree.Proxies.Count > proxiesBefore);
        // Only the root is destroyed and Remove is not called, so the bodies must go as a result
        // of the owner's end.
        w.Runtime.Destroy(root);
        w.Step(2);
        Assert.Equal(before, w.Physics.BodyCount);
        // The shapes leave the tree with their bodies (a corpse's colliders are not taken off them one by one first).
        Assert.Equal(proxiesBefore, w.Physics.World.DynamicTree.Proxies.Count);
        // A sphere of radius 3 swept from z = -8 to 8 covers heights from -2 to 4, wide enough to
        // catch a shape that has fallen or drifted from where the figure stood.
        Assert.False(w.Physics.SphereCast(new Vector3(0f, 1f, -8f), 3f, Vector3.UnitZ, 16f, LayerMask.Everything), "no shape of the corpse is left to hit");
    }
}
