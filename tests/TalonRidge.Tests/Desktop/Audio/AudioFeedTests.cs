/*
 * Tests the feed that mixes sound ahead of the audio device into a ring. The first test checks how
 * much it keeps ready and how device requests raise that target, the second that it keeps to real
 * time when its output is thrown away.
 */
using TalonRidge.Desktop.Audio;
using TalonRidge.Platform.Audio;

namespace TalonRidge.Tests.Desktop.Audio;

public sealed class AudioFeedTests
{
    const int Rate = 48000;

    /// <summary>
    /// Loops a tenth of a second of tone, so the mixer has sound for as long as a test runs.
    /// </summary>
    static AudioMixer PlayingMixer()
    {
        var m = new AudioMixer(Rate);
        m.StartVoice(0, m.UploadClip(new AudioClip("tone", Enumerable.Repeat(0.25f, 4800).ToArray(), 1, Rate)), loop: true, new VoiceMix(1f, 0f, 1f));
        return m;
    }

    [Fact]
    public void TheFeedKeepsNoMoreThanItsFillTargetReadyAndALargeRequestRaisesIt()
    {
        // The ring holds about a third of a second, so with a lead of ten seconds the fill target
        // is what stops the feed, not its pacing.
        using var feed = new AudioFeed(PlayingMixer(), Rate, ringFrames: 16384, leadSeconds: 10);
        feed.Start();
        Thread.Sleep(200);
        Assert.InRange(feed.Ring.CountFrames, 1, AudioFeed.MinFillFrames);
        feed.DeviceAsked(3000);
        // The target becomes twice the request. Doubling 100,000 would exceed the ring, so there
        // it stops at the capacity.
        Assert.Equal(6000, feed.FillTargetFrames);
        feed.DeviceAsked(100_000);
        Assert.Equal(feed.Ring.CapacityFrames, feed.FillTargetFrames);
        feed.DeviceAsked(10);
        Assert.Equal(feed.Ring.CapacityFrames, feed.FillTargetFrames); // the target never shrinks
    }

    [Fact]
    public void WithNobodyListeningTheFeedMixesAtNoMoreThanTheRealTimeRate()
    {
        using var feed = new AudioFeed(PlayingMixer(), Rate, ringFrames: 4096, leadSeconds: 0.05);
        feed.DiscardOutput();
        feed.Start();
        Thread.Sleep(400);
        // An upper bound only: a loaded machine may mix less, never more.
        double mixed = feed.MixedSeconds, elapsed = feed.ElapsedSeconds;
        // Allows the lead plus two blocks. The mixed time was read before the elapsed time, so any
        // delay between the two reads only loosens the bound.
        Assert.True(mixed <= elapsed + 0.05 + 2.0 * AudioFeed.BlockFrames / Rate, $"mixed {mixed:0.000} s in {elapsed:0.000} s");
        Assert.True(mixed > 0.02, "the feed must keep mixing with its output discarded");
    }
}
