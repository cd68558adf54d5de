// Faces of buttons, tiles and panels: rounded shapes with a vertical gradient, a lit top bevel,
// a darker lip at the bottom and a fine rim, painted at twice the reference size so they stay
// crisp, and cached by size and style. Also the glow ring of the level highlight and the ember.
using System.Collections.Concurrent;
using TalonRidge.Platform.UI;

namespace TalonRidge.Game.Ui;

/// <summary>Painted faces for buttons, tiles and panels.</summary>
public static class FaceArt
{
    const float Density = 2f; // picture pixels per canvas unit

    // Immutable caches: a face is a pure function of its key, painted once per process and never changed.
    static readonly ConcurrentDictionary<(int W, int H, int R, uint Top, uint Bottom, uint Rim), UiPicture> faces = new();

    /// <summary>A rounded face of a size in canvas units, from a top colour to a bottom colour with a rim.</summary>
    public static UiPicture Face(float width, float height, float radius, uint topRgb, uint bottomRgb, uint rimRgb) =>
        faces.GetOrAdd(((int)width, (int)height, (int)radius, topRgb, bottomRgb, rimRgb), key =>
        {
            int w = (int)(key.W * Density), h = (int)(key.H * Density);
            float r = key.R * Density;
            var p = new Painter(w, h);
            var top = UiColor.FromHex(key.Top);
            var bottom = UiColor.FromHex(key.Bottom);
            var rim = UiColor.FromHex(key.Rim);
            // Drop lip, body, bevel light, rim.
            p.RoundRect(0, 2 * Density, w, h - 2 * Density, r, UiColor.Lerp(bottom, UiColor.Black, 0.45f));
            var pic = p;
            for (int y = 0; y < h; y++)
            {
                var c = UiColor.Lerp(top, bottom, (float)y / h);
                for (int x = 0; x < w; x++)
                {
                    float d = Painter.RoundRectDistance(new System.Numerics.Vector2(x + 0.5f - w * 0.5f, y + 0.5f - (h - 3 * Density) * 0.5f), new System.Numerics.Vector2(w * 0.5f, (h - 3 * Density) * 0.5f), r);
                    float cov = Math.Clamp(0.5f - d, 0f, 1f);
                    if (cov <= 0f) continue;
                    pic.Blend(x, y, c, cov);
                    float rimCov = Math.Clamp(1f - MathF.Abs(d + 1.5f * Density) / (1.2f * Density), 0f, 1f);
                    if (rimCov > 0f) pic.Blend(x, y, rim, rimCov * 0.8f);
                    if (y < h * 0.45f && d < -2f * Density) pic.Add(x, y, UiColor.White, 0.10f * (1f - y / (h * 0.45f)));
                }
            }
            return p.ToPicture($"face {key.W}x{key.H}");
        });

    static readonly ConcurrentDictionary<(int W, int H, int R), UiPicture> glows = new();

    /// <summary>A soft glow ring round a rounded rect of a size in canvas units; the picture is larger by <paramref name="spread"/> on each side.</summary>
    public static UiPicture GlowRing(float width, float height, float radius, float spread) =>
        glows.GetOrAdd(((int)width, (int)height, (int)radius), key =>
        {
            int w = (int)((key.W + 2 * spread) * Density), h = (int)((key.H + 2 * spread) * Density);
            var p = new Painter(w, h);
            var half = new System.Numerics.Vector2(key.W * 0.5f * Density, key.H * 0.5f * Density);
            var centre = new System.Numerics.Vector2(w * 0.5f, h * 0.5f);
            float s = spread * Density;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    float d = Painter.RoundRectDistance(new System.Numerics.Vector2(x + 0.5f, y + 0.5f) - centre, half, key.R * Density);
                    if (d < -2f * Density || d > s) continue;
                    float a = d < 0f ? 1f - (-d / (2f * Density)) : MathF.Pow(1f - d / s, 2.2f);
                    p.Blend(x, y, UiColor.White, a);
                }
            return p.ToPicture("glow ring");
        });

    static readonly Lazy<UiPicture> ember = new(() =>
    {
        var p = new Painter(48, 48);
        p.Glow(24, 24, 24, UiColor.White, 1f, 2.4f);
        p.Circle(24, 24, 3.5f, UiColor.White);
        return p.ToPicture("ember");
    });

    /// <summary>A soft round spark for the rising particles.</summary>
    public static UiPicture Ember => ember.Value;

    static readonly Lazy<UiPicture> ring = new(() =>
    {
        var p = new Painter(128, 128);
        p.Ring(64, 64, 52, 12, UiColor.White, 1.5f);
        return p.ToPicture("spinner ring");
    });

    /// <summary>A thick ring for the loading spinner.</summary>
    public static UiPicture Ring => ring.Value;
}
