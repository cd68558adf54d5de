// Rect layout in canvas units with y up, as in the usual engine: anchors are fractions of the
// parent rect ((0,0) bottom-left, (1,1) top-right), the pivot a fraction of this rect,
// AnchoredPosition the pivot's offset from the anchor point, SizeDelta the size beyond the
// anchors' span. The object's transform adds to this: its local x/y offset the rect (so a
// tween of the transform moves the widget) and its local x/y scale scales the rect and its
// children about the pivot. Rotation is not supported. The computed result is in window pixels.
using System.Numerics;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.UI;

/// <summary>Anchored rectangle of a UI object inside its parent's rect.</summary>
public sealed class UiRect : Component
{
    internal int layoutFrame = -1; // UiSystem layout pass that last placed this rect

    /// <summary>Lower-left anchor as a fraction of the parent rect.</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    /// <summary>Upper-right anchor as a fraction of the parent rect.</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    /// <summary>Pivot as a fraction of this rect ((0,0) bottom-left).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>Pivot offset from the anchor reference point, canvas units.</summary>
    public Vector2 AnchoredPosition { get; set; }
    /// <summary>Size added to the anchors' span, canvas units (the size itself when the anchors meet).</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Rect in window pixels from the last layout pass.</summary>
    public PixelRect ScreenRect { get; internal set; }

    /// <summary>Lower-left corner offset from the lower-left anchor (canvas units).</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set { var d = value - OffsetMin; SizeDelta -= d; AnchoredPosition += d * (Vector2.One - Pivot); }
    }

    /// <summary>Upper-right corner offset from the upper-right anchor (canvas units).</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set { var d = value - OffsetMax; SizeDelta += d; AnchoredPosition += d * Pivot; }
    }

    /// <summary>Fills the parent, inset by margins in canvas units.</summary>
    public UiRect Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    /// <summary>Fixed size at an anchor point of the parent, pivot on that same point, offset by <paramref name="position"/>.</summary>
    public UiRect Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>
    /// Places this rect inside a parent pixel rect. <paramref name="unitPx"/> is pixels per canvas
    /// unit on each axis at the parent; the unit scale for the children (with the transform's
    /// scale folded in) comes back in <paramref name="childUnitPx"/>.
    /// </summary>
    internal PixelRect Layout(in PixelRect parent, Vector2 unitPx, out Vector2 childUnitPx)
    {
        float pw = unitPx.X > 0f ? parent.Width / unitPx.X : 0f;
        float ph = unitPx.Y > 0f ? parent.Height / unitPx.Y : 0f;
        // In parent-local canvas units from here on, origin at the parent's bottom-left, y up.
        var aMin = new Vector2(AnchorMin.X * pw, AnchorMin.Y * ph);
        var aMax = new Vector2(AnchorMax.X * pw, AnchorMax.Y * ph);
        var size = Vector2.Max(Vector2.Zero, aMax - aMin + SizeDelta);
        var local = Transform.LocalPosition;
        var pivotPos = aMin + (aMax - aMin) * Pivot + AnchoredPosition + new Vector2(local.X, local.Y);
        var ls = Transform.LocalScale;
        var scale = Vector2.Max(Vector2.Zero, new Vector2(ls.X, ls.Y));
        size *= scale;
        var min = pivotPos - size * Pivot;
        childUnitPx = unitPx * scale;
        return new PixelRect(
            parent.X + min.X * unitPx.X,
            parent.Y + parent.Height - (min.Y + size.Y) * unitPx.Y,
            size.X * unitPx.X,
            size.Y * unitPx.Y);
    }
}
