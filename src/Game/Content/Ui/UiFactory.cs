// Builds UI objects in the game's look: one canvas per screen, panels, labels and buttons with
// the shared palette and type scale. Scene builders call it; nothing here runs per frame.
using System.Numerics;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.UI;

namespace TalonRidge.Game.Content.Ui;

/// <summary>Makes canvases, panels, labels and buttons in the game's look.</summary>
public static class UiFactory
{
    /// <summary>The look of the game's buttons.</summary>
    public static readonly ButtonLook ButtonLook = new()
    {
        Normal = UiColor.White,
        Hover = new UiColor(1.12f, 1.08f, 0.98f),
        Pressed = new UiColor(0.78f, 0.74f, 0.7f),
        Disabled = new UiColor(0.55f, 0.58f, 0.56f, 0.75f),
        Focused = new UiColor(1.1f, 1.05f, 0.95f),
        FocusRing = Palette.Amber,
        FocusRingWidth = 3f,
    };

    /// <summary>A canvas filling the window.</summary>
    public static SceneObject Canvas(Runtime runtime, string name, int sortOrder = 0)
    {
        var o = runtime.CreateObject(name);
        o.AddComponent<Canvas>().SortOrder = sortOrder;
        o.AddComponent<UiRect>().Stretch();
        return o;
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

    /// <summary>A full-size filled rectangle (backgrounds, covers).</summary>
    public static UiImage Fill(SceneObject parent, string name, UiColor color)
    {
        var o = parent.Runtime.CreateObject(name, parent.Transform);
        o.AddComponent<UiRect>().Stretch();
        var img = o.AddComponent<UiImage>();
        img.Color = color;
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

    /// <summary>A button with a rounded face and a centred caption; the object is named <paramref name="name"/> (what drive scripts click).</summary>
    public static UiButton Button(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, Action onClick,
        UiColor? face = null, float fontSize = TypeScale.Button)
    {
        var img = Panel(parent, name, face ?? Palette.Amber, anchor, position, size, cornerRadius: size.Y * 0.3f);
        img.OutlineColor = Palette.Bone.WithAlpha(0.35f);
        img.OutlineWidth = 2f;
        var b = img.SceneObject.AddComponent<UiButton>();
        b.Look = ButtonLook;
        b.OnClick.AddListener(onClick);
        var text = Label(img.SceneObject, name + "Label", caption, fontSize, Palette.Night, new Vector2(0.5f, 0.5f), Vector2.Zero, size, bold: true);
        text.RaycastTarget = false;
        return b;
    }
}
