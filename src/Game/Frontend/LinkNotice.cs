// When the desktop cannot open a link (no opener, or it failed), the player still gets the
// address: a short message over the screen with a button that copies it and one that closes it.
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Services;
using TalonRidge.Platform.UI;

namespace TalonRidge.Game.Frontend;

/// <summary>The message shown when a link could not be opened; one at a time.</summary>
public sealed class LinkNotice : Component
{
    /// <summary>Object name of the message's canvas.</summary>
    public const string ObjectName = "LinkNotice";

    /// <summary>The address that could not be opened.</summary>
    public string Address = "";

    /// <summary>Caption of the copy button; says when the address is on the clipboard.</summary>
    public UiText? CopyCaption;

    /// <summary>Shows the message whenever the runtime's URL opener reports a failure.</summary>
    public static void Watch(Runtime runtime)
    {
        if (runtime.Services.Get<IUrlOpenFailures>() is not { } failures) return;
        failures.OpenFailed += (address, _) => runtime.Dispatcher.Post(() => Show(runtime, address));
    }

    /// <summary>Shows the message for <paramref name="address"/>, replacing one already up.</summary>
    public static void Show(Runtime runtime, string address)
    {
        if (runtime.Find(ObjectName) is { } old) runtime.Destroy(old);
        LinkNoticeView.Build(runtime, address);
    }

    /// <summary>Bound to the copy button.</summary>
    public void Copy()
    {
        var clipboard = Runtime.Services.Get<IClipboard>();
        if (clipboard == null) { Log.Engine.WarnOnce("link-notice-clipboard", "front end: no clipboard in this run; the address stays on screen"); return; }
        clipboard.SetText(Address);
        if (CopyCaption != null) CopyCaption.Text = "COPIED";
    }

    /// <summary>Bound to the close button.</summary>
    public void Close() => Destroy(SceneObject);
}
