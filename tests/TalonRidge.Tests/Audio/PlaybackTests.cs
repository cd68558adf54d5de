/*
 * Drives audio sources through a fixture in steps of 0.02 s and checks playback position, voice
 * counts and what the output was told. A started voice is handed to the output at position 0 on
 * its first step, so N steps after Play leave it at (N - 1) * 0.02 s times its pitch. The expected
 * times below rest on that offset. Positions come from the source, voice counts from the audio
 * system, and loop and pause state from the main voice as the fixture reports it.
 */
using TalonRidge.Platform.Audio;
using TalonRidge.Tests.Engine;

namespace TalonRidge.Tests.Audio;

public class PlaybackTests
{
    [Fact]
    public void NonLoopingVoiceEndsAtClipLength()
    {
        using var f = new AudioFixture();
        var s = f.Source();
        s.Clip = AudioFixture.Clip(0.5f);
        s.Play();
        f.Step(1); // handed to the output at position 0
        Assert.True(s.IsPlaying);
        Assert.True(f.Output.IsVoicePlaying(s.main!.Id));
        // The id is saved while the voice lives, because the output is asked about it again after
        // the voice has ended.
        int voice = s.main.Id;
        f.Step(24); // 0.48 s of playback
        Assert.True(s.IsPlaying, "0.48 s into a 0.5 s clip it is still playing");
        Assert.Equal(0.48f, s.PlaybackTime, 3);
        f.Step(1);
        Assert.False(s.IsPlaying, "at 0.5 s the clip is over");
        Assert.Equal(0f, s.PlaybackTime);
        Assert.False(f.Output.IsVoicePlaying(voice), "the output was told to stop");
        Assert.Equal(0, f.System.ActiveVoiceCount);
    }

    [Fact]
    public void LoopingVoiceWrapsAndFollowsPitch()
    {
        using var f = new AudioFixture();
        var s = f.Source();
        s.Clip = AudioFixture.Clip(0.5f);
        s.Loop = true;
        s.Pitch = 2f;
        s.Play();
        f.Step(1);
        f.Step(20); // 0.4 s at double speed = 0.8 s of clip
        Assert.True(s.IsPlaying);
        // 0.8 s of clip passes the 0.5 s end once, which leaves 0.8 - 0.5 = 0.3 s.
        Assert.Equal(0.3f, s.PlaybackTime, 3);
        Assert.True(f.MainVoice(s).Loop, "the output knows the voice loops");
        s.Loop = false;
        f.Step(5); // 0.3 + 0.2 = 0.5: the end
        Assert.False(s.IsPlaying, "turning loop off lets the voice end at the clip's end");
    }

    [Fact]
    public void PlaybackRunsOnUnscaledTimeWhileTheGameIsFrozen()
    {
        using var f = new AudioFixture();
        var s = f.Source();
        s.Clip = AudioFixture.Clip(2f);
        s.Play();
        f.Step(1);
        // Scaled time stands still from here, yet ten steps must still add 10 * 0.02 = 0.2 s.
        f.Runtime.Time.TimeScale = 0f;
        f.Step(10);
        Assert.Equal(0.2f, s.PlaybackTime, 3);
    }

