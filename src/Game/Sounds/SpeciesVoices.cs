// Each species' own voice set, so a player can tell by ear what is near: an alert call when an
// attack begins, two taunts, two contact calls (the follow and stay lines of friendly animals)
// and three footsteps. Every set comes from one profile of the vocal model (pitch, throat size,
// growl, chirp or honk) and a body weight for the steps. Clips are named "<voice>-<kind><n>";
// species content names them, and the loader refuses a name that is not here.
using TalonRidge.Platform.Audio;
using TalonRidge.Platform.Audio.Synthesis;
using static TalonRidge.Game.Sounds.SoundParts;

namespace TalonRidge.Game.Sounds;

internal static class SpeciesVoices
{
    // How a voice is built. Pitch in Hz; Size below 1 is a longer throat; Weight 0 (light) to 1 (huge).
    sealed record Profile(float Pitch, float Size, float Roughness, float SubOctave, float Breath, float Hiss, float Drive, float Body,
        bool Chirpy, bool Honky, float Weight, int Seed);

    // Constant data: filled here and never written again.
    static readonly Dictionary<string, Profile> Profiles = new(StringComparer.Ordinal)
    {
        ["raptor"] = new(900f, 1.25f, 0.35f, 0.1f, 0.25f, 0.45f, 3f, 0f, Chirpy: true, Honky: false, Weight: 0.1f, Seed: 100),
        ["tyrant"] = new(58f, 0.38f, 0.6f, 0.45f, 0.55f, 0.2f, 3.2f, 0.45f, Chirpy: false, Honky: false, Weight: 1f, Seed: 200),
        ["trihorn"] = new(95f, 0.55f, 0.3f, 0.25f, 0.3f, 0.05f, 2.2f, 0.5f, Chirpy: false, Honky: true, Weight: 0.75f, Seed: 300),
        ["spikeback"] = new(130f, 0.62f, 0.8f, 0.35f, 0.45f, 0.25f, 4f, 0.3f, Chirpy: false, Honky: false, Weight: 0.6f, Seed: 400),
        ["crestbill"] = new(190f, 0.8f, 0.08f, 0.1f, 0.1f, 0f, 1.8f, 0.25f, Chirpy: false, Honky: true, Weight: 0.45f, Seed: 500),
        ["longneck"] = new(34f, 0.3f, 0.12f, 0.3f, 0.15f, 0f, 1.6f, 0.8f, Chirpy: false, Honky: true, Weight: 1f, Seed: 600),
    };

    /// <summary>The voices there are (the profile names).</summary>
    public static IEnumerable<string> Voices => Profiles.Keys;

    /// <summary>Every clip name of every voice.</summary>
    public static IEnumerable<string> ClipNames()
    {
        foreach (var v in Profiles.Keys)
        {
            yield return v + "-alert1";
            yield return v + "-taunt1";
            yield return v + "-taunt2";
            yield return v + "-call1";
            yield return v + "-call2";
            for (int i = 1; i <= 3; i++) yield return $"{v}-step{i}";
        }
    }

    /// <summary>True when a clip of that name exists.</summary>
    public static bool Has(string name)
    {
        int dash = name.LastIndexOf('-');
        if (dash <= 0 || !Profiles.ContainsKey(name[..dash])) return false;
        return name[(dash + 1)..] is "alert1" or "taunt1" or "taunt2" or "call1" or "call2" or "step1" or "step2" or "step3";
    }

    /// <summary>Renders a named clip; throws for an unknown name (content is checked at load).</summary>
    public static AudioClip Render(string name)
    {
        int dash = name.LastIndexOf('-');
        if (dash <= 0 || !Profiles.TryGetValue(name[..dash], out var p)) throw new ArgumentException($"no voice clip '{name}'", nameof(name));
        return name[(dash + 1)..] switch
        {
            "alert1" => Alert(name, p),
            "taunt1" => Taunt(name, p, 0),
            "taunt2" => Taunt(name, p, 1),
            "call1" => Call(name, p, 0),
            "call2" => Call(name, p, 1),
            "step1" => Step(name, p, 0),
            "step2" => Step(name, p, 1),
            "step3" => Step(name, p, 2),
            _ => throw new ArgumentException($"no voice clip '{name}'", nameof(name)),
        };
    }

    static CreatureVoice Voice(Profile p, float duration, int seed) => new()
    {
        Duration = duration, Seed = p.Seed + seed, Size = p.Size, Roughness = p.Roughness, RoughRate = p.Chirpy ? 60f : 24f,
        SubOctave = p.SubOctave, Breath = p.Breath, Hiss = p.Hiss, HissCentre = p.Chirpy ? 4000f : 1600f, Drive = p.Drive, Body = p.Body,
        Jitter = 0.02f,
    };

