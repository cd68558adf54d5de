namespace TalonRidge.Platform.Services;

/// <summary>The visible side of the house ad network: its state and what the player can do to it.</summary>
public interface IHouseAdSurface
{
    /// <summary>A snapshot of what is on screen now.</summary>
    HouseAdState State { get; }
    /// <summary>The player closed the full-screen card (the close button).</summary>
    void CloseFullscreenAd();
    /// <summary>The player clicked the full-screen card's body.</summary>
    void ClickAd();
    /// <summary>The player answered the consent dialog.</summary>
    void AnswerConsentDialog(bool consent);
}
