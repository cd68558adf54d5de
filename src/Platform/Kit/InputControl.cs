// The kit's input component: the player's inputs of this frame, gathered once so every kit
// component reads the same values. Filled from the virtual input layer in Update.
using System.Numerics;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.Kit;

/// <summary>This frame's move, look and action inputs of the player.</summary>
public partial class InputControl : Component
{
    /// <summary>Move input, x sideways and y forward, each -1 to 1.</summary>
    public Vector2 Move;

    /// <summary>Look input this frame ("Mouse X", "Mouse Y" units).</summary>
    public Vector2 Look;

    /// <summary>Held buttons.</summary>
    public bool FireHeld, AimHeld, SprintHeld, LeanLeftHeld, LeanRightHeld, ThrowHeld, ToggleCameraHeld, JumpHeld;

    /// <summary>Buttons pressed this frame.</summary>
    public bool FirePressed, JumpPressed, CrouchPressed, PronePressed, ReloadPressed, UsePressed, MeleePressed, ToggleCameraPressed;

    /// <summary>Weapon choice this frame: 0 none, 1-4 a slot, -1 previous, +1 next (as 10 + direction).</summary>
    public int SelectWeapon;

    /// <summary>When false the component keeps its values (a bot or a test writes them).</summary>
    public bool ReadDevices = true;
}
