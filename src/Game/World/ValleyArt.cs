// The painted backdrop behind every front-end screen: the fern valley at dusk. Sky from deep teal
// to amber, a low sun, streaks of lit cloud, three ranges of hills fading into the haze (a
// smoking volcano among the far ones), a lake holding the sky, a herd of long-necks on the far
// shore, pteranodons crossing, a predator on the near ridge and ferns framing the foreground.
// Fixed by a seed; painted once per build of the game (kept in the picture cache between runs)
// and shared by every screen.
using TalonRidge.Game.Ui;
using System.Collections.Concurrent;
using System.Numerics;
using TalonRidge.Platform.UI;

namespace TalonRidge.Game.World;

/// <summary>The dusk valley backdrop.</summary>
public static class ValleyArt
{
    /// <summary>Width of the painting in pixels (the 1280x720 reference).</summary>
    public const int Width = 1280;
    /// <summary>Height of the painting in pixels.</summary>
    public const int Height = 720;

    const int Seed = 1931;
    static readonly string CacheKey = $"{Width}x{Height} seed {Seed}";

    // An immutable cache: the pixels depend only on the constants here, so whichever runtime asks
    // first (loading them from its picture cache or painting them) fills it for the process.
    static readonly ConcurrentDictionary<string, Lazy<UiPicture>> painted = new(StringComparer.Ordinal);

    static UiPicture Once(string name, PictureCache? cache, Func<UiPicture> paint) =>
        painted.GetOrAdd(name, n => new Lazy<UiPicture>(() => cache != null ? cache.GetOrPaint(n, CacheKey, paint) : paint())).Value;

    /// <summary>The painting, shared by every screen; <paramref name="cache"/> (may be null) keeps it between runs.</summary>
    public static UiPicture Backdrop(PictureCache? cache) => Once("dusk valley", cache, () => Paint(Width, Height, Seed));
    /// <summary>The painting darkened on the left, where the main menu stands.</summary>
    public static UiPicture Menu(PictureCache? cache) => Once("dusk valley, menu", cache,
        () => Shaded(Backdrop(cache), "dusk valley, menu", dim: 0f, leftWidth: 0.56f, leftAlpha: 0.9f, floorHeight: 0.25f, floorAlpha: 0.7f));
    /// <summary>The painting dimmed all over and darker at the foot (cards and tiles stand on it).</summary>
    public static UiPicture Dimmed(PictureCache? cache) => Once("dusk valley, dimmed", cache,
        () => Shaded(Backdrop(cache), "dusk valley, dimmed", dim: 0.5f, leftWidth: 0f, leftAlpha: 0f, floorHeight: 0.42f, floorAlpha: 0.85f));

    // Shades baked into a copy rather than stretched ramps drawn on top: no sampling seams.
    static UiPicture Shaded(UiPicture source, string name, float dim, float leftWidth, float leftAlpha, float floorHeight, float floorAlpha)
    {
        var pic = new UiPicture(source.Width, source.Height, name);
        var src = source.Pixels;
        var dst = pic.Pixels;
        var night = UiColor.FromHex(0x0E1A1F);
        for (int y = 0; y < source.Height; y++)
        {
            float fromBottom = 1f - (y + 0.5f) / source.Height;
            float floor = floorHeight > 0f ? Smooth(1f - fromBottom / floorHeight) * floorAlpha : 0f;
            for (int x = 0; x < source.Width; x++)
            {
                float fromLeft = (x + 0.5f) / source.Width;
                float left = leftWidth > 0f ? Smooth(1f - fromLeft / leftWidth) * leftAlpha : 0f;
                float a = 1f - (1f - dim) * (1f - left) * (1f - floor);
                int i = (y * source.Width + x) * 4;
                dst[i] = UiColor.ToByte(src[i] / 255f * (1f - a) + night.R * a);
                dst[i + 1] = UiColor.ToByte(src[i + 1] / 255f * (1f - a) + night.G * a);
                dst[i + 2] = UiColor.ToByte(src[i + 2] / 255f * (1f - a) + night.B * a);
                dst[i + 3] = src[i + 3];
            }
        }
        pic.MarkChanged();
        return pic;
    }

    static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    static readonly (float, UiColor)[] Sky =
    [
        (0.00f, UiColor.FromHex(0x0B1C28)),
        (0.22f, UiColor.FromHex(0x1D3344)),
        (0.40f, UiColor.FromHex(0x4A4360)),
        (0.52f, UiColor.FromHex(0x9A5A5A)),
        (0.60f, UiColor.FromHex(0xD98A4E)),
        (0.66f, UiColor.FromHex(0xF2B865)),
    ];

