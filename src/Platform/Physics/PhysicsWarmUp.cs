// With tiered compilation off, a method is compiled in full the first time it runs. The first
// physics steps of a hunt ran Jitter's step for the first time (60-70 ms of compiling in one
// frame), and the first kill its box- and capsule-on-triangle contacts and ragdoll joints (20 ms).
// A world that takes a terrain runs the same code once on a worker, in a throwaway Jitter world of
// its own: a few bodies of the shapes the colliders make, jointed as a ragdoll is, dropped onto a
// small triangle mesh. Compiled code is shared by all threads, so the hunt finds it ready.
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace TalonRidge.Platform.Physics;

/// <summary>Runs Jitter's step once, off the main thread, so that the hunt's first steps compile nothing.</summary>
internal static class PhysicsWarmUp
{
    /// <summary>Starts the warm-up on a worker; <paramref name="filter"/> is the world's own pair filter (it only reads).</summary>
    public static Task Start(IBroadPhaseFilter filter) => Task.Run(() =>
    {
        try { Run(filter); }
        catch (Exception)
        {
            // Only a head start: whatever was not compiled here is compiled when first run.
        }
    });

    /// <summary>Builds the throwaway world and steps it until its bodies rest on the ground.</summary>
    public static void Run(IBroadPhaseFilter filter)
    {
        using var world = new World();
        world.BroadPhaseFilter = filter;
        world.DynamicTree.Filter = PairFilter.TreeFilter;

        var ground = CollisionMesh.FromGrid(4, 4, static (_, _) => 0f, 2f, new Vector3(-3f, 0f, -3f), true);
        var terrain = world.CreateRigidBody();
        terrain.MotionType = MotionType.Static;
        terrain.AddShapes(ground.CreateShapes(), MassInertiaUpdateMode.Preserve);
        var rock = world.CreateRigidBody();
        rock.MotionType = MotionType.Static;
        rock.Position = new JVector(2.5f, 0.5f, 0f);
        rock.AddShape(new BoxShape(1f));

        // A body of two placed shapes (as a collider with a centre or a turn makes), a capsule and
        // a sphere, jointed like a ragdoll's bones.
        var torso = Body(world, new Vector3(0f, 1.2f, 0f),
            new TransformedShape(new BoxShape(0.6f, 0.4f, 1f), new JVector(0f, 0f, 0.1f)),
            new TransformedShape(new CapsuleShape(0.15f, 0.5f), JVector.Zero, JMatrix.CreateRotationX(MathF.PI / 2f)));
        var leg = Body(world, new Vector3(0.3f, 0.8f, 0f), new CapsuleShape(0.1f, 0.4f));
        var head = Body(world, new Vector3(0f, 1.3f, 0.7f), new SphereShape(0.2f));
        var ball = world.CreateConstraint<BallSocket>(torso, leg);
        ball.Initialize(new JVector(0.3f, 1f, 0f));
        var cone = world.CreateConstraint<ConeLimit>(torso, leg);
        cone.Initialize(JVector.UnitY, AngularLimit.FromDegree(0f, 40f));
        var twist = world.CreateConstraint<TwistAngle>(torso, leg);
        twist.Initialize(JVector.UnitY, JVector.UnitY, AngularLimit.FromDegree(-20f, 20f));
        _ = new HingeJoint(world, torso, head, new JVector(0f, 1.3f, 0.5f), JVector.UnitX, AngularLimit.FromDegree(-30f, 30f), JointDrive.None);
        head.Velocity = new JVector(0f, 0f, 3f); // a push, as a shot gives a corpse
        var crate = Body(world, new Vector3(2.5f, 1.6f, 0f), new BoxShape(0.5f));
        crate.MotionType = MotionType.Kinematic;
        crate.Velocity = new JVector(0f, -1f, 0f);

        for (int i = 0; i < 60; i++) world.Step(0.01f, false);
        world.Remove(head);
    }

    static RigidBody Body(World world, Vector3 at, params RigidBodyShape[] shapes)
    {
        var body = world.CreateRigidBody();
        body.Position = at;
        body.AddShapes(shapes, MassInertiaUpdateMode.Update);
        return body;
    }
}
