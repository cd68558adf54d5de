namespace TalonRidge.Platform.UI;

/// <summary>Measures text as the renderer will draw it; set by the host, estimated when headless.</summary>
public interface ITextMeasurer
{
    /// <summary>Width in pixels of one line of text at a font size in pixels.</summary>
    float MeasureWidth(string text, float fontSizePx, bool bold);
}
