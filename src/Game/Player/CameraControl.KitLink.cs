// The rig's side of the kit's camera-rig surface: each member is one of the rig's fields.
using System.Numerics;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Kit;

namespace TalonRidge.Game.Player;

public sealed partial class CameraControl : ICameraRig
{
    bool ICameraRig.ThirdPersonActive => thirdPersonActive;
    bool ICameraRig.Rotating => rotating;
    float ICameraRig.TpPressTime => tpPressTime;
    float ICameraRig.ZoomDistance => zoomDistance;
    float ICameraRig.CurrentDistance => currentDistance;
    float ICameraRig.CamSmoothSpeed { get => camSmoothSpeed; set => camSmoothSpeed = value; }
    float ICameraRig.LerpSpeedAmt => lerpSpeedAmt;
    bool ICameraRig.ConstantLooking { get => constantLooking; set => constantLooking = value; }
    Vector3 ICameraRig.CameraAnglesAnim { get => CameraAnglesAnim; set => CameraAnglesAnim = value; }
    bool ICameraRig.ViewUnderwater { get => viewUnderwater; set => viewUnderwater = value; }
    // A direct move of the player: the follow smoothing also starts again from rest.
    float ICameraRig.MovingTime { get => movingTime; set { movingTime = value; dampVel = Vector3.Zero; } }
    Vector3 ICameraRig.CamPos { get => camPos; set => camPos = value; }
    Vector3 ICameraRig.TargetPos { get => targetPos; set => targetPos = value; }
    Vector3 ICameraRig.TempLerpPos { get => tempLerpPos; set => tempLerpPos = value; }
    SceneObject? ICameraRig.PlayerCharacterObj { get => PlayerCharacterObj; set => PlayerCharacterObj = value; }
    PlayerCharacter? ICameraRig.PlayerCharacterComponent { get => PlayerCharacterComponent; set => PlayerCharacterComponent = value; }

    // The kit finds the rig through the player component; done at creation when the scene has set
    // playerObj already, and again at set-up.
    void LinkKit(FpsPlayer? player)
    {
        if (player != null) player.CameraRig = this;
    }
}
