namespace TalonRidge.Platform.Services;

/// <summary>The visible side of the local review service: the rating prompt and the player's answers.</summary>
public interface IReviewPromptSurface
{
    /// <summary>True while the rating prompt is on screen.</summary>
    bool PromptShowing { get; }
    /// <summary>The player picked 1 to 5 stars.</summary>
    void Rate(int stars);
    /// <summary>The player chose "Not now".</summary>
    void NotNow();
}
