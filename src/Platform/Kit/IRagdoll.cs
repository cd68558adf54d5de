using System.Numerics;

namespace TalonRidge.Platform.Kit;

/// <summary>A character's ragdoll as the damage component sees it.</summary>
public interface IRagdoll
{
    /// <summary>Number of rigid bodies; one or none means the character cannot die the ragdoll way.</summary>
    int BodyCount { get; }

    /// <summary>True once the ragdoll simulates.</summary>
    bool IsActive { get; }

    /// <summary>Switches the bodies to simulated and pushes the one nearest <paramref name="point"/>.</summary>
    void Activate(Vector3 impulse, Vector3 point);
}
