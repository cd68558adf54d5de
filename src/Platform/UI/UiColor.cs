namespace TalonRidge.Platform.UI;

/// <summary>A colour with alpha, each channel 0..1.</summary>
public readonly record struct UiColor(float R, float G, float B, float A = 1f)
{
    /// <summary>Opaque white.</summary>
    public static UiColor White => new(1f, 1f, 1f, 1f);
    /// <summary>Opaque black.</summary>
    public static UiColor Black => new(0f, 0f, 0f, 1f);
    /// <summary>Fully transparent.</summary>
    public static UiColor Clear => new(0f, 0f, 0f, 0f);

    /// <summary>From 0..255 channels.</summary>
    public static UiColor FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>From 0xRRGGBB and an alpha 0..1.</summary>
    public static UiColor FromHex(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    /// <summary>The same colour with another alpha.</summary>
    public UiColor WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>Channel-wise product (tints).</summary>
    public static UiColor operator *(UiColor a, UiColor b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>Linear blend, t clamped to 0..1.</summary>
    public static UiColor Lerp(UiColor a, UiColor b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>Channel as a byte, clamped.</summary>
    public static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
