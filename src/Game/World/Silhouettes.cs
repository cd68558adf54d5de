// Dinosaur and plant silhouettes for the painted backdrops, built from tapering limbs so they
// read at a glance against a dusk sky. Coordinates of each figure are in its own units (x
// forward, y up, feet at 0); the caller places and scales it.
using TalonRidge.Game.Ui;
using System.Numerics;
using TalonRidge.Platform.UI;

namespace TalonRidge.Game.World;

/// <summary>Paints a theropod, a sauropod, a pteranodon, conifers, tree ferns and fern fronds.</summary>
public static class Silhouettes
{
    readonly record struct Place(float X, float Ground, float Scale, float Facing)
    {
        public Vector2 At(float x, float y) => new(X + Facing * x * Scale, Ground - y * Scale);
        public float R(float r) => r * Scale;
    }

    static void L(Painter p, Place s, float ax, float ay, float ra, float bx, float by, float rb, UiColor c) =>
        p.Limb(s.At(ax, ay), s.At(bx, by), s.R(ra), s.R(rb), c);

    /// <summary>A big predator standing, head towards <paramref name="facing"/> (-1 left, 1 right).</summary>
    public static void Theropod(Painter p, float x, float ground, float scale, float facing, UiColor c)
    {
        var s = new Place(x, ground, scale, -facing);
        L(p, s, 22, 124, 34, -42, 118, 30, c);            // body
        L(p, s, -42, 120, 25, -68, 150, 19, c);           // neck
        L(p, s, -66, 160, 21, -116, 152, 12, c);          // skull
        L(p, s, -70, 144, 13, -110, 140, 7, c);           // jaw
        L(p, s, 20, 126, 30, 82, 136, 20, c);             // tail
        L(p, s, 82, 136, 20, 142, 140, 11, c);
        L(p, s, 142, 140, 11, 198, 134, 2.5f, c);
        L(p, s, 14, 118, 27, 28, 72, 16, c);              // near leg
        L(p, s, 28, 72, 14, 12, 20, 9, c);
        L(p, s, 12, 20, 8, 20, 3, 6, c);
        L(p, s, 2, 1.5f, 4, 38, 1.5f, 3.5f, c);
        L(p, s, -6, 112, 22, -12, 70, 13, c);             // far leg
        L(p, s, -12, 70, 12, -26, 22, 8, c);
        L(p, s, -26, 22, 7, -20, 3, 6, c);
        L(p, s, -38, 1.5f, 4, -6, 1.5f, 3.5f, c);
        L(p, s, -50, 104, 6, -62, 88, 3.5f, c);           // little arm
        L(p, s, -62, 88, 3.5f, -58, 80, 2f, c);
    }

    /// <summary>A long-necked giant walking, head towards <paramref name="facing"/>.</summary>
    public static void Sauropod(Painter p, float x, float ground, float scale, float facing, UiColor c)
    {
        var s = new Place(x, ground, scale, facing);
        L(p, s, -40, 108, 44, 38, 114, 46, c);            // body
        L(p, s, 52, 126, 27, 92, 172, 18, c);             // neck
        L(p, s, 92, 172, 18, 116, 228, 12, c);
        L(p, s, 116, 228, 12, 130, 268, 9, c);
        L(p, s, 130, 272, 10, 152, 266, 6.5f, c);         // head
        L(p, s, -46, 108, 36, -110, 94, 20, c);           // tail
        L(p, s, -110, 94, 20, -170, 70, 9, c);
        L(p, s, -170, 70, 9, -228, 48, 2.5f, c);
        L(p, s, 36, 92, 17, 44, 2, 13, c);                // legs
        L(p, s, 8, 90, 14, 2, 2, 12, c);
        L(p, s, -28, 92, 17, -36, 2, 13, c);
        L(p, s, -56, 90, 14, -50, 2, 12, c);
    }

    /// <summary>A pteranodon gliding, wingspan about 120 units, heading <paramref name="facing"/>.</summary>
    public static void Pteranodon(Painter p, float x, float y, float scale, float facing, UiColor c, float flap = 0f)
    {
        var s = new Place(x, y, scale, facing);
        float tip = 4f + flap * 14f;
        var wing = new[]
        {
            s.At(-60, tip), s.At(-30, 10), s.At(-8, 4), s.At(8, 4), s.At(30, 10), s.At(60, tip),
            s.At(28, 3), s.At(8, -4), s.At(-8, -4), s.At(-28, 3),
        };
        p.Polygon(wing, c);
        L(p, s, -4, 0, 4, 14, 4, 3, c);                   // body
        L(p, s, 14, 5, 3, 30, 8, 1.2f, c);                // beak
        L(p, s, 14, 6, 2.5f, 2, 13, 0.8f, c);             // crest
    }

    /// <summary>A conifer of height h standing at (x, ground).</summary>
    public static void Conifer(Painter p, float x, float ground, float h, UiColor c)
    {
        p.Limb(new Vector2(x, ground), new Vector2(x, ground - h * 0.3f), h * 0.025f, h * 0.02f, c);
        for (int tier = 0; tier < 4; tier++)
        {
            float top = ground - h * (0.35f + tier * 0.19f) - h * 0.22f;
            float bottom = ground - h * (0.15f + tier * 0.19f);
            float half = h * (0.24f - tier * 0.045f);
            p.Polygon([new(x, top), new(x + half, bottom), new(x + half * 0.3f, bottom - h * 0.03f), new(x - half * 0.3f, bottom - h * 0.03f), new(x - half, bottom)], c);
        }
    }

    /// <summary>A tree fern: a leaning trunk and a crown of drooping fronds.</summary>
    public static void TreeFern(Painter p, float x, float ground, float h, float lean, UiColor c)
    {
        var top = new Vector2(x + lean * h * 0.25f, ground - h);
        p.Limb(new Vector2(x, ground), top, h * 0.035f, h * 0.025f, c);
        for (int i = 0; i < 7; i++)
        {
            float a = MathF.PI * (0.08f + i * 0.14f);
            var dir = new Vector2(MathF.Cos(a), -MathF.Sin(a));
            Frond(p, top, dir, h * 0.5f, droop: 0.9f, c);
        }
    }

    /// <summary>One fern frond from a base along a direction, bending down, with leaflets.</summary>
    public static void Frond(Painter p, Vector2 basePoint, Vector2 dir, float length, float droop, UiColor c)
    {
        const int steps = 11;
        var prev = basePoint;
        var d = Vector2.Normalize(dir);
        for (int i = 1; i <= steps; i++)
        {
            float t = i / (float)steps;
            d = Vector2.Normalize(d + new Vector2(0f, droop * 0.22f));
            var next = prev + d * (length / steps);
            float w = length * 0.012f * (1.2f - t);
            p.Limb(prev, next, w + 0.6f, w + 0.4f, c);
            var side = new Vector2(-d.Y, d.X);
            float leaf = length * 0.14f * MathF.Sin(MathF.PI * MathF.Min(1f, t * 1.05f));
            float leafWidth = length * 0.022f * (1.1f - t) + 1f;
            for (int half = 0; half < 2; half++)
            {
                var mid = Vector2.Lerp(prev, next, half * 0.5f + 0.25f);
                p.Limb(mid, mid + side * leaf + d * leaf * 0.5f, leafWidth, 0.6f, c);
                p.Limb(mid, mid - side * leaf + d * leaf * 0.5f, leafWidth, 0.6f, c);
            }
            prev = next;
        }
    }
}
