using TalonRidge.Game.Sounds;
using TalonRidge.Platform.Audio;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Game.World;

/// <summary>Builds the ambience of a first-person scene: its component, the wind's 2D source and far-reaching 3D sources of its own.</summary>
public static class AmbienceObject
{
    /// <summary>The object's name.</summary>
    public const string Name = "Ambience";

    /// <summary>Creates the ambience heard from <paramref name="ears"/> in the active scene, stepping back while <paramref name="music"/> plays.</summary>
    public static Ambience Build(Runtime runtime, Transform ears, AudioSource? music, SoundBank? bank = null)
    {
        bank ??= SoundBank.Shared;
        var root = runtime.CreateObject(Name);
        var ambience = root.AddComponent<Ambience>();
        ambience.Ears = ears;
        ambience.Music = music;
        ambience.Wind = Source(root, spatial: false, 0f, 0f);
        ambience.Wind.Clip = bank.AmbienceWind;
        var insects = new AudioSource[3];
        for (int i = 0; i < insects.Length; i++)
        {
            insects[i] = Source(runtime.CreateObject("Insects", root.Transform), spatial: true, 6f, 150f);
            insects[i].Clip = bank.AmbienceInsects;
            insects[i].Pitch = 1f + 0.04f * (i - 1); // three choirs, not one copied
        }
        ambience.Insects = insects;
        ambience.Birds = Source(runtime.CreateObject("Birds", root.Transform), spatial: true, 15f, 300f);
        ambience.Calls = Source(runtime.CreateObject("Distant Calls", root.Transform), spatial: true, 40f, 600f);
        ambience.BirdClips = bank.AmbienceBirds;
        ambience.CallClips = bank.AmbienceDistantCalls;
        return ambience;
    }

    // Logarithmic roll-off: full within min, then falling by distance as outdoors, audible far out.
    static AudioSource Source(SceneObject o, bool spatial, float minMetres, float maxMetres)
    {
        var s = o.AddComponent<AudioSource>();
        s.PlayOnAwake = false;
        s.Priority = 200; // the first to give way when voices run short
        if (!spatial) return s;
        s.SpatialBlend = 1f;
        s.RolloffMode = AudioRolloffMode.Logarithmic;
        s.MinDistance = minMetres;
        s.MaxDistance = maxMetres;
        return s;
    }
}
