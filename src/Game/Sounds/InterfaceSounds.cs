using TalonRidge.Platform.Audio;
using static TalonRidge.Game.Sounds.SoundParts;

namespace TalonRidge.Game.Sounds;

internal static class InterfaceSounds
{
    // A crisp wooden tick with a soft body: clear on any speaker, never tiring after fifty presses.
    public static AudioClip ButtonClick()
    {
        var x = Buffer(0.09f);
        NoiseBurst(x, 0f, 0.0025f, 0.35f, 60, 2500f, 12000f, 0.0003f);
        Ring(x, 0f, 1850f, 0.009f, 0.8f);
        Ring(x, 0f, 3120f, 0.005f, 0.4f);
        Thump(x, 0f, 620f, 420f, 0.014f, 0.45f);
        return Finish("button click", x, MixTable.Interface, fadeIn: 0f, fadeOut: 0.01f);
    }
}
