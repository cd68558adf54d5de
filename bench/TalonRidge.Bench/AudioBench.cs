using TalonRidge.Platform.Hosting;
// Audio figures: how long the sound bank takes to render at start-up (cold, in a fresh
// process, all clips in parallel as the host does it), what each group costs on one thread,
// the mixer's cost and allocations per frame with many voices, and the desktop's own software
// mixer (the device side, on its own thread): cost of one block of 64 voices against the block's
// real-time length. Prints one JSON object.
using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using TalonRidge.Game.Sounds;
using TalonRidge.Platform.Audio;
using TalonRidge.Platform.Engine;
using TalonRidge.Desktop.Audio;

namespace TalonRidge.Bench;

internal static class AudioBench
{
    public static void Run(int voices = 128, int frames = 2000)
    {
        var cold = new SoundBank().WarmUp();

        var serial = new SoundBank();
        var groups = new Dictionary<string, double>();
        foreach (var p in typeof(SoundBank).GetProperties())
        {
            if (p.PropertyType != typeof(AudioClip) && p.PropertyType != typeof(IReadOnlyList<AudioClip>)) continue;
            var sw = Stopwatch.StartNew();
            _ = p.GetValue(serial);
            groups[p.Name] = Math.Round(sw.Elapsed.TotalMilliseconds, 2);
        }

        using var runtimeAssembly = RuntimeAssembly.Create(new RuntimeOptions { Seed = 1 }, RuntimeParts.Audio);
        var runtime = runtimeAssembly.Runtime;
        var system = runtimeAssembly.Audio!;
        system.MaxVoices = voices;
        var listener = runtime.CreateObject("listener").AddComponent<AudioListener>();
        var clip = SoundBank.Shared.DinoFootsteps[0];
        var sources = new AudioSource[voices];
        for (int i = 0; i < voices; i++)
        {
            var s = runtime.CreateObject("s" + i).AddComponent<AudioSource>();
            s.Transform.Position = new Vector3(i % 16 * 3f, 0f, i / 16 * 3f);
            s.SpatialBlend = 1f;
            s.RolloffMode = AudioRolloffMode.Linear;
            s.MaxDistance = 40f;
            s.Loop = true;
            s.Clip = clip;
            s.Play();
            sources[i] = s;
        }
        for (int i = 0; i < 100; i++) system.EndFrame(); // warm
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var mix = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            listener.Transform.Position = new Vector3(MathF.Sin(i * 0.01f) * 20f, 1.7f, 20f);
            if (i % 10 == 0) sources[i % voices].PlayOneShot(clip, 0.5f);
            system.EndFrame();
        }
        double usPerFrame = mix.Elapsed.TotalMilliseconds * 1000.0 / frames;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;

        var (blockUs, blockBytes) = DeviceMixer(64, 4000);
        double blockRealUs = AudioFeed.BlockFrames * 1e6 / 48000;

        Console.WriteLine(JsonSerializer.Serialize(new
        {
            scenario = "audio",
            bankClips = SoundBank.Shared.ClipCount,
            bankWarmUpColdParallelMs = Math.Round(cold.TotalMilliseconds, 1),
            bankRenderSerialMs = groups,
            mixerVoices = voices,
            mixerMicrosecondsPerFrame = Math.Round(usPerFrame, 2),
            mixerBytesAllocatedPerFrame = allocated / (double)frames,
            deviceMixerVoices = 64,
            deviceMixerMicrosecondsPerBlock = Math.Round(blockUs, 2),
            deviceMixerShareOfRealTime = Math.Round(blockUs / blockRealUs, 4),
            deviceMixerBytesPerBlock = blockBytes,
        }));
    }

    // Half the voices mono at a pitch that needs interpolation, half stereo, all looping.
    static (double MicrosecondsPerBlock, double BytesPerBlock) DeviceMixer(int voices, int blocks)
    {
        var mixer = new SoftwareMixer(48000);
        var bank = SoundBank.Shared;
        int mono = mixer.Upload(bank.DinoFootsteps[0]);
        var tone = new float[2 * 48000];
        for (int i = 0; i < tone.Length; i++) tone[i] = 0.1f * MathF.Sin(i * 0.01f);
        int stereo = mixer.Upload(new AudioClip("stereo tone", tone, 2, 48000));
        for (int v = 0; v < voices; v++) mixer.Start(v, v % 2 == 0 ? mono : stereo, loop: true, 0.5f, (v % 7 - 3) / 3f, v % 2 == 0 ? 1.07f : 1f);
        var block = new float[AudioFeed.BlockFrames * 2];
        for (int i = 0; i < 200; i++) mixer.Mix(block); // warm
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < blocks; i++)
        {
            if (i % 8 == 0) mixer.Set(i % voices, 0.3f + i % 5 * 0.1f, 0f, 1f, loop: true);
            mixer.Mix(block);
        }
        return (sw.Elapsed.TotalMilliseconds * 1000.0 / blocks, (GC.GetAllocatedBytesForCurrentThread() - bytes) / (double)blocks);
    }
}
