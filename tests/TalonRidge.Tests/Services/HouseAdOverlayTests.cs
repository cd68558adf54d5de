/*
 * Tests the overlay that draws house ads and the rating prompt on the game's UI, by booting a
 * ServiceRig and looking at canvases, focus and hit tests. Each test registers its surface, a real
 * LocalReviewService or the FakeSurface below, before Boot. A frame is then stepped before the UI
 * is examined, because the overlay shows a change of state on a later frame.
 */
using System.Numerics;
using TalonRidge.Game.Services;
using TalonRidge.Platform.Services;
using TalonRidge.Platform.UI;

namespace TalonRidge.Tests.Services;

public class HouseAdOverlayTests
{
    [Fact]
    public void TheRatingPromptIsAModalCanvasAndAStarPressRecordsTheAnswer()
    {
        using var rig = new ServiceRig();
        var review = new LocalReviewService(null, rig.Runtime.Log.Engine);
        rig.Runtime.Services.Set<IReviewPromptSurface>(review);
        rig.Boot();
        Assert.Null(rig.Ui.ModalCanvas);

        var client = review.CreateClient();
        var done = new ManualResetEventSlim();
        // The completion may come on another thread. The flow is launched before the event is set,
        // so the prompt is already requested when Wait returns and one step is enough to show it.
        client.RequestReviewFlow().OnCompleted(op => { client.LaunchReviewFlow(op.Result!); done.Set(); });
        Assert.True(done.Wait(TimeSpan.FromSeconds(10)));
        rig.Step(1);

        var modal = rig.Ui.ModalCanvas;
        Assert.NotNull(modal);
        Assert.Equal(HouseAdOverlay.PromptName, modal!.SceneObject.Name);
        Assert.True(modal.SortOrder >= HouseAdOverlay.SortOrder);
        Assert.Equal(HouseAdOverlay.NotNowName, rig.Ui.Focused?.SceneObject.Name); // the harmless answer holds focus
        // The star's number is appended to the name prefix, so this presses star 4, the value
        // expected in Stars.
        rig.Click(HouseAdOverlay.StarNamePrefix + 4);
        Assert.Equal(4, review.Stars);
        rig.Step(1);
        Assert.Null(rig.Ui.ModalCanvas);
    }

    /// <summary>
    /// Expected corners follow from the window minus the ad: centred x is (1280 - 300) / 2 = 490
    /// and right x is 1280 - 300 = 980; centred y is (720 - 250) / 2 = 235 and bottom y is 720 -
    /// 250 = 470.
    /// </summary>
    [Theory]
    [InlineData(AdViewPosition.TopLeft, 0f, 0f)]
    [InlineData(AdViewPosition.TopCenter, 490f, 0f)]
    [InlineData(AdViewPosition.Centered, 490f, 235f)]
    [InlineData(AdViewPosition.CenterLeft, 0f, 235f)]
    [InlineData(AdViewPosition.CenterRight, 980f, 235f)]
    [InlineData(AdViewPosition.BottomRight, 980f, 470f)]
    public void AnchorsPlaceA300By250MrecOnA1280By720Window(AdViewPosition p, float x, float y)
    {
        var network = new FakeSurface(new HouseAdState { MRecVisible = true, MRecPosition = p });
        using var rig = new ServiceRig();
        rig.Runtime.Services.Set<IHouseAdSurface>(network);
        rig.Boot();
        rig.Step(1);
        var face = rig.Runtime.Find(HouseAdOverlay.MRecName + "Face")!.GetComponent<UiRect>()!;
        Assert.Equal(new PixelRect(x, y, 300f, 250f), face.ScreenRect);
        Assert.Null(rig.Ui.GraphicAt(new Vector2(x + 150f, y + 125f))); // the MREC lets the pointer through
    }

    /// <summary>
    /// Returns the state it was given and ignores the player's answers, so the MREC stays up
    /// throughout the test.
    /// </summary>
    sealed class FakeSurface(HouseAdState state) : IHouseAdSurface
    {
        public HouseAdState State => state;
        public void CloseFullscreenAd() { }
        public void ClickAd() { }
        public void AnswerConsentDialog(bool consent) { }
    }
}
