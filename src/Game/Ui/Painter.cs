// A small software painter for the front end's pictures: shapes are signed distance functions in
// pixels, drawn with one pixel of anti-aliasing and blended "over" into a premultiplied float
// buffer, which becomes a straight-alpha RGBA8 UiPicture at the end. Runs at build time only.
using System.Numerics;
using TalonRidge.Platform.UI;

namespace TalonRidge.Game.Ui;

/// <summary>Paints anti-aliased shapes, gradients and glows into a picture made in code.</summary>
public sealed class Painter
{
    readonly float[] px; // premultiplied r, g, b, a per pixel, row 0 at the top

    /// <summary>A transparent canvas of the given size.</summary>
    public Painter(int width, int height)
    {
        Width = width;
        Height = height;
        px = new float[width * height * 4];
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }
    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>Blends a colour over one pixel with a coverage 0..1.</summary>
    public void Blend(int x, int y, UiColor c, float coverage = 1f)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        float a = Math.Clamp(c.A * coverage, 0f, 1f);
        if (a <= 0f) return;
        int i = (y * Width + x) * 4;
        float k = 1f - a;
        px[i] = c.R * a + px[i] * k;
        px[i + 1] = c.G * a + px[i + 1] * k;
        px[i + 2] = c.B * a + px[i + 2] * k;
        px[i + 3] = a + px[i + 3] * k;
    }

    /// <summary>Adds light (premultiplied, additive) to one pixel: glows and sun haze.</summary>
    public void Add(int x, int y, UiColor c, float amount)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height || amount <= 0f) return;
        int i = (y * Width + x) * 4;
        float a = c.A * amount;
        px[i] = MathF.Min(1f, px[i] + c.R * a);
        px[i + 1] = MathF.Min(1f, px[i + 1] + c.G * a);
        px[i + 2] = MathF.Min(1f, px[i + 2] + c.B * a);
        px[i + 3] = MathF.Min(1f, px[i + 3] + a);
    }

    /// <summary>Paints every pixel with a colour from a function of its centre (x, y in pixels).</summary>
    public void Shade(Func<float, float, UiColor> color)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++) Blend(x, y, color(x + 0.5f, y + 0.5f));
    }

    /// <summary>Vertical gradient through colour stops (t 0 top, 1 bottom), over the whole canvas.</summary>
    public void VerticalGradient(params (float T, UiColor Color)[] stops)
    {
        for (int y = 0; y < Height; y++)
        {
            var c = Sample(stops, (y + 0.5f) / Height);
            for (int x = 0; x < Width; x++) Blend(x, y, c);
        }
    }

    /// <summary>The colour of a gradient at t.</summary>
    public static UiColor Sample((float T, UiColor Color)[] stops, float t)
    {
        if (t <= stops[0].T) return stops[0].Color;
        for (int i = 1; i < stops.Length; i++)
            if (t <= stops[i].T)
                return UiColor.Lerp(stops[i - 1].Color, stops[i].Color, (t - stops[i - 1].T) / MathF.Max(1e-6f, stops[i].T - stops[i - 1].T));
        return stops[^1].Color;
    }

    /// <summary>Fills a shape given by a signed distance in pixels (negative inside) within a box.</summary>
    public void Fill(Func<Vector2, float> sdf, UiColor c, float minX, float minY, float maxX, float maxY, float feather = 1f)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(minX - feather - 1)), y0 = Math.Max(0, (int)MathF.Floor(minY - feather - 1));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(maxX + feather + 1)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(maxY + feather + 1));
        float f = MathF.Max(0.5f, feather);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float d = sdf(new Vector2(x + 0.5f, y + 0.5f));
                float cov = Math.Clamp(0.5f - d / f, 0f, 1f);
                if (cov > 0f) Blend(x, y, c, cov);
            }
    }

    /// <summary>A filled circle.</summary>
    public void Circle(float cx, float cy, float r, UiColor c, float feather = 1f) =>
        Fill(p => Vector2.Distance(p, new Vector2(cx, cy)) - r, c, cx - r, cy - r, cx + r, cy + r, feather);

    /// <summary>A ring of a thickness centred on radius r.</summary>
    public void Ring(float cx, float cy, float r, float thickness, UiColor c, float feather = 1f) =>
        Fill(p => MathF.Abs(Vector2.Distance(p, new Vector2(cx, cy)) - r) - thickness * 0.5f, c, cx - r - thickness, cy - r - thickness, cx + r + thickness, cy + r + thickness, feather);

    /// <summary>A filled ellipse (approximate distance, good for silhouettes).</summary>
    public void Ellipse(float cx, float cy, float rx, float ry, UiColor c, float feather = 1f) =>
        Fill(p => EllipseDistance(p - new Vector2(cx, cy), rx, ry), c, cx - rx, cy - ry, cx + rx, cy + ry, feather);

    /// <summary>A rounded rectangle.</summary>
    public void RoundRect(float x, float y, float w, float h, float radius, UiColor c, float feather = 1f)
    {
        var centre = new Vector2(x + w * 0.5f, y + h * 0.5f);
        var half = new Vector2(w * 0.5f, h * 0.5f);
        Fill(p => RoundRectDistance(p - centre, half, radius), c, x, y, x + w, y + h, feather);
    }

    /// <summary>A segment with round ends whose radius runs from ra at a to rb at b (limbs, necks, tails).</summary>
    public void Limb(Vector2 a, Vector2 b, float ra, float rb, UiColor c, float feather = 1f)
    {
        float r = MathF.Max(ra, rb);
        Fill(p => LimbDistance(p, a, b, ra, rb), c, MathF.Min(a.X, b.X) - r, MathF.Min(a.Y, b.Y) - r, MathF.Max(a.X, b.X) + r, MathF.Max(a.Y, b.Y) + r, feather);
    }

    /// <summary>A chain of limbs through points with radii (a tapering curve).</summary>
    public void Chain(ReadOnlySpan<Vector2> points, ReadOnlySpan<float> radii, UiColor c, float feather = 1f)
    {
        for (int i = 0; i + 1 < points.Length; i++) Limb(points[i], points[i + 1], radii[i], radii[i + 1], c, feather);
    }

    /// <summary>A filled polygon (any winding, non-self-intersecting).</summary>
    public void Polygon(Vector2[] pts, UiColor c, float feather = 1f)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in pts) { minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y); maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y); }
        Fill(p => PolygonDistance(p, pts), c, minX, minY, maxX, maxY, feather);
    }

    /// <summary>A soft radial glow added as light: full at the centre, none at radius r.</summary>
    public void Glow(float cx, float cy, float r, UiColor c, float strength = 1f, float power = 2f)
    {
        int x0 = Math.Max(0, (int)(cx - r)), x1 = Math.Min(Width - 1, (int)(cx + r));
        int y0 = Math.Max(0, (int)(cy - r)), y1 = Math.Min(Height - 1, (int)(cy + r));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy)) / r;
                if (d < 1f) Add(x, y, c, strength * MathF.Pow(1f - d, power));
            }
    }

    /// <summary>Darkens towards the corners (0 no change, 1 black corners).</summary>
    public void Vignette(float strength, UiColor shade)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float u = (x + 0.5f) / Width * 2f - 1f, v = (y + 0.5f) / Height * 2f - 1f;
                float d = MathF.Min(1f, (u * u * 0.8f + v * v) * 0.6f);
                Blend(x, y, shade, strength * d * d);
            }
    }

    /// <summary>The picture (straight alpha).</summary>
    public UiPicture ToPicture(string name)
    {
        var pic = new UiPicture(Width, Height, name);
        var bytes = pic.Pixels;
        for (int i = 0; i < px.Length; i += 4)
        {
            float a = px[i + 3];
            if (a <= 0f) continue;
            float inv = 1f / a;
            bytes[i] = UiColor.ToByte(px[i] * inv);
            bytes[i + 1] = UiColor.ToByte(px[i + 1] * inv);
            bytes[i + 2] = UiColor.ToByte(px[i + 2] * inv);
            bytes[i + 3] = UiColor.ToByte(a);
        }
        pic.MarkChanged();
        return pic;
    }

    /// <summary>Distance to an axis-aligned ellipse centred at the origin (scaled approximation).</summary>
    public static float EllipseDistance(Vector2 p, float rx, float ry)
    {
        float k0 = new Vector2(p.X / rx, p.Y / ry).Length();
        float k1 = new Vector2(p.X / (rx * rx), p.Y / (ry * ry)).Length();
        return k1 > 1e-6f ? k0 * (k0 - 1f) / k1 : -MathF.Min(rx, ry);
    }

    /// <summary>Distance to a rounded box of half size <paramref name="half"/> centred at the origin.</summary>
    public static float RoundRectDistance(Vector2 p, Vector2 half, float radius)
    {
        radius = MathF.Min(radius, MathF.Min(half.X, half.Y));
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>Distance to a tapering segment.</summary>
    public static float LimbDistance(Vector2 p, Vector2 a, Vector2 b, float ra, float rb)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t) - (ra + (rb - ra) * t);
    }

    /// <summary>Signed distance to a polygon (even-odd inside test).</summary>
    public static float PolygonDistance(Vector2 p, Vector2[] v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            float t = Math.Clamp(Vector2.Dot(w, e) / MathF.Max(1e-9f, e.LengthSquared()), 0f, 1f);
            d = MathF.Min(d, (w - e * t).LengthSquared());
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X) inside = !inside;
        }
        return inside ? -MathF.Sqrt(d) : MathF.Sqrt(d);
    }
}
