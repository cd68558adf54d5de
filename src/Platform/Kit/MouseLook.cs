// The mouse-look component of the shooter kit, on the look pivot.
using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.Kit;

/// <summary>Turns the look pivot from the look input: yaw, pitch, recoil.</summary>
public partial class MouseLook : Component
{
    /// <summary>True while the camera rig runs the third-person orbit.</summary>
    public bool ThirdPerson;

    /// <summary>True while the third-person camera idles in an orbit.</summary>
    public bool IdleOrbit;
}
