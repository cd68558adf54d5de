// A telescopic sight's view: everything outside a centred circle is masked, a ring lines the
// circle's edge and a duplex reticle (fine cross, heavy posts from the edge) crosses at the centre.
// Every size is a fraction of the rect's height, so the lens is the same round shape at any window
// shape; the width only decides how much mask there is beside it.
using System.Numerics;

namespace TalonRidge.Platform.UI;

/// <summary>A round lens centred on its rect: <see cref="UiGraphic.Color"/> outside it, a ring and a reticle, sized from the rect's height.</summary>
public sealed class UiLens : UiGraphic
{
    const int Segments = 128; // the polygon's edge strays 0.1 px from the true circle at 1440 px

    /// <summary>Radius of the lens as a fraction of the rect's height.</summary>
    public float RadiusFraction { get; set; } = 0.46f;
    /// <summary>Width of the ring inside the lens edge, as a fraction of the rect's height.</summary>
    public float RingFraction { get; set; } = 0.03f;
    /// <summary>Colour of the ring (keep it distinct from the mask so the lens edge reads).</summary>
    public UiColor RingColor { get; set; } = UiColor.FromHex(0x15191C);
    /// <summary>Colour of the soft shade just inside the ring.</summary>
    public UiColor ShadeColor { get; set; } = UiColor.FromHex(0x000000, 0.35f);
    /// <summary>Colour of the reticle.</summary>
    public UiColor ReticleColor { get; set; } = UiColor.FromHex(0x000000);
    /// <summary>Thickness of the fine cross as a fraction of the rect's height (never under one pixel).</summary>
    public float LineFraction { get; set; } = 0.0021f;
    /// <summary>Thickness of the heavy posts as a fraction of the rect's height.</summary>
    public float PostFraction { get; set; } = 0.011f;
    /// <summary>Where the posts stop, as a fraction of the radius from the centre.</summary>
    public float PostReach { get; set; } = 0.45f;

    /// <summary>Centre and radius in pixels of the lens drawn in <paramref name="rect"/>.</summary>
    public (Vector2 Centre, float Radius) LensIn(in PixelRect rect) => (rect.Center, RadiusFraction * rect.Height);

    internal override void Emit(UiDrawList list, in PixelRect rect, Vector2 unitPx, ITextMeasurer measurer)
    {
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        var (c, r) = LensIn(rect);
        float h = rect.Height;
        var mask = DrawnColor;
        EmitMask(list, rect, c, r, mask);
        float ring = MathF.Max(2f, RingFraction * h);
        EmitAnnulus(list, c, r, r - ring, RingColor * tint);
        EmitAnnulus(list, c, r - ring, r - ring * 2.2f, ShadeColor * tint);

        var ret = ReticleColor * tint;
        float line = MathF.Max(1f, MathF.Round(LineFraction * h));
        float post = MathF.Max(line * 2f, MathF.Round(PostFraction * h));
        float inner = r - ring;
        // Fine cross through the centre, from ring to ring, centred on the middle of the rect.
        Bar(list, new PixelRect(c.X - inner, c.Y - line * 0.5f, inner * 2f, line), ret);
        Bar(list, new PixelRect(c.X - line * 0.5f, c.Y - inner, line, inner * 2f), ret);
        // Heavy posts from the ring at the left, right and bottom (the top stays clear to see over).
        float reach = r * PostReach;
        Bar(list, new PixelRect(c.X - inner, c.Y - post * 0.5f, inner - reach, post), ret);
        Bar(list, new PixelRect(c.X + reach, c.Y - post * 0.5f, inner - reach, post), ret);
        Bar(list, new PixelRect(c.X - post * 0.5f, c.Y + reach, post, inner - reach), ret);
    }

    static void Bar(UiDrawList list, PixelRect r, UiColor color)
    {
        if (r.Width > 0f && r.Height > 0f) list.Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Rect = r, Color = color });
    }

    static Vector2 OnCircle(Vector2 c, float r, int i)
    {
        float a = (i % Segments) * (MathF.Tau / Segments);
        return c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
    }

    // The rect outside the circle's bounding square as up to four bars, then the square's corners
    // outside the circle as fans from each corner over its quarter of the circle.
    static void EmitMask(UiDrawList list, in PixelRect rect, Vector2 c, float r, UiColor color)
    {
        if (color.A <= 0f) return;
        float left = c.X - r, right = c.X + r, top = c.Y - r, bottom = c.Y + r;
        Bar(list, new PixelRect(rect.X, rect.Y, left - rect.X, rect.Height), color);
        Bar(list, new PixelRect(right, rect.Y, rect.Right - right, rect.Height), color);
        Bar(list, new PixelRect(left, rect.Y, r * 2f, top - rect.Y), color);
        Bar(list, new PixelRect(left, bottom, r * 2f, rect.Bottom - bottom), color);
        int first = list.VertexCount;
        const int Quarter = Segments / 4;
        for (int q = 0; q < 4; q++)
        {
            // Quarter q runs from angle q*90° to (q+1)*90° (y down: 0 right, 90 below, 180 left, 270 above).
            var corner = new Vector2(q == 0 || q == 3 ? right : left, q < 2 ? bottom : top);
            var cv = new UiVertex(corner, Vector2.Zero);
            for (int i = q * Quarter; i < (q + 1) * Quarter; i++)
            {
                list.AddVertex(cv);
                list.AddVertex(new UiVertex(OnCircle(c, r, i), Vector2.Zero));
                list.AddVertex(new UiVertex(OnCircle(c, r, i + 1), Vector2.Zero));
            }
        }
        list.Add(new UiDrawCommand { Kind = UiDrawKind.Triangles, Rect = rect, Color = color, VertexStart = first, VertexCount = list.VertexCount - first });
    }

    static void EmitAnnulus(UiDrawList list, Vector2 c, float outer, float inner, UiColor color)
    {
        if (color.A <= 0f || inner >= outer) return;
        int first = list.VertexCount;
        for (int i = 0; i < Segments; i++)
        {
            var o0 = new UiVertex(OnCircle(c, outer, i), Vector2.Zero);
            var o1 = new UiVertex(OnCircle(c, outer, i + 1), Vector2.Zero);
            var i0 = new UiVertex(OnCircle(c, MathF.Max(0f, inner), i), Vector2.Zero);
            var i1 = new UiVertex(OnCircle(c, MathF.Max(0f, inner), i + 1), Vector2.Zero);
            list.AddVertex(o0); list.AddVertex(o1); list.AddVertex(i1);
            list.AddVertex(o0); list.AddVertex(i1); list.AddVertex(i0);
        }
        var box = new PixelRect(c.X - outer, c.Y - outer, outer * 2f, outer * 2f);
        list.Add(new UiDrawCommand { Kind = UiDrawKind.Triangles, Rect = box, Color = color, VertexStart = first, VertexCount = list.VertexCount - first });
    }
}
