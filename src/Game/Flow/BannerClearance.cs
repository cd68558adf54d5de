// The bars along the top of the hunt (level, kills, countdown) step down while a banner stands at
// the top edge, so an ad never covers what the player must read; they go back when it goes.
// Positions are written only when the banner comes or goes.
using System.Numerics;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Services;
using TalonRidge.Platform.UI;

namespace TalonRidge.Game.Flow;

/// <summary>Keeps the hunt's top bars clear of a top banner.</summary>
public sealed class BannerClearance : Component
{
    /// <summary>Height of the banner strip, canvas units.</summary>
    public const float BannerHeight = 50f;

    /// <summary>The rectangles that step down, at their places without a banner.</summary>
    public UiRect[] Bars = Array.Empty<UiRect>();

    Vector2[] home = Array.Empty<Vector2>();
    bool cleared;

    protected override void Start()
    {
        home = new Vector2[Bars.Length];
        for (int i = 0; i < Bars.Length; i++) home[i] = Bars[i].AnchoredPosition;
    }

    protected override void LateUpdate()
    {
        var surface = Runtime.Services.Get<IHouseAdSurface>();
        bool banner = surface != null && surface.State is { BannerVisible: true } s
                      && s.BannerPosition is AdViewPosition.TopLeft or AdViewPosition.TopCenter or AdViewPosition.TopRight;
        if (banner == cleared) return;
        cleared = banner;
        var down = new Vector2(0f, banner ? -BannerHeight : 0f);
        for (int i = 0; i < Bars.Length; i++) Bars[i].AnchoredPosition = home[i] + down;
    }
}
