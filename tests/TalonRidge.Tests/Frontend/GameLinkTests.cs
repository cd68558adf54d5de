/*
 * Covers the promoted game's icon and links: how the icon alternates its pictures, what a press
 * opens and reports, which addresses are refused, and what the shipped settings and artwork
 * contain. Most tests boot a rig, step or click it, then read the recording fakes or the engine
 * log. The last two need no rig and check the content file and the pixels directly.
 */
using TalonRidge.Game.Flow;
using TalonRidge.Game.Data;
using TalonRidge.Game.Frontend;
using TalonRidge.Platform.Services;
using TalonRidge.Platform.UI;

namespace TalonRidge.Tests.Frontend;

public class GameLinkTests
{
    [Fact]
    public void TheFirstFlipShowsTheSecondPictureAndTheFlipsThenAlternateEveryOneOrTwoSeconds()
    {
        using var rig = new FrontendRig().Boot();
        var link = rig.Get<GameLink>("GameLink");
        var first = link.iconSprites[0];
        var second = link.iconSprites[1];
        Assert.Same(first, link.icon!.Picture);

        var shown = new List<(float Time, UiPicture Picture)>();
        var last = link.icon.Picture;
        // 600 frames of 0.02 s make 12 s. With gaps of at most 2 s that leaves room for the five
        // flips demanded below, which also keep the gap loop from passing on an empty list.
        for (int i = 0; i < 600; i++)
        {
            rig.Frame();
            if (link.icon.Picture != last) { last = link.icon.Picture; shown.Add((rig.Runtime.Time.Now, last!)); }
        }
        Assert.True(shown.Count >= 5, "12 s of flips");
        Assert.Same(second, shown[0].Picture);
        for (int i = 1; i < shown.Count; i++)
        {
            Assert.NotSame(shown[i - 1].Picture, shown[i].Picture);
            // Only gaps between flips are measured, not the wait before the first. The 0.05 s
            // tolerance is two and a half frames, since a flip is noticed only at a frame's end.
            float gap = shown[i].Time - shown[i - 1].Time;
            Assert.True(MathF.Abs(gap - 1f) < 0.05f || MathF.Abs(gap - 2f) < 0.05f, $"flip gap {gap} s");
        }
    }

    [Fact]
    public void WithOnePictureTheIconNeverChanges()
    {
        using var rig = new FrontendRig().Boot();
        var only = new UiPicture(4, 4, "only");
        var obj = rig.Runtime.CreateObject("lone icon");
        var img = obj.AddComponent<UiImage>();
        img.Picture = only;
        var link = obj.AddComponent<GameLink>();
        link.icon = img;
        link.iconSprites = new List<UiPicture> { only };
        rig.Seconds(6f);
        Assert.Same(only, img.Picture);
        Assert.False(link.IsInvoking(nameof(GameLink.ChangeIconSprite)));
    }

    [Fact]
    public void PressingTheIconOpensItsLinkAndSendsAdIcon()
    {
        using var rig = new FrontendRig().Boot();
        rig.Click("GameLink");
        Assert.Equal("https://ironvale.example/play", Assert.Single(rig.Urls.Opened));
        Assert.Contains(("custom", "AdIcon", (Dictionary<string, object>?)null), rig.Analytics.Events);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("https://ironvale.example/`reboot`")]
    [InlineData("https://ironvale.example/x|sh")]
    [InlineData("https://ironvale.example/a b")]
    [InlineData("-https://ironvale.example")]
    public void FrontEndLinksThatAreNotPlainHttpAreRefusedWithOneLogLine(string url)
    {
        using var rig = new FrontendRig(frontend: new FrontendData { GameLink = url, PromoLink = url, ShowPromoPanel = true });
        // Replaces the recording opener the rig's constructor registered, so the real address
        // check runs and writes its refusals to the log read below.
        rig.Runtime.Services.Set<IUrlOpener>(new DesktopUrlOpener(rig.Runtime.Log.Engine));
        rig.Boot();
        rig.Click("GameLink");
        rig.Open(SceneNames.LevelSelection);
        rig.Click("PromoLink");
        var refusals = rig.Runtime.Log.Engine.Recent.Where(l => l.Contains("url refused")).ToList();
        Assert.Equal(2, refusals.Count);
        // The analytics event is expected for both presses even though neither address was opened.
        Assert.Equal(2, rig.Analytics.Events.Count(e => e.Name is "AdIcon" or "AdInterstialIronvale"));
    }

    [Fact]
    public void TheShippedFrontEndSettingsHoldHttpLinks()
    {
        var data = FrontendData.Read(ContentEntry.Load(Path.Combine(AppContext.BaseDirectory, "content", "frontend.json")));
        foreach (var url in new[] { data.GameLink, data.PromoLink })
            Assert.True(Uri.TryCreate(url, UriKind.Absolute, out var u) && u.Scheme is "http" or "https", url);
        Assert.False(string.IsNullOrWhiteSpace(data.PromoTitle));
    }

    // The icon flips between its two pictures, so both must read as the same game's icon: the
    // frames share their picture and differ only where the blades flash.
    [Fact]
    public void ThePromotionIconIsOneIconInTwoFrames()
    {
        var a = PromoArt.IconFortress.Pixels;
        var b = PromoArt.IconBlades.Pixels;
        Assert.Equal(a.Length, b.Length);
        // Four array entries make one pixel. The loop compares the first three and skips the
        // fourth; differences of 25, 20 and 10 add up to 55 and do not count, while 25, 20 and 20
        // make 65 and do.
        int differ = 0, pixels = a.Length / 4;
        for (int i = 0; i < a.Length; i += 4)
            if (Math.Abs(a[i] - b[i]) + Math.Abs(a[i + 1] - b[i + 1]) + Math.Abs(a[i + 2] - b[i + 2]) > 60) differ++;
        Assert.True(differ < pixels / 8, $"{differ} of {pixels} pixels differ between the icon's two frames");
    }
}
