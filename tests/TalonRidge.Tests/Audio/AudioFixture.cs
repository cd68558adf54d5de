using TalonRidge.Platform.Hosting;
using System.Numerics;
using TalonRidge.Platform.Audio;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Tests.Audio;

/// A runtime with a silent output whose voice state the tests read back.
internal sealed class AudioFixture : IDisposable
{
    public const float Dt = 0.02f;

    public AudioFixture()
    {
        Output = new NullAudioOutput();
        assembly = RuntimeAssembly.Create(new RuntimeOptions { Seed = 1 }, RuntimeParts.Audio, Output);
        Runtime = assembly.Runtime;
        Runtime.Log.EnableCapture();
        System = assembly.Audio!;
    }

    readonly RuntimeAssembly assembly;
    public Runtime Runtime { get; }
    public NullAudioOutput Output { get; }
    public AudioSystem System { get; }

    /// A mono clip of a given length (a quiet sine, content does not matter to the mixer).
    public static AudioClip Clip(float seconds, string name = "test")
    {
        var s = new float[(int)(seconds * 44100)];
        for (int i = 0; i < s.Length; i++) s[i] = 0.25f * MathF.Sin(i * 0.05f);
        return new AudioClip(name, s, 1, 44100);
    }

    public AudioSource Source(string name = "source", Vector3 position = default)
    {
        var o = Runtime.CreateObject(name);
        o.Transform.Position = position;
        var s = o.AddComponent<AudioSource>();
        s.PlayOnAwake = false;
        return s;
    }

    public AudioListener Listener(Vector3 position, float yawDegrees = 0f)
    {
        var o = Runtime.CreateObject("listener");
        o.Transform.Position = position;
        o.Transform.EulerAngles = new Vector3(0f, yawDegrees, 0f);
        return o.AddComponent<AudioListener>();
    }

    public void Step(int frames, float dt = Dt)
    {
        for (int i = 0; i < frames; i++) Runtime.Frame(dt);
    }

    /// The output's view of the source's main voice.
    public NullAudioOutput.VoiceState MainVoice(AudioSource s) =>
        s.main == null ? default : Output.Voice(s.main.Id);

    public void Dispose()
    {
        assembly.Dispose(); // the runtime (its sources leave the mixer), then the mixer
    }
}
