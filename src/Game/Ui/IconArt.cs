// White icons on transparent ground (tinted by the image colour where they are used): lock,
// chevrons, gear, star, grid, shield, power, home, close, play, and the three mode emblems.
// Painted at 128 px once per run and shared.
using System.Numerics;
using TalonRidge.Platform.UI;

namespace TalonRidge.Game.Ui;

/// <summary>The front end's icons.</summary>
public static class IconArt
{
    const int S = 128;
    static readonly UiColor W = UiColor.White;

    // The icons below are immutable caches: each is painted once per process from constants alone,
    // the same for every runtime, and never changed after.
    static Lazy<UiPicture> Make(string name, Action<Painter> paint) => new(() =>
    {
        var p = new Painter(S, S);
        paint(p);
        return p.ToPicture(name);
    });

    static readonly Lazy<UiPicture> lockIcon = Make("lock", p =>
    {
        p.Fill(q =>
        {
            float ring = MathF.Abs(Vector2.Distance(q, new Vector2(64, 50)) - 25) - 7;
            return q.Y > 60 ? MathF.Max(ring, q.Y - 60) : ring;
        }, W, 28, 14, 100, 64);
        p.RoundRect(26, 56, 76, 60, 12, W);
        p.Circle(64, 80, 9, UiColor.FromHex(0x000000, 0.55f));
        p.Limb(new(64, 82), new(64, 100), 5, 4, UiColor.FromHex(0x000000, 0.55f));
    });

    static readonly Lazy<UiPicture> chevronRight = Make("chevron right", p =>
    {
        p.Limb(new(46, 26), new(86, 64), 9, 9, W);
        p.Limb(new(86, 64), new(46, 102), 9, 9, W);
    });

    static readonly Lazy<UiPicture> chevronLeft = Make("chevron left", p =>
    {
        p.Limb(new(82, 26), new(42, 64), 9, 9, W);
        p.Limb(new(42, 64), new(82, 102), 9, 9, W);
    });

