// Art of the other game the front end advertises: the promotional panel's picture (a fortress on
// a crag under a cold moon) and the two frames of the cross-promotion icon it flips between.
using TalonRidge.Game.Ui;
using System.Numerics;
using TalonRidge.Game.World;
using TalonRidge.Platform.UI;

namespace TalonRidge.Game.Frontend;

/// <summary>Pictures of the advertised game.</summary>
public static class PromoArt
{
    // Immutable caches: painted once per process from constants, the same for every runtime.
    static readonly Lazy<UiPicture> banner = new(() => Banner(480, 270));
    static readonly Lazy<UiPicture> iconFort = new(() => Icon(false));
    static readonly Lazy<UiPicture> iconBlades = new(() => Icon(true));

    /// <summary>The promotional panel's picture (16:9).</summary>
    public static UiPicture PanelPicture => banner.Value;
    /// <summary>First picture of the icon: the fortress.</summary>
    public static UiPicture IconFortress => iconFort.Value;
    /// <summary>Second picture of the icon: the same fortress with crossed blades flashing over the keep.</summary>
    public static UiPicture IconBlades => iconBlades.Value;

    static readonly (float, UiColor)[] NightSky =
    [
        (0f, UiColor.FromHex(0x0A1222)),
        (0.55f, UiColor.FromHex(0x25365A)),
        (1f, UiColor.FromHex(0x5C6F94)),
    ];

    static UiPicture Banner(int w, int h)
    {
        var p = new Painter(w, h);
        var noise = new Noise(77);
        p.VerticalGradient(NightSky);
        p.Glow(w * 0.74f, h * 0.28f, h * 0.5f, UiColor.FromHex(0xBFD4FF), 0.35f);
        p.Circle(w * 0.74f, h * 0.28f, h * 0.09f, UiColor.FromHex(0xEAF1FF));
        for (int i = 0; i < 40; i++)
        {
            float x = (noise.Value(i * 3.1f, 0.5f) * 0.5f + 0.5f) * w, y = (noise.Value(0.5f, i * 2.7f) * 0.5f + 0.5f) * h * 0.55f;
            p.Circle(x, y, 0.9f, UiColor.White.WithAlpha(0.7f));
        }
        // Far peaks, the crag and the fortress on it.
        FillBelow(p, x => h * 0.62f - h * 0.14f * noise.Ridged(x / (w * 0.22f), 1.3f, 4), UiColor.FromHex(0x2E3B5A));
        FillBelow(p, x => h * 0.78f - h * 0.36f * MathF.Exp(-MathF.Pow((x - w * 0.38f) / (w * 0.16f), 2)) - h * 0.04f * noise.Fbm(x / 30f, 2f, 3), UiColor.FromHex(0x141B2C));
        Fortress(p, w * 0.38f, h * 0.52f, h / 380f, UiColor.FromHex(0x141B2C), UiColor.FromHex(0xFFC46A));
        FillBelow(p, x => h * 0.9f - h * 0.05f * noise.Fbm(x / 50f, 9f, 3), UiColor.FromHex(0x0A0E18));
        p.Vignette(0.6f, UiColor.FromHex(0x04060C));
        return p.ToPicture("ironvale panel");
    }

