namespace TalonRidge.Platform.UI;

/// <summary>Headless stand-in: a fixed advance per character, about that of the shipped sans font.</summary>
internal sealed class EstimateTextMeasurer : ITextMeasurer
{
    public static readonly EstimateTextMeasurer Instance = new();

    public float MeasureWidth(string text, float fontSizePx, bool bold) => text.Length * fontSizePx * (bold ? 0.6f : 0.55f);
}
