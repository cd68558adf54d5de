using System.Numerics;
using TalonRidge.Platform.Physics;

namespace TalonRidge.Platform.Kit;

/// <summary><see cref="IRagdoll"/> over the physics layer's <see cref="Ragdoll"/>.</summary>
public sealed class PhysicsRagdoll : IRagdoll
{
    readonly Ragdoll ragdoll;

    /// <summary>Wraps a ragdoll.</summary>
    public PhysicsRagdoll(Ragdoll ragdoll) => this.ragdoll = ragdoll;

    /// <summary>The wrapped ragdoll.</summary>
    public Ragdoll Ragdoll => ragdoll;

    /// <inheritdoc/>
    public int BodyCount => ragdoll.BoneCount;
    /// <inheritdoc/>
    public bool IsActive => ragdoll.IsActive;
    /// <inheritdoc/>
    public void Activate(Vector3 impulse, Vector3 point) => ragdoll.Activate(impulse, point);
}
