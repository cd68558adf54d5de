/*
 * Test doubles for the analytics, link and review services, which record every call in public
 * lists that a test reads afterwards. The review service hands out a fresh client per call and
 * keeps it in Clients, so a test can reach the client the code under test received and finish its
 * requests by hand.
 */
using TalonRidge.Platform.Services;

namespace TalonRidge.Tests.Services;

sealed class RecordingAnalytics : IAnalytics
{
    public readonly List<(string Kind, string Name, Dictionary<string, object>? Data)> Events = new();
    /// <summary>
    /// The data is copied into a new dictionary, so a caller that reuses or clears its own
    /// afterwards does not alter the record.
    /// </summary>
    public void LevelStart(string levelName, IReadOnlyDictionary<string, object> data) => Events.Add(("level-start", levelName, new(data)));
    public void LevelComplete(string levelName, IReadOnlyDictionary<string, object> data) => Events.Add(("level-complete", levelName, new(data)));
    public void CustomEvent(string eventName) => Events.Add(("custom", eventName, null));
    public void CustomEvent(string eventName, IReadOnlyDictionary<string, object> data) => Events.Add(("custom", eventName, new(data)));
}

sealed class RecordingUrlOpener : IUrlOpener
{
    public readonly List<string?> Opened = new();
    /// <summary>
    /// The attempt is recorded even when it fails; only null is refused, so an empty string counts
    /// as opened.
    /// </summary>
    public bool Open(string? url) { Opened.Add(url); return url != null; }
}

/// <summary>A review service whose requests complete only when the test says so.</summary>
sealed class FakeReviewService : IReviewService
{
    public readonly List<FakeReviewClient> Clients = new();
    public IReviewClient CreateClient() { var c = new FakeReviewClient(); Clients.Add(c); return c; }
}

sealed class FakeReviewClient : IReviewClient
{
    public readonly List<ReviewOperation<ReviewInfo>> Requests = new();
    public readonly List<ReviewInfo> Launches = new();
    public ReviewOperation<ReviewInfo> RequestReviewFlow() { var op = new ReviewOperation<ReviewInfo>(); Requests.Add(op); return op; }
    /// <summary>
    /// Unlike a request, a launch is already completed successfully when it is returned, so code
    /// waiting on it needs no help from the test.
    /// </summary>
    public ReviewOperation<bool> LaunchReviewFlow(ReviewInfo info) { Launches.Add(info); var op = new ReviewOperation<bool>(); op.Complete(true, ReviewErrorCode.NoError); return op; }
}
