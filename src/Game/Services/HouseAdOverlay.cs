// Draws what the house ad network and the local review service have on screen: the banner strip
// and MREC at their anchors, the full-screen interstitial or rewarded card with its close button,
// the consent dialog and the rating prompt. The overlay does not draw itself: the host asks for a
// layout at its window size after the UI, draws the elements in order (rectangle, then centred
// text) on top of everything, and hands a mouse press to Click first; a press the overlay takes
// goes no further. Cards and dialogs are modal, so they take every press.
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Services;
using TalonRidge.Platform.UI;

namespace TalonRidge.Game.Services;

/// <summary>The on-screen face of the house ads and the rating prompt, as a list of rectangles with texts.</summary>
public sealed class HouseAdOverlay : Component
{
    const int MaxElements = 32;
    const float ReferenceHeight = 720f;

    static readonly OverlayColor White = new(255, 255, 255, 255);
    static readonly OverlayColor Backdrop = new(0, 0, 0, 170);
    static readonly OverlayColor CardFill = new(32, 48, 36, 255);
    static readonly OverlayColor PanelFill = new(40, 44, 52, 250);
    static readonly OverlayColor ButtonFill = new(196, 120, 40, 255);
    static readonly OverlayColor QuietButtonFill = new(80, 86, 96, 255);
    static readonly OverlayColor MRecFill = new(54, 84, 46, 255);
    static readonly string[] StarTexts = { "1 star", "2 stars", "3 stars", "4 stars", "5 stars" };

    static HouseAdOverlay? current;

    readonly OverlayElement[] elements = new OverlayElement[MaxElements];
    int count;
    int countdownSeconds = -1;
    string countdownText = "";

    /// <summary>The enabled overlay the host draws, or null.</summary>
    public static HouseAdOverlay? Current => Live(current) && current!.IsActiveAndEnabled ? current : null;

    /// <summary>The elements of the last layout, back to front.</summary>
    public ReadOnlySpan<OverlayElement> Elements => elements.AsSpan(0, count);

    protected override void OnEnable() => current = this;

    protected override void OnDisable()
    {
        if (current == this) current = null;
    }

    /// <summary>Lays the overlay out for a window of this size; returns the element count.</summary>
    public int Layout(float width, float height)
    {
        count = 0;
        float s = height / ReferenceHeight;
        var ads = Runtime.Services.Get<IHouseAdSurface>();
        if (ads != null)
        {
            var st = ads.State;
            if (st.BannerVisible) AddBanner(st, width, height, s);
            if (st.MRecVisible)
            {
                var (x, y) = Anchor(st.MRecPosition, 300f * s, 250f * s, width, height);
                Add(x, y, 300f * s, 250f * s, MRecFill, "Track the tyrant of Talon Ridge", 18f * s, OverlayAction.None);
            }
            if (st.Fullscreen != FullscreenAdKind.None) AddCard(st, width, height, s);
            if (st.ConsentDialogShowing) AddConsent(width, height, s);
        }
        var review = Runtime.Services.Get<IReviewPromptSurface>();
        if (review != null && review.PromptShowing) AddReviewPrompt(width, height, s);
        return count;
    }

    /// <summary>Handles a press at window pixels (x, y); true when the overlay took it.</summary>
    public bool Click(float x, float y)
    {
        for (int i = count - 1; i >= 0; i--)
        {
            var e = elements[i];
            if (e.Action == OverlayAction.None || !e.Contains(x, y)) continue;
            Perform(e.Action);
            return true;
        }
        return false;
    }

    void Perform(OverlayAction action)
    {
        var ads = Runtime.Services.Get<IHouseAdSurface>();
        var review = Runtime.Services.Get<IReviewPromptSurface>();
        switch (action)
        {
            case OverlayAction.CloseAd: ads?.CloseFullscreenAd(); break;
            case OverlayAction.ClickAd: ads?.ClickAd(); break;
            case OverlayAction.ConsentAccept: ads?.AnswerConsentDialog(true); break;
            case OverlayAction.ConsentDecline: ads?.AnswerConsentDialog(false); break;
            case >= OverlayAction.Rate1 and <= OverlayAction.Rate5: review?.Rate(action - OverlayAction.Rate1 + 1); break;
            case OverlayAction.NotNow: review?.NotNow(); break;
        }
    }

    void AddBanner(in HouseAdState st, float width, float height, float s)
    {
        float w = st.BannerAdaptive ? width : MathF.Min(width, 320f * s), h = 50f * s;
        var (x, y) = Anchor(st.BannerPosition, w, h, width, height);
        Add(x, y, w, h, OverlayColor.FromAd(st.BannerColor), "TALON RIDGE  -  new hunting grounds every season", 16f * s, OverlayAction.None);
    }

