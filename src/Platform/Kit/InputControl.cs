// The kit's input component: the player's inputs of this frame, gathered once so every kit
// component reads the same values. Filled from the virtual input layer in Update.
using System.Numerics;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Input;

namespace TalonRidge.Platform.Kit;

/// <summary>This frame's move, look and action inputs of the player.</summary>
public class InputControl : Component
{
    /// <summary>Move input, x sideways and y forward, each -1 to 1.</summary>
    public Vector2 Move;

    /// <summary>Look input this frame ("Mouse X", "Mouse Y" units).</summary>
    public Vector2 Look;

    /// <summary>Held buttons.</summary>
    public bool FireHeld, AimHeld, SprintHeld, LeanLeftHeld, LeanRightHeld, ThrowHeld, ToggleCameraHeld, JumpHeld;

    /// <summary>Buttons pressed this frame.</summary>
    public bool FirePressed, JumpPressed, CrouchPressed, PronePressed, ReloadPressed, UsePressed, MeleePressed, ToggleCameraPressed;

    /// <summary>Weapon choice this frame: 0 none, 1-4 a slot, 9 previous, 11 next.</summary>
    public int SelectWeapon;

    /// <summary>When false the component keeps its values (a bot or a test writes them).</summary>
    public bool ReadDevices = true;

    VirtualInput? devices;

    protected override void Start() => devices = Runtime.Services.Get<VirtualInput>();

    protected override void Update()
    {
        if (!ReadDevices || devices == null) return;
        var v = devices;
        Move = new Vector2(v.GetAxis("Horizontal"), v.GetAxis("Vertical"));
        Look = new Vector2(v.GetAxisRaw("Mouse X"), v.GetAxisRaw("Mouse Y"));
        FireHeld = v.GetButton("Fire1");
        FirePressed = v.GetButtonDown("Fire1");
        AimHeld = v.GetButton("Fire2");
        SprintHeld = v.GetButton("Sprint");
        LeanLeftHeld = v.GetButton("LeanLeft");
        LeanRightHeld = v.GetButton("LeanRight");
        ThrowHeld = v.GetButton("Throw");
        ToggleCameraHeld = v.GetButton("Toggle Camera");
        ToggleCameraPressed = v.GetButtonDown("Toggle Camera");
        JumpHeld = v.GetButton("Jump");
        JumpPressed = v.GetButtonDown("Jump");
        CrouchPressed = v.GetButtonDown("Crouch");
        PronePressed = v.GetButtonDown("Prone");
        ReloadPressed = v.GetButtonDown("Reload");
        UsePressed = v.GetButtonDown("Use");
        MeleePressed = v.GetButtonDown("Melee");
        SelectWeapon = 0;
        if (v.GetKeyDown(Key.Alpha1)) SelectWeapon = 1;
        else if (v.GetKeyDown(Key.Alpha2)) SelectWeapon = 2;
        else if (v.GetKeyDown(Key.Alpha3)) SelectWeapon = 3;
        else if (v.GetKeyDown(Key.Alpha4)) SelectWeapon = 4;
        else if (v.GetButtonDown("NextWeapon")) SelectWeapon = 11;
        else if (v.GetButtonDown("PreviousWeapon")) SelectWeapon = 9;
    }
}
