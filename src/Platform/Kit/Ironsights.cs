// The iron-sights component of the shooter kit: bob and roll amounts and the weapon dip.
using System.Numerics;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.Kit;

/// <summary>Bob, sway and roll amounts of the first-person view, and the weapon's landing dip.</summary>
public partial class Ironsights : Component
{
    /// <summary>Scale of the animated camera position (x sideways, y vertical).</summary>
    public Vector2 BobPos = new(1f, 1f);

    /// <summary>Scale of the animated camera angles (x yaw, y pitch, z roll).</summary>
    public Vector3 BobAngles = new(1f, 1f, 1f);

    /// <summary>Rate per second at which the camera roll settles back, and its value under water.</summary>
    public float RollReturnSpeed = 4f, RollReturnSpeedSwim = 2f;

    /// <summary>Strafe-roll factors while sprinting and walking.</summary>
    public float SprintStrafeRoll = 2f, WalkStrafeRoll = 1f;

    /// <summary>Look-roll factors: normal, in slow motion, under water.</summary>
    public float LookRoll = 0.01f, SlowMoLookRoll = 0.01f, SwimLookRoll = 0.02f;

    /// <summary>Sideways sway of the weapon this frame (look input driven), written by the gun sway.</summary>
    public float Side;

    /// <summary>Weapon dip on landing, written every frame by the camera rig.</summary>
    public float JumpAmt;
}
