using System.Numerics;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.UI;

/// <summary>Something a UI object draws (image or text): colour and whether it catches the pointer.</summary>
public abstract class UiGraphic : Component
{
    internal UiColor tint = UiColor.White; // set by the control whose target graphic this is

    /// <summary>Colour with alpha; multiplied by the owning control's state tint.</summary>
    public UiColor Color { get; set; } = UiColor.White;

    /// <summary>Whether the pointer hits this graphic (and is blocked by it), even when fully transparent.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Colour as drawn this frame (colour times state tint).</summary>
    public UiColor DrawnColor => Color * tint;

    internal abstract void Emit(UiDrawList list, in PixelRect rect, Vector2 unitPx, ITextMeasurer measurer);
}
