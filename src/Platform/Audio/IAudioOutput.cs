namespace TalonRidge.Platform.Audio;

/// <summary>
/// The device side of audio, filled by the host. The engine owns all playback state; the output
/// only makes sound. Voice ids are small integers chosen by the engine and reused after a stop.
/// Each voice's mix (<see cref="VoiceMix"/>): gain linear in [0, 1], pan from -1 (left) through 0
/// to +1 (right), pitch, and how far behind the listener and how muffled it is.
/// Every call comes from the main thread.
/// </summary>
public interface IAudioOutput
{
    /// <summary>True when a device makes sound; false means every call is accepted and nothing is heard.</summary>
    bool IsDeviceReady { get; }

    /// <summary>Hands the clip's PCM to the device once; returns the handle used to start voices.</summary>
    int UploadClip(AudioClip clip);

    /// <summary>Starts a voice of an uploaded clip from its beginning.</summary>
    void StartVoice(int voice, int clipHandle, bool loop, in VoiceMix mix);

    /// <summary>Updates a playing voice's mix; called every frame for every started voice.</summary>
    void SetVoice(int voice, in VoiceMix mix, bool loop);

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
