namespace TalonRidge.Platform.UI;

/// <summary>One thing for the host to draw, in window pixels; which fields count depends on <see cref="Kind"/>.</summary>
public struct UiDrawCommand
{
    /// <summary>What to draw.</summary>
    public UiDrawKind Kind;
    /// <summary>Destination in window pixels (for text: position and measured size of the line).</summary>
    public PixelRect Rect;
    /// <summary>Fill, outline, tint or text colour.</summary>
    public UiColor Color;
    /// <summary>Corner radius in pixels (rects and outlines).</summary>
    public float Radius;
    /// <summary>Outline thickness in pixels.</summary>
    public float Thickness;
    /// <summary>Picture of a picture command, or of a textured triangle command.</summary>
    public UiPicture? Picture;
    /// <summary>Region of the picture, as fractions of its size, top-left origin.</summary>
    public PixelRect Source;
    /// <summary>The line of text.</summary>
    public string? Text;
    /// <summary>Font size in pixels.</summary>
    public float FontSize;
    /// <summary>Bold face.</summary>
    public bool Bold;
    /// <summary>First vertex of a triangle command.</summary>
    public int VertexStart;
    /// <summary>Vertex count of a triangle command (a multiple of 3).</summary>
    public int VertexCount;
}
