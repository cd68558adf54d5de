// Builds UI objects in the game's look: one canvas per screen over the painted valley, glass
// panels, labels with a soft shadow, painted buttons in three styles (amber primary, teal
// secondary, stone tiles), icon buttons, sliders and switches. Scene builders call it; nothing
// here runs per frame.
using System.Numerics;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.UI;

namespace TalonRidge.Game.Ui;

/// <summary>Face styles of the painted buttons.</summary>
public enum ButtonStyle
{
    /// <summary>Amber: the main action of a screen.</summary>
    Primary,
    /// <summary>Deep teal: every other action.</summary>
    Secondary,
    /// <summary>Stone with a gold rim: level tiles and mode cards.</summary>
    Tile,
}

/// <summary>Makes canvases, panels, labels, buttons, sliders and switches in the game's look.</summary>
public static class UiFactory
{
    /// <summary>The look of amber buttons: a warm lift on hover, a press that sinks, a grey disabled face, a gold ring with focus.</summary>
    public static readonly ButtonLook ButtonLook = new()
    {
        Normal = UiColor.White,
        Hover = new UiColor(1.12f, 1.08f, 0.98f),
        Pressed = new UiColor(0.78f, 0.72f, 0.66f),
        Disabled = new UiColor(0.42f, 0.46f, 0.46f, 0.8f),
        Focused = new UiColor(1.1f, 1.05f, 0.95f),
        FocusRing = Palette.Gold,
        FocusRingWidth = 3f,
    };

    /// <summary>The look of dark faces: hover and focus lighten them clearly.</summary>
    public static readonly ButtonLook DarkLook = ButtonLook with
    {
        Hover = new UiColor(1.45f, 1.4f, 1.3f),
        Focused = new UiColor(1.4f, 1.35f, 1.25f),
        Pressed = new UiColor(0.75f, 0.75f, 0.75f),
        Disabled = new UiColor(0.55f, 0.55f, 0.58f, 0.85f),
    };

    /// <summary>A canvas filling the window (under <paramref name="parent"/> when it must share its lifetime).</summary>
    public static SceneObject Canvas(Runtime runtime, string name, int sortOrder = 0, SceneObject? parent = null)
    {
        var o = runtime.CreateObject(name, parent?.Transform);
        o.AddComponent<Canvas>().SortOrder = sortOrder;
        o.AddComponent<UiRect>().Stretch();
        return o;
    }

    /// <summary>Puts a painting of the valley on an object's own image (the canvas root draws it first).</summary>
    public static UiImage Backdrop(SceneObject obj, UiPicture painting)
    {
        var img = obj.AddComponent<UiImage>();
        img.Picture = painting;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A filled, optionally rounded rectangle.</summary>
    public static UiImage Panel(SceneObject parent, string name, UiColor color, Vector2 anchor, Vector2 position, Vector2 size, float cornerRadius = 14f)
    {
        var o = parent.Runtime.CreateObject(name, parent.Transform);
        o.AddComponent<UiRect>().Place(anchor, position, size);
        var img = o.AddComponent<UiImage>();
        img.Color = color;
        img.CornerRadius = cornerRadius;
        return img;
    }

    /// <summary>A glass panel with a fine amber edge and a gold accent bar along its top; a modal one is near opaque.</summary>
    public static UiImage GlassPanel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, bool modal = false)
    {
        var img = Panel(parent, name, modal ? Palette.ModalGlass : Palette.Glass, anchor, position, size, 18f);
        img.OutlineColor = Palette.Amber.WithAlpha(0.45f);
        img.OutlineWidth = 1.5f;
        var bar = Panel(img.SceneObject, name + "Accent", Palette.Amber, new Vector2(0.5f, 1f), new Vector2(0f, -1f), new Vector2(MathF.Min(160f, size.X * 0.3f), 4f), 2f);
        bar.RaycastTarget = false;
        return img;
    }

    /// <summary>A full-size filled rectangle (backgrounds, covers).</summary>
    public static UiImage Fill(SceneObject parent, string name, UiColor color)
    {
        var o = parent.Runtime.CreateObject(name, parent.Transform);
        o.AddComponent<UiRect>().Stretch();
        var img = o.AddComponent<UiImage>();
        img.Color = color;
        return img;
    }

