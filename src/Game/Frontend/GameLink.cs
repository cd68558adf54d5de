// The cross-promotion icon: its picture flips between the first two pictures every 1 or 2
// seconds of game time, drawn anew each time; pressing it opens the other game's link.
using TalonRidge.Game.Flow;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.UI;

namespace TalonRidge.Game.Frontend;

/// <summary>An animated icon advertising another game.</summary>
public sealed class GameLink : Component
{
    /// <summary>Analytics event of a press.</summary>
    public const string IconEvent = "AdIcon";

    /// <summary>The link the icon opens.</summary>
    public string gameLink = "";
    /// <summary>The icon's image.</summary>
    public UiImage? icon;
    /// <summary>The pictures; the first two are used.</summary>
    public List<UiPicture> iconSprites = new();
    int spriteCount = 1;

    protected override void Start()
    {
        if (iconSprites.Count >= 2) Invoke(nameof(ChangeIconSprite), Random.Range(1, 3));
    }

    public void OpenGamelink()
    {
        GameServices.OpenUrl(this, gameLink);
        GameServices.SendEvent(this, IconEvent);
    }

    public void ChangeIconSprite()
    {
        if (spriteCount == 1)
        {
            if (icon != null) icon.Picture = iconSprites[1];
            spriteCount = 0;
        }
        else if (spriteCount == 0)
        {
            if (icon != null) icon.Picture = iconSprites[0];
            spriteCount = 1;
        }
        Invoke(nameof(ChangeIconSprite), Random.Range(1, 3));
    }
}
