namespace TalonRidge.Platform.UI;

/// <summary>
/// Tints a control multiplies into its target graphic per state, and the ring drawn round the
/// focused control; one look gives the front end one visual identity.
/// </summary>
public sealed record ButtonLook
{
    /// <summary>Idle tint.</summary>
    public UiColor Normal { get; init; } = UiColor.White;
    /// <summary>Tint under the pointer.</summary>
    public UiColor Hover { get; init; } = new(0.92f, 0.92f, 0.92f);
    /// <summary>Tint while pressed.</summary>
    public UiColor Pressed { get; init; } = new(0.75f, 0.75f, 0.75f);
    /// <summary>Tint when not interactable.</summary>
    public UiColor Disabled { get; init; } = new(0.75f, 0.75f, 0.75f, 0.5f);
    /// <summary>Tint with visible keyboard / gamepad focus.</summary>
    public UiColor Focused { get; init; } = new(0.92f, 0.92f, 0.92f);
    /// <summary>Colour of the ring round the focused control (clear: no ring).</summary>
    public UiColor FocusRing { get; init; } = new(1f, 0.82f, 0.3f);
    /// <summary>Ring thickness in canvas units.</summary>
    public float FocusRingWidth { get; init; } = 3f;

    /// <summary>The stock look.</summary>
    public static ButtonLook Default { get; } = new();

    /// <summary>The tint of one state.</summary>
    public UiColor TintOf(UiSelectState state) => state switch
    {
        UiSelectState.Hover => Hover,
        UiSelectState.Pressed => Pressed,
        UiSelectState.Disabled => Disabled,
        UiSelectState.Focused => Focused,
        _ => Normal,
    };
}
