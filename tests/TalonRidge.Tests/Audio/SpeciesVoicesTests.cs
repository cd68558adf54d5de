/*
 * Checks the species content file against the sound bank: each sound name a species lists must
 * resolve to a clip, and the first alerts must differ between species. Names are resolved through
 * the bank's Voice lookup, which gives null for an unknown name.
 */
using TalonRidge.Game.Sounds;
using TalonRidge.Game.Data;

namespace TalonRidge.Tests.Audio;

public class SpeciesVoicesTests
{
    [Fact]
    public void EverySpeciesSoundsItsOwnAndNamesOnlyClipsThatExist()
    {
        var species = SpeciesData.LoadAll(ContentEntry.Load(Path.Combine(AppContext.BaseDirectory, "content", "species.json")));
        var alerts = new List<(string Id, float[] Samples)>();
        foreach (var s in species)
        {
            foreach (var name in s.AlertSounds.Concat(s.TauntSounds).Concat(s.StepSounds).Concat(s.FollowSounds).Concat(s.StaySounds))
                Assert.NotNull(SoundBank.Shared.Voice(name));
            Assert.NotEmpty(s.AlertSounds);
            // The first alert stands for the species in the pairwise comparison below; later
            // alerts are not compared.
            alerts.Add((s.Id, SoundBank.Shared.Voice(s.AlertSounds[0])!.Samples.ToArray()));
        }
        for (int i = 0; i < alerts.Count; i++)
            for (int j = i + 1; j < alerts.Count; j++)
                Assert.False(alerts[i].Samples.AsSpan().SequenceEqual(alerts[j].Samples), $"{alerts[i].Id} and {alerts[j].Id} share an alert");
        // Unknown names must really come back empty, or the NotNull checks above would prove
        // nothing.
        Assert.Null(SoundBank.Shared.Voice("raptor-roar"));
        Assert.False(SpeciesVoices.Has("dodo-alert1"));
    }

    // The big animals' steps are longer and lower than the small ones': the player hears what comes.
    [Fact]
    public void HeavyAnimalsStepLouderAndLonger()
    {
        var light = SoundBank.Shared.Voice("raptor-step1")!;
        var heavy = SoundBank.Shared.Voice("tyrant-step1")!;
        Assert.True(heavy.Length > light.Length * 1.5f);
        // The margin is 1 dB, about 12 percent more amplitude.
        Assert.True(Platform.Audio.Loudness.PeakWindowDb(heavy.Samples, 1, heavy.SampleRate) > Platform.Audio.Loudness.PeakWindowDb(light.Samples, 1, light.SampleRate) + 1f);
    }
}