    static UiPicture Icon(bool blades)
    {
        const int S = 192;
        var p = new Painter(S, S);
        var sky = new[] { (0f, UiColor.FromHex(0x16223E)), (1f, UiColor.FromHex(0x3C5280)) };
        for (int y = 0; y < S; y++)
        {
            var c = Painter.Sample(sky, y / (float)S);
            for (int x = 0; x < S; x++)
            {
                float d = Painter.RoundRectDistance(new Vector2(x + 0.5f - S / 2f, y + 0.5f - S / 2f), new Vector2(S / 2f - 2, S / 2f - 2), 40);
                p.Blend(x, y, c, Math.Clamp(0.5f - d, 0f, 1f));
            }
        }
        // One icon in two frames, so it reads as the same game at every visit: the fortress under
        // the moon, and the same view with crossed blades flashing over the keep.
        var gold = UiColor.FromHex(0xF2C46A);
        p.Glow(140, 50, 60, UiColor.FromHex(0xBFD4FF), 0.35f);
        p.Circle(140, 50, 16, UiColor.FromHex(0xEAF1FF));
        p.Ellipse(96, 178, 110, 46, UiColor.FromHex(0x0E1424));
        Fortress(p, 96, 146, 0.78f, UiColor.FromHex(0x0E1424), gold);
        if (blades)
        {
            p.Glow(96, 40, 34, gold, 0.45f);
            p.Limb(new(72, 62), new(120, 18), 4, 2, UiColor.FromHex(0xDDE4F0));
            p.Limb(new(120, 62), new(72, 18), 4, 2, UiColor.FromHex(0xDDE4F0));
            p.Limb(new(76, 52), new(84, 60), 3, 3, gold);
            p.Limb(new(116, 52), new(108, 60), 3, 3, gold);
        }
        // The rim.
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                float d = Painter.RoundRectDistance(new Vector2(x + 0.5f - S / 2f, y + 0.5f - S / 2f), new Vector2(S / 2f - 2, S / 2f - 2), 40);
                float rim = Math.Clamp(1f - MathF.Abs(d + 3f) / 2.5f, 0f, 1f);
                if (rim > 0f) p.Blend(x, y, gold, rim * 0.9f);
            }
        return p.ToPicture(blades ? "ironvale icon blades" : "ironvale icon fortress");
    }

    static void Fortress(Painter p, float cx, float baseY, float s, UiColor stone, UiColor light)
    {
        p.RoundRect(cx - 60 * s, baseY - 40 * s, 120 * s, 50 * s, 2, stone);
        p.RoundRect(cx - 16 * s, baseY - 92 * s, 32 * s, 100 * s, 2, stone);
        p.Polygon([new(cx - 22 * s, baseY - 92 * s), new(cx, baseY - 128 * s), new(cx + 22 * s, baseY - 92 * s)], stone);
        p.RoundRect(cx - 68 * s, baseY - 66 * s, 22 * s, 76 * s, 2, stone);
        p.RoundRect(cx + 46 * s, baseY - 60 * s, 22 * s, 70 * s, 2, stone);
        for (int i = 0; i < 6; i++) p.RoundRect(cx - 60 * s + i * 21 * s, baseY - 48 * s, 11 * s, 10 * s, 1, stone);
        p.Polygon([new(cx - 72 * s, baseY - 66 * s), new(cx - 57 * s, baseY - 86 * s), new(cx - 42 * s, baseY - 66 * s)], stone);
        p.Polygon([new(cx + 42 * s, baseY - 60 * s), new(cx + 57 * s, baseY - 80 * s), new(cx + 72 * s, baseY - 60 * s)], stone);
        // Lit windows.
        p.RoundRect(cx - 4 * s, baseY - 76 * s, 8 * s, 12 * s, 3 * s, light);
        p.RoundRect(cx - 60 * s, baseY - 50 * s, 6 * s, 9 * s, 2 * s, light);
        p.RoundRect(cx + 54 * s, baseY - 44 * s, 6 * s, 9 * s, 2 * s, light);
        p.RoundRect(cx - 30 * s, baseY - 24 * s, 6 * s, 9 * s, 2 * s, light);
        p.RoundRect(cx + 22 * s, baseY - 24 * s, 6 * s, 9 * s, 2 * s, light);
        p.Glow(cx, baseY - 70 * s, 24 * s, light, 0.35f);
    }

    static void FillBelow(Painter p, Func<float, float> line, UiColor c)
    {
        for (int x = 0; x < p.Width; x++)
        {
            float top = line(x + 0.5f);
            for (int y = Math.Max(0, (int)MathF.Floor(top)); y < p.Height; y++) p.Blend(x, y, c, Math.Clamp(y + 1f - top, 0f, 1f));
        }
    }
}
