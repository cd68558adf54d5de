// The "ModeSelection" scene: three mode cards over the dimmed valley, a home button, and the
// loading cover that free mode shows while the gameplay scene loads.
using TalonRidge.Game.Data;
using System.Numerics;
using TalonRidge.Game.Ui;
using TalonRidge.Game.World;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.UI;

namespace TalonRidge.Game.Frontend;

/// <summary>Builds the mode selection.</summary>
public static class ModeSelectionScene
{
    /// <summary>
    /// Anchors are fractions of the parent with y growing upward, so offsets from Top and TopLeft
    /// go negative to move down into the screen, while the hint, anchored at y 0, uses +40 to sit
    /// above the bottom edge.
    /// </summary>
    static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1f), TopLeft = new(0f, 1f);

    public static void Build(Runtime runtime, GameContentContext content)
    {
        var root = UiFactory.Canvas(runtime, "ModeSelection");
        UiFactory.Backdrop(root, ValleyArt.Dimmed(runtime.Services.Get<PictureCache>()));
        // Added before any button because its instance methods are handed over as the click
        // handlers below; its loading field stays null until the cover is built near the end.
        var modes = root.AddComponent<ModeSelection>();

        UiFactory.ShadowLabel(root, "Title", "CHOOSE YOUR HUNT", TypeScale.Title, Palette.Bone, Top, new Vector2(0f, -104f), new Vector2(900f, 70f), bold: true);
        UiFactory.Panel(root, "TitleRule", Palette.Amber, Top, new Vector2(0f, -182f), new Vector2(90f, 4f), 2f).RaycastTarget = false;
        UiFactory.IconButton(root, "Home", IconArt.Home, TopLeft, new Vector2(40f, -84f), 60f, modes.OnHomeButtonClicked);

        // Only this card's button is kept, since it becomes the first focus target. The cards are
        // 300 wide and their centres 340 apart, which leaves gaps of 40: this one spans -490 to
        // -190 and the next starts at -150.
        var career = Card(root, "CareerMode", "CAREER", "Ten hunts, each harder than the last. Clear one to open the next.", IconArt.Tracks, -340f, modes.OnCareerModeButtonClicked);
        Card(root, "TimeChallengeMode", "TIME CHALLENGE", "The same ten hunts against the clock. Its own progress.", IconArt.Stopwatch, 0f, modes.OnTimeChallengeModeButtonClicked);
        Card(root, "FreeMode", "FREE HUNT", "Roam the valley. Every kill brings another beast.", IconArt.Crosshair, 340f, modes.OnFreeModeButtonClicked);
        UiFactory.ShadowLabel(root, "Hint", "ENTER  select      ESC  back", TypeScale.Caption, Palette.Ash, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(500f, 22f), bold: true);

        // Built after the backdrop and the cards it has to cover. Without this assignment free
        // mode would still load its scene, because the handler skips a null cover, but the player
        // would see no loading screen.
        modes.loading = BuildLoading(root);
        var focus = root.AddComponent<FocusOnShow>();
        focus.First = career;
        focus.RestoreOnHide = false;
    }

    /// <summary>
    /// The button gets an empty caption and carries its icon, title and text as children, so their
    /// offsets are measured from the card's centre and move with it. The name prefixes each child,
    /// as in CareerModeHalo.
    /// </summary>
    static UiButton Card(SceneObject root, string name, string title, string text, UiPicture icon, float x, Action onClick)
    {
        var b = UiFactory.Button(root, name, "", Centre, new Vector2(x, -30f), new Vector2(300f, 360f), onClick, ButtonStyle.Tile);
        var o = b.SceneObject;
        // A corner radius of 75 on a 150 square makes a full circle, centred on the same point as
        // the icon. With RaycastTarget off, the decoration takes no pointer hits itself.
        UiFactory.Panel(o, name + "Halo", Palette.Amber.WithAlpha(0.16f), Centre, new Vector2(0f, 82f), new Vector2(150f, 150f), 75f).RaycastTarget = false;
        UiFactory.Picture(o, name + "Icon", icon, Centre, new Vector2(0f, 82f), new Vector2(104f, 104f), Palette.Gold);
        UiFactory.Label(o, name + "Title", title, TypeScale.Button, Palette.Bone, Centre, new Vector2(0f, -24f), new Vector2(280f, 40f), bold: true);
        UiFactory.Panel(o, name + "Rule", Palette.Amber.WithAlpha(0.7f), Centre, new Vector2(0f, -52f), new Vector2(60f, 3f), 1.5f).RaycastTarget = false;
        UiFactory.Label(o, name + "Text", text, TypeScale.Small, Palette.Ash, Centre, new Vector2(0f, -106f), new Vector2(250f, 90f), UiTextAlign.UpperCenter);
        return b;
    }

    static SceneObject BuildLoading(SceneObject root)
    {
        var cover = UiFactory.Fill(root, "Loading", Palette.Night.WithAlpha(0.94f)).SceneObject;
        var ring = UiFactory.Picture(cover, "LoadingRing", FaceArt.Ring, Centre, new Vector2(0f, 30f), new Vector2(90f, 90f), Palette.Amber);
        ring.FillMethod = UiFillMethod.Radial360;
        ring.FillOrigin = 2;
        // The spinner is given the radially filled ring to work on; the track below has the same
        // picture, place and size but stays a faint, complete circle.
        cover.AddComponent<LoadingSpinner>().Ring = ring;
        UiFactory.Picture(cover, "LoadingTrack", FaceArt.Ring, Centre, new Vector2(0f, 30f), new Vector2(90f, 90f), Palette.Amber.WithAlpha(0.18f));
        UiFactory.Label(cover, "LoadingText", "Entering the valley…", TypeScale.Heading, Palette.Bone, Centre, new Vector2(0f, -60f), new Vector2(700f, 50f), bold: true);
        UiFactory.Label(cover, "LoadingHint", "Free hunt: every kill brings another beast.", TypeScale.Body, Palette.Ash, Centre, new Vector2(0f, -104f), new Vector2(700f, 30f));
        // Hidden once its children are in place, so the screen opens on the cards; the free mode
        // handler activates it just before starting the asynchronous load.
        cover.SetActive(false);
        return cover;
    }
}
