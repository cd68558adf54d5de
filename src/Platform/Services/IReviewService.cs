namespace TalonRidge.Platform.Services;

/// <summary>The store's in-app review service.</summary>
public interface IReviewService
{
    /// <summary>Makes a new review client.</summary>
    IReviewClient CreateClient();
}