    static readonly Lazy<UiPicture> gear = Make("gear", p =>
    {
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            p.Limb(new Vector2(64, 64) + d * 30, new Vector2(64, 64) + d * 48, 11, 9, W);
        }
        p.Circle(64, 64, 38, W);
        p.Circle(64, 64, 15, UiColor.FromHex(0, 0.6f));
    });

    static readonly Lazy<UiPicture> star = Make("star", p =>
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? 56 : 23;
            pts[i] = new Vector2(64 + r * MathF.Cos(a), 68 + r * MathF.Sin(a));
        }
        p.Polygon(pts, W);
    });

    static readonly Lazy<UiPicture> grid = Make("grid", p =>
    {
        for (int i = 0; i < 4; i++) p.RoundRect(22 + (i % 2) * 46, 22 + (i / 2) * 46, 38, 38, 9, W);
    });

    static readonly Lazy<UiPicture> shield = Make("shield", p =>
    {
        p.Polygon([new(64, 14), new(106, 30), new(102, 70), new(64, 116), new(26, 70), new(22, 30)], W);
        p.Limb(new(46, 64), new(60, 80), 6, 6, UiColor.FromHex(0, 0.55f));
        p.Limb(new(60, 80), new(86, 50), 6, 6, UiColor.FromHex(0, 0.55f));
    });

    static readonly Lazy<UiPicture> power = Make("power", p =>
    {
        p.Fill(q =>
        {
            var d = q - new Vector2(64, 68);
            float ring = MathF.Abs(d.Length() - 38) - 7;
            return d.Y < 0 && MathF.Abs(d.X) < 20 ? MathF.Max(ring, 20 - MathF.Abs(d.X)) : ring;
        }, W, 10, 10, 118, 118);
        p.Limb(new(64, 18), new(64, 62), 8, 8, W);
    });

    static readonly Lazy<UiPicture> home = Make("home", p =>
    {
        p.Polygon([new(64, 16), new(114, 62), new(100, 62), new(100, 110), new(28, 110), new(28, 62), new(14, 62)], W);
        p.RoundRect(54, 76, 20, 34, 3, UiColor.FromHex(0, 0.55f));
    });

    static readonly Lazy<UiPicture> close = Make("close", p =>
    {
        p.Limb(new(34, 34), new(94, 94), 10, 10, W);
        p.Limb(new(94, 34), new(34, 94), 10, 10, W);
    });

    static readonly Lazy<UiPicture> play = Make("play", p =>
        p.Polygon([new(40, 24), new(104, 64), new(40, 104)], W));

    static readonly Lazy<UiPicture> tracks = Make("tracks", p =>
    {
        // A trail of three-toed prints climbing to the right.
        for (int i = 0; i < 3; i++)
        {
            var c = new Vector2(30 + i * 34, 100 - i * 30 + (i % 2) * 10);
            Print(p, c, 0.55f);
        }
    });

    static readonly Lazy<UiPicture> stopwatch = Make("stopwatch", p =>
    {
        p.Ring(64, 72, 40, 12, W);
        p.RoundRect(54, 12, 20, 16, 4, W);
        p.Limb(new(64, 22), new(64, 34), 5, 5, W);
        p.Limb(new(96, 34), new(104, 26), 5, 5, W);
        p.Limb(new(64, 72), new(64, 46), 5, 4, W);
        p.Limb(new(64, 72), new(82, 82), 5, 4, W);
        p.Circle(64, 72, 7, W);
    });

    static readonly Lazy<UiPicture> crosshair = Make("crosshair", p =>
    {
        p.Ring(64, 64, 40, 9, W);
        p.Limb(new(64, 8), new(64, 40), 5, 5, W);
        p.Limb(new(64, 88), new(64, 120), 5, 5, W);
        p.Limb(new(8, 64), new(40, 64), 5, 5, W);
        p.Limb(new(88, 64), new(120, 64), 5, 5, W);
        p.Circle(64, 64, 6, W);
    });

    static readonly Lazy<UiPicture> print = Make("print", p => Print(p, new Vector2(64, 74), 1.25f));

    /// <summary>A padlock.</summary>
    public static UiPicture Lock => lockIcon.Value;
    /// <summary>A chevron pointing right.</summary>
    public static UiPicture ChevronRight => chevronRight.Value;
    /// <summary>A chevron pointing left.</summary>
    public static UiPicture ChevronLeft => chevronLeft.Value;
    /// <summary>A gear (settings).</summary>
    public static UiPicture Gear => gear.Value;
    /// <summary>A star (rating).</summary>
    public static UiPicture Star => star.Value;
    /// <summary>Four tiles (more games).</summary>
    public static UiPicture Grid => grid.Value;
    /// <summary>A shield with a tick (privacy).</summary>
    public static UiPicture Shield => shield.Value;
    /// <summary>A power sign (exit).</summary>
    public static UiPicture Power => power.Value;
    /// <summary>A house (home).</summary>
    public static UiPicture Home => home.Value;
    /// <summary>A cross (close).</summary>
    public static UiPicture Close => close.Value;
    /// <summary>A play triangle.</summary>
    public static UiPicture Play => play.Value;
    /// <summary>A trail of footprints (career).</summary>
    public static UiPicture Tracks => tracks.Value;
    /// <summary>A stopwatch (time challenge).</summary>
    public static UiPicture Stopwatch => stopwatch.Value;
    /// <summary>A crosshair (free hunt).</summary>
    public static UiPicture Crosshair => crosshair.Value;
    /// <summary>One large three-toed footprint (level tiles).</summary>
    public static UiPicture Footprint => print.Value;

    static void Print(Painter p, Vector2 c, float s)
    {
        p.Ellipse(c.X, c.Y, 13 * s, 15 * s, W);
        p.Limb(c + new Vector2(0, -6) * s, c + new Vector2(0, -42) * s, 8 * s, 4 * s, W);
        p.Limb(c + new Vector2(-4, -4) * s, c + new Vector2(-26, -32) * s, 7 * s, 3.5f * s, W);
        p.Limb(c + new Vector2(4, -4) * s, c + new Vector2(26, -32) * s, 7 * s, 3.5f * s, W);
    }
}
