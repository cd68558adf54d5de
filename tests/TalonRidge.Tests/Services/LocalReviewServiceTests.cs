/*
 * Tests the local review service through the same steps a game takes: create a client, request a
 * flow, then launch it with the result. It follows one player through "Not now", a rating of 4 and
 * a later start, where a second service built on the same file must remember both answers.
 */
using TalonRidge.Platform.Hosting;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Services;

namespace TalonRidge.Tests.Services;

public class LocalReviewServiceTests
{
    /// <summary>
    /// Waits for the request, which may complete on another thread, and checks that it succeeded,
    /// since the result is what LaunchReviewFlow needs.
    /// </summary>
    static ReviewInfo Request(IReviewClient client)
    {
        var done = new ManualResetEventSlim();
        var op = client.RequestReviewFlow();
        op.OnCompleted(_ => done.Set());
        Assert.True(done.Wait(TimeSpan.FromSeconds(10)), "the request completes");
        Assert.Equal(ReviewErrorCode.NoError, op.Error);
        return op.Result!;
    }

    [Fact]
    public void ALaunchedFlowPromptsRecordsTheStarsAndNeverPromptsARatedPlayerAgain()
    {
        var dir = Directory.CreateTempSubdirectory("tr-review-");
        try
        {
            var file = Path.Combine(dir.FullName, "review.json");
            using var runtimeAssembly = RuntimeAssembly.Create(new RuntimeOptions { Seed = 1 });
            var runtime = runtimeAssembly.Runtime;
            var service = new LocalReviewService(file, runtime.Log.Engine);

            var client = service.CreateClient();
            var launch = client.LaunchReviewFlow(Request(client));
            Assert.True(service.PromptShowing);
            // The launch stays open while the prompt is up; the player's answer completes it.
            Assert.False(launch.IsDone);
            service.NotNow();
            // Result is true even though the player declined: it goes with a prompt that was
            // shown, not with a rating given.
            Assert.True(launch.IsDone && launch.Result);
            Assert.False(service.PromptShowing);

            client = service.CreateClient();
            client.LaunchReviewFlow(Request(client));
            Assert.True(service.PromptShowing, "after 'Not now' a later flow may prompt again");
            service.Rate(4);

            // Nothing but the file links this service to the first one, so the 4 stars and the
            // single "Not now" must have been saved.
            var later = new LocalReviewService(file, runtime.Log.Engine);
            Assert.Equal((4, 1), (later.Stars, later.NotNowCount));
            client = later.CreateClient();
            var again = client.LaunchReviewFlow(Request(client));
            Assert.False(later.PromptShowing);
            Assert.True(again.IsDone);
            // For a player who has already rated, the launch is done at once with false, and no
            // prompt appears.
            Assert.False(again.Result);
        }
        finally { dir.Delete(recursive: true); }
    }
}
