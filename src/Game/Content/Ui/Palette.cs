using TalonRidge.Platform.UI;

namespace TalonRidge.Game.Content.Ui;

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
}
