// The engine's mixer state. Design notes:
// - Sources ask the system for voices: one per Play (the main voice) and one per one-shot.
//   Voices are pooled and their ids double as the output's voice ids.
// - Once a frame (when the runtime's frame ends) every voice advances by the unscaled frame time
//   times its pitch, so music and interface sounds go on while the game is paused; a
//   non-looping voice ends at its clip's end. Voices started during the frame begin at 0 and are
//   handed to the device with their first mix, so they never sound at a wrong gain.
// - The engine clock, not the device, decides when a voice ends: playback state is the same
//   with and without a sound card, which keeps tests and headless runs exact.
// - Each frame every voice's mix (gain, pan, how far behind the listener, muffle) goes to the
//   output; in the game that is our AudioMixer, which sums the voices under the pan law and the
//   master limiter (docs/mixing.md).
using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.Audio;

/// <summary>Tracks audio sources and their voices, mixes them against the listener and drives the host's output.</summary>
public sealed partial class AudioSystem : IDisposable
{
    readonly Runtime runtime;
    readonly List<AudioVoice> pool = new();      // every voice ever made, indexed by id
    readonly Stack<AudioVoice> free = new();
    readonly List<AudioVoice> active = new();
    readonly Dictionary<AudioClip, int> clipHandles = new(ReferenceEqualityComparer.Instance);
    readonly List<AudioListener> listeners = new();
    float masterVolume = 1f;
    bool disposed;

    /// <summary>Creates the system over a host output; the assembly runs <see cref="EndFrame"/> at the end of every frame.</summary>
    public AudioSystem(Runtime runtime, IAudioOutput output)
    {
        this.runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        Output = output ?? throw new ArgumentNullException(nameof(output));
        // A device that did not open is worth a line; a runtime made silent on purpose is not.
        if (!output.IsDeviceReady && output is not NullAudioOutput) runtime.Log.Engine.Info("audio: no audio device, the game runs silent");
    }

    /// <summary>The registered system of a runtime (the runtime assembly makes one for every runtime); null for a bare runtime, whose sources stay silent.</summary>
    public static AudioSystem? For(Runtime runtime) => runtime.Services.Get<AudioSystem>();

    /// <summary>The host's output.</summary>
    public IAudioOutput Output { get; }

    /// <summary>Most voices that sound at once; beyond it the least important voice gives way.</summary>
    public int MaxVoices { get; set; } = 64;

    /// <summary>Gain applied to every voice, 0..1.</summary>
    public float MasterVolume { get => masterVolume; set => masterVolume = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f); }

    /// <summary>Number of voices playing or paused now.</summary>
    public int ActiveVoiceCount => active.Count;

    /// <summary>The listener 3D sounds are heard from: the most recently enabled live one, or null.</summary>
    public AudioListener? Listener
    {
        get
        {
            for (int i = listeners.Count - 1; i >= 0; i--)
                if (Component.Live(listeners[i])) return listeners[i];
            return null;
        }
    }

    /// <summary>Uploads a clip to the output ahead of its first play (avoids a hitch for long clips).</summary>
    public void Preload(AudioClip clip) => HandleOf(clip);

    internal void AddListener(AudioListener l) { listeners.Remove(l); listeners.Add(l); }

    internal void RemoveListener(AudioListener l) => listeners.Remove(l);

    int HandleOf(AudioClip clip)
    {
        if (!clipHandles.TryGetValue(clip, out int h))
        {
            h = Output.UploadClip(clip);
            clipHandles[clip] = h;
        }
        return h;
    }

    internal AudioVoice? StartVoice(AudioSource source, AudioClip clip, bool oneShot, float volumeScale)
    {
        if (disposed) return null;
        if (active.Count >= Math.Max(1, MaxVoices) && !MakeRoomFor(source.Priority)) return null;
        var v = free.Count > 0 ? free.Pop() : NewVoice();
        v.Source = source;
        v.Clip = clip;
        v.ClipHandle = HandleOf(clip);
        v.OneShot = oneShot;
        v.VolumeScale = volumeScale;
        v.Position = 0;
        v.Paused = false;
        v.StartedOnOutput = false;
        v.Gain = 0f;
        v.Pan = 0f;
        v.Behind = 0f;
        v.ActiveIndex = active.Count;
        active.Add(v);
        source.playingVoices++;
        return v;
    }

    AudioVoice NewVoice()
    {
        var v = new AudioVoice(pool.Count);
        pool.Add(v);
        return v;
    }

    // Priority 0 is the most important, 256 the least; the newcomer takes the place of the least
    // important voice when that one is less important than (or as important as) itself.
    bool MakeRoomFor(int priority)
    {
        AudioVoice? victim = null;
        for (int i = 0; i < active.Count; i++)
        {
            var v = active[i];
            if (victim == null || v.Source!.Priority > victim.Source!.Priority) victim = v;
        }
        if (victim == null || victim.Source!.Priority < priority) return false;
        StopVoice(victim);
        return true;
    }

    internal void StopVoice(AudioVoice v)
    {
        if (v.ActiveIndex < 0) return;
        if (v.StartedOnOutput) Output.StopVoice(v.Id);
        if (!v.Paused && v.Source != null) v.Source.playingVoices--;
        if (v.Source != null && v.Source.main == v) v.Source.main = null;
        int i = v.ActiveIndex, last = active.Count - 1;
        active[i] = active[last];
        active[i].ActiveIndex = i;
        active.RemoveAt(last);
        v.ActiveIndex = -1;
        v.Source = null;
        v.Clip = null;
        free.Push(v);
    }

    internal void PauseVoice(AudioVoice v)
    {
        if (v.ActiveIndex < 0 || v.Paused) return;
        v.Paused = true;
        v.Source!.playingVoices--;
        if (v.StartedOnOutput) Output.PauseVoice(v.Id);
    }

    internal void ResumeVoice(AudioVoice v)
    {
        if (v.ActiveIndex < 0 || !v.Paused) return;
        v.Paused = false;
        v.Source!.playingVoices++;
        if (v.StartedOnOutput) Output.ResumeVoice(v.Id);
    }

    internal void StopAll(AudioSource source)
    {
        for (int i = active.Count - 1; i >= 0; i--)
            if (i < active.Count && active[i].Source == source) StopVoice(active[i]);
    }

    internal void PauseAll(AudioSource source, bool pause)
    {
        for (int i = 0; i < active.Count; i++)
        {
            if (active[i].Source != source) continue;
            if (pause) PauseVoice(active[i]); else ResumeVoice(active[i]);
        }
    }

    /// <summary>Stops every voice and detaches from the runtime; the host disposes its output itself.</summary>
    public void Dispose()
    {
        if (disposed) return;
        for (int i = active.Count - 1; i >= 0; i--) StopVoice(active[i]);
        disposed = true;
    }
}