    void AddCard(in HouseAdState st, float width, float height, float s)
    {
        Add(0, 0, width, height, Backdrop, null, 0, OverlayAction.Block);
        float cw = width * 0.8f, ch = height * 0.8f, cx = (width - cw) / 2f, cy = (height - ch) / 2f;
        bool rewarded = st.Fullscreen == FullscreenAdKind.Rewarded;
        Add(cx, cy, cw, ch, CardFill, null, 0f, OverlayAction.ClickAd);
        // The creative: a painting over most of the card, its line in a band below.
        float pictureHeight = ch * 0.74f;
        if (count < MaxElements)
            elements[count++] = new OverlayElement(cx, cy, cw, pictureHeight, CardFill, null, 0f, White, OverlayAction.ClickAd) { ShowsCardPicture = true };
        Add(cx, cy + pictureHeight, cw, ch - pictureHeight, CardFill, rewarded ? "Watch the stampede" : "Hunt the valley at dawn", 40f * s, OverlayAction.ClickAd);
        if (rewarded)
            Add(cx, cy + ch - 70f * s, cw, 50f * s, CardFill, st.RewardEarned ? "Reward earned - close to continue" : Countdown(st.RewardSecondsLeft), 24f * s, OverlayAction.None);
        float b = 48f * s;
        Add(cx + cw - b - 12f * s, cy + 12f * s, b, b, QuietButtonFill, "X", 28f * s, OverlayAction.CloseAd);
    }

    void AddConsent(float width, float height, float s)
    {
        Add(0, 0, width, height, Backdrop, null, 0, OverlayAction.Block);
        float pw = 640f * s, ph = 260f * s, px = (width - pw) / 2f, py = (height - ph) / 2f;
        Add(px, py, pw, ph - 80f * s, PanelFill, "May our ad partner use data to choose the ads you see?", 22f * s, OverlayAction.None);
        Add(px, py + ph - 80f * s, pw, 80f * s, PanelFill, null, 0, OverlayAction.None);
        float bw = 200f * s, bh = 52f * s, by = py + ph - 66f * s;
        Add(px + pw / 2f - bw - 12f * s, by, bw, bh, ButtonFill, "Accept", 22f * s, OverlayAction.ConsentAccept);
        Add(px + pw / 2f + 12f * s, by, bw, bh, QuietButtonFill, "Decline", 22f * s, OverlayAction.ConsentDecline);
    }

    void AddReviewPrompt(float width, float height, float s)
    {
        Add(0, 0, width, height, Backdrop, null, 0, OverlayAction.Block);
        float pw = 700f * s, ph = 280f * s, px = (width - pw) / 2f, py = (height - ph) / 2f;
        Add(px, py, pw, ph, PanelFill, null, 0, OverlayAction.None);
        Add(px, py + 16f * s, pw, 60f * s, PanelFill, "Enjoying Talon Ridge? Rate the hunt", 26f * s, OverlayAction.None);
        float bw = 116f * s, bh = 56f * s, gap = 14f * s, total = 5 * bw + 4 * gap, bx = px + (pw - total) / 2f, by = py + 100f * s;
        for (int i = 0; i < 5; i++)
            Add(bx + i * (bw + gap), by, bw, bh, ButtonFill, StarTexts[i], 20f * s, OverlayAction.Rate1 + i);
        Add(px + (pw - 180f * s) / 2f, py + ph - 80f * s, 180f * s, 52f * s, QuietButtonFill, "Not now", 22f * s, OverlayAction.NotNow);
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

    /// <summary>The picture a full-screen card shows (set by the game's content), or null for a plain card.</summary>
    public static Func<UiPicture?>? CardPicture { get; set; }

    void Add(float x, float y, float w, float h, OverlayColor fill, string? text, float textSize, OverlayAction action)
    {
        if (count == MaxElements) return;
        elements[count++] = new OverlayElement(x, y, w, h, fill, text, textSize, White, action);
    }

    internal static (float X, float Y) Anchor(AdViewPosition position, float w, float h, float width, float height)
    {
        int p = (int)position;
        float x = p switch { 0 or 6 or 4 => 0f, 2 or 8 or 5 => width - w, _ => (width - w) / 2f };
        float y = p switch { 0 or 1 or 2 => 0f, 6 or 7 or 8 => height - h, _ => (height - h) / 2f };
        return (x, y);
    }
}
