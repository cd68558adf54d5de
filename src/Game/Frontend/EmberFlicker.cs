using TalonRidge.Platform.Engine;
using TalonRidge.Platform.UI;

namespace TalonRidge.Game.Frontend;

/// <summary>Makes a rising ember glimmer: its image's alpha wavers and fades in and out over its life.</summary>
public sealed class EmberFlicker : Component
{
    /// <summary>The ember's image.</summary>
    public UiImage? Image;
    /// <summary>Seconds the ember lives (it fades out towards the end).</summary>
    public float LifeSeconds = 5.5f;
    /// <summary>Phase offset of the waver, radians.</summary>
    public float Phase;

    float age;

    protected override void Update()
    {
        if (Image == null) return;
        age += Time.DeltaTime;
        float fadeIn = MathF.Min(1f, age / 0.6f);
        float fadeOut = MathF.Min(1f, MathF.Max(0f, LifeSeconds - age) / 1.2f);
        float waver = 0.75f + 0.25f * MathF.Sin(age * 7.3f + Phase) * MathF.Sin(age * 3.1f + Phase * 0.5f);
        Image.Color = Image.Color.WithAlpha(fadeIn * fadeOut * waver);
    }
}
