// Seeded 2D noise for the terrain and the placement of plants: value noise, gradient (Perlin)
// noise, fractal sums of either (fBm) and ridged noise for crests. Same seed, same field.
namespace TalonRidge.Game.World;

/// <summary>Deterministic value and gradient noise with fractal sums, from a seed.</summary>
public sealed class Noise
{
    static readonly float[] GradX = { 1, -1, 1, -1, 1, -1, 0, 0 };
    static readonly float[] GradY = { 1, 1, -1, -1, 0, 0, 1, -1 };
    readonly byte[] perm = new byte[512];
    readonly float[] values = new float[256];

    /// <summary>Builds the permutation of a seed.</summary>
    public Noise(int seed)
    {
        var rng = new Random(seed);
        var p = new byte[256];
        for (int i = 0; i < 256; i++) p[i] = (byte)i;
        for (int i = 255; i > 0; i--) { int j = rng.Next(i + 1); (p[i], p[j]) = (p[j], p[i]); }
        for (int i = 0; i < 512; i++) perm[i] = p[i & 255];
        for (int i = 0; i < 256; i++) values[i] = (float)(rng.NextDouble() * 2 - 1);
    }

    /// <summary>Smoothly interpolated random values on the integer lattice, in [-1, 1].</summary>
    public float Value(float x, float y)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        float u = Fade(fx), v = Fade(fy);
        int x0 = xi & 255, y0 = yi & 255, x1 = (x0 + 1) & 255, y1 = (y0 + 1) & 255;
        float a = values[perm[perm[x0] + y0]], b = values[perm[perm[x1] + y0]];
        float c = values[perm[perm[x0] + y1]], d = values[perm[perm[x1] + y1]];
        return Lerp(Lerp(a, b, u), Lerp(c, d, u), v);
    }

    /// <summary>Gradient (Perlin) noise, 0 on the lattice, in [-1, 1].</summary>
    public float Gradient(float x, float y)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        float u = Fade(fx), v = Fade(fy);
        int x0 = xi & 255, y0 = yi & 255, x1 = (x0 + 1) & 255, y1 = (y0 + 1) & 255;
        float n00 = Dot(perm[perm[x0] + y0], fx, fy);
        float n10 = Dot(perm[perm[x1] + y0], fx - 1, fy);
        float n01 = Dot(perm[perm[x0] + y1], fx, fy - 1);
        float n11 = Dot(perm[perm[x1] + y1], fx - 1, fy - 1);
        return Math.Clamp(Lerp(Lerp(n00, n10, u), Lerp(n01, n11, u), v), -1f, 1f);
    }

    /// <summary>Fractal sum of gradient noise, normalised to [-1, 1].</summary>
    public float Fbm(float x, float y, int octaves, float lacunarity = 2f, float gain = 0.5f)
    {
        float sum = 0, amp = 1, norm = 0;
        for (int o = 0; o < octaves; o++)
        {
            sum += Gradient(x, y) * amp;
            norm += amp;
            amp *= gain;
            // Offset each octave so lattice points of different octaves do not line up.
            x = x * lacunarity + 17.31f;
            y = y * lacunarity - 9.73f;
        }
        return norm > 0 ? sum / norm : 0f;
    }

    /// <summary>Ridged fractal noise: sharp crests where gradient noise crosses zero, in [0, 1].</summary>
    public float Ridged(float x, float y, int octaves, float lacunarity = 2f, float gain = 0.5f)
    {
        float sum = 0, amp = 1, norm = 0, weight = 1;
        for (int o = 0; o < octaves; o++)
        {
            float r = 1f - MathF.Abs(Gradient(x, y));
            r *= r * weight;
            weight = Math.Clamp(r * 2f, 0f, 1f);
            sum += r * amp;
            norm += amp;
            amp *= gain;
            x = x * lacunarity + 5.19f;
            y = y * lacunarity + 31.7f;
        }
        return norm > 0 ? Math.Clamp(sum / norm, 0f, 1f) : 0f;
    }

    static float Dot(int hash, float x, float y) { int h = hash & 7; return GradX[h] * x + GradY[h] * y; }
    static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);
    static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
