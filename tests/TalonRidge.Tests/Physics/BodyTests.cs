/*
 * Checks how rigid bodies fall, rest, collide, switch to kinematic, interpolate and leave the
 * physics world. Each test builds its own PhysicsTestWorld, adds boxes or components, advances
 * with Step and then reads transforms, body counts or the log. A hundred steps make one second,
 * which is where the step counts and expected distances come from. Floors are 1 m thick and
 * centred at y = -0.5, so their top is y = 0 and a resting 1 m box has its centre at 0.5.
 */
using System.Numerics;
using TalonRidge.Platform.Physics;

namespace TalonRidge.Tests.Physics;

public sealed class BodyTests
{
    [Fact]
    public void DynamicBoxFallsOntoTheFloorAndItsTransformFollows()
    {
        using var w = new PhysicsTestWorld();
        w.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var box = w.DynamicBox("Crate", new Vector3(0f, 3f, 0f), new Vector3(1f, 1f, 1f));

        // The crate's underside starts 2.5 m up and lands after about 0.7 s, or 71 steps; the rest
        // of the 200 let it settle.
        w.Step(200);

        Assert.Equal(200, w.Physics.StepCount);
        var y = box.Transform.Position.Y;
        Assert.True(MathF.Abs(y - 0.5f) < 0.03f, $"a 1 m crate rests with its centre 0.5 m above the floor, was {y}");
        // Exact equality is meant: the transform has to carry the very position the body ended the
        // step with.
        Assert.Equal(box.Position, box.Transform.Position);
    }

    [Fact]
    public void IgnoredPairPassesThroughWhileOtherPairsCollide()
    {
        using var w = new PhysicsTestWorld();
        var floor = w.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        // The two boxes stand 4 m apart, so neither can hold up or push the other and the floor
        // alone decides the outcome.
        var ghost = w.DynamicBox("Ghost", new Vector3(-2f, 2f, 0f), Vector3.One);
        var solid = w.DynamicBox("Solid", new Vector3(2f, 2f, 0f), Vector3.One);
        var ghostCollider = ghost.GetComponent<BoxCollider>()!;
        w.Physics.IgnoreCollision(ghostCollider, floor);

        w.Step(150);

        // Set as (ghost, floor) and read as (floor, ghost), so a lookup that depended on argument
        // order would fail here.
        Assert.True(w.Physics.GetIgnoreCollision(floor, ghostCollider), "the ignore is symmetric");
        // Free fall for 1.5 s is about 11 m, so an ignored box ends near y = -9, far past the -3
        // limit.
        Assert.True(ghost.Transform.Position.Y < -3f, $"the ignored box falls through the floor, at {ghost.Transform.Position.Y}");
        Assert.True(MathF.Abs(solid.Transform.Position.Y - 0.5f) < 0.03f, $"the other box rests on the floor, at {solid.Transform.Position.Y}");

        // Switched back on, the pair collides again: a box dropped anew lands.
        w.Physics.IgnoreCollision(ghostCollider, floor, false);
        ghost.Transform.Position = new Vector3(-2f, 2f, 0f);
        // By now the box falls at nearly 15 m/s. Moving the transform does not stand in for
        // clearing that speed, so it is zeroed to make this a fresh drop from 2 m.
        ghost.Velocity = Vector3.Zero;
        w.Step(150);
        Assert.True(MathF.Abs(ghost.Transform.Position.Y - 0.5f) < 0.03f, $"re-enabled pair collides, at {ghost.Transform.Position.Y}");
    }

