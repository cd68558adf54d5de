// Builds the on-screen touch controls of the hunt in the front end's look: glass discs with an
// amber rim and bone lettering — the move stick at the lower left, the action buttons in a fan
// at the right above the weapon panel, the view, weapon and pause buttons along the top. The look
// area is the right of the screen behind the buttons. Everything is drawn only; the fingers are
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
        var canvas = UiFactory.Canvas(runtime, "TouchControls", sortOrder: 5);
        var layer = runtime.CreateObject("TouchLayer", canvas.Transform);
        layer.AddComponent<UiRect>().Stretch();

        var look = runtime.CreateObject("TouchLook", layer.Transform).AddComponent<UiRect>();
        look.AnchorMin = new Vector2(0.4f, 0f);
        look.AnchorMax = new Vector2(1f, 1f);
        look.SizeDelta = Vector2.Zero;
        look.AnchoredPosition = Vector2.Zero;

        var zone = runtime.CreateObject("TouchStickZone", layer.Transform).AddComponent<UiRect>().Place(Vector2.Zero, Vector2.Zero, new Vector2(460f, 440f));
        var stickBase = Circle(layer, "TouchStick", Vector2.Zero, new Vector2(90f, 90f), 220f, 3f);
        var knob = Circle(stickBase.SceneObject, "TouchKnob", new Vector2(0.5f, 0.5f), Vector2.Zero, 92f, 2f);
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

        var right = new Vector2(1f, 0f);
        var top = new Vector2(1f, 1f);
        Add(controls, layer, "TouchFire", "FIRE", "Fire1", right, new Vector2(-70f, 200f), 140f, 26f);
        Add(controls, layer, "TouchAim", "AIM", "Fire2", right, new Vector2(-230f, 170f), 96f, 20f, toggles: true);
        Add(controls, layer, "TouchReload", "RELOAD", "Reload", right, new Vector2(-235f, 290f), 84f, 15f);
        Add(controls, layer, "TouchJump", "JUMP", "Jump", right, new Vector2(-90f, 370f), 96f, 19f);
        Add(controls, layer, "TouchCrouch", "CROUCH", "Crouch", right, new Vector2(-360f, 130f), 86f, 15f);
        Add(controls, layer, "TouchWeapon", "WEAPON", "NextWeapon", top, new Vector2(-40f, -120f), 84f, 14f);
        Add(controls, layer, "TouchView", "VIEW", "Toggle Camera", top, new Vector2(-140f, -120f), 84f, 16f);
        Add(controls, layer, "TouchPause", "II", "Cancel", new Vector2(0.5f, 1f), new Vector2(0f, -30f), 70f, 22f);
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
