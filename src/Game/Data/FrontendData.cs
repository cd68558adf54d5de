namespace TalonRidge.Game.Data;

/// <summary>Settings of the front-end screens from content/frontend.json: the outside links and the promotional panel's text.</summary>
public sealed record FrontendData
{
    /// <summary>The cross-promotion icon's link.</summary>
    public string GameLink { get; init; } = "";
    /// <summary>The promotional panel's link.</summary>
    public string PromoLink { get; init; } = "";
    /// <summary>Title of the promoted game.</summary>
    public string PromoTitle { get; init; } = "";
    /// <summary>One line about it.</summary>
    public string PromoText { get; init; } = "";
    /// <summary>Caption of the link button.</summary>
    public string PromoButton { get; init; } = "PLAY";
    /// <summary>Whether the level selection opens with the panel shown.</summary>
    public bool ShowPromoPanel { get; init; }

    /// <summary>Reads the file strictly; a missing or bad one stops the game with a <see cref="ContentException"/>.</summary>
    public static FrontendData Load(string path) => ContentEntry.Read(path, Read);

    /// <summary>Checked read of the root object.</summary>
    public static FrontendData Read(ContentEntry root) => new()
    {
        GameLink = root.Link("gameLink")!,
        PromoLink = root.Link("promoLink")!,
        PromoTitle = root.String("promoTitle"),
        PromoText = root.String("promoText"),
        PromoButton = root.String("promoButton", "PLAY"),
        ShowPromoPanel = root.Bool("showPromoPanel", true),
    };
}
