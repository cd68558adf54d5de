namespace TalonRidge.Game.Services;

/// <summary>What a click on an overlay element does.</summary>
public enum OverlayAction
{
    None,
    Block,      // a modal backdrop: swallows the click
    CloseAd,
    ClickAd,
    ConsentAccept,
    ConsentDecline,
    Rate1,
    Rate2,
    Rate3,
    Rate4,
    Rate5,
    NotNow,
}
