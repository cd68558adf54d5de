// Builds the on-screen touch controls of the hunt in the front end's look: glass discs with an
// amber rim and bone lettering — the move stick at the lower left, fire, aim, reload and jump
// down the right edge with the stance, weapon and view buttons along the top right, pause, lean
// and sprint at the left under the level bar. The look area is the right of the screen behind
// the buttons. Everything is drawn only; the fingers are
// read by TouchControls, not by the pointer, so several can be down at once.
using TalonRidge.Game.Ui;
using System.Numerics;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.UI;

namespace TalonRidge.Game.Player;

/// <summary>Makes the touch layer.</summary>
public static class TouchLayer
{
    static readonly UiColor Disc = UiColor.FromHex(0x0C1920, 0.42f);
    static readonly UiColor Rim = UiColor.FromHex(0xE8A33D, 0.85f);

    /// <summary>Builds the layer; <paramref name="mouseIsFinger"/> is the touch option.</summary>
    public static TouchControls Build(Runtime runtime, bool mouseIsFinger)
    {
        // Above the HUD, whose scope mask covers everything beyond the lens; below the gameplay panels.
        var canvas = UiFactory.Canvas(runtime, "TouchControls", sortOrder: 12);
        var layer = runtime.CreateObject("TouchLayer", canvas.Transform);
        layer.AddComponent<UiRect>().Stretch();

        var look = runtime.CreateObject("TouchLook", layer.Transform).AddComponent<UiRect>();
        look.AnchorMin = new Vector2(0.4f, 0f);
        look.AnchorMax = new Vector2(1f, 1f);
        look.SizeDelta = Vector2.Zero;
        look.AnchoredPosition = Vector2.Zero;

        var zone = runtime.CreateObject("TouchStickZone", layer.Transform).AddComponent<UiRect>().Place(Vector2.Zero, Vector2.Zero, new Vector2(400f, 360f));
        var stickBase = Circle(layer, "TouchStick", Vector2.Zero, new Vector2(30f, 90f), 180f, 3f);
        var knob = Circle(stickBase.SceneObject, "TouchKnob", new Vector2(0.5f, 0.5f), Vector2.Zero, 76f, 2f);
        knob.Color = UiColor.FromHex(0xF1E8D2, 0.55f);

        var controls = canvas.AddComponent<TouchControls>();
        controls.Layer = layer;
        controls.StickBase = stickBase.GetComponent<UiRect>()!;
        controls.StickKnob = knob.GetComponent<UiRect>()!;
        controls.StickZone = zone;
        controls.LookArea = look;
        controls.MouseIsFinger = mouseIsFinger;
        controls.IdleColor = Disc;
        controls.PressedColor = UiColor.FromHex(0xE8A33D, 0.62f);

        // Laid out clear of each other, of the weapon in the lower right and of the scope's ring at
        // every window shape from 4:3 to 21:9: a column and a row hung from the top-right corner,
        // a column under the level bar at the top left, the stick in the lower left.
        var topRight = new Vector2(1f, 1f);
        var topLeft = new Vector2(0f, 1f);
        Add(controls, layer, "TouchView", "VIEW", "Toggle Camera", topRight, new Vector2(-20f, -16f), 60f, 13f);
        Add(controls, layer, "TouchWeapon", "WEAPON", "NextWeapon", topRight, new Vector2(-88f, -16f), 60f, 11f);
        Add(controls, layer, "TouchProne", "PRONE", "Prone", topRight, new Vector2(-156f, -16f), 60f, 12f);
        Add(controls, layer, "TouchCrouch", "CROUCH", "Crouch", topRight, new Vector2(-224f, -16f), 60f, 11f);
        Add(controls, layer, "TouchFire", "FIRE", "Fire1", topRight, new Vector2(-20f, -90f), 110f, 24f);
        Add(controls, layer, "TouchAim", "AIM", "Fire2", topRight, new Vector2(-37f, -210f), 76f, 18f, toggles: true);
        Add(controls, layer, "TouchReload", "RELOAD", "Reload", topRight, new Vector2(-42f, -296f), 66f, 12f);
        Add(controls, layer, "TouchJump", "JUMP", "Jump", topRight, new Vector2(-42f, -372f), 66f, 15f);
        Add(controls, layer, "TouchPause", "II", "Cancel", topLeft, new Vector2(20f, -124f), 60f, 20f);
        Add(controls, layer, "TouchLeanLeft", "LEAN L", "LeanLeft", topLeft, new Vector2(20f, -196f), 64f, 12f);
        Add(controls, layer, "TouchLeanRight", "LEAN R", "LeanRight", topLeft, new Vector2(92f, -196f), 64f, 12f);
        Add(controls, layer, "TouchSprint", "SPRINT", "Sprint", topLeft, new Vector2(20f, -272f), 72f, 12f);
        return controls;
    }

    static UiImage Circle(SceneObject parent, string name, Vector2 anchor, Vector2 position, float size, float rim)
    {
        var img = UiFactory.Panel(parent, name, Disc, anchor, position, new Vector2(size, size), size * 0.5f);
        img.OutlineColor = Rim;
        img.OutlineWidth = rim;
        img.RaycastTarget = false;
        return img;
    }

    static void Add(TouchControls controls, SceneObject layer, string name, string caption, string virtualButton, Vector2 anchor, Vector2 position,
        float size, float textSize, bool toggles = false)
    {
        var face = Circle(layer, name, anchor, position, size, 2.5f);
        face.RaycastTarget = true; // a click of the pointer (or a drive script) taps it
        var label = UiFactory.Label(face.SceneObject, name + "Label", caption, textSize, Palette.Bone, new Vector2(0.5f, 0.5f), Vector2.Zero,
            new Vector2(size, size * 0.5f), bold: true);
        label.RaycastTarget = false;
        var touch = new TouchButton { Rect = face.GetComponent<UiRect>()!, Face = face, VirtualButton = virtualButton, Toggles = toggles };
        var click = face.SceneObject.AddComponent<UiButton>();
        click.Look = UiFactory.DarkLook;
        click.OnClick.AddListener(touch.Tap);
        controls.Buttons.Add(touch);
    }
}
