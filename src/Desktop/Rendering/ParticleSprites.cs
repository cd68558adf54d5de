// The particles' two sprites, made once in code: a round puff whose alpha falls off smoothly to
// its rim, and a six-pointed star with a hot core for muzzle flashes. White, so a particle's
// colour tints them; mipmapped and filtered, so a distant puff stays round.
using Raylib_cs;

namespace TalonRidge.Desktop.Rendering;

internal sealed unsafe class ParticleSprites : IDisposable
{
    const int Size = 64;

    public ParticleSprites()
    {
        Soft = Make((x, y) =>
        {
            float r2 = x * x + y * y;
            float a = MathF.Max(0f, 1f - r2);
            return a * a;
        });
        Star = Make((x, y) =>
        {
            float r = MathF.Sqrt(x * x + y * y);
            float core = MathF.Exp(-r * r * 7f);
            float halo = MathF.Max(0f, 1f - r);
            float angle = MathF.Atan2(y, x);
            float rays = MathF.Pow(MathF.Abs(MathF.Cos(angle * 3f)), 10f) * halo * halo * 0.9f;
            return MathF.Min(1f, core + halo * halo * 0.3f + rays);
        });
    }

    /// <summary>The soft round puff.</summary>
    public Texture2D Soft { get; }
    /// <summary>The flash's star.</summary>
    public Texture2D Star { get; }

    static Texture2D Make(Func<float, float, float> alpha)
    {
        var image = Raylib.GenImageColor(Size, Size, Color.Blank);
        var pixels = (Color*)image.Data;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float u = (x + 0.5f) / Size * 2f - 1f, v = (y + 0.5f) / Size * 2f - 1f;
                byte a = (byte)Math.Clamp(MathF.Round(alpha(u, v) * 255f), 0f, 255f);
                pixels[y * Size + x] = new Color((byte)255, (byte)255, (byte)255, a);
            }
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(Soft);
        Raylib.UnloadTexture(Star);
    }
}
