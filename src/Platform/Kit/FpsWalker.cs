// The player walker of the shooter kit: stance, motion flags and the values the camera rig reads.
using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.Kit;

/// <summary>The player's movement: stances, lean, eye height, falling and the motion flags.</summary>
public partial class FpsWalker : Component
{
    /// <summary>Sideways distance of the current lean in metres (negative: left).</summary>
    public float LeanPos;

    /// <summary>Signed lean roll input, -1 (left) to 1 (right).</summary>
    public float LeanAmt;

    /// <summary>Camera height above the player position for the current stance, metres.</summary>
    public float EyeHeight = 1.6f;

    /// <summary>Smoothing time of eye-height changes, seconds.</summary>
    public float EyeHeightSmoothTime = 0.15f;

    /// <summary>Stance and motion flags.</summary>
    public bool Crouched, Prone, Moving, Swimming, Sprinting, Jumping, Grounded = true;

    /// <summary>Height fallen since leaving the ground, metres; 0 on the ground.</summary>
    public float FallingDistance;

    /// <summary>The object that is the player object's parent in the normal case (none when it is a root).</summary>
    public SceneObject? MainObj;

    /// <summary>Sideways move input of this frame, -1 to 1.</summary>
    public float InputX;

    /// <summary>Forward move input of this frame, -1 to 1.</summary>
    public float InputY;

    /// <summary>Game time when the player last dropped a carried object (shots are not heard for 2.5 s after).</summary>
    public float DropTime = -10f;
}
