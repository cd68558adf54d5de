namespace TalonRidge.Game.Services;

/// <summary>
/// One rectangle of the services overlay in window pixels (origin top left), filled with
/// <see cref="Fill"/>, with an optional text centred in it, and what a click on it does.
/// </summary>
public readonly record struct OverlayElement(
    float X, float Y, float Width, float Height,
    OverlayColor Fill, string? Text, float TextSize, OverlayColor TextColor, OverlayAction Action)
{
    public bool Contains(float x, float y) => x >= X && y >= Y && x < X + Width && y < Y + Height;

    /// <summary>True for the card's picture area: the host draws <see cref="HouseAdOverlay.CardPicture"/> there.</summary>
    public bool ShowsCardPicture { get; init; }
}
