// The on-screen face of the house ad network and the local review service, as canvases of the UI
// system above every screen: the banner strip and the MREC at their anchors (they let the pointer
// through, as before), and four modal canvases — the interstitial card, the rewarded card, the
// consent dialog and the rating prompt — each a full-window blocker with its buttons, built with
// the front end's factory. A modal canvas holds the mouse, keys, gamepad and drive scripts alike
// (the UI system sees to that), so nothing reaches the screen behind it.
//
// The services keep the truth; LateUpdate shows the canvases their state asks for and updates the
// few live values (anchors, banner colour, the reward countdown). The first button a modal canvas
// holds gets focus, so each canvas lists its harmless answer first: close, "Not now", "Decline".
using System.Numerics;
using TalonRidge.Game.Ui;
using TalonRidge.Game.World;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Services;
using TalonRidge.Platform.UI;

namespace TalonRidge.Game.Services;

/// <summary>Shows the house ads, the consent dialog and the rating prompt as canvases on top of everything.</summary>
public sealed class HouseAdOverlay : Component
{
    /// <summary>Sort order of the overlay canvases: above every screen and panel of the game.</summary>
    public const int SortOrder = 1000;

    /// <summary>Object names of the overlay's canvases and buttons (what drive scripts click).</summary>
    public const string BannerName = "HouseAdBanner", MRecName = "HouseAdMRec", CardName = "HouseAdCard",
        ConsentName = "ConsentDialog", PromptName = "RatingPrompt",
        CloseName = "HouseAdClose", OpenName = "HouseAdOpen", AcceptName = "ConsentAccept", DeclineName = "ConsentDecline",
        NotNowName = "RatingNotNow", StarNamePrefix = "RatingStar";

    static readonly string[] StarTexts = { "1 star", "2 stars", "3 stars", "4 stars", "5 stars" };

    SceneObject banner = null!, mrec = null!, card = null!, consent = null!, prompt = null!;
    UiRect bannerRect = null!, mrecRect = null!;
    UiImage bannerFace = null!;
    UiText cardLine = null!, rewardLine = null!;
    int countdownSeconds = -1;
    string countdownText = "";

    /// <summary>Builds the canvases under the overlay's object (call from the builder that adds the component).</summary>
    public void Build()
    {
        var root = SceneObject;
        (banner, bannerRect) = Strip(root, BannerName, new Vector2(320f, 50f));
        bannerFace = banner.Transform.GetChild(0).SceneObject.GetComponent<UiImage>()!;
        UiFactory.Label(bannerFace.SceneObject, BannerName + "Line", "TALON RIDGE  -  new hunting grounds every season", TypeScale.Caption, Palette.Bone,
            new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1280f, 50f), bold: true);

