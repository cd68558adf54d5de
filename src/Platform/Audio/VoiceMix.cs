namespace TalonRidge.Platform.Audio;

/// <summary>What the engine tells the output about one voice each frame.</summary>
/// <param name="Gain">Linear gain 0..1, distance, volumes and the level drop behind the listener included.</param>
/// <param name="Pan">-1 (left) .. +1 (right): the sine of the source's bearing from the listener's nose.</param>
/// <param name="Pitch">Playback speed factor.</param>
/// <param name="Behind">0 in front of or beside the listener .. 1 straight behind: how much the back of the head dulls the sound.</param>
/// <param name="Muffle">0 clear .. 1 the ears under water.</param>
public readonly record struct VoiceMix(float Gain, float Pan, float Pitch, float Behind = 0f, float Muffle = 0f);
