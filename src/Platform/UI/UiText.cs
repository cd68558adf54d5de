// Text is laid out here, not in the renderer, so that headless runs and tests see the same
// lines: the text is broken into lines (at '\n', and at spaces when wrapping) using the host's
// measurer, and each line is placed by the alignment. The line cache is rebuilt only when the
// string, the size in pixels, the width, the face or the measurer changes.
using System.Numerics;

namespace TalonRidge.Platform.UI;

/// <summary>A text label: string, size, colour, alignment, bold and wrapping.</summary>
public sealed class UiText : UiGraphic
{
    string text = "";
    readonly List<string> lines = new();
    readonly List<float> widths = new();
    int cachedVersion = -1;
    float cachedFontPx = -1f, cachedWidthPx = -1f;
    bool cachedBold;
    ITextMeasurer? cachedMeasurer;

    /// <summary>Creates a label; labels let the pointer through unless told otherwise.</summary>
    public UiText() => RaycastTarget = false;

    /// <summary>The string shown; setting an equal string changes nothing.</summary>
    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (string.Equals(text, value, StringComparison.Ordinal)) return;
            text = value;
            Version++;
        }
    }

    /// <summary>Counts changes of <see cref="Text"/> (the dirty mark).</summary>
    public int Version { get; private set; }

    /// <summary>Font size in canvas units.</summary>
    public float FontSize { get; set; } = 24f;

    /// <summary>Placement in the rect.</summary>
    public UiTextAlign Alignment { get; set; } = UiTextAlign.UpperLeft;

    /// <summary>Bold face.</summary>
    public bool Bold { get; set; }

    /// <summary>Break lines at spaces to fit the rect's width.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.15f;

    /// <summary>Lines of the last layout (for tests and tools).</summary>
    public IReadOnlyList<string> Lines => lines;

    internal override void Emit(UiDrawList list, in PixelRect rect, Vector2 unitPx, ITextMeasurer measurer)
    {
        if (text.Length == 0) return;
        var color = DrawnColor;
        float fontPx = FontSize * unitPx.Y;
        if (color.A <= 0f || fontPx < 1f) return;
        Relayout(fontPx, rect.Width, measurer);

        float lineH = fontPx * LineSpacing;
        float total = lines.Count * lineH;
        int col = (int)Alignment % 3, row = (int)Alignment / 3;
        float y = row switch { 0 => rect.Y, 1 => rect.Y + (rect.Height - total) * 0.5f, _ => rect.Bottom - total };
        y += (lineH - fontPx) * 0.5f;
        for (int i = 0; i < lines.Count; i++)
        {
            float w = widths[i];
            float x = col switch { 0 => rect.X, 1 => rect.X + (rect.Width - w) * 0.5f, _ => rect.Right - w };
            if (lines[i].Length > 0)
                list.Add(new UiDrawCommand { Kind = UiDrawKind.Text, Rect = new PixelRect(x, y, w, fontPx), Color = color, Text = lines[i], FontSize = fontPx, Bold = Bold });
            y += lineH;
        }
    }

    void Relayout(float fontPx, float widthPx, ITextMeasurer measurer)
    {
        if (cachedVersion == Version && cachedFontPx == fontPx && cachedWidthPx == widthPx && cachedBold == Bold && cachedMeasurer == measurer) return;
        cachedVersion = Version;
        cachedFontPx = fontPx;
        cachedWidthPx = widthPx;
        cachedBold = Bold;
        cachedMeasurer = measurer;
        lines.Clear();
        widths.Clear();
        if (text.IndexOf('\n') < 0 && (!Wrap || measurer.MeasureWidth(text, fontPx, Bold) <= widthPx))
        {
            lines.Add(text); // the common case keeps the caller's string: no copies
            widths.Add(measurer.MeasureWidth(text, fontPx, Bold));
            return;
        }
        foreach (var paragraph in text.Split('\n'))
        {
            if (!Wrap) { AddLine(paragraph.TrimEnd('\r'), fontPx, measurer); continue; }
            BreakParagraph(paragraph.TrimEnd('\r'), fontPx, widthPx, measurer);
        }
    }

    void BreakParagraph(string p, float fontPx, float widthPx, ITextMeasurer measurer)
    {
        var words = p.Split(' ');
        string current = "";
        foreach (var word in words)
        {
            string candidate = current.Length == 0 ? word : current + " " + word;
            if (current.Length > 0 && measurer.MeasureWidth(candidate, fontPx, Bold) > widthPx)
            {
                AddLine(current, fontPx, measurer);
                current = word;
            }
            else current = candidate;
        }
        AddLine(current, fontPx, measurer);
    }

    void AddLine(string line, float fontPx, ITextMeasurer measurer)
    {
        lines.Add(line);
        widths.Add(measurer.MeasureWidth(line, fontPx, Bold));
    }
}
