using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using TalonRidge.Platform.Physics;

namespace TalonRidge.Tests.Physics;

/// <summary>Static colliders (props, rocks, the terrain) rest from the start and cost the step nothing among themselves.</summary>
public sealed class StaticBodyTests
{
    // A dozen props standing in a bumpy terrain, as trees and rocks do, and one crate dropped on a prop.
    static (PhysicsTestWorld World, Rigidbody Crate) PropsOnTerrain()
    {
        var w = new PhysicsTestWorld();
        w.Terrain(17, 1f, (x, z) => 0.3f * MathF.Sin(x * 0.7f) * MathF.Cos(z * 0.5f));
        for (int i = 0; i < 12; i++)
            w.Box("Prop" + i, new Vector3(2f + (i % 4) * 3f, 0.2f, 2f + (i / 4) * 4f), new Vector3(1f, 1.5f, 1f));
        var crate = w.DynamicBox("Crate", new Vector3(2f, 2.5f, 2f), new Vector3(0.5f, 0.5f, 0.5f));
        return (w, crate);
    }

    [Fact]
    public void PropsInTheTerrainMakeNoPairsAndAreAsleepFromTheFirstStep()
    {
        var (w, crate) = PropsOnTerrain();
        using var _ = w;
        w.Step(2); // a body's sleep is asked for at its creation and taken at the start of a step
        Assert.Equal(1, w.Physics.World.RigidBodies.ActiveCount); // the crate alone, not after a second at rest

        w.Step(58); // the crate reaches the prop
        int staticPairs = 0, pairs = 0;
        w.Physics.World.DynamicTree.EnumerateOverlaps((a, b) =>
        {
            pairs++;
            if (a is RigidBodyShape { RigidBody.MotionType: MotionType.Static } && b is RigidBodyShape { RigidBody.MotionType: MotionType.Static }) staticPairs++;
        });
        Assert.Equal(0, staticPairs);
        Assert.True(pairs > 0, "the falling crate is paired with what is under it");

        // The props still stop what falls on them.
        w.Step(100);
        Assert.True(MathF.Abs(crate.Transform.Position.Y - 1.2f) < 0.05f, $"the crate rests on the prop's top at 0.95 m, centre at {crate.Transform.Position.Y}");
    }

    [Fact]
    public void AStaticMovedByCodeStopsWhatFallsOntoItsNewPlace()
    {
        using var w = new PhysicsTestWorld();
        var ledge = w.Box("Ledge", new Vector3(10f, 0f, 0f), new Vector3(2f, 0.2f, 2f));
        w.Step(5);
        ledge.Transform.Position = new Vector3(0f, 0f, 0f);
        ledge.SyncTransform();
        var crate = w.DynamicBox("Crate", new Vector3(0f, 1.5f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        w.Step(150);
        Assert.True(MathF.Abs(crate.Transform.Position.Y - 0.35f) < 0.05f, $"the crate lands on the moved ledge, centre at {crate.Transform.Position.Y}");
    }

    [Theory]
    [InlineData(MotionType.Static, MotionType.Static, false)]
    [InlineData(MotionType.Static, MotionType.Dynamic, true)]
    [InlineData(MotionType.Static, MotionType.Kinematic, true)]
    [InlineData(MotionType.Kinematic, MotionType.Dynamic, true)]
    [InlineData(MotionType.Dynamic, MotionType.Dynamic, true)]
    public void TheTreeKeepsPairsThatCanTouch(MotionType first, MotionType second, bool kept)
    {
        using var w = new PhysicsTestWorld();
        var world = w.Physics.World;
        RigidBodyShape Shape(MotionType type)
        {
            var body = world.CreateRigidBody();
            var shape = new SphereShape(0.5f);
            body.AddShape(shape);
            body.MotionType = type;
            return shape;
        }
        Assert.Equal(kept, PairFilter.TreeFilter(Shape(first), Shape(second)));
    }

    [Fact]
    public void TwoShapesOfOneBodyAreNoPair()
    {
        using var w = new PhysicsTestWorld();
        var body = w.Physics.World.CreateRigidBody();
        var a = new SphereShape(0.5f);
        var b = new BoxShape(1f);
        body.AddShapes([a, b]);
        Assert.False(PairFilter.TreeFilter(a, b));
    }

    [Fact]
    public void TheWarmUpWorldStepsThrough()
    {
        using var w = new PhysicsTestWorld();
        // Start swallows a failure (the warm-up is only a head start); run it bare so one shows here.
        PhysicsWarmUp.Run(w.Physics.World.BroadPhaseFilter!);
    }
}
