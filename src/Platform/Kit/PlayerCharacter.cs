// The kit's player character: the hunter's visible body. It tells the camera rig about itself when
// it starts (and whether the third-person camera should always follow the look), shows the body
// only while the view is third person, and keeps the shadow in either view. It stands on the
// rig's smoothed follow point while the rig smooths, so the body and the orbiting camera move as
// one and the hunter does not shiver in the view.
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Graphics;

namespace TalonRidge.Platform.Kit;

/// <summary>The player's visible body for the third-person view.</summary>
public partial class PlayerCharacter : Component
{
    /// <summary>The player this body belongs to.</summary>
    public FpsPlayer? Player;

    /// <summary>While true the third-person camera always follows the look (handed to the rig at start).</summary>
    public bool ConstantLooking;

    /// <summary>The body's models: shown in third person, hidden in first person.</summary>
    public readonly List<MeshRenderer> BodyParts = new();

    /// <summary>The renderer that carries the body's shadow in both views (not hidden with the body).</summary>
    public MeshRenderer? Shadow;

    /// <summary>Game time when the camera last finished a return to first person (written by the camera rig).</summary>
    public float SwitchTime = -10f;

    /// <summary>True while the body is drawn.</summary>
    public bool BodyShown { get; private set; } = true;

    /// <summary>The camera rig, once linked.</summary>
    public ICameraRig? Rig => Player?.CameraRig;

    /// <summary>True while the free orbit of the camera is held (the body may turn its head to the camera).</summary>
    public bool CameraOrbiting => Rig?.Rotating ?? false;

    /// <summary>Seconds since the toggle-camera button was last pressed.</summary>
    public float SinceCameraPress => Time.Now - (Rig?.TpPressTime ?? -10f);

    bool linked;

    protected override void Start()
    {
        Player ??= SceneObject.GetComponentInParent<FpsPlayer>();
        Link();
        ShowBody(Rig?.ThirdPersonActive ?? false);
    }

    void Link()
    {
        var rig = Rig;
        if (rig == null) return;
        rig.PlayerCharacterObj = SceneObject;
        rig.PlayerCharacterComponent = this;
        rig.ConstantLooking = ConstantLooking;
        linked = true;
    }

    protected override void LateUpdate()
    {
        if (!linked) Link();
        var rig = Rig;
        bool third = rig?.ThirdPersonActive ?? false;
        if (third != BodyShown) ShowBody(third);
        if (Player == null) return;
        // The body sits on the rig's follow point while it smooths; on the player otherwise.
        var feet = Player.Transform.Position;
        if (rig != null && rig.LerpSpeedAmt > 0f) feet = rig.TempLerpPos;
        Transform.Position = feet;
    }

    void ShowBody(bool shown)
    {
        BodyShown = shown;
        for (int i = 0; i < BodyParts.Count; i++)
            if (BodyParts[i] != Shadow) BodyParts[i].Visible = shown;
    }
}
