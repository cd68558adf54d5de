/*
 * Stores each voice's last reported state in an array slot indexed by voice id. UploadClip hands
 * out list indexes as clip handles, StartVoice keeps the handle in the voice's slot, and ClipOf
 * follows it back to the clip. No clock runs here, so a voice stays started until StopVoice clears
 * its slot.
 */
namespace TalonRidge.Platform.Audio;

/// <summary>
/// An output without a device (headless runs, tests): it accepts every call and keeps the last
/// state of each voice so tests can see what a device would have been told.
/// </summary>
public sealed class NullAudioOutput : IAudioOutput
{
    internal struct VoiceState
    {
        public bool Started, Paused, Loop;
        public int Clip;
        public float Gain, Pan, Pitch, Behind, Muffle;
    }

    readonly List<AudioClip> clips = new();
    VoiceState[] voices = new VoiceState[16];

    /// <inheritdoc/>
    public bool IsDeviceReady => false;

    /// <inheritdoc/>
    public int UploadClip(AudioClip clip)
    {
        // Clips are only appended, so a handle stays valid; uploading one clip twice gives two
        // handles.
        clips.Add(clip);
        return clips.Count - 1;
    }

    /// <inheritdoc/>
    public void StartVoice(int voice, int clipHandle, bool loop, in VoiceMix mix)
    {
        // With 16 slots, id 16 grows the array to 32 and id 40 to 41.
        if (voice >= voices.Length) Array.Resize(ref voices, Math.Max(voice + 1, voices.Length * 2));
        // A fresh state drops a pause left from the id's earlier use.
        voices[voice] = new VoiceState { Started = true, Clip = clipHandle, Loop = loop };
        SetVoice(voice, mix, loop);
    }

    /// <inheritdoc/>
    public void SetVoice(int voice, in VoiceMix mix, bool loop)
    {
        if (!Known(voice)) return;
        // By reference, since writes to a struct copy would be lost.
        ref var v = ref voices[voice];
        v.Gain = mix.Gain; v.Pan = mix.Pan; v.Pitch = mix.Pitch; v.Behind = mix.Behind; v.Muffle = mix.Muffle; v.Loop = loop;
    }

    /// <inheritdoc/>
    public void PauseVoice(int voice) { if (Known(voice)) voices[voice].Paused = true; }

    /// <inheritdoc/>
    public void ResumeVoice(int voice) { if (Known(voice)) voices[voice].Paused = false; }

    /// <inheritdoc/>
    public void StopVoice(int voice) { if (Known(voice)) voices[voice] = default; }

    /// <inheritdoc/>
    public bool IsVoicePlaying(int voice) => Known(voice) && voices[voice].Started && !voices[voice].Paused;

    /// <inheritdoc/>
    public void EndFrame() { }

    /// <summary>
    /// Checks the range only; a stopped voice's id still passes.
    /// </summary>
    bool Known(int voice) => voice >= 0 && voice < voices.Length;

    internal VoiceState Voice(int voice) => Known(voice) ? voices[voice] : default;

    /// <summary>
    /// A cleared slot holds handle 0, a real clip's handle, hence the Started test.
    /// </summary>
    internal AudioClip? ClipOf(int voice) => Known(voice) && voices[voice].Started ? clips[voices[voice].Clip] : null;

    /// <summary>
    /// Paused voices count too.
    /// </summary>
    internal int StartedVoiceCount
    {
        get { int n = 0; for (int i = 0; i < voices.Length; i++) if (voices[i].Started) n++; return n; }
    }
}