        (mrec, mrecRect) = Strip(root, MRecName, new Vector2(300f, 250f));
        var mrecFace = mrec.Transform.GetChild(0).SceneObject.GetComponent<UiImage>()!;
        mrecFace.Color = Palette.Moss;
        mrecFace.CornerRadius = 10f;
        UiFactory.Label(mrecFace.SceneObject, MRecName + "Line", "Track the tyrant of Talon Ridge", TypeScale.Small, Palette.Bone,
            new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260f, 200f), bold: true);

        card = Modal(root, CardName);
        var face = UiFactory.Panel(card, CardName + "Face", Palette.Shadow, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1024f, 576f), 18f);
        face.OutlineColor = Palette.Amber.WithAlpha(0.45f);
        face.OutlineWidth = 1.5f;
        UiFactory.Button(face.SceneObject, CloseName, "X", new Vector2(1f, 1f), new Vector2(-12f, -12f), new Vector2(48f, 48f),
            () => Runtime.Services.Get<IHouseAdSurface>()?.CloseFullscreenAd(), ButtonStyle.Secondary);
        // A header band holds the close button (created first, so it takes focus) clear of the creative.
        UiFactory.Label(face.SceneObject, CardName + "Tag", "HOUSE AD", TypeScale.Caption, Palette.Ash,
            new Vector2(0f, 1f), new Vector2(24f, -24f), new Vector2(200f, 30f), UiTextAlign.MiddleLeft, bold: true);
        var art = UiFactory.Picture(face.SceneObject, CardName + "Picture", ValleyArt.Backdrop(Runtime.Services.Get<PictureCache>()), new Vector2(0.5f, 1f), new Vector2(0f, -72f), new Vector2(1000f, 360f));
        art.PreserveAspect = false;
        cardLine = UiFactory.ShadowLabel(face.SceneObject, CardName + "Line", "Hunt the valley at dusk", 40f, Palette.Bone,
            new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(1000f, 60f), bold: true);
        rewardLine = UiFactory.Label(face.SceneObject, CardName + "Reward", "", TypeScale.Body, Palette.Gold,
            new Vector2(0.5f, 0f), new Vector2(-240f, 28f), new Vector2(480f, 50f), bold: true);
        UiFactory.Button(face.SceneObject, OpenName, "Take a look", new Vector2(0.5f, 0f), new Vector2(260f, 24f), new Vector2(280f, 60f),
            () => Runtime.Services.Get<IHouseAdSurface>()?.ClickAd());

        consent = Modal(root, ConsentName);
        var cp = UiFactory.GlassPanel(consent, ConsentName + "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640f, 260f));
        UiFactory.Label(cp.SceneObject, ConsentName + "Question", "May our ad partner use data to choose the ads you see?", TypeScale.Body, Palette.Bone,
            new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(580f, 110f), bold: true);
        UiFactory.Button(cp.SceneObject, DeclineName, "Decline", new Vector2(0.5f, 0f), new Vector2(112f, 40f), new Vector2(200f, 56f),
            () => Runtime.Services.Get<IHouseAdSurface>()?.AnswerConsentDialog(false), ButtonStyle.Secondary, TypeScale.Body);
        UiFactory.Button(cp.SceneObject, AcceptName, "Accept", new Vector2(0.5f, 0f), new Vector2(-112f, 40f), new Vector2(200f, 56f),
            () => Runtime.Services.Get<IHouseAdSurface>()?.AnswerConsentDialog(true), ButtonStyle.Primary, TypeScale.Body);

        prompt = Modal(root, PromptName);
        var pp = UiFactory.GlassPanel(prompt, PromptName + "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700f, 280f));
        UiFactory.Label(pp.SceneObject, PromptName + "Title", "Enjoying Talon Ridge? Rate the hunt", 26f, Palette.Bone,
            new Vector2(0.5f, 1f), new Vector2(0f, -46f), new Vector2(660f, 60f), bold: true);
        UiFactory.Button(pp.SceneObject, NotNowName, "Not now", new Vector2(0.5f, 0f), new Vector2(0f, 54f), new Vector2(180f, 52f),
            () => Runtime.Services.Get<IReviewPromptSurface>()?.NotNow(), ButtonStyle.Secondary, TypeScale.Body);
        const float bw = 116f, gap = 14f;
        for (int i = 0; i < 5; i++)
        {
            int stars = i + 1;
            float x = (i - 2) * (bw + gap);
            UiFactory.Button(pp.SceneObject, StarNamePrefix + stars, StarTexts[i], new Vector2(0.5f, 0.5f), new Vector2(x, 4f), new Vector2(bw, 56f),
                () => Runtime.Services.Get<IReviewPromptSurface>()?.Rate(stars), ButtonStyle.Primary, 20f);
        }

        banner.SetActive(false);
        mrec.SetActive(false);
        card.SetActive(false);
        consent.SetActive(false);
        prompt.SetActive(false);
    }

    protected override void LateUpdate()
    {
        var ads = Runtime.Services.Get<IHouseAdSurface>();
        var st = ads?.State ?? default;
        Show(banner, st.BannerVisible);
        if (st.BannerVisible)
        {
            Anchor(bannerRect, st.BannerPosition, new Vector2(st.BannerAdaptive ? 0f : 320f, 50f), stretchX: st.BannerAdaptive);
            bannerFace.Color = st.BannerColor;
        }
        Show(mrec, st.MRecVisible);
        if (st.MRecVisible) Anchor(mrecRect, st.MRecPosition, new Vector2(300f, 250f), stretchX: false);

        // The card, the dialog and the prompt stand one at a time, in the order they were asked for.
        var queue = PromptQueue.Of(Runtime);
        bool full = st.Fullscreen != FullscreenAdKind.None;
        bool rating = Runtime.Services.Get<IReviewPromptSurface>()?.PromptShowing ?? false;
        queue.Ask(Prompt.FullscreenAd, full);
        queue.Ask(Prompt.Consent, st.ConsentDialogShowing);
        queue.Ask(Prompt.Rating, rating);
        full &= queue.Shows(Prompt.FullscreenAd);
        Show(card, full);
        if (full)
        {
            bool rewarded = st.Fullscreen == FullscreenAdKind.Rewarded;
            cardLine.Text = rewarded ? "Watch the stampede" : "Hunt the valley at dusk";
            rewardLine.Text = !rewarded ? "" : st.RewardEarned ? "Reward earned - close to continue" : Countdown(st.RewardSecondsLeft);
        }
        Show(consent, st.ConsentDialogShowing && queue.Shows(Prompt.Consent));
        Show(prompt, rating && queue.Shows(Prompt.Rating));
    }

    static void Show(SceneObject canvas, bool on)
    {
        if (canvas.ActiveSelf != on) canvas.SetActive(on);
    }

    string Countdown(float secondsLeft)
    {
        int whole = (int)MathF.Ceiling(secondsLeft);
        if (whole != countdownSeconds) // format only when the shown value changes
        {
            countdownSeconds = whole;
            countdownText = "Reward in " + whole + " s";
        }
        return countdownText;
    }

    // A non-modal canvas with one face the live state places; the face lets the pointer through.
    static (SceneObject Canvas, UiRect Face) Strip(SceneObject root, string name, Vector2 size)
    {
        var c = Canvas(root, name, modal: false);
        var face = UiFactory.Panel(c, name + "Face", Palette.Night, new Vector2(0.5f, 1f), Vector2.Zero, size, 0f);
        face.RaycastTarget = false;
        return (c, face.SceneObject.GetComponent<UiRect>()!);
    }

    // A modal canvas: a full-window blocker under whatever the caller adds.
    static SceneObject Modal(SceneObject root, string name)
    {
        var c = Canvas(root, name, modal: true);
        UiFactory.Fill(c, name + "Blocker", Palette.Scrim);
        return c;
    }

    static SceneObject Canvas(SceneObject root, string name, bool modal)
    {
        var c = UiFactory.Canvas(root.Runtime, name, SortOrder, root);
        var canvas = c.GetComponent<Canvas>()!;
        canvas.MatchWidthOrHeight = 1f; // the overlay scales with the window height
        canvas.Modal = modal;
        return c;
    }

    // Places a fixed-size face at an ad anchor; an adaptive banner spans the window's width.
    static void Anchor(UiRect rect, AdViewPosition position, Vector2 size, bool stretchX)
    {
        var a = AnchorOf(position);
        rect.Place(a, Vector2.Zero, size);
        if (stretchX)
        {
            rect.AnchorMin = new Vector2(0f, a.Y);
            rect.AnchorMax = new Vector2(1f, a.Y);
        }
    }

    /// <summary>The anchor point (fractions of the window, y up) of an ad position.</summary>
    internal static Vector2 AnchorOf(AdViewPosition position)
    {
        int p = (int)position;
        float x = p switch { 0 or 6 or 4 => 0f, 2 or 8 or 5 => 1f, _ => 0.5f };
        float y = p switch { 0 or 1 or 2 => 1f, 6 or 7 or 8 => 0f, _ => 0.5f };
        return new Vector2(x, y);
    }
}
