// The walker's motor over the physics layer's kinematic capsule. The capsule lives on its own
// object (the player's body), so moving the player object to the feet never moves it twice.
using System.Numerics;
using TalonRidge.Platform.Physics;

namespace TalonRidge.Platform.Kit;

/// <summary><see cref="ICharacterMotor"/> over a <see cref="KinematicCharacterMotor"/>.</summary>
public sealed class PhysicsCharacterMotor : ICharacterMotor
{
    readonly KinematicCharacterMotor motor;
    readonly PhysicsWorld world;
    readonly Func<Vector3, float>? waterLevelAt;

    /// <summary>Wraps a motor; <paramref name="waterLevelAt"/> gives the water surface height at a point (or -infinity for none).</summary>
    public PhysicsCharacterMotor(KinematicCharacterMotor motor, PhysicsWorld world, Func<Vector3, float>? waterLevelAt = null)
    {
        this.motor = motor;
        this.world = world;
        this.waterLevelAt = waterLevelAt;
    }

    /// <summary>The wrapped motor.</summary>
    public KinematicCharacterMotor Motor => motor;

    /// <summary>Layers that stop a lean.</summary>
    public int LeanMask { get; set; } = LayerMask.Of(Layers.Default, Layers.Terrain, Layers.Obstacles, Layers.Cover, Layers.NPC);

    /// <inheritdoc/>
    public Vector3 FootPosition { get => motor.FeetPosition; set => motor.Teleport(value); }
    /// <inheritdoc/>
    public bool Grounded => motor.IsGrounded;
    /// <inheritdoc/>
    public Vector3 GroundNormal => motor.GroundNormal;
    /// <inheritdoc/>
    public float Height => motor.Height;

    /// <inheritdoc/>
    public float WaterDepth
    {
        get
        {
            if (waterLevelAt == null) return 0f;
            var feet = motor.FeetPosition;
            return MathF.Max(0f, waterLevelAt(feet) - feet.Y);
        }
    }

    /// <inheritdoc/>
    public Vector3 Move(Vector3 displacement, bool snapToGround)
    {
        motor.SnapDistance = snapToGround ? 0.35f : 0.02f;
        motor.Move(displacement);
        return motor.LastMove;
    }

    /// <inheritdoc/>
    public bool TrySetHeight(float heightMetres)
    {
        var stance = heightMetres >= motor.StandHeight - 0.01f ? Stance.Standing
            : heightMetres >= motor.CrouchHeight - 0.01f ? Stance.Crouching
            : Stance.Prone;
        return motor.TrySetStance(stance);
    }

    /// <inheritdoc/>
    public float ProbeSide(Vector3 eye, Vector3 direction, float distance)
    {
        if (distance <= 0f) return 1f;
        return world.SphereCast(eye, 0.15f, direction, out var hit, distance, LeanMask) ? Math.Clamp(hit.Distance / distance, 0f, 1f) : 1f;
    }
}
