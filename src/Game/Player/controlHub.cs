// An on-screen hub for vehicle-style buttons (accelerate, turn, rear brake, reverse, reset, jump).
// It keeps the buttons' states for whoever wants them; its only effects outside itself are log
// lines and, for the reverse button, a short freeze of the player's body with a flip of the
// button's picture. No scene places its buttons by default.
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Kit;
using TalonRidge.Platform.Physics;
using TalonRidge.Platform.UI;

namespace TalonRidge.Game.Player;

/// <summary>The vehicle-style control hub: button states, the reset pulse and the reverse freeze.</summary>
public sealed class controlHub : Component
{
    public float Vertical;
    public float Horizontal;
    public bool rearBrakeOn;
    public bool restartBike;
    public bool reverse;
    public SceneObject? reverseImageButton;
    public bool isJump;
    public UiPicture? upImage, downImage;
    bool imageSwap;

    const string PlayerTag = "Player";

    protected override void Start() => imageSwap = false;

    public void acceleration(float race)
    {
        Vertical = race;
        Log.Write("butonPressed rCE");
    }

    public void takeTurn(float val)
    {
        Log.Write("butonPressed");
        Horizontal = val;
    }

    public void rearBrake(bool isbreak) => rearBrakeOn = isbreak;

    public void reverseButton()
    {
        SetPlayerBodyKinematic(true);
        reverse = false;
        var image = reverseImageButton?.GetComponent<UiImage>();
        if (imageSwap)
        {
            if (image != null) image.Picture = upImage;
            imageSwap = false;
        }
        else
        {
            if (image != null) image.Picture = downImage;
            imageSwap = true;
        }
        Invoke(nameof(reverseLate), 1.5f);
    }

    public void bikeReset(bool isReset)
    {
        restartBike = isReset;
        Log.Write("reset button");
        Invoke(nameof(resetInvoke), 0.15f);
    }

    public void jumpButton() => isJump = true;

    void resetInvoke() => restartBike = false;

    void reverseLate()
    {
        reverse = true;
        SetPlayerBodyKinematic(false);
    }

    // The player's physics body: a rigid body on the tagged object, or the kit walker's character body.
    void SetPlayerBodyKinematic(bool kinematic)
    {
        var player = Runtime.FindWithTag(PlayerTag);
        if (player == null)
        {
            Log.Engine.WarnOnce("controlHub.noPlayer", "controlHub: no object tagged \"Player\" to freeze.");
            return;
        }
        var body = player.GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = kinematic;
        var walker = player.GetComponent<FpsWalker>();
        if (walker != null) walker.IsKinematic = kinematic;
    }
}
