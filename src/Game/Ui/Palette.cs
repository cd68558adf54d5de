using TalonRidge.Platform.UI;

namespace TalonRidge.Game.Ui;

/// <summary>The game's colours: dusk over a fern valley — deep teal shadows, warm amber light, bone white text.</summary>
public static class Palette
{
    public static readonly UiColor Night = UiColor.FromHex(0x0E1A1F);
    public static readonly UiColor Shadow = UiColor.FromHex(0x16262C);
    public static readonly UiColor Panel = UiColor.FromHex(0x1D3238, 0.92f);
    public static readonly UiColor PanelEdge = UiColor.FromHex(0x3E5E5A);
    public static readonly UiColor Moss = UiColor.FromHex(0x4E7A4A);
    public static readonly UiColor Amber = UiColor.FromHex(0xE8A33D);
    public static readonly UiColor Ember = UiColor.FromHex(0xC8642B);
    public static readonly UiColor Bone = UiColor.FromHex(0xF1E8D2);
    public static readonly UiColor Ash = UiColor.FromHex(0xA9B3A6);
    public static readonly UiColor Locked = UiColor.FromHex(0x55625E);

    /// <summary>Glass of panels laid over the painting.</summary>
    public static readonly UiColor Glass = UiColor.FromHex(0x0C1920, 0.88f);
    /// <summary>Glass of a modal card over a busy screen: the menu behind must not read through it.</summary>
    public static readonly UiColor ModalGlass = UiColor.FromHex(0x0C1920, 0.97f);
    /// <summary>Scrim behind a modal panel.</summary>
    public static readonly UiColor Scrim = UiColor.FromHex(0x050B0F, 0.62f);
    /// <summary>Highlights: the focus ring, the newest level's glow, page dots.</summary>
    public static readonly UiColor Gold = UiColor.FromHex(0xFFD27A);
    /// <summary>Text on amber faces.</summary>
    public static readonly UiColor Ink = UiColor.FromHex(0x1A1208);
    /// <summary>Slider tracks and switch tracks when off.</summary>
    public static readonly UiColor Track = UiColor.FromHex(0x253B42);
    /// <summary>Damage taken: the hurt marker and the hit flash.</summary>
    public static readonly UiColor Blood = UiColor.FromHex(0xD0302A);
    /// <summary>Text shadow.</summary>
    public static readonly UiColor TextShadow = UiColor.FromHex(0x000000, 0.55f);

    // Face gradients (0xRRGGBB) of the painted buttons: top, bottom, rim.
    public const uint AmberTop = 0xF5BC5E, AmberBottom = 0xC9702A, AmberRim = 0xFFE2A4;
    public const uint TealTop = 0x2B5560, TealBottom = 0x14303A, TealRim = 0x5E8C8A;
    public const uint StoneTop = 0x324A4E, StoneBottom = 0x1A2A30, StoneRim = 0xC9A25A;
}