    // The alert: the species' loudest call. Chirpy voices rattle up into a screech; honkers blare
    // a long trumpet; the rest roar.
    static AudioClip Alert(string name, Profile p)
    {
        float f = p.Pitch;
        float[] x;
        if (p.Chirpy)
        {
            x = Buffer(1.2f);
            for (int k = 0; k < 3; k++)
            {
                var chirp = Voice(p, 0.12f, k);
                chirp.Pitch = Curve.Pitch((0f, f * 0.8f), (0.04f, f * 1.7f), (0.12f, f * 1.2f));
                chirp.Vowel = new Curve((0f, 2f), (0.12f, 1f));
                chirp.Amplitude = new Curve((0f, 0f), (0.01f, 1f), (0.08f, 0.7f), (0.12f, 0f));
                DinoSounds.Mix(x, chirp.Render(), k * 0.14f, 0.8f);
            }
            var screech = Voice(p, 0.6f, 5);
            screech.Pitch = Curve.Pitch((0f, f * 1.4f), (0.1f, f * 2.1f), (0.6f, f * 1.0f));
            screech.Vowel = new Curve((0f, 1f), (0.2f, 0f), (0.6f, 1.5f));
            screech.Amplitude = new Curve((0f, 0f), (0.03f, 1f), (0.4f, 0.8f), (0.6f, 0f));
            DinoSounds.Mix(x, screech.Render(), 0.5f, 1f);
        }
        else
        {
            float len = p.Honky ? 1.6f + p.Weight : 1.6f + p.Weight * 0.6f;
            var v = Voice(p, len, 0);
            v.Pitch = p.Honky
                ? Curve.Pitch((0f, f * 0.9f), (0.15f, f * 1.25f), (len * 0.7f, f * 1.2f), (len, f * 0.8f))
                : Curve.Pitch((0f, f), (0.25f, f * 1.7f), (len * 0.45f, f * 1.55f), (len, f * 0.85f));
            v.Vowel = p.Honky ? new Curve((0f, 3f), (len, 4f)) : new Curve((0f, 3f), (0.3f, 0f), (len * 0.6f, 0.6f), (len, 3.6f));
            v.Amplitude = new Curve((0f, 0f), (0.15f, 1f), (len * 0.65f, 0.85f), (len, 0f));
            if (p.Honky) { v.TremoloRate = 5f; v.TremoloDepth = 0.25f; v.Q = 10f; }
            x = v.Render();
        }
        Room(x, 0.4f + p.Weight * 0.4f, 0.2f);
        return Finish(name, x, MixTable.DinosaurVoice, fadeOut: 0.1f);
    }

    // Taunts: short threats. Chirpy voices hiss and click, the others growl or huff.
    static AudioClip Taunt(string name, Profile p, int k)
    {
        float f = p.Pitch * (k == 0 ? 1f : 0.85f);
        float len = p.Chirpy ? 0.45f + 0.15f * k : 0.7f + 0.35f * p.Weight + 0.2f * k;
        var v = Voice(p, len, 10 + k);
        if (p.Chirpy)
        {
            v.Pitch = Curve.Pitch((0f, f * 0.6f), (len * 0.3f, f * 0.75f), (len, f * 0.5f));
            v.Hiss = 0.8f;
            v.Roughness = 0.6f;
        }
        else
        {
            v.Pitch = Curve.Pitch((0f, f * 1.1f), (len * 0.5f, f * 1.3f), (len, f * 0.9f));
            v.Roughness = MathF.Min(0.9f, p.Roughness + 0.25f);
        }
        v.Vowel = new Curve((0f, 3.2f), (len, 2.8f + k));
        v.Amplitude = new Curve((0f, 0f), (0.08f, 0.9f), (len * 0.7f, 1f), (len, 0f));
        var x = v.Render();
        Room(x, 0.35f, 0.12f);
        return Finish(name, x, MixTable.DinosaurVoice, fadeOut: 0.08f);
    }

    // Contact calls: soft, tonal, two notes (up for "follow", down for "stay").
    static AudioClip Call(string name, Profile p, int k)
    {
        var x = Buffer(1.1f + p.Weight * 0.5f);
        for (int n = 0; n < 2; n++)
        {
            float step = k == 0 ? (n == 0 ? 1f : 1.26f) : (n == 0 ? 1.19f : 0.89f);
            float f = p.Pitch * step * (p.Chirpy ? 0.7f : 1.1f);
            float len = 0.3f + p.Weight * 0.25f;
            var v = Voice(p, len, 20 + k * 2 + n);
            v.Pitch = Curve.Pitch((0f, f * 0.92f), (0.06f, f), (len, f * 0.95f));
            v.Vowel = new Curve((0f, 4f), (len, 3f));
            v.Amplitude = new Curve((0f, 0f), (0.04f, 0.8f), (len * 0.6f, 0.7f), (len, 0f));
            v.Roughness *= 0.2f;
            v.Hiss *= 0.2f;
            v.Q = 11f;
            DinoSounds.Mix(x, v.Render(), n * (len + 0.08f), 1f);
        }
        Room(x, 0.5f, 0.2f);
        return Finish(name, x, MixTable.DinosaurVoice, fadeOut: 0.08f);
    }

    // Steps: a thud that gets deeper, longer and louder with the animal's weight; light animals
    // patter with more crackle of litter than thump.
    static AudioClip Step(string name, Profile p, int k)
    {
        var x = Buffer(0.35f + p.Weight * 0.5f);
        var r = new SynthRandom(p.Seed + 40 + k);
        float f = 30f + (1f - p.Weight) * 90f + r.Range(-4f, 4f);
        Thump(x, 0f, f * 2.2f, f, 0.05f + p.Weight * 0.18f, 0.3f + p.Weight * 0.7f);
        NoiseBurst(x, 0.002f, 0.03f + p.Weight * 0.05f, 0.5f, p.Seed + 41 + k, 40f, 400f + (1f - p.Weight) * 2500f, 0.004f);
        Crackle(x, 0.01f, 0.12f, 400f + (1f - p.Weight) * 800f, 0.05f, 2400f, 2f, 0.06f + (1f - p.Weight) * 0.12f, p.Seed + 42 + k);
        Room(x, 0.3f + p.Weight * 0.3f, 0.1f);
        return Finish(name, x, MixTable.DinosaurSteps, trimDb: 20f * MathF.Log10((0.5f + p.Weight * 0.4f) / 0.9f));
    }
}
