using System.Numerics;
using TalonRidge.Platform.Audio;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Hosting;

namespace TalonRidge.Tests.Audio;

/// A runtime whose audio output is our own mixer: frames step the engine, and after each the
/// mixer renders that frame's worth of sound, collected as one interleaved stereo buffer.
internal sealed class MixRig : IDisposable
{
    public const int Rate = 48000;
    public const float Dt = 0.02f;
    const int FramesPerStep = (int)(Rate * Dt);

    readonly RuntimeAssembly assembly;
    readonly float[] block = new float[2 * FramesPerStep];
    readonly List<float> recorded = new();

    public MixRig()
    {
        Mixer = new AudioMixer(Rate);
        assembly = RuntimeAssembly.Create(new RuntimeOptions { Seed = 1 }, RuntimeParts.Audio, Mixer);
        Runtime = assembly.Runtime;
    }

    public Runtime Runtime { get; }
    public AudioMixer Mixer { get; }

    /// Interleaved stereo samples rendered so far.
    public float[] Recorded => recorded.ToArray();

    public AudioListener Listener(Vector3 position, float yawDegrees = 0f)
    {
        var o = Runtime.CreateObject("listener");
        o.Transform.Position = position;
        o.Transform.EulerAngles = new Vector3(0f, yawDegrees, 0f);
        return o.AddComponent<AudioListener>();
    }

    public AudioSource Source(string name, Vector3 position = default, float volume = 1f)
    {
        var o = Runtime.CreateObject(name);
        o.Transform.Position = position;
        var s = o.AddComponent<AudioSource>();
        s.PlayOnAwake = false;
        s.Volume = volume;
        return s;
    }

    /// A dinosaur's own source: 3D, linear, 10 m, as the behaviour makes it.
    public AudioSource DinosaurSource(string name, Vector3 position, float volume)
    {
        var s = Source(name, position, volume);
        s.SpatialBlend = 1f;
        s.RolloffMode = AudioRolloffMode.Linear;
        s.MaxDistance = 10f;
        return s;
    }

    /// Steps the engine and renders until <paramref name="seconds"/> more have passed.
    public void Run(float seconds, bool record = true)
    {
        int steps = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < steps; i++)
        {
            Runtime.Frame(Dt);
            Mixer.Render(block);
            if (record) recorded.AddRange(block);
        }
    }

    public void Dispose() => assembly.Dispose();

    /// Mean-square level of interleaved stereo, both channels or one, in dB.
    public static double Db(ReadOnlySpan<float> stereo, int channel = -1)
    {
        double s = 0; int n = 0;
        for (int i = 0; i < stereo.Length; i++)
        {
            if (channel >= 0 && i % 2 != channel) continue;
            s += stereo[i] * (double)stereo[i]; n++;
        }
        return 10 * Math.Log10(Math.Max(1e-20, s / Math.Max(1, n)));
    }

    /// Level of the sample-to-sample differences against the level itself, in dB: higher is brighter.
    public static double BrightnessDb(ReadOnlySpan<float> stereo, int channel)
    {
        double d = 0, s = 0;
        for (int i = channel + 2; i < stereo.Length; i += 2)
        {
            double diff = stereo[i] - stereo[i - 2];
            d += diff * diff; s += stereo[i] * (double)stereo[i];
        }
        return 10 * Math.Log10(Math.Max(1e-20, d) / Math.Max(1e-20, s));
    }

    /// Loud, broadband and steady: white noise, mono.
    public static AudioClip Noise(float seconds, float amplitude = 0.3f)
    {
        var r = new System.Random(7);
        var x = new float[(int)(seconds * 44100)];
        for (int i = 0; i < x.Length; i++) x[i] = amplitude * (float)(r.NextDouble() * 2 - 1);
        return new AudioClip("noise", x, 1, 44100);
    }
}