    /// <summary>A picture placed by an anchor (icons, art), letting the pointer through.</summary>
    public static UiImage Picture(SceneObject parent, string name, UiPicture picture, Vector2 anchor, Vector2 position, Vector2 size, UiColor? color = null)
    {
        var o = parent.Runtime.CreateObject(name, parent.Transform);
        o.AddComponent<UiRect>().Place(anchor, position, size);
        var img = o.AddComponent<UiImage>();
        img.Picture = picture;
        img.Color = color ?? UiColor.White;
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A text label.</summary>
    public static UiText Label(SceneObject parent, string name, string text, float size, UiColor color, Vector2 anchor, Vector2 position, Vector2 box,
        UiTextAlign align = UiTextAlign.MiddleCenter, bool bold = false)
    {
        var o = parent.Runtime.CreateObject(name, parent.Transform);
        o.AddComponent<UiRect>().Place(anchor, position, box);
        var t = o.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = align;
        t.Bold = bold;
        return t;
    }

    /// <summary>A label with a soft drop shadow, for text straight on the painting.</summary>
    public static UiText ShadowLabel(SceneObject parent, string name, string text, float size, UiColor color, Vector2 anchor, Vector2 position, Vector2 box,
        UiTextAlign align = UiTextAlign.MiddleCenter, bool bold = false)
    {
        float off = MathF.Max(1.5f, size * 0.05f);
        Label(parent, name + "Shadow", text, size, Palette.TextShadow, anchor, position + new Vector2(off, -off), box, align, bold);
        return Label(parent, name, text, size, color, anchor, position, box, align, bold);
    }

    /// <summary>A painted button with a centred caption (and an icon before it); the object is named <paramref name="name"/> (what drive scripts click).</summary>
    public static UiButton Button(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, Action onClick,
        ButtonStyle style = ButtonStyle.Primary, float fontSize = TypeScale.Button, UiPicture? icon = null)
    {
        var o = parent.Runtime.CreateObject(name, parent.Transform);
        o.AddComponent<UiRect>().Place(anchor, position, size);
        var img = o.AddComponent<UiImage>();
        img.Picture = FaceOf(style, size);
        img.CornerRadius = Radius(size);
        var b = o.AddComponent<UiButton>();
        b.Look = style == ButtonStyle.Primary ? ButtonLook : DarkLook;
        b.OnClick.AddListener(onClick);
        var ink = style == ButtonStyle.Primary ? Palette.Ink : Palette.Bone;
        if (icon != null)
        {
            float iconSize = MathF.Min(size.Y * 0.5f, 34f);
            float textWidth = caption.Length * fontSize * 0.62f;
            float start = -(iconSize + 12f + textWidth) * 0.5f;
            Picture(o, name + "Icon", icon, new Vector2(0.5f, 0.5f), new Vector2(start + iconSize * 0.5f, 1f), new Vector2(iconSize, iconSize), ink);
            Label(o, name + "Label", caption, fontSize, ink, new Vector2(0.5f, 0.5f), new Vector2(start + iconSize + 12f + textWidth * 0.5f, 1f), new Vector2(textWidth + 20f, size.Y), bold: true);
        }
        else if (caption.Length > 0)
        {
            Label(o, name + "Label", caption, fontSize, ink, new Vector2(0.5f, 0.5f), new Vector2(0f, 1f), size, bold: true);
        }
        return b;
    }

    /// <summary>A flat button in one face colour (screens not yet painted use it).</summary>
    public static UiButton Button(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, Action onClick,
        UiColor face, float fontSize = TypeScale.Button)
    {
        var img = Panel(parent, name, face, anchor, position, size, cornerRadius: Radius(size));
        img.OutlineColor = Palette.Bone.WithAlpha(0.35f);
        img.OutlineWidth = 2f;
        var b = img.SceneObject.AddComponent<UiButton>();
        b.Look = ButtonLook;
        b.OnClick.AddListener(onClick);
        Label(img.SceneObject, name + "Label", caption, fontSize, Palette.Night, new Vector2(0.5f, 0.5f), Vector2.Zero, size, bold: true);
        return b;
    }

    /// <summary>A round-cornered square button showing only an icon, with an optional caption under it.</summary>
    public static UiButton IconButton(SceneObject parent, string name, UiPicture icon, Vector2 anchor, Vector2 position, float size, Action onClick,
        ButtonStyle style = ButtonStyle.Secondary, string? caption = null)
    {
        var b = Button(parent, name, "", anchor, position, new Vector2(size, size), onClick, style);
        var ink = style == ButtonStyle.Primary ? Palette.Ink : Palette.Bone;
        Picture(b.SceneObject, name + "Icon", icon, new Vector2(0.5f, 0.5f), new Vector2(0f, 1f), new Vector2(size * 0.52f, size * 0.52f), ink);
        if (caption != null)
            ShadowLabel(b.SceneObject, name + "Caption", caption, TypeScale.Caption, Palette.Bone, new Vector2(0.5f, 0f), new Vector2(0f, -22f), new Vector2(size + 60f, 22f), bold: true);
        return b;
    }

    /// <summary>A horizontal slider 0..1: a dark track, an amber fill and a bone handle.</summary>
    public static UiSlider Slider(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float min = 0f, float max = 1f)
    {
        var o = parent.Runtime.CreateObject(name, parent.Transform);
        o.AddComponent<UiRect>().Place(anchor, position, size);
        var hit = o.AddComponent<UiImage>(); // the slider's whole rect takes the pointer
        hit.Color = UiColor.Clear;
        var track = Panel(o, name + "Track", Palette.Track, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size.X, 10f), 5f);
        track.OutlineColor = UiColor.Black.WithAlpha(0.35f);
        track.OutlineWidth = 1f;
        var fillObj = parent.Runtime.CreateObject(name + "Fill", track.SceneObject.Transform);
        var fill = fillObj.AddComponent<UiRect>();
        fill.AnchorMin = Vector2.Zero;
        fill.AnchorMax = Vector2.One;
        fill.SizeDelta = Vector2.Zero;
        var fillImg = fillObj.AddComponent<UiImage>();
        fillImg.Color = Palette.Amber;
        fillImg.CornerRadius = 5f;
        fillImg.RaycastTarget = false;
        var handleObj = parent.Runtime.CreateObject(name + "Handle", track.SceneObject.Transform);
        var handle = handleObj.AddComponent<UiRect>();
        handle.AnchorMin = new Vector2(0f, 0.5f);
        handle.AnchorMax = new Vector2(0f, 0.5f);
        handle.SizeDelta = new Vector2(26f, 26f);
        var handleImg = handleObj.AddComponent<UiImage>();
        handleImg.Color = Palette.Bone;
        handleImg.CornerRadius = 13f;
        handleImg.OutlineColor = Palette.Ember;
        handleImg.OutlineWidth = 2.5f;
        handleImg.RaycastTarget = false;
        var slider = o.AddComponent<UiSlider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.DragArea = track.SceneObject.GetComponent<UiRect>();
        slider.TargetGraphic = handleImg;
        slider.Look = DarkLook with { Hover = new UiColor(1f, 0.95f, 0.85f), Focused = UiColor.White };
        return slider;
    }

