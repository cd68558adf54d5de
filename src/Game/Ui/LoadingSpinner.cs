using TalonRidge.Platform.Engine;
using TalonRidge.Platform.UI;

namespace TalonRidge.Game.Ui;

/// <summary>Sweeps a radial image round and round while its cover is shown (unscaled time: it must turn during a load).</summary>
public sealed class LoadingSpinner : Component
{
    /// <summary>The radial image.</summary>
    public UiImage? Ring;
    /// <summary>Seconds for one fill and one empty sweep.</summary>
    public float PeriodSeconds = 1.6f;

    float phase;

    protected override void Update()
    {
        if (Ring == null || PeriodSeconds <= 0f) return;
        phase = (phase + Time.UnscaledDeltaTime / PeriodSeconds) % 1f;
        bool filling = phase < 0.5f;
        Ring.FillClockwise = filling;
        Ring.FillAmount = filling ? phase * 2f : (1f - phase) * 2f;
    }
}
