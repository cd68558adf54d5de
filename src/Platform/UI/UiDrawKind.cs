namespace TalonRidge.Platform.UI;

/// <summary>What a draw command draws.</summary>
public enum UiDrawKind
{
    /// <summary>A filled rect with <see cref="UiDrawCommand.Radius"/> corners.</summary>
    Rect,
    /// <summary>A rect outline of <see cref="UiDrawCommand.Thickness"/> pixels, drawn inside the rect.</summary>
    Outline,
    /// <summary>A picture region (<see cref="UiDrawCommand.Source"/>, 0..1 of the picture) stretched over the rect.</summary>
    Picture,
    /// <summary>One line of text; the rect's top-left is where it is drawn, its width the measured width.</summary>
    Text,
    /// <summary>Triangles from the list's vertex buffer, coloured and optionally textured.</summary>
    Triangles,
}
