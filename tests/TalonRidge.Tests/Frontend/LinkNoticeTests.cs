/*
 * Follows a link that cannot be opened, from the failed press to the notice that shows its
 * address, offers a copy and closes again. One NoOpener serves as both the opener and the source
 * of failure events, so it is registered under both interfaces before LinkNotice.Watch runs.
 */
using TalonRidge.Game.Frontend;
using TalonRidge.Platform.Services;
using TalonRidge.Platform.UI;

namespace TalonRidge.Tests.Frontend;

public class LinkNoticeTests
{
    /// <summary>
    /// Open raises OpenFailed before returning false, so a listener already has the address when
    /// the caller learns of the failure.
    /// </summary>
    sealed class NoOpener : IUrlOpener, IUrlOpenFailures
    {
        public event Action<string, string>? OpenFailed;
        public bool Open(string? url) { OpenFailed?.Invoke(url!, "no opener"); return false; }
    }

    sealed class Clipboard : IClipboard
    {
        public string? Text;
        public void SetText(string text) => Text = text;
    }

    [Fact]
    public void ALinkTheDesktopCannotOpenIsShownToThePlayerWhoCanCopyIt()
    {
        var opener = new NoOpener();
        using var rig = new FrontendRig(urls: opener);
        var clipboard = new Clipboard();
        rig.Runtime.Services.Set<IUrlOpenFailures>(opener);
        rig.Runtime.Services.Set<IClipboard>(clipboard);
        LinkNotice.Watch(rig.Runtime);
        rig.Boot();

        rig.Click("GameLink");
        rig.Frame();
        Assert.Equal("https://ironvale.example/play", rig.Get<UiText>("LinkNoticeAddress").Text);
        Assert.False(rig.Ui.Click("GameLink", out _), "the message covers the screen beneath it");

        rig.Click("LinkNoticeCopy");
        Assert.Equal("https://ironvale.example/play", clipboard.Text);
        Assert.Equal("COPIED", rig.Get<UiText>("LinkNoticeCopyLabel").Text);

        rig.Click("LinkNoticeClose");
        rig.Frame();
        // The notice must be gone, not just hidden, so its object is looked up by name a frame
        // after closing.
        Assert.Null(rig.Runtime.Find(LinkNotice.ObjectName));
        rig.Click("GameLink");                                      // the screen beneath works again
    }
}
