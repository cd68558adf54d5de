/*
 * Checks that SimulatedBodyPoses gives a falling body a drawn position between its previous and
 * current physics steps, and gives none for a kinematic body, which is drawn at its own transform.
 */
using TalonRidge.Platform.Hosting;
using System.Numerics;
using TalonRidge.Platform.Kit;
using TalonRidge.Platform.Physics;
using TalonRidge.Tests.Engine;

namespace TalonRidge.Tests.Kit;

public class SimulatedBodyPosesTests
{
    [Fact]
    public void AFallingBodyIsDrawnBetweenItsLastTwoStepsAndAKinematicOneWhereItIs()
    {
        using var assembly = TestRuntime.Assemble(RuntimeParts.Physics); // disposes the runtime before the physics world
        var rt = assembly.Runtime;
        var physics = assembly.Physics!;
        var ball = rt.CreateObject("ball");
        ball.Transform.Position = new Vector3(0, 10, 0);
        ball.AddComponent<SphereCollider>().Radius = 0.2f;
        var body = ball.AddComponent<Rigidbody>();
        var post = rt.CreateObject("post");
        post.AddComponent<BoxCollider>();
        post.AddComponent<Rigidbody>().IsKinematic = true;
        var poses = new SimulatedBodyPoses();

        for (int i = 0; i < 30; i++) rt.Frame(0.015f);   // 1.5 steps a frame: alpha is never 0 for long
        Assert.True(poses.TryGetRenderMatrix(ball, out var m));
        float drawnY = m.Translation.Y;
        float y = ball.Transform.Position.Y, prev = body.PreviousPosition.Y;
        // Only the bounds are checked, since the exact blend depends on how far the frame lies
        // between steps. Min and Max spare the test from assuming a direction, and 1e-4 absorbs
        // rounding.
        Assert.InRange(drawnY, MathF.Min(prev, y) - 1e-4f, MathF.Max(prev, y) + 1e-4f);
        Assert.True(y < 10f, "the ball falls");
        // False tells the caller to use the object's own transform.
        Assert.False(poses.TryGetRenderMatrix(post, out _));
    }
}
