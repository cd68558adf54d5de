using System.Numerics;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.UI;

public sealed partial class UiSystem
{
    readonly record struct Hit(UiGraphic Graphic, PixelRect Rect, UiSelectable? Owner);

    readonly List<Hit> hits = new(128);                 // drawing order; hit-tested from the end
    readonly List<UiSelectable> placed = new(64);        // controls laid out this pass, drawing order
    readonly List<Canvas> sorted = new();
    int layoutPass;
    Canvas? modal;              // topmost modal canvas of the last layout, or null
    int modalHitStart, modalPlacedStart; // its first entries in hits / placed: nothing before them takes input
    UiSelectable? focusBeforeModal;

    /// <summary>Number of layout passes run (each frame's end, and before a scripted click).</summary>
    public int LayoutPass => layoutPass;

    /// <summary>Lays out every canvas now and rebuilds the draw list and hit list (runs at the end of each frame).</summary>
    public void Rebuild()
    {
        layoutPass++;
        DrawList.Clear();
        hits.Clear();
        placed.Clear();
        var m = measurer ?? EstimateTextMeasurer.Instance;

        sorted.Clear();
        for (int i = 0; i < canvases.Count; i++) sorted.Add(canvases[i]);
        // Insertion sort: a handful of canvases, stable, and no comparer allocation.
        for (int i = 1; i < sorted.Count; i++)
        {
            var c = sorted[i];
            int j = i - 1;
            while (j >= 0 && Before(c, sorted[j])) { sorted[j + 1] = sorted[j]; j--; }
            sorted[j + 1] = c;
        }

        var screen = new PixelRect(0f, 0f, ScreenSize.X, ScreenSize.Y);
        var wasModal = modal;
        modal = null;
        modalHitStart = modalPlacedStart = 0;
        for (int i = 0; i < sorted.Count; i++)
        {
            var c = sorted[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c.Modal) { modal = c; modalHitStart = hits.Count; modalPlacedStart = placed.Count; }
            float s = c.ScaleFor(ScreenSize);
            Visit(c.SceneObject, screen, new Vector2(s, s), null, m, isRoot: true);
        }
        input.Captured = modal != null;
        ValidateFocus();
        if (modal != null)
        {
            if (modal != wasModal && wasModal == null) focusBeforeModal = focus;
            if (focus == null || BelowModal(focus) || !IsPlaced(focus, layoutPass)) SetFocus(FirstReachable());
        }
        else if (wasModal != null)
        {
            var back = focusBeforeModal;
            focusBeforeModal = null;
            SetFocus(back != null && IsPlaced(back, layoutPass) ? back : null);
        }
    }

    /// <summary>True while a modal canvas is up: the host frees the cursor then, whatever the game asked.</summary>
    public bool CursorMustBeFree => modal != null;

    /// <summary>The topmost modal canvas of the last layout, or null.</summary>
    public Canvas? ModalCanvas => modal;

    static bool Before(Canvas a, Canvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.registrationOrder < b.registrationOrder;

    void Visit(SceneObject obj, PixelRect parentRect, Vector2 unitPx, UiSelectable? owner, ITextMeasurer m, bool isRoot)
    {
        if (!obj.ActiveSelf || !obj.IsAlive) return;
        var comps = obj.Components;
        var rect = parentRect;
        var childUnit = unitPx;
        UiSelectable? own = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsAlive) continue;
            if (!isRoot && c is Canvas nested && nested.Enabled) return; // drawn as a root of its own
            if (c is UiRect ur && !isRoot && ur.Enabled) { rect = ur.Layout(parentRect, unitPx, out childUnit); ur.ScreenRect = rect; ur.layoutFrame = layoutPass; }
            else if (c is UiSelectable sel && sel.Enabled && own == null) own = sel;
        }
        if (own != null)
        {
            own.ScreenRect = rect;
            own.layoutFrame = layoutPass;
            if (own.TargetGraphic == null) own.AdoptDefaultTarget();
            placed.Add(own);
            owner = own;
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UiGraphic g || !g.Enabled || !g.IsAlive) continue;
            g.Emit(DrawList, rect, unitPx, m);
            if (g.RaycastTarget) hits.Add(new Hit(g, rect, owner));
        }
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i).SceneObject, rect, childUnit, owner, m, isRoot: false);
        if (own != null && own.focusShown) EmitFocusRing(own, rect, unitPx);
    }

    void EmitFocusRing(UiSelectable s, PixelRect r, Vector2 unitPx)
    {
        var look = s.Look;
        if (look.FocusRing.A <= 0f || look.FocusRingWidth <= 0f) return;
        float unit = MathF.Min(unitPx.X, unitPx.Y);
        float w = look.FocusRingWidth * unit;
        float radius = s.TargetGraphic is UiImage img ? img.CornerRadius * unit : 0f;
        DrawList.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Outline,
            Rect = new PixelRect(r.X - w, r.Y - w, r.Width + 2f * w, r.Height + 2f * w),
            Color = look.FocusRing,
            Radius = radius > 0f ? radius + w : 0f,
            Thickness = w,
        });
    }

    /// <summary>The topmost raycast-target graphic at a window pixel from the last layout, or null.</summary>
    public UiGraphic? GraphicAt(Vector2 px) => TryHit(px, out var h) ? h.Graphic : null;

    /// <summary>The control that would receive a pointer at a window pixel (null when none, or blocked by a plain graphic).</summary>
    public UiSelectable? ControlAt(Vector2 px) => TryHit(px, out var h) ? h.Owner : null;

    bool TryHit(Vector2 px, out Hit hit)
    {
        for (int i = hits.Count - 1; i >= modalHitStart; i--)
        {
            var h = hits[i];
            if (!h.Rect.Contains(px) || !h.Graphic.IsActiveAndEnabled) continue;
            hit = h;
            return true;
        }
        hit = default;
        return false;
    }

    /// <summary>True when a live control was placed by the last layout pass.</summary>
    static bool IsPlaced(UiSelectable s, int pass) => s.layoutFrame == pass && s.IsActiveAndEnabled && s.IsAlive;
}
