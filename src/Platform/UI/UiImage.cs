using System.Numerics;

namespace TalonRidge.Platform.UI;

/// <summary>A coloured rect or picture, with a fill amount (bars, radial timers), rounded corners and an outline.</summary>
public sealed class UiImage : UiGraphic
{
    float fillAmount = 1f;

    /// <summary>Picture to draw, tinted by the colour; null draws a flat rect.</summary>
    public UiPicture? Picture { get; set; }

    /// <summary>How the fill amount shows.</summary>
    public UiFillMethod FillMethod { get; set; }

    /// <summary>Fill origin: horizontal 0 left / 1 right; vertical 0 bottom / 1 top; radial 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get; set; }

    /// <summary>Radial fill sweeps clockwise.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Shown fraction 0..1.</summary>
    public float FillAmount { get => fillAmount; set => fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; }

    /// <summary>Corner radius of a flat rect in canvas units.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Outline colour (clear: none).</summary>
    public UiColor OutlineColor { get; set; } = UiColor.Clear;

    /// <summary>Outline thickness in canvas units, drawn inside the rect.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>Fit a picture inside the rect keeping its proportions.</summary>
    public bool PreserveAspect { get; set; }

    internal override void Emit(UiDrawList list, in PixelRect rect, Vector2 unitPx, ITextMeasurer measurer)
    {
        var r = rect;
        if (Picture != null && PreserveAspect && Picture.Height > 0 && r.Height > 0f)
        {
            float pa = (float)Picture.Width / Picture.Height, ra = r.Width / r.Height;
            r = pa > ra
                ? new PixelRect(r.X, r.Y + (r.Height - r.Width / pa) * 0.5f, r.Width, r.Width / pa)
                : new PixelRect(r.X + (r.Width - r.Height * pa) * 0.5f, r.Y, r.Height * pa, r.Height);
        }
        float unit = MathF.Min(unitPx.X, unitPx.Y);
        float radius = MathF.Min(CornerRadius * unit, MathF.Min(r.Width, r.Height) * 0.5f);
        var color = DrawnColor;
        if (color.A > 0f && r.Width > 0f && r.Height > 0f)
        {
            if (FillMethod == UiFillMethod.Radial360 && fillAmount < 1f) EmitRadial(list, r, color);
            else EmitLinear(list, r, color, radius);
        }
        if (OutlineWidth > 0f && OutlineColor.A > 0f)
        {
            var oc = OutlineColor * tint;
            list.Add(new UiDrawCommand { Kind = UiDrawKind.Outline, Rect = r, Color = oc, Radius = radius, Thickness = OutlineWidth * unit });
        }
    }

    void EmitLinear(UiDrawList list, PixelRect r, UiColor color, float radius)
    {
        float f = FillMethod == UiFillMethod.None ? 1f : fillAmount;
        if (f <= 0f) return;
        var dest = r;
        var src = new PixelRect(0f, 0f, 1f, 1f);
        if (FillMethod == UiFillMethod.Horizontal)
        {
            bool fromRight = FillOrigin == 1;
            dest = new PixelRect(fromRight ? r.X + r.Width * (1f - f) : r.X, r.Y, r.Width * f, r.Height);
            src = new PixelRect(fromRight ? 1f - f : 0f, 0f, f, 1f);
        }
        else if (FillMethod == UiFillMethod.Vertical)
        {
            bool fromTop = FillOrigin == 1;
            dest = new PixelRect(r.X, fromTop ? r.Y : r.Y + r.Height * (1f - f), r.Width, r.Height * f);
            src = new PixelRect(0f, fromTop ? 0f : 1f - f, 1f, f);
        }
        if (Picture != null)
            list.Add(new UiDrawCommand { Kind = UiDrawKind.Picture, Rect = dest, Color = color, Picture = Picture, Source = src });
        else
            list.Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Rect = dest, Color = color, Radius = MathF.Min(radius, MathF.Min(dest.Width, dest.Height) * 0.5f) });
    }

    // A pie sweep clipped to the rect: a fan from the centre through the boundary points at the
    // start and end angles and every corner swept over. Angles are degrees clockwise from screen up.
    void EmitRadial(UiDrawList list, PixelRect r, UiColor color)
    {
        if (fillAmount <= 0f) return;
        float start = (FillOrigin & 3) switch { 0 => 180f, 1 => 90f, 2 => 0f, _ => 270f };
        float sweep = fillAmount * 360f;
        float dir = FillClockwise ? 1f : -1f;
        float hw = r.Width * 0.5f, hh = r.Height * 0.5f;
        var c = r.Center;
        float cornerA = MathF.Atan2(hw, hh) * (180f / MathF.PI);
        Span<float> corners = stackalloc float[4];
        corners[0] = cornerA; corners[1] = 180f - cornerA; corners[2] = 180f + cornerA; corners[3] = 360f - cornerA;
        Span<float> along = stackalloc float[6];
        int n = 0;
        along[n++] = 0f;
        for (int i = 0; i < 4; i++)
        {
            float u = (dir * (corners[i] - start)) % 360f;
            if (u < 0f) u += 360f;
            if (u > 0f && u < sweep) along[n++] = u;
        }
        along[n++] = sweep;
        along[1..(n - 1)].Sort();

        int first = list.VertexCount;
        var centreV = new UiVertex(c, new Vector2(0.5f, 0.5f));
        var prev = Boundary(r, c, hw, hh, start);
        for (int i = 1; i < n; i++)
        {
            var next = Boundary(r, c, hw, hh, start + dir * along[i]);
            list.AddVertex(centreV);
            list.AddVertex(prev);
            list.AddVertex(next);
            prev = next;
        }
        list.Add(new UiDrawCommand { Kind = UiDrawKind.Triangles, Rect = r, Color = color, Picture = Picture, VertexStart = first, VertexCount = list.VertexCount - first });
    }

    static UiVertex Boundary(PixelRect r, Vector2 c, float hw, float hh, float degrees)
    {
        float a = degrees * (MathF.PI / 180f);
        var d = new Vector2(MathF.Sin(a), -MathF.Cos(a));
        float tx = MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue;
        float ty = MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue;
        var p = c + d * MathF.Min(tx, ty);
        return new UiVertex(p, new Vector2(r.Width > 0f ? (p.X - r.X) / r.Width : 0f, r.Height > 0f ? (p.Y - r.Y) / r.Height : 0f));
    }
}
