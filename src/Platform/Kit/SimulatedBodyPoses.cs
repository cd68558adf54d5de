// Draw simulated bodies (ragdoll bones, loose props) between physics steps: the physics runs at a
// fixed 100 Hz, the screen at its own rate, so their poses are interpolated for drawing.
// Kinematic bodies follow their animated transforms exactly and are drawn where they are.
using System.Numerics;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Graphics;
using TalonRidge.Platform.Physics;

namespace TalonRidge.Platform.Kit;

/// <summary><see cref="IRenderPoseSource"/> over the physics layer's interpolated body poses.</summary>
public sealed class SimulatedBodyPoses : IRenderPoseSource
{
    /// <inheritdoc/>
    public bool TryGetRenderMatrix(SceneObject obj, out Matrix4x4 matrix)
    {
        var rb = obj.GetComponent<Rigidbody>();
        if (rb == null || rb.IsKinematic || !rb.IsAlive)
        {
            matrix = default;
            return false;
        }
        matrix = rb.GetInterpolatedMatrix();
        return true;
    }
}
