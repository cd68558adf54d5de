namespace TalonRidge.Platform.Audio;

/// <summary>
/// The device side of audio, filled by the host. The engine owns all playback state; the output
/// only makes sound. Voice ids are small integers chosen by the engine and reused after a stop.
/// Pan runs from -1 (left) through 0 (centre) to +1 (right); gain is linear in [0, 1].
/// Every call comes from the main thread.
/// </summary>
public interface IAudioOutput
{
    /// <summary>True when a device makes sound; false means every call is accepted and nothing is heard.</summary>
    bool IsDeviceReady { get; }

    /// <summary>Hands the clip's PCM to the device once; returns the handle used to start voices.</summary>
    int UploadClip(AudioClip clip);

    /// <summary>Starts a voice of an uploaded clip from its beginning.</summary>
    void StartVoice(int voice, int clipHandle, bool loop, float gain, float pan, float pitch);

    /// <summary>Updates a playing voice's mix; called every frame for every started voice.</summary>
    void SetVoice(int voice, float gain, float pan, float pitch, bool loop);

    /// <summary>Holds a voice where it is.</summary>
    void PauseVoice(int voice);

    /// <summary>Continues a held voice.</summary>
    void ResumeVoice(int voice);

    /// <summary>Stops a voice; its id may be started again later.</summary>
    void StopVoice(int voice);

    /// <summary>Whether the device is still playing the voice (the engine's own clock decides when a voice ends).</summary>
    bool IsVoicePlaying(int voice);

    /// <summary>Called once at the end of every frame after all voice calls (streams refill here).</summary>
    void EndFrame();
}
