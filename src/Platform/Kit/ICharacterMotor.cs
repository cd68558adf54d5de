using System.Numerics;

namespace TalonRidge.Platform.Kit;

/// <summary>What the player walker needs of a physics character: collide-and-slide moves, ground and ceiling.</summary>
public interface ICharacterMotor
{
    /// <summary>World position of the feet.</summary>
    Vector3 FootPosition { get; set; }

    /// <summary>True when the last move ended on walkable ground.</summary>
    bool Grounded { get; }

    /// <summary>Normal of the ground under the feet (up when airborne).</summary>
    Vector3 GroundNormal { get; }

    /// <summary>Moves by a displacement, sliding along walls, climbing steps and snapping to the ground when <paramref name="snapToGround"/>; returns the displacement actually made.</summary>
    Vector3 Move(Vector3 displacement, bool snapToGround);

    /// <summary>Changes the capsule height; false (and no change) when a ceiling is in the way of growing.</summary>
    bool TrySetHeight(float heightMetres);

    /// <summary>Current capsule height in metres.</summary>
    float Height { get; }

    /// <summary>How far the feet are below the water surface (0 on dry land).</summary>
    float WaterDepth { get; }

    /// <summary>How far (0..1 of <paramref name="distance"/>) a sideways probe from the eye can go before hitting something (for leaning).</summary>
    float ProbeSide(Vector3 eye, Vector3 direction, float distance);
}
