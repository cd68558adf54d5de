using TalonRidge.Platform.Hosting;
using TalonRidge.Desktop.Audio;
using TalonRidge.Platform.Audio;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Tests.Audio;

public class RaylibAudioOutputTests
{
    // Runs the real device path when the machine has one (a null ALSA device counts) and the
    // silent path when it has none; either way the whole voice lifecycle must be safe.
    [Fact]
    public void VoiceLifecycleIsSafeWithOrWithoutADevice()
    {
        using var output = new RaylibAudioOutput();
        using var runtimeAssembly = RuntimeAssembly.Create(new RuntimeOptions { Seed = 1 }, RuntimeParts.Audio, output);
        var runtime = runtimeAssembly.Runtime;
        if (!output.IsDeviceReady)
            Assert.Contains(runtime.Log.Engine.Recent, l => l.Contains("no audio device"));

        var clip = AudioFixture.Clip(0.3f);
        var o = runtime.CreateObject("speaker");
        var loop = o.AddComponent<AudioSource>();
        loop.Clip = clip;
        loop.Loop = true;
        loop.Play();
        var shots = o.AddComponent<AudioSource>();
        for (int i = 0; i < 6; i++) shots.PlayOneShot(clip, 0.5f); // several aliases of one sound
        for (int i = 0; i < 30; i++)
        {
            runtime.Frame(0.02f);
            if (i == 5) loop.Pause();
            if (i == 8) loop.UnPause();
        }
        Assert.True(loop.IsPlaying, "the loop goes on past its clip's end");
        Assert.False(shots.IsPlaying, "the one-shots ended with their clip");
        if (output.IsDeviceReady) Assert.True(output.IsVoicePlaying(loop.main!.Id), "the device streams the loop");
        loop.Stop();
        runtime.Frame(0.02f);
        Assert.Equal(0, runtimeAssembly.Audio!.ActiveVoiceCount);
    }
}
