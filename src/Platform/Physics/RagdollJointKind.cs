namespace TalonRidge.Platform.Physics;

/// <summary>How a ragdoll bone hangs on its parent.</summary>
public enum RagdollJointKind
{
    /// <summary>Ball and socket with a swing cone and a twist range (hips, shoulders, neck, tail).</summary>
    BallSocket,
    /// <summary>A hinge about one axis with an angle range (knees, elbows).</summary>
    Hinge,
}
