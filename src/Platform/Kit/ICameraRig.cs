// The camera rig as the kit sees it. The rig lives in the game, above the kit, so the kit reaches
// it only through this surface; the rig hands itself to the player component (FpsPlayer.CameraRig)
// and every kit component finds it there. Each member is one of the rig's own values.
using System.Numerics;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.Kit;

/// <summary>The values of the camera rig that kit components read and write.</summary>
public interface ICameraRig
{
    /// <summary>The view is third person (only the rig writes it).</summary>
    bool ThirdPersonActive { get; }

    /// <summary>The toggle-camera button is held for a free orbit.</summary>
    bool Rotating { get; }

    /// <summary>Game time of the last press of the toggle-camera button.</summary>
    float TpPressTime { get; }

    /// <summary>Orbit distance the camera eases towards (0 in first person).</summary>
    float ZoomDistance { get; }

    /// <summary>The eased pull-in before obstacles (0 or negative).</summary>
    float CurrentDistance { get; }

    /// <summary>Smoothing time of the follow point in the normal case; the walker rewrites it.</summary>
    float CamSmoothSpeed { get; set; }

    /// <summary>Smoothing time of the follow point in use.</summary>
    float LerpSpeedAmt { get; }

    /// <summary>While true the third-person camera keeps following the look.</summary>
    bool ConstantLooking { get; set; }

    /// <summary>Angle kick of the camera animations (pitch, yaw, roll); the weapon manager clears it.</summary>
    Vector3 CameraAnglesAnim { get; set; }

    /// <summary>The view is under water (the water zones write it).</summary>
    bool ViewUnderwater { get; set; }

    /// <summary>Game time of the last direct move of the player; the follow point does not smooth for 0.75 s after it.</summary>
    float MovingTime { get; set; }

    /// <summary>Camera point, follow target and smoothed follow point of the frame.</summary>
    Vector3 CamPos { get; set; }
    /// <summary>Follow target of the frame.</summary>
    Vector3 TargetPos { get; set; }
    /// <summary>The smoothed follow point.</summary>
    Vector3 TempLerpPos { get; set; }

    /// <summary>The player character's object; the player character writes it when it starts.</summary>
    SceneObject? PlayerCharacterObj { get; set; }
    /// <summary>The player character; the player character writes it when it starts.</summary>
    PlayerCharacter? PlayerCharacterComponent { get; set; }
}
