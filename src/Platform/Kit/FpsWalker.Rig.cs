// What the walker takes from and gives to the camera rig: it keeps the rig's follow smoothing at
// the value it found at start, slower while swimming so the swell does not shake the view; and in
// third person it does not lean (the lean is a first-person peek) and turns the body with the look
// pivot rather than the raw look yaw, so a free orbit circles the hunter without turning him.
namespace TalonRidge.Platform.Kit;

public partial class FpsWalker
{
    /// <summary>Follow smoothing (seconds) the walker asks of the camera rig while swimming.</summary>
    public float SwimCamSmoothSpeed = 0.2f;

    FpsPlayer? owner;
    float baseCamSmoothSpeed = -1f;

    /// <summary>The camera rig following this player, or null.</summary>
    ICameraRig? Rig => (owner ??= GetComponent<FpsPlayer>())?.CameraRig;

    bool InThirdPerson => Rig?.ThirdPersonActive ?? false;

    // The body's yaw: the look's, or in third person the pivot's (which carries the orbit while it follows the look).
    float BodyYaw(MouseLook look) => InThirdPerson ? look.Transform.EulerAngles.Y : look.Yaw;

    void UpdateRigSmoothing()
    {
        var rig = Rig;
        if (rig == null) return;
        if (baseCamSmoothSpeed < 0f) baseCamSmoothSpeed = rig.CamSmoothSpeed;
        rig.CamSmoothSpeed = Swimming ? SwimCamSmoothSpeed : baseCamSmoothSpeed;
    }
}
