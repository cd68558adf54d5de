// The camera-and-weapon animation component of the shooter kit: animated view offsets (bob).
using System.Numerics;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.Kit;

/// <summary>Animated camera position and angle offsets (the walking bob), on the look pivot.</summary>
public partial class CameraWeaponAnims : Component
{
    /// <summary>Animated camera offset in metres (x sideways, y vertical).</summary>
    public Vector3 CamPosAnim;

    /// <summary>Animated camera angles in degrees (x yaw, y pitch, z roll).</summary>
    public Vector3 CamAngleAnim;
}
