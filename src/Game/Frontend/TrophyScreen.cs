// The trophy screen of the main menu: per species the kills and the longest killing shot, per
// level the best time in the career and in the time challenge, read from the trophy log when the
// screen opens (the only time its texts are written).
using System.Globalization;
using TalonRidge.Game.Data;
using TalonRidge.Game.Flow;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.UI;

namespace TalonRidge.Game.Frontend;

/// <summary>Fills the trophy screen from the trophy log.</summary>
public sealed class TrophyScreen : Component
{
    /// <summary>The species shown, in content order, with their rows' kill and best-shot texts.</summary>
    public IReadOnlyList<SpeciesData> Species = Array.Empty<SpeciesData>();
    public UiText[] Kills = Array.Empty<UiText>(), BestShots = Array.Empty<UiText>();
    /// <summary>Per level (entry i is level i + 1) the best career and time-challenge times.</summary>
    public UiText[] CareerTimes = Array.Empty<UiText>(), ChallengeTimes = Array.Empty<UiText>();

    protected override void OnEnable()
    {
        var c = CultureInfo.InvariantCulture;
        for (int i = 0; i < Species.Count && i < Kills.Length; i++)
        {
            var id = Species[i].Id;
            Kills[i].Text = Prefs.GetInt(PrefKeys.TrophyKills(id)).ToString(c);
            float best = Prefs.GetFloat(PrefKeys.TrophyBestShot(id));
            BestShots[i].Text = best > 0f ? ((int)MathF.Round(best)).ToString(c) + " m" : "-";
        }
        for (int i = 0; i < CareerTimes.Length; i++)
        {
            CareerTimes[i].Text = BestTime(PrefKeys.BestTime(GameUtils.CAREER_MODE, i + 1));
            ChallengeTimes[i].Text = BestTime(PrefKeys.BestTime(GameUtils.TIMECHALLENGE_MODE, i + 1));
        }
    }

    string BestTime(string key)
    {
        float seconds = Prefs.GetFloat(key);
        return seconds > 0f ? ShotReportCard.Clock(seconds) : "-";
    }
}
