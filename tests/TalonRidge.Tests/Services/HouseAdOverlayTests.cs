using TalonRidge.Game.Services;
using TalonRidge.Platform.Services;

namespace TalonRidge.Tests.Services;

public class HouseAdOverlayTests
{
    [Fact]
    public void The_rating_prompt_is_drawn_and_a_star_press_records_the_answer()
    {
        using var rig = new ServiceRig();
        var review = new LocalReviewService(null, rig.Runtime.Log.Engine);
        rig.Runtime.Services.Set<IReviewPromptSurface>(review);
        rig.Boot();
        var overlay = HouseAdOverlay.Current!;
        Assert.Equal(0, overlay.Layout(1280, 720));

        var client = review.CreateClient();
        var done = new ManualResetEventSlim();
        client.RequestReviewFlow().OnCompleted(op => { client.LaunchReviewFlow(op.Result!); done.Set(); });
        Assert.True(done.Wait(TimeSpan.FromSeconds(10)));

        overlay.Layout(1280, 720);
        var texts = new List<string?>();
        foreach (var e in overlay.Elements) texts.Add(e.Text);
        Assert.Contains("Not now", texts);
        OverlayElement four = default;
        foreach (var e in overlay.Elements) if (e.Action == OverlayAction.Rate4) four = e;
        Assert.True(overlay.Click(four.X + 1, four.Y + 1));
        Assert.Equal(4, review.Stars);
        Assert.Equal(0, overlay.Layout(1280, 720));
    }

    [Theory]
    [InlineData(AdViewPosition.TopLeft, 0f, 0f)]
    [InlineData(AdViewPosition.TopCenter, 490f, 0f)]
    [InlineData(AdViewPosition.Centered, 490f, 335f)]
    [InlineData(AdViewPosition.CenterLeft, 0f, 335f)]
    [InlineData(AdViewPosition.CenterRight, 980f, 335f)]
    [InlineData(AdViewPosition.BottomRight, 980f, 670f)]
    public void Anchors_place_a_300_by_50_view_on_a_1280_by_720_window(AdViewPosition p, float x, float y) =>
        Assert.Equal((x, y), HouseAdOverlay.Anchor(p, 300f, 50f, 1280f, 720f));
}
