namespace TalonRidge.Platform.Physics;

/// <summary>Collision shape of a ragdoll bone.</summary>
public enum RagdollShape
{
    /// <summary>A box of <see cref="RagdollBone.Size"/>.</summary>
    Box,
    /// <summary>A sphere of <see cref="RagdollBone.Radius"/>.</summary>
    Sphere,
    /// <summary>A capsule of <see cref="RagdollBone.Radius"/> and <see cref="RagdollBone.Length"/> along <see cref="RagdollBone.CapsuleDirection"/>.</summary>
    Capsule,
}