    /// <summary>Paints the valley at any size (the layout scales with it).</summary>
    public static UiPicture Paint(int w, int h, int seed)
    {
        var p = new Painter(w, h);
        var noise = new Noise(seed);
        float k = w / 1280f; // layout units of the 1280x720 design
        float horizon = 0.66f * h;

        p.VerticalGradient(Sky);
        var sun = new Vector2(860f * k, 372f * k);
        p.Glow(sun.X, sun.Y, 520f * k, UiColor.FromHex(0xF2A24A), 0.55f, 2.2f);
        p.Glow(sun.X, sun.Y, 140f * k, UiColor.FromHex(0xFFE0A0), 0.8f, 1.6f);
        p.Circle(sun.X, sun.Y, 44f * k, UiColor.FromHex(0xFFE9BE));
        Clouds(p, noise, k, horizon);
        for (int i = 0; i < 3; i++)
            Silhouettes.Pteranodon(p, (560f + i * 70f) * k, (200f - i * 28f + (i == 1 ? 18 : 0)) * k, (0.62f - i * 0.1f) * k, 1f, UiColor.FromHex(0x2A2738), flap: i * 0.4f);

        // Far range with the volcano, then its haze.
        var far = UiColor.FromHex(0x5E4A62);
        Ridge(p, x => 0.56f * h - 60f * k * noise.Ridged(x / (300f * k), 3.1f, 4) - Volcano(x, 250f * k, 0.40f * h, 0.56f * h, 150f * k), far, h);
        Plume(p, noise, 250f * k, 0.40f * h, k);
        Haze(p, 0.56f * h, 60f * k, UiColor.FromHex(0xE39A5C), 0.35f);

        // Middle range and the long-necks' shore.
        var mid = UiColor.FromHex(0x3E3A52);
        Func<float, float> midLine = x => 0.62f * h - 46f * k * (0.5f + 0.5f * noise.Fbm(x / (380f * k), 7.7f, 4)) - 30f * k * MathF.Exp(-MathF.Pow((x - 420f * k) / (260f * k), 2));
        Ridge(p, midLine, mid, h);
        Silhouettes.Sauropod(p, 360f * k, midLine(360f * k) + 4f * k, 0.36f * k, 1f, UiColor.FromHex(0x2F2C42));
        Silhouettes.Sauropod(p, 470f * k, midLine(470f * k) + 4f * k, 0.28f * k, 1f, UiColor.FromHex(0x312E45));
        Silhouettes.Sauropod(p, 210f * k, midLine(210f * k) + 4f * k, 0.22f * k, -1f, UiColor.FromHex(0x34304A));
        Haze(p, 0.62f * h, 40f * k, UiColor.FromHex(0xD0845A), 0.25f);

        Lake(p, noise, 0.635f * h, 0.74f * h, sun.X, k);

        // Near ridge with trees and the predator on its rock.
        var near = UiColor.FromHex(0x18202B);
        Func<float, float> nearLine = x => 0.78f * h - 52f * k * (0.5f + 0.5f * noise.Fbm(x / (300f * k), 21.3f, 5)) - 70f * k * MathF.Exp(-MathF.Pow((x - 1040f * k) / (170f * k), 2));
        Ridge(p, nearLine, near, h);
        for (int i = 0; i < 9; i++)
        {
            float tx = (60f + i * 97f + (i % 3) * 23f) * k;
            if ((tx > 900f * k && tx < 1180f * k) || (tx > 330f * k && tx < 520f * k)) continue;
            if (i % 3 == 1) Silhouettes.TreeFern(p, tx, nearLine(tx) + 6f * k, (90f + (i % 4) * 18f) * k, (i % 2 == 0 ? 1 : -1) * 0.4f, near);
            else Silhouettes.Conifer(p, tx, nearLine(tx) + 6f * k, (110f + (i % 4) * 26f) * k, near);
        }
        Silhouettes.Theropod(p, 1040f * k, nearLine(1040f * k) + 5f * k, 0.62f * k, -1f, UiColor.FromHex(0x10151D));

        // Foreground ferns and ground.
        var fore = UiColor.FromHex(0x0A0F14);
        Ridge(p, x => 0.93f * h - 14f * k * noise.Fbm(x / (120f * k), 40.1f, 3), fore, h);
        for (int i = 0; i < 9; i++)
        {
            float a = MathF.PI * (0.12f + i * 0.1f);
            Silhouettes.Frond(p, new Vector2(40f * k, h + 10f), new Vector2(MathF.Cos(a), -MathF.Sin(a)), (210f + (i % 3) * 40f) * k, 0.55f, fore);
            Silhouettes.Frond(p, new Vector2(1250f * k, h + 10f), new Vector2(-MathF.Cos(a), -MathF.Sin(a)), (190f + (i % 3) * 40f) * k, 0.55f, fore);
        }
        p.Vignette(0.55f, UiColor.FromHex(0x060B10));
        return p.ToPicture("dusk valley");
    }

