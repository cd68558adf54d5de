using System.Numerics;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.UI;

/// <summary>
/// The root of a screen-space UI: its object's hierarchy is laid out over the whole window in
/// canvas units, scaled from the reference resolution (width and height blended by
/// <see cref="MatchWidthOrHeight"/>). Canvases with a higher sort order draw on top.
/// </summary>
public sealed class Canvas : Component
{
    internal int registrationOrder;

    /// <summary>Size in canvas units that maps 1:1 to pixels at the reference window size.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1280f, 720f);

    /// <summary>0 scales with the window width, 1 with its height, in between a logarithmic blend.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Drawing and hit-testing order among canvases (higher is on top).</summary>
    public int SortOrder { get; set; }

    /// <summary>
    /// While up, the canvas holds the player: nothing beneath it takes the pointer or focus, its
    /// first control gets focus, and the game's own reads of input see every button released.
    /// </summary>
    public bool Modal { get; set; }

    /// <summary>Pixels per canvas unit for a window size.</summary>
    public float ScaleFor(Vector2 screenPx)
    {
        if (ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f || screenPx.X <= 0f || screenPx.Y <= 0f) return 1f;
        float logW = MathF.Log2(screenPx.X / ReferenceResolution.X);
        float logH = MathF.Log2(screenPx.Y / ReferenceResolution.Y);
        float m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logW + (logH - logW) * m);
    }

    /// <summary>Registers with the UI system.</summary>
    protected override void OnEnable() => Runtime.Services.Get<UiSystem>()?.AddCanvas(this);

    /// <summary>Unregisters from the UI system.</summary>
    protected override void OnDisable() => Runtime.Services.Get<UiSystem>()?.RemoveCanvas(this);
}
