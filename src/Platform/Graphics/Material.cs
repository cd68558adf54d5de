namespace TalonRidge.Platform.Graphics;

/// <summary>How a mesh is shaded: a tint over its vertex colours, lighting, sides and transparency.</summary>
public sealed class Material
{
    /// <summary>The shared default: white tint, lit, one-sided, opaque.</summary>
    public static readonly Material Default = new();

    /// <summary>Tint multiplied with the vertex colours (alpha below 255 draws the mesh in the transparent pass).</summary>
    public Rgba32 BaseColor { get; set; } = Rgba32.White;
    /// <summary>False draws the vertex colours as they are, without sun, ambient or fog.</summary>
    public bool Lit { get; set; } = true;
    /// <summary>True draws both sides of every triangle (leaves, fronds, flat blades).</summary>
    public bool DoubleSided { get; set; }
    /// <summary>Share of the distance fog it takes, 0 to 1 (below 1, it stands out of the haze round it).</summary>
    public float FogScale { get; set; } = 1f;
    /// <summary>Whether the material needs blending.</summary>
    public bool IsTransparent => BaseColor.A < 255;
}
