// Builds the link message in the game's look: a scrim over the screen (it takes the pointer, so
// nothing underneath is clicked by mistake), a glass panel with the address, COPY and CLOSE.
using TalonRidge.Game.Ui;
using System.Numerics;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.UI;

namespace TalonRidge.Game.Frontend;

/// <summary>Makes the <see cref="LinkNotice"/> canvas.</summary>
public static class LinkNoticeView
{
    const int SortOrder = 900; // above every screen; the services overlay is drawn above the UI anyway

    /// <summary>Builds the message for <paramref name="address"/> in the active scene.</summary>
    public static LinkNotice Build(Runtime runtime, string address)
    {
        var canvas = UiFactory.Canvas(runtime, LinkNotice.ObjectName, SortOrder);
        var notice = canvas.AddComponent<LinkNotice>();
        notice.Address = address;
        UiFactory.Fill(canvas, "LinkNoticeScrim", Palette.Scrim);
        var centre = new Vector2(0.5f, 0.5f);
        var panel = UiFactory.GlassPanel(canvas, "LinkNoticePanel", centre, Vector2.Zero, new Vector2(760f, 250f)).SceneObject;
        UiFactory.Label(panel, "LinkNoticeTitle", "THE LINK COULD NOT BE OPENED", TypeScale.Body, Palette.Amber, centre, new Vector2(0f, 82f), new Vector2(700f, 36f), bold: true);
        UiFactory.Label(panel, "LinkNoticeText", "Open this address in your browser:", TypeScale.Small, Palette.Ash, centre, new Vector2(0f, 44f), new Vector2(700f, 30f));
        UiFactory.Label(panel, "LinkNoticeAddress", address, TypeScale.Body, Palette.Bone, centre, new Vector2(0f, 2f), new Vector2(720f, 40f));
        var copy = UiFactory.Button(panel, "LinkNoticeCopy", "COPY", centre, new Vector2(-110f, -72f), new Vector2(190f, 58f), notice.Copy);
        notice.CopyCaption = copy.SceneObject.Transform.Find("LinkNoticeCopyLabel")?.SceneObject.GetComponent<UiText>();
        UiFactory.Button(panel, "LinkNoticeClose", "CLOSE", centre, new Vector2(110f, -72f), new Vector2(190f, 58f), notice.Close, ButtonStyle.Secondary);
        runtime.Services.Get<UiSystem>()?.SetFocus(copy);
        return notice;
    }
}