    /// <summary>An on/off switch button with an ON/OFF caption beside it.</summary>
    public static (UiButton Button, ToggleSwitch Switch) Switch(SceneObject parent, string name, Vector2 anchor, Vector2 position, Action onClick)
    {
        var size = new Vector2(64f, 32f);
        var o = parent.Runtime.CreateObject(name, parent.Transform);
        o.AddComponent<UiRect>().Place(anchor, position, size);
        var track = o.AddComponent<UiImage>();
        track.CornerRadius = 16f;
        track.OutlineColor = UiColor.Black.WithAlpha(0.35f);
        track.OutlineWidth = 1f;
        var b = o.AddComponent<UiButton>();
        b.Look = DarkLook with { Hover = new UiColor(1.15f, 1.12f, 1.05f), Focused = new UiColor(1.12f, 1.1f, 1.05f) };
        b.OnClick.AddListener(onClick);
        var knobObj = parent.Runtime.CreateObject(name + "Knob", o.Transform);
        var knob = knobObj.AddComponent<UiRect>();
        knob.AnchorMin = knob.AnchorMax = new Vector2(0.28f, 0.5f);
        knob.SizeDelta = new Vector2(24f, 24f);
        var knobImg = knobObj.AddComponent<UiImage>();
        knobImg.Color = Palette.Bone;
        knobImg.CornerRadius = 12f;
        knobImg.RaycastTarget = false;
        var caption = Label(parent, name + "State", "OFF", TypeScale.Small, Palette.Ash, anchor, position + new Vector2(anchor.X > 0.5f ? -80f : 80f, 0f), new Vector2(60f, 30f), bold: true);
        var sw = o.AddComponent<ToggleSwitch>();
        sw.Knob = knob;
        sw.Track = track;
        sw.Caption = caption;
        sw.OnColor = Palette.Amber;
        sw.OffColor = Palette.Track;
        sw.Show(false);
        return (b, sw);
    }

    static float Radius(Vector2 size) => MathF.Min(18f, size.Y * 0.3f);

    static UiPicture FaceOf(ButtonStyle style, Vector2 size) => style switch
    {
        ButtonStyle.Primary => FaceArt.Face(size.X, size.Y, Radius(size), Palette.AmberTop, Palette.AmberBottom, Palette.AmberRim),
        ButtonStyle.Secondary => FaceArt.Face(size.X, size.Y, Radius(size), Palette.TealTop, Palette.TealBottom, Palette.TealRim),
        _ => FaceArt.Face(size.X, size.Y, Radius(size), Palette.StoneTop, Palette.StoneBottom, Palette.StoneRim),
    };
}
