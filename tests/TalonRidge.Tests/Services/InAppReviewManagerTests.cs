/*
 * Tests the manager that asks the player for a store review, using the rig's fake review service,
 * whose clients record their requests and launches. A request stays open until the test calls
 * Complete on it, so the state before and after the answer can be checked separately. The rig's
 * tweak sets the InAppReviewEnabled switch, and loading the scene "Next" comes before the manager
 * is used.
 */
using TalonRidge.Game.Services;
using TalonRidge.Platform.Services;

namespace TalonRidge.Tests.Services;

public class InAppReviewManagerTests
{
    [Fact]
    public void SwitchedOffTheManagerIsMadeButRequestsNothing()
    {
        using var rig = new ServiceRig(tweak: s => s.InAppReviewEnabled = false);
        rig.Runtime.Scenes.LoadImmediately("Next");
        InAppReviewManager.instance.InAppReview();
        InAppReviewManager.instance.InAppReview();
        // The full list of lines is compared, so the two calls made while switched off must log
        // nothing.
        Assert.Equal(new[] { "instance created********" }, rig.Lines);
        Assert.Empty(rig.Review.Clients);
        rig.Runtime.Scenes.LoadImmediately("Third");
        Assert.NotNull(InAppReviewManager.Instance); // it survives scene loads
    }

    /// <summary>
    /// The second column is the number of launches expected: 1 for NoError, 0 for each error code
    /// listed.
    /// </summary>
    [Theory]
    [InlineData(ReviewErrorCode.NoError, 1)]
    [InlineData(ReviewErrorCode.ServiceUnavailable, 0)]
    [InlineData(ReviewErrorCode.StoreNotFound, 0)]
    [InlineData(ReviewErrorCode.InternalError, 0)]
    public void TheFlowLaunchesOnlyAfterARequestWithoutError(ReviewErrorCode error, int launches)
    {
        using var rig = new ServiceRig(tweak: s => s.InAppReviewEnabled = true);
        rig.Runtime.Scenes.LoadImmediately("Next");
        InAppReviewManager.instance.InAppReview();
        var client = Assert.Single(rig.Review.Clients);
        var request = Assert.Single(client.Requests);
        Assert.Empty(client.Launches); // nothing happens before the request completes

        var info = new ReviewInfo(42);
        // Launches are counted on the next line without a step, so the manager must react inside
        // Complete.
        request.Complete(info, error);
        Assert.Equal(launches, client.Launches.Count);
        // The launch must receive the very object that the request delivered, not an equal one.
        if (launches == 1) Assert.Same(info, client.Launches[0]);
        Assert.Equal(new[] { "instance created********" }, rig.Lines);
    }

    [Fact]
    public void EachCallUsesItsOwnClient()
    {
        using var rig = new ServiceRig(tweak: s => s.InAppReviewEnabled = true);
        rig.Runtime.Scenes.LoadImmediately("Next");
        InAppReviewManager.instance.InAppReview();
        InAppReviewManager.instance.InAppReview();
        Assert.Equal(2, rig.Review.Clients.Count);
        // Only the second request is answered, so the first client is still waiting and must not
        // launch.
        rig.Review.Clients[1].Requests[0].Complete(new ReviewInfo(2), ReviewErrorCode.NoError);
        Assert.Empty(rig.Review.Clients[0].Launches);
        Assert.Single(rig.Review.Clients[1].Launches);
    }

    [Fact]
    public void ASecondReviewManagerDestroysItsOwnObject()
    {
        using var rig = new ServiceRig();
        rig.Runtime.Scenes.LoadImmediately("Next");
        var first = InAppReviewManager.instance;
        var second = rig.Runtime.Templates.Instantiate("InAppReviewManager");
        // Checked before any frame runs: the duplicate must already be dead when Instantiate
        // returns, and the first manager must remain the instance.
        Assert.False(second.IsAlive);
        Assert.Same(first, InAppReviewManager.Instance);
        rig.Step(1);
        Assert.Single(rig.Runtime.Objects, o => o.GetComponent<InAppReviewManager>() != null);
    }
}
