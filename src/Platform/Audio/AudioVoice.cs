namespace TalonRidge.Platform.Audio;

// One playing sound: the main voice of a source (Play) or one of its one-shots. Pooled by the
// audio system and reused after it ends, so playing sounds allocates nothing in steady state.
internal sealed class AudioVoice
{
    public readonly int Id; // also the id the output knows the voice by
    public AudioSource? Source;
    public AudioClip? Clip;
    public int ClipHandle;
    public bool OneShot;
    public float VolumeScale;
    public double Position; // seconds into the clip
    public bool Paused;
    public bool StartedOnOutput; // false until the first mix pass hands it to the device
    public int ActiveIndex = -1;
    public float Gain, Pan, Behind; // last mix, for tools and tests

    public AudioVoice(int id) => Id = id;

    public bool Loop => !OneShot && Source != null && Source.Loop;
}
