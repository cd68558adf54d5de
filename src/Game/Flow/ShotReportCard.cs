// The shot report beside an end panel's buttons: shots, hits, accuracy, vital hits, longest shot
// and time taken, written once when the panel opens.
using System.Globalization;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.UI;

namespace TalonRidge.Game.Flow;

/// <summary>The figures of a shot report on an end panel.</summary>
public sealed class ShotReportCard : Component
{
    public UiText Shots = null!, Hits = null!, Accuracy = null!, VitalHits = null!, Longest = null!, TimeTaken = null!;

    /// <summary>Writes the report's figures, the time taken being <paramref name="seconds"/>.</summary>
    public void Show(ShotReport report, float seconds)
    {
        var c = CultureInfo.InvariantCulture;
        Shots.Text = report.Shots.ToString(c);
        Hits.Text = report.Hits.ToString(c);
        Accuracy.Text = report.Shots > 0 ? ((int)MathF.Round(report.Accuracy * 100f)).ToString(c) + " %" : "-";
        VitalHits.Text = report.VitalHits.ToString(c);
        Longest.Text = report.Hits > 0 ? ((int)MathF.Round(report.LongestHitMetres)).ToString(c) + " m" : "-";
        TimeTaken.Text = Clock(seconds);
    }

    /// <summary>Seconds as m:ss.</summary>
    public static string Clock(float seconds)
    {
        int whole = Math.Max(0, (int)MathF.Floor(seconds));
        return (whole / 60).ToString(CultureInfo.InvariantCulture) + ":" + (whole % 60).ToString("00", CultureInfo.InvariantCulture);
    }
}