    [Fact]
    public void PauseHoldsPositionAndUnpauseContinues()
    {
        using var f = new AudioFixture();
        var s = f.Source();
        s.Clip = AudioFixture.Clip(2f);
        s.Play();
        // Six steps reach 0.1 s, since the first one starts the voice at 0.
        f.Step(6);
        s.Pause();
        Assert.False(s.IsPlaying);
        Assert.True(f.MainVoice(s).Paused);
        // These steps must add nothing; a voice that ran on would read 0.3 s.
        f.Step(10);
        Assert.Equal(0.1f, s.PlaybackTime, 3);
        s.UnPause();
        f.Step(5);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.2f, s.PlaybackTime, 3);
    }

    [Fact]
    public void PlayRestartsAndOneShotsOverlapUntilStop()
    {
        using var f = new AudioFixture();
        var s = f.Source();
        var music = AudioFixture.Clip(2f, "long");
        var shot = AudioFixture.Clip(0.1f, "shot");
        s.Clip = music;
        s.Play();
        f.Step(10);
        s.PlayOneShot(shot, 0.5f);
        s.PlayOneShot(shot, 0.5f);
        f.Step(1);
        // One main voice and two one-shots: playing the same clip twice overlaps it instead of
        // restarting it.
        Assert.Equal(3, f.System.ActiveVoiceCount);
        Assert.Equal(3, f.Output.StartedVoiceCount);
        s.Play(); // from the beginning; the one-shots go on
        f.Step(1);
        Assert.Equal(0f, s.PlaybackTime, 3);
        Assert.Equal(3, f.System.ActiveVoiceCount);
        // The one-shots stood at 0.02 s after the restart step, so five more steps bring them to
        // 0.12 s.
        f.Step(5); // the one-shots (0.1 s) have ended
        Assert.Equal(1, f.System.ActiveVoiceCount);
        // No step runs between this and Stop, so Stop must also drop a one-shot that has just been
        // requested.
        s.PlayOneShot(shot);
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(0, f.System.ActiveVoiceCount);
    }

    [Fact]
    public void DisablingTheSourceStopsItAndPlayOnAwakePlaysOnEnable()
    {
        using var f = new AudioFixture();
        var o = f.Runtime.CreateObject("ambience");
        // The component is added while the object is inactive, so the clip is in place before the
        // enable that starts it.
        o.SetActive(false);
        var s = o.AddComponent<AudioSource>();
        s.Clip = AudioFixture.Clip(1f);
        o.SetActive(true); // PlayOnAwake defaults to true
        Assert.True(s.IsPlaying);
        o.SetActive(false);
        Assert.False(s.IsPlaying);
        Assert.Equal(0, f.System.ActiveVoiceCount);
        s.Play();
        Assert.False(s.IsPlaying, "an inactive source does not play");
    }

    [Fact]
    public void WhenVoicesRunOutTheLeastImportantGivesWay()
    {
        using var f = new AudioFixture();
        // With room for two voices, the third Play must displace one. A lower number is more
        // important, so high (10) takes the voice of low (200) and mid (128) keeps its own.
        f.System.MaxVoices = 2;
        var clip = AudioFixture.Clip(1f);
        var low = f.Source("low"); low.Priority = 200; low.Clip = clip;
        var mid = f.Source("mid"); mid.Priority = 128; mid.Clip = clip;
        var high = f.Source("high"); high.Priority = 10; high.Clip = clip;
        low.Play();
        mid.Play();
        high.Play();
        Assert.False(low.IsPlaying);
        Assert.True(mid.IsPlaying && high.IsPlaying);
        // The voices now have priorities 128 and 10, so a newcomer at 200 finds nothing less
        // important to replace.
        low.Play();
        Assert.False(low.IsPlaying, "a less important newcomer does not steal a voice");
    }

    [Fact]
    public void SteadyStateMixingAllocatesNothing()
    {
        using var f = new AudioFixture();
        f.Listener(System.Numerics.Vector3.Zero);
        var clip = AudioFixture.Clip(0.05f);
        var sources = new AudioSource[16];
        for (int i = 0; i < sources.Length; i++)
        {
            sources[i] = f.Source("s" + i, new System.Numerics.Vector3(i, 0f, 2f));
            sources[i].SpatialBlend = 1f;
        }
        // Sixteen one-shots start together and the audio system then runs four frames. EndFrame is
        // called directly, not through the fixture's Step.
        void Round()
        {
            for (int i = 0; i < sources.Length; i++) sources[i].PlayOneShot(clip);
            for (int k = 0; k < 4; k++) f.System.EndFrame();
        }
        for (int i = 0; i < 10; i++) Round(); // pool and dictionaries reach their size
        long allocated = AllocationMeter.Least(() => { for (int i = 0; i < 100; i++) Round(); });
        Assert.True(allocated == 0, $"mixing allocated {allocated} bytes over 100 rounds of 16 one-shots");
    }
}
