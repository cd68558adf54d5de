using System.Numerics;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.Physics;

/// <summary>One bone of a ragdoll: the animated transform it rides on, its shape and mass, and its joint to the parent bone.</summary>
public sealed class RagdollBone
{
    /// <summary>The bone's transform in the animated rig; it gets the collider and the body.</summary>
    public required Transform Transform { get; init; }
    /// <summary>Index of the parent bone in the list, or -1 for the root (pelvis, dinosaur body).</summary>
    public int Parent { get; init; } = -1;
    /// <summary>Shape kind.</summary>
    public RagdollShape Shape { get; init; } = RagdollShape.Capsule;
    /// <summary>Box edge lengths in metres.</summary>
    public Vector3 Size { get; init; } = new(0.3f, 0.3f, 0.3f);
    /// <summary>Sphere or capsule radius in metres.</summary>
    public float Radius { get; init; } = 0.1f;
    /// <summary>Capsule length, caps included, in metres.</summary>
    public float Length { get; init; } = 0.5f;
    /// <summary>Local axis a capsule lies along: 0 = x, 1 = y, 2 = z.</summary>
    public int CapsuleDirection { get; init; } = 1;
    /// <summary>Shape centre in the bone's local space (limbs hang half their length from the joint).</summary>
    public Vector3 Center { get; init; }
    /// <summary>Mass in kilograms.</summary>
    public float Mass { get; init; } = 5f;
    /// <summary>Joint type to the parent.</summary>
    public RagdollJointKind Joint { get; init; } = RagdollJointKind.BallSocket;
    /// <summary>Joint pivot in world space at build time; null uses the bone transform's position.</summary>
    public Vector3? Anchor { get; init; }
    /// <summary>World axis at build time: the twist axis of a ball socket or the hinge axis; null uses the direction from the anchor to the shape centre (ball socket) or the bone's local x (hinge).</summary>
    public Vector3? Axis { get; init; }
    /// <summary>Largest swing of a ball socket away from its rest direction, in degrees.</summary>
    public float SwingDegrees { get; init; } = 45f;
    /// <summary>Twist range of a ball socket, in degrees.</summary>
    public float TwistMinDegrees { get; init; } = -20f;
    /// <summary>Twist range of a ball socket, in degrees.</summary>
    public float TwistMaxDegrees { get; init; } = 20f;
    /// <summary>Hinge angle range relative to the build pose, in degrees.</summary>
    public float HingeMinDegrees { get; init; } = -5f;
    /// <summary>Hinge angle range relative to the build pose, in degrees.</summary>
    public float HingeMaxDegrees { get; init; } = 130f;
}
