namespace TalonRidge.Game.Services;

/// <summary>An 8-bit RGBA colour of an overlay element.</summary>
public readonly record struct OverlayColor(byte R, byte G, byte B, byte A)
{
    public static OverlayColor FromAd(TalonRidge.Platform.Services.AdColor c) =>
        new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
