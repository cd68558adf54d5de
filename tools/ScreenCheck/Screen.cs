// A screenshot's pixels in memory: 8-bit RGBA, rows from the top.
namespace TalonRidge.ScreenCheck;

/// <summary>An RGBA picture, row-major from the top-left.</summary>
public sealed class Screen
{
    public Screen(int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"a screen of {width}x{height} has no pixels");
        Width = width;
        Height = height;
        Rgba = rgba ?? new byte[width * height * 4];
        if (Rgba.Length != width * height * 4) throw new ArgumentException($"{Rgba.Length} bytes are not {width}x{height} RGBA pixels");
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get { int i = (y * Width + x) * 4; return (Rgba[i], Rgba[i + 1], Rgba[i + 2]); }
    }

    public void Set(int x, int y, byte r, byte g, byte b)
    {
        int i = (y * Width + x) * 4;
        Rgba[i] = r; Rgba[i + 1] = g; Rgba[i + 2] = b; Rgba[i + 3] = 255;
    }

    /// <summary>Brightest channel of a pixel, 0-255.</summary>
    public int Peak(int x, int y) { var (r, g, b) = this[x, y]; return Math.Max(r, Math.Max(g, b)); }

    /// <summary>Relative luminance 0-1 of a pixel (sRGB decoded, as the contrast-ratio formula has it).</summary>
    public double Luminance(int x, int y)
    {
        var (r, g, b) = this[x, y];
        return 0.2126 * Linear(r) + 0.7152 * Linear(g) + 0.0722 * Linear(b);
    }

    public static double Linear(byte c)
    {
        double v = c / 255.0;
        return v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
    }
}
