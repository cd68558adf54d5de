using TalonRidge.Bench.Engine;
using TalonRidge.Platform.Hosting;
// Audio figures: how long the sound bank takes to render at start-up (cold, in a fresh
// process, all clips in parallel as the host does it), what each group costs on one thread,
// the engine's cost and allocations per frame with many voices, and what our mixer takes to
// render a frame's sound of them (on the device thread in the game). Prints one JSON object.
using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using TalonRidge.Game.Sounds;
using TalonRidge.Platform.Audio;
using TalonRidge.Platform.Engine;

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

        var mixer = new AudioMixer(48000);
        using var runtimeAssembly = RuntimeAssembly.Create(new RuntimeOptions { Seed = 1 }, RuntimeParts.Audio, mixer);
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
        var block = new float[2 * 800]; // 1/60 s at 48 kHz
        for (int i = 0; i < 100; i++) { system.EndFrame(); mixer.Render(block); } // warm
        long renderTicks = 0;
        long bytes = Allocations.Total();
        var mix = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            listener.Transform.Position = new Vector3(MathF.Sin(i * 0.01f) * 20f, 1.7f, 20f);
            if (i % 10 == 0) sources[i % voices].PlayOneShot(clip, 0.5f);
            system.EndFrame();
            long t0 = Stopwatch.GetTimestamp();
            mixer.Render(block);
            renderTicks += Stopwatch.GetTimestamp() - t0;
        }
        double renderUs = renderTicks * 1e6 / Stopwatch.Frequency / frames;
        double usPerFrame = mix.Elapsed.TotalMilliseconds * 1000.0 / frames - renderUs;
        long allocated = Allocations.Total() - bytes;

        Console.WriteLine(JsonSerializer.Serialize(new
        {
            scenario = "audio",
            bankClips = SoundBank.Shared.ClipCount,
            bankWarmUpColdParallelMs = Math.Round(cold.TotalMilliseconds, 1),
            bankRenderSerialMs = groups,
            mixerVoices = voices,
            mixerMicrosecondsPerFrame = Math.Round(usPerFrame, 2),
            mixerBytesAllocatedPerFrame = allocated / (double)frames,
            renderMicrosecondsPerFrameOfSound = Math.Round(renderUs, 1),
            renderShareOfRealTime = Math.Round(renderUs / (1e6 / 60.0), 4),
        }));
    }
}
