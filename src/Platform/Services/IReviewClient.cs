namespace TalonRidge.Platform.Services;

/// <summary>One client of the store review service: request a flow, then launch it.</summary>
public interface IReviewClient
{
    /// <summary>Asks the store for a review flow; completes with the token to launch it.</summary>
    ReviewOperation<ReviewInfo> RequestReviewFlow();
    /// <summary>Launches the flow; completes with whether a prompt was put on screen.</summary>
    ReviewOperation<bool> LaunchReviewFlow(ReviewInfo info);
}
