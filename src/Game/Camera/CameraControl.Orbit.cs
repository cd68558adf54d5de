// The third-person half of the camera rig: its fields and the steps the first-person frame
// calls into. The orbit itself (view switch, zoom, wall avoidance) is not built yet; until it
// is, the view stays in first person and these steps keep their first-person meaning.
using System.Numerics;

namespace TalonRidge.Game.Camera;

public sealed partial class CameraControl
{
    public Vector2 offset = new(0.4f, 0.35f);
    Vector2 offsetAmt;
    public float minZoom = 1.45f;
    public float maxZoom = 10f;
    public float verticalMin = -25f;
    public float verticalMax = 85f;
    bool tpState;
    public float tpPressTime;
    public bool rotating;
    public float zoomDistance;
    public float currentDistance;
    public float fpZoomHeadHeight = 1.27f;
    public float tpModeSwitchZoomDist = 0.65f;

    void SetUpOrbit()
    {
        offsetAmt = offset;
        currentDistance = 0f;
        zoomDistance = 0f;
    }

    // Toggle-camera input; no third-person view exists yet, so the view stays first person.
    void ViewSwitchInput() { }

    // First-person zoom of scoped weapons; nothing to force while the view cannot leave first person.
    void ScopeRule() { }

    void ThirdPersonFrame() { }

    void LeaveThirdPerson() => tpState = false;
}
