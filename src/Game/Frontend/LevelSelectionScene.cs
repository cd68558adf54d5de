// The "LevelSelection" scene: ten stone tiles on two pages of five (the first page shows first),
// each with its number and the hunt's name, a lock and a glow for the newest open level; page arrows and dots; a home
// button; and the promotional card of the other game with its picture, link and close buttons.
using TalonRidge.Game.Data;
using TalonRidge.Game.Flow;
using System.Numerics;
using TalonRidge.Game.Ui;
using TalonRidge.Game.World;
using TalonRidge.Platform.Animation;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.UI;

namespace TalonRidge.Game.Frontend;

/// <summary>Builds the level selection.</summary>
public static class LevelSelectionScene
{
    /// <summary>Tile size in canvas units.</summary>
    public static readonly Vector2 TileSize = new(150f, 180f);
    /// <summary>
    /// GlowSpread is added on each side of the tile, so the glow picture is 52 units wider and
    /// higher than the tile: 202 by 232 for a tile of 150 by 180.
    /// </summary>
    const float TileRadius = 18f, GlowSpread = 26f;
    static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1f), TopLeft = new(0f, 1f), Bottom = new(0.5f, 0f);

    /// <summary>
    /// The script is added before the tiles and buttons because their callbacks are bound to it,
    /// and its three arrays must be filled before LevelScript.Start walks them to lock and open the
    /// levels.
    /// </summary>
    public static void Build(Runtime runtime, GameContentContext content)
    {
        var root = UiFactory.Canvas(runtime, "LevelSelection");
        UiFactory.Backdrop(root, ValleyArt.Dimmed(runtime.Services.Get<PictureCache>()));
        var script = root.AddComponent<LevelScript>();

        string mode = GameManager.Instance?.currentSelectedMode switch
        {
            GameUtils.CAREER_MODE => "CAREER",
            GameUtils.TIMECHALLENGE_MODE => "TIME CHALLENGE",
            _ => "",
        };
        UiFactory.ShadowLabel(root, "Title", "SELECT LEVEL", TypeScale.Title, Palette.Bone, Top, new Vector2(0f, -100f), new Vector2(900f, 70f), bold: true);
        UiFactory.ShadowLabel(root, "ModeName", mode, TypeScale.Small, Palette.Amber, Top, new Vector2(0f, -172f), new Vector2(400f, 26f), bold: true);
        UiFactory.IconButton(root, "Home", IconArt.Home, TopLeft, new Vector2(40f, -84f), 60f, script.Home);

        int count = GameUtils.TOTAL_LEVELS;
        // The three arrays run in parallel: index i holds the button, lock and tile object of
        // level i + 1, and LevelScript relies on that to unlock and highlight the right tile.
        script.levelButton = new UiButton[count];
        script.lockImg = new SceneObject[count];
        script.levelGameobject = new SceneObject[count];
        for (int i = 0; i < count; i++)
        {
            // A missing level set, or one shorter than the number of tiles, leaves the name empty;
            // the tile is still built.
            string levelName = content.Levels is { } set && i < set.Levels.Count ? set.Levels[i].Name : "";
            // The remainder starts each page at the left again: indexes 0 and 5 both give x =
            // -360, indexes 4 and 9 give 360. The 180 step leaves 30 units between tiles 150 wide.
            var (button, lockObj) = Tile(root, script, i + 1, levelName, -360f + (i % 5) * 180f);
            script.levelButton[i] = button;
            script.lockImg[i] = lockObj;
            script.levelGameobject[i] = button.SceneObject;
            // Hides the second page. The split at five must match LevelScript.ShowPage, which
            // switches indexes 0 to 4 against 5 to 9.
            if (i >= 5) button.SceneObject.SetActive(false);
        }

        // Just outside the row of tiles, so that the narrowest window (4:3, 1108 canvas units wide)
        // still holds them whole.
        UiFactory.IconButton(root, "PrevPage", IconArt.ChevronLeft, Centre, new Vector2(-490f, 50f), 72f, script.Left);
        UiFactory.IconButton(root, "NextPage", IconArt.ChevronRight, Centre, new Vector2(490f, 50f), 72f, script.Right);
        var indicator = root.AddComponent<PageIndicator>();
        indicator.Levels = script;
        indicator.FirstDot = Dot(root, "PageDot1", -14f);
        indicator.SecondDot = Dot(root, "PageDot2", 14f);
        indicator.On = Palette.Gold;
        indicator.Off = Palette.Bone.WithAlpha(0.3f);

        script.adInterstial = BuildPromo(root, script, content);
        var focus = root.AddComponent<FocusOnShow>();
        // Needs at least one level: with a count of 0 this index would throw.
        focus.First = script.levelButton[0];
        focus.RestoreOnHide = false;
    }

    static (UiButton, SceneObject) Tile(SceneObject root, LevelScript script, int level, string levelName, float x)
    {
        string name = "Level" + level;
        // The callback captures this call's own parameter, so each tile starts its own level;
        // LevelLoading stores that number counted from 1.
        var button = UiFactory.Button(root, name, "", Centre, new Vector2(x, 50f), TileSize, () => script.LevelLoading(level), ButtonStyle.Tile);
        var o = button.SceneObject;
        var glow = UiFactory.Picture(o, name + "Glow", FaceArt.GlowRing(TileSize.X, TileSize.Y, TileRadius, GlowSpread), Centre, Vector2.Zero, TileSize + new Vector2(GlowSpread * 2f), Palette.Gold);
        glow.PreserveAspect = false;
        // Has to start off: LevelHighlight hides the glow only after it has shown it once, so on a
        // tile that is not highlighted it would not turn the glow off.
        glow.Enabled = false;
        UiFactory.Picture(o, name + "Print", IconArt.Footprint, Centre, new Vector2(0f, -4f), new Vector2(120f, 120f), Palette.Amber.WithAlpha(0.12f));
        UiFactory.Label(o, name + "Caption", "LEVEL", TypeScale.Caption, Palette.Amber, Centre, new Vector2(0f, 58f), new Vector2(140f, 22f), bold: true);
        UiFactory.Label(o, name + "Number", level.ToString(System.Globalization.CultureInfo.InvariantCulture), TypeScale.Numeral, Palette.Bone, Centre, new Vector2(0f, 4f), new Vector2(140f, 80f), bold: true);
        UiFactory.Label(o, name + "Name", levelName.ToUpperInvariant(), TypeScale.Caption, Palette.Ash, Centre, new Vector2(0f, -60f), new Vector2(136f, 40f), bold: true);

        // The lock is a child of the tile, so it goes with its page, while LevelScript switches
        // this object alone to show or clear the lock.
        var lockObj = root.Runtime.CreateObject("Lock" + level, o.Transform);
        lockObj.AddComponent<UiRect>().Stretch(4f, 7f, 4f, 4f);
        var scrim = lockObj.AddComponent<UiImage>();
        scrim.Color = Palette.Night.WithAlpha(0.94f); // the number must not read through beside the lock
        // The cover is inset by 4 on three sides, so its corner radius shrinks by the same 4, from
        // 18 to 14, to follow the tile's rounded edge.
        scrim.CornerRadius = TileRadius - 4f;
        scrim.RaycastTarget = false;
        UiFactory.Picture(lockObj, "Lock" + level + "Icon", IconArt.Lock, Centre, new Vector2(0f, -6f), new Vector2(76f, 76f), Palette.Ash);
        // The caption stays readable over the scrim: light on dark, well over 4.5:1.
        UiFactory.Label(lockObj, name + "LockedCaption", "LEVEL", TypeScale.Caption, Palette.Ash, Centre, new Vector2(0f, 58f), new Vector2(140f, 22f), bold: true);

        var animator = o.AddComponent<Animator>();
        // LevelHighlight turns one run of this state into one pulse: halfway, at normalised time
        // 0.5, the glow is at full alpha and the tile at scale 1.06.
        animator.AddState(LevelHighlight.StateName, 1.2f, loop: true);
        // Play comes before the switch-off because LevelScript later only sets Enabled and does
        // not choose a state.
        animator.Play(LevelHighlight.StateName);
        animator.Enabled = false; // the screen switches on the newest open level's only
        var highlight = o.AddComponent<LevelHighlight>();
        highlight.Animator = animator;
        highlight.Glow = glow;
        return (button, lockObj);
    }

    static UiImage Dot(SceneObject root, string name, float x)
    {
        var d = UiFactory.Panel(root, name, Palette.Bone, Centre, new Vector2(x, -80f), new Vector2(12f, 12f), 6f);
        d.RaycastTarget = false;
        return d;
    }

    static SceneObject BuildPromo(SceneObject root, LevelScript script, GameContentContext content)
    {
        var data = content.Frontend;
        var card = UiFactory.GlassPanel(root, "PromoPanel", Bottom, new Vector2(0f, 36f), new Vector2(700f, 150f)).SceneObject;
        var pic = UiFactory.Picture(card, "PromoPicture", PromoArt.PanelPicture, new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(210f, 118f));
        pic.PreserveAspect = false;
        UiFactory.Label(card, "PromoTag", "NEW FROM THE MAKERS OF TALON RIDGE", TypeScale.Caption, Palette.Amber, new Vector2(0f, 1f), new Vector2(244f, -22f), new Vector2(420f, 22f), UiTextAlign.MiddleLeft, bold: true);
        UiFactory.Label(card, "PromoTitle", data.PromoTitle, TypeScale.Heading, Palette.Bone, new Vector2(0f, 1f), new Vector2(244f, -46f), new Vector2(260f, 44f), UiTextAlign.MiddleLeft, bold: true);
        UiFactory.Label(card, "PromoText", data.PromoText, TypeScale.Caption, Palette.Ash, new Vector2(0f, 0f), new Vector2(244f, 12f), new Vector2(270f, 48f), UiTextAlign.UpperLeft);
        string link = data.PromoLink;
        UiFactory.Button(card, "PromoLink", data.PromoButton, new Vector2(1f, 0.5f), new Vector2(-26f, -8f), new Vector2(170f, 54f), () => script.OnAdInterstialClick(link), ButtonStyle.Primary, TypeScale.Body);
        var close = UiFactory.IconButton(card, "PromoClose", IconArt.Close, new Vector2(1f, 1f), new Vector2(14f, 14f), 36f, script.OnInterstialCloseButtonClick);
        // With the pivot in its top right corner, the offset of 14 puts that corner 14 units
        // beyond the card's on both axes.
        close.SceneObject.GetComponent<UiRect>()!.Pivot = new Vector2(1f, 1f);
        // When the content turns the panel off, the card is still built and returned, only
        // inactive, so the script's reference stays valid.
        card.SetActive(data.ShowPromoPanel);
        return card;
    }
}
