namespace TalonRidge.Platform.Graphics;

/// <summary>An 8-bit-per-channel colour (sRGB as authored), the vertex colour of every mesh.</summary>
public readonly record struct Rgba32(byte R, byte G, byte B, byte A = 255)
{
    /// <summary>Opaque white.</summary>
    public static readonly Rgba32 White = new(255, 255, 255);
    /// <summary>Opaque black.</summary>
    public static readonly Rgba32 Black = new(0, 0, 0);

    /// <summary>A colour from channels in [0, 1] (clamped).</summary>
    public static Rgba32 FromFloats(float r, float g, float b, float a = 1f) =>
        new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    /// <summary>A colour from a 0xRRGGBB value, opaque.</summary>
    public static Rgba32 FromHex(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    /// <summary>Linear blend towards <paramref name="other"/> by t in [0, 1] (clamped), alpha included.</summary>
    public Rgba32 Lerp(Rgba32 other, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new((byte)(R + (other.R - R) * t + 0.5f), (byte)(G + (other.G - G) * t + 0.5f),
            (byte)(B + (other.B - B) * t + 0.5f), (byte)(A + (other.A - A) * t + 0.5f));
    }

    /// <summary>The colour with its RGB scaled by a brightness factor (clamped), alpha kept.</summary>
    public Rgba32 Scale(float factor) =>
        new(ToByte(R / 255f * factor), ToByte(G / 255f * factor), ToByte(B / 255f * factor), A);

    /// <summary>The same colour with another alpha.</summary>
    public Rgba32 WithAlpha(byte alpha) => new(R, G, B, alpha);

    /// <summary>The channels as floats in [0, 1].</summary>
    public System.Numerics.Vector4 ToVector4() => new(R / 255f, G / 255f, B / 255f, A / 255f);

    static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