    static float Volcano(float x, float cx, float peakY, float baseY, float halfWidth)
    {
        float d = MathF.Abs(x - cx) / halfWidth;
        if (d >= 1f) return 0f;
        float crater = d < 0.08f ? (0.08f - d) * 40f : 0f;
        return (baseY - peakY) * MathF.Pow(1f - d, 1.6f) - crater;
    }

    // Fills below a skyline with an anti-aliased top edge.
    static void Ridge(Painter p, Func<float, float> line, UiColor c, int h)
    {
        for (int x = 0; x < p.Width; x++)
        {
            float top = line(x + 0.5f);
            int y0 = Math.Max(0, (int)MathF.Floor(top));
            for (int y = y0; y < h; y++)
            {
                float cov = Math.Clamp(y + 1f - top, 0f, 1f);
                p.Blend(x, y, c, cov);
            }
        }
    }

    static void Haze(Painter p, float baseY, float depth, UiColor c, float strength)
    {
        for (int y = Math.Max(0, (int)(baseY - depth)); y < Math.Min(p.Height, (int)(baseY + depth * 0.3f)); y++)
        {
            float t = 1f - MathF.Abs(y - baseY) / depth;
            for (int x = 0; x < p.Width; x++) p.Blend(x, y, c, strength * t * t);
        }
    }

    static void Clouds(Painter p, Noise noise, float k, float horizon)
    {
        var lit = UiColor.FromHex(0xF4B27A);
        var cool = UiColor.FromHex(0x6A5877);
        for (int y = (int)(60f * k); y < (int)(horizon - 40f * k); y++)
        {
            float v = y / horizon;
            for (int x = 0; x < p.Width; x++)
            {
                float n = noise.Fbm(x / (520f * k), y / (38f * k) + 50f, 4);
                float a = Math.Clamp((n - 0.12f) * 2.6f, 0f, 1f) * 0.55f;
                if (a > 0f) p.Blend(x, y, UiColor.Lerp(cool, lit, v * v), a);
            }
        }
    }

    static void Plume(Painter p, Noise noise, float x, float y, float k)
    {
        for (int i = 0; i < 14; i++)
        {
            float t = i / 13f;
            float px = x + (t * 150f + noise.Gradient(t * 3f, 4.2f) * 20f) * k;
            float py = y - (10f + t * 150f) * k;
            p.Glow(px, py, (22f + t * 50f) * k, UiColor.FromHex(0x8E7078), 0.28f * (1f - t * 0.6f), 1.4f);
        }
        p.Glow(x, y + 4f * k, 26f * k, UiColor.FromHex(0xFF7A30), 0.7f, 1.8f);
    }

    static void Lake(Painter p, Noise noise, float top, float bottom, float sunX, float k)
    {
        for (int y = (int)top; y < (int)bottom && y < p.Height; y++)
        {
            float depth = (y - top) / (bottom - top);
            // The water mirrors the sky just above the horizon, darkening towards the shore.
            var c = Painter.Sample(Sky, 0.66f - depth * 0.25f);
            c = UiColor.Lerp(c, UiColor.FromHex(0x22283A), depth * 0.8f);
            for (int x = 0; x < p.Width; x++)
            {
                float ripple = noise.Gradient(x / (40f * k), y / (2.2f * k));
                var col = UiColor.Lerp(c, UiColor.FromHex(0xFFD9A0), MathF.Max(0f, ripple) * 0.25f * (1f - depth));
                p.Blend(x, y, col, 0.92f);
                float glint = MathF.Exp(-MathF.Pow((x - sunX) / ((30f + depth * 60f) * k), 2)) * MathF.Max(0f, ripple + 0.2f);
                if (glint > 0.01f) p.Add(x, y, UiColor.FromHex(0xFFE2A8), glint * 0.9f * (1f - depth * 0.7f));
            }
        }
    }
}