    [Fact]
    public void LayerMatrixSwitchesLayerPairsOff()
    {
        using var w = new PhysicsTestWorld();
        w.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), Layers.Obstacles);
        // This test never touches the Weapon layer's pairs, so the box falling through shows the
        // matrix a new world starts with.
        var viewModel = w.DynamicBox("Gun", new Vector3(0f, 2f, 0f), Vector3.One, layer: Layers.Weapon);
        var body = w.DynamicBox("Body", new Vector3(3f, 2f, 0f), Vector3.One, layer: Layers.Default);
        w.Physics.SetLayerCollision(Layers.Default, Layers.Obstacles, false);
        // Read in the opposite order to the call above, to show that one call sets the pair both
        // ways.
        Assert.False(w.Physics.GetLayerCollision(Layers.Obstacles, Layers.Default));

        w.Step(150);

        Assert.True(viewModel.Transform.Position.Y < -3f, "the weapon layer collides with nothing");
        Assert.True(body.Transform.Position.Y < -3f, "a layer pair switched off passes through");
    }

    [Fact]
    public void KinematicBodyHoldsUntilSwitchedToSimulated()
    {
        using var w = new PhysicsTestWorld();
        var rb = w.DynamicBox("Bone", new Vector3(0f, 5f, 0f), Vector3.One);
        rb.IsKinematic = true;

        w.Step(100);
        // Compared exactly, since a held body must not drift at all under gravity.
        Assert.Equal(5f, rb.Transform.Position.Y);

        rb.IsKinematic = false;
        w.Step(100);
        // One second of free fall: about 4.9 m.
        float fallen = 5f - rb.Transform.Position.Y;
        // The upper bound also shows that no speed built up during the kinematic second: a hidden
        // 9.8 m/s would roughly triple the distance fallen.
        Assert.True(fallen > 4.5f && fallen < 5.2f, $"fell {fallen} m in 1 s");

        // Switched back in mid-fall at nearly 10 m/s, the body must stop where it is rather than
        // coast on.
        rb.IsKinematic = true;
        float y = rb.Transform.Position.Y;
        w.Step(20);
        Assert.Equal(y, rb.Transform.Position.Y);
    }

    [Fact]
    public void KinematicBodyMovedByCodePushesLooseBodies()
    {
        using var w = new PhysicsTestWorld();
        w.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        var pusher = w.DynamicBox("Pusher", new Vector3(-2f, 0.5f, 0f), new Vector3(1f, 1f, 2f));
        pusher.IsKinematic = true;
        var crate = w.DynamicBox("Crate", new Vector3(0f, 0.5f, 0f), new Vector3(0.8f, 0.8f, 0.8f), 1f);
        // The crate starts with its underside 0.1 m above the floor; 20 steps let it land before
        // the push begins.
        w.Step(20);

        for (int i = 0; i < 100; i++)
        {
            // Moved before each step, so the solver meets the pusher a little further on every
            // time. At 3 cm a step the 1.1 m gap to the crate closes after about 37 steps.
            pusher.Transform.Position += new Vector3(0.03f, 0f, 0f);
            w.Step();
        }

        Assert.True(MathF.Abs(pusher.Transform.Position.X - 1f) < 1e-3f, "the kinematic body goes where the code puts it");
        // The pusher ends at x = 1 with its front face at 1.5, so a crate pushed cleanly has its
        // centre near 1.9; the limit leaves 0.5 m of slack, while an untouched crate would still
        // be at 0.
        Assert.True(crate.Transform.Position.X > 1.4f, $"the crate was pushed ahead, at {crate.Transform.Position.X}");
    }

    [Fact]
    public void InterpolatedPoseLiesBetweenTheLastTwoSteps()
    {
        using var w = new PhysicsTestWorld();
        var rb = w.DynamicBox("Ball", new Vector3(0f, 10f, 0f), Vector3.One);
        // Without gravity or drag the body moves a steady 2 cm a step, so the expected midpoint is
        // plain: between 0.18 and 0.20 it is 0.19.
        rb.UseGravity = false;
        rb.Velocity = new Vector3(2f, 0f, 0f);
        rb.Drag = 0f;
        w.Step(10);
        var before = rb.PreviousPosition;
        var after = rb.Position;
        // Guards the test itself: if both poses were equal, any interpolation would pass below.
        Assert.True(after.X > before.X);

        w.Runtime.Frame(PhysicsTestWorld.Dt * 0.5f); // half a step: no step runs, alpha 0.5
        Assert.Equal(0.5f, w.Runtime.FixedStepAlpha, 3);
        var mid = rb.InterpolatedPosition;
        Assert.True(MathF.Abs(mid.X - (before.X + after.X) * 0.5f) < 1e-4f, $"interpolated x {mid.X} between {before.X} and {after.X}");
        var m = w.Physics.GetRenderMatrix(rb.Transform);
        Assert.True(MathF.Abs(m.Translation.X - mid.X) < 1e-4f, "the render matrix carries the interpolated pose");
    }

    [Fact]
    public void RemovingTheRigidbodyFreesItsBodyAndLeavesTheColliderStatic()
    {
        using var w = new PhysicsTestWorld();
        int empty = w.Physics.BodyCount;
        var rb = w.DynamicBox("Crate", new Vector3(0f, 1f, 0f), Vector3.One);
        // Fetched while the Rigidbody exists, because the collider is the way back to the object
        // once that component is gone.
        var collider = rb.GetComponent<BoxCollider>()!;
        Assert.Equal(empty + 1, w.Physics.BodyCount);
        Assert.Same(rb, collider.AttachedRigidbody);

        w.Runtime.DestroyComponent(rb);
        w.Step();

        Assert.Null(collider.AttachedRigidbody);
        // The count is unchanged because the collider now takes a static body of its own in place
        // of the freed dynamic one.
        Assert.Equal(empty + 1, w.Physics.BodyCount);
        Assert.True(w.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f), "the collider stays in the world as a static one");

        w.Runtime.Destroy(collider.SceneObject);
        w.Step();
        Assert.Equal(empty, w.Physics.BodyCount);
    }

    [Fact]
    public void ChildCollidersBecomeShapesOfTheParentBody()
    {
        using var w = new PhysicsTestWorld();
        w.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var root = w.Runtime.CreateObject("Cart");
        root.Transform.Position = new Vector3(0f, 3f, 0f);
        var rb = root.AddComponent<Rigidbody>();
        var wheel = w.Runtime.CreateObject("Wheel", root.Transform);
        wheel.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
        // The root has no collider, so the wheel is the only shape that can stop the cart; were it
        // not joined to the parent's body, the root would fall on through the floor.
        wheel.AddComponent<SphereCollider>().Radius = 0.5f;

        w.Step(200);

        Assert.Same(rb, wheel.GetComponent<SphereCollider>()!.AttachedRigidbody);
        // The wheel 1 m below the root rests on the floor: root at 1 + 0.5.
        Assert.True(MathF.Abs(root.Transform.Position.Y - 1.5f) < 0.05f, $"root at {root.Transform.Position.Y}");
        Assert.True(MathF.Abs(wheel.Transform.Position.Y - 0.5f) < 0.05f, $"wheel at {wheel.Transform.Position.Y}");
    }

    [Fact]
    public void DisposingThePhysicsWorldBeforeTheRuntimeIsHarmless()
    {
        // Declared without using, because the order of disposal is what is tested: the physics
        // world goes first, while the runtime still holds a dynamic and a static collider.
        var w = new PhysicsTestWorld();
        w.DynamicBox("Crate", new Vector3(0f, 1f, 0f), Vector3.One);
        w.Box("Rock", Vector3.Zero, Vector3.One);
        w.Step(5);
        w.Physics.Dispose();
        w.Runtime.Dispose(); // components leave a disposed world without touching it
        Assert.True(w.Physics.IsDisposed);
    }

    [Fact]
    public void ABodyFlungBeyondAnyGameSpeedIsPutBackAtRestWithOneWarning()
    {
        using var w = new PhysicsTestWorld();
        w.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var box = w.DynamicBox("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One);
        w.Step(50);
        var rest = box.Transform.Position;

        box.Velocity = new Vector3(0f, 1e6f, 0f);
        // At 1e6 m/s one step would carry the crate 10 km, so this step alone has to trigger the
        // recovery.
        w.Step(1);
        // NaN makes every comparison false, so it exercises a different case from a merely huge
        // speed. A pose that turned NaN would also fail the distance check below.
        box.AngularVelocity = new Vector3(float.NaN, 0f, 0f);
        w.Step(20);

        Assert.True(Vector3.Distance(rest, box.Transform.Position) < 0.05f, $"the crate should be back where it rested, is at {box.Transform.Position}");
        Assert.True(box.Velocity.Length() < 0.5f);
        // Two faults were injected, yet a single matching line is expected in the log.
        Assert.Single(w.Runtime.Log.Engine.Recent, l => l.Contains("warning: physics: body 'Crate' ran away"));
    }
}
