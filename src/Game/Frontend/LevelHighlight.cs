using System.Numerics;
using TalonRidge.Platform.Animation;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.UI;

namespace TalonRidge.Game.Frontend;

/// <summary>
/// The highlight of a level button: while the button's animation controller is switched on, its
/// glow pulses and the button breathes in scale with the controller's normalised time.
/// </summary>
public sealed class LevelHighlight : Component
{
    /// <summary>Name of the looping highlight state.</summary>
    public const string StateName = "Highlight";

    /// <summary>The controller the screen switches on.</summary>
    public Animator? Animator;
    /// <summary>The glow round the button.</summary>
    public UiImage? Glow;
    /// <summary>Extra scale at the top of a pulse.</summary>
    public float PulseScale = 0.06f;

    bool shown;

    /// <summary>True while the highlight plays.</summary>
    public bool IsPlaying => Animator != null && Animator.IsActiveAndEnabled;

    protected override void Update()
    {
        if (!IsPlaying)
        {
            if (shown) Show(0f, visible: false);
            return;
        }
        float t = Animator!.GetCurrentNormalizedTime();
        float pulse = 0.5f - 0.5f * MathF.Cos(t * MathF.Tau);
        Show(pulse, visible: true);
    }

    void Show(float pulse, bool visible)
    {
        shown = visible;
        if (Glow != null)
        {
            Glow.Enabled = visible;
            Glow.Color = Glow.Color.WithAlpha(0.45f + 0.55f * pulse);
        }
        float s = 1f + PulseScale * pulse;
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
