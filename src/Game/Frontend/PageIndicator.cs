using TalonRidge.Platform.Engine;
using TalonRidge.Platform.UI;

namespace TalonRidge.Game.Frontend;

/// <summary>Two dots showing which page of level buttons is up: the first page when the first level's object is active.</summary>
public sealed class PageIndicator : Component
{
    /// <summary>The screen whose pages are shown.</summary>
    public LevelScript? Levels;
    /// <summary>Dot of the first page.</summary>
    public UiImage? FirstDot;
    /// <summary>Dot of the second page.</summary>
    public UiImage? SecondDot;
    /// <summary>Colour of the dot of the page shown.</summary>
    public UiColor On = UiColor.White;
    /// <summary>Colour of the other dot.</summary>
    public UiColor Off = UiColor.White.WithAlpha(0.3f);

    int shownPage = -1;

    protected override void Update()
    {
        if (Levels == null || Levels.levelGameobject.Length == 0) return;
        int page = Levels.levelGameobject[0].ActiveSelf ? 0 : 1;
        if (page == shownPage) return;
        shownPage = page;
        if (FirstDot != null) FirstDot.Color = page == 0 ? On : Off;
        if (SecondDot != null) SecondDot.Color = page == 1 ? On : Off;
    }
}
