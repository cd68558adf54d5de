/*
 * Checks the rendered sounds of the shared bank as raw samples, without playing them. Reflection
 * gathers the clips, so a new clip property is tested without being listed here. One-shot clips
 * must start and end near zero, while loops are excused from that and have their seam compared
 * with the rest of their own waveform. The Loop lookup decides which of the two rules a clip falls
 * under. Further tests cover distinctness, repeatable rendering and the length of a creature
 * voice.
 */
using TalonRidge.Game.Sounds;
using TalonRidge.Platform.Audio;
using TalonRidge.Platform.Audio.Synthesis;

namespace TalonRidge.Tests.Audio;

public class SoundBankTests
{
    /// <summary>
    /// Walks the public properties and yields single clips as well as the members of clip lists.
    /// Properties of other types, such as a count, are passed over.
    /// </summary>
    static IEnumerable<AudioClip> AllClips(SoundBank b)
    {
        foreach (var p in typeof(SoundBank).GetProperties())
        {
            if (p.GetValue(b) is AudioClip c) yield return c;
            else if (p.GetValue(b) is IReadOnlyList<AudioClip> list) foreach (var x in list) yield return x;
        }
    }

    [Fact]
    public void EveryClipIsFiniteWithinUnitRangeAudibleAndStartsAndEndsQuietly()
    {
        // Distinct counts a clip once even if two properties expose it. The total must match the
        // bank's own count, so a clip that the properties do not reach fails here.
        var clips = AllClips(SoundBank.Shared).Distinct().ToList();
        Assert.Equal(SoundBank.Shared.ClipCount, clips.Count);
        foreach (var c in clips)
        {
            var s = c.Samples;
            double sum = 0;
            for (int i = 0; i < s.Length; i++)
            {
                Assert.True(float.IsFinite(s[i]) && MathF.Abs(s[i]) <= 1f, $"{c.Name}: sample {i} is {s[i]}");
                sum += s[i] * s[i];
            }
            // This is the root mean square over the whole clip, so one loud sample in a long
            // silence does not pass as audible.
            Assert.True(Math.Sqrt(sum / s.Length) > 0.01, $"{c.Name} is nearly silent");
            if (Loop(c.Name) != null) continue; // a loop: checked at its seam instead
            Assert.True(MathF.Abs(s[^1]) < 0.01f, $"{c.Name} ends on {s[^1]} (a click)");
            Assert.True(MathF.Abs(s[0]) < 0.05f, $"{c.Name} starts on {s[0]} (a click)");
        }
    }

    [Fact]
    public void TheCallsAndStingersAreDistinctSounds()
    {
        foreach (var list in new[] { SoundBank.Shared.DinoCalls, SoundBank.Shared.KillEffects })
        {
            Assert.Equal(5, list.Count);
            for (int i = 0; i < list.Count; i++)
                for (int j = i + 1; j < list.Count; j++)
                    Assert.False(list[i].Samples.SequenceEqual(list[j].Samples), $"{list[i].Name} and {list[j].Name} are the same");
        }
    }

    [Fact]
    public void RenderingIsDeterministic()
    {
        Assert.True(DinoSounds.Roar().Samples.SequenceEqual(DinoSounds.Roar().Samples));
        // A fresh render must equal the clip the bank already holds, not just a second fresh
        // render.
        Assert.True(WeaponSounds.RifleShot().Samples.SequenceEqual(SoundBank.Shared.RifleShot.Samples));
        Assert.False(FoleySounds.FootstepGrass(0).Samples.SequenceEqual(FoleySounds.FootstepGrass(1).Samples), "variants differ");
    }

    /// <summary>
    /// Maps a clip's name to its loop, or to null for a clip that plays once. A loop whose name is
    /// absent here is held to the quiet start and end rule instead.
    /// </summary>
    static AudioClip? Loop(string name) => name switch
    {
        "menu theme" => SoundBank.Shared.MenuMusic,
        "ambience wind" => SoundBank.Shared.AmbienceWind,
        "ambience insects" => SoundBank.Shared.AmbienceInsects,
        _ => null,
    };

    [Theory]
    [InlineData("menu theme", 2, 30f, 60f)]
    [InlineData("ambience wind", 2, 10f, 60f)]
    [InlineData("ambience insects", 1, 4f, 20f)]
    public void LoopsWrapWithoutAClick(string name, int channels, float minSeconds, float maxSeconds)
    {
        var music = Loop(name)!;
        Assert.Equal(channels, music.Channels);
        Assert.InRange(music.Length, minSeconds, maxSeconds);
        var s = music.Samples;
        int n = music.FrameCount, chs = music.Channels;
        for (int ch = 0; ch < chs; ch++)
        {
            // The jump from the last sample back to the first must look like any other step of
            // the music (a cut-off tail or an unprimed reverb would stand out far above them).
            var steps = new float[n - 1];
            // A step is the difference between neighbours and a bend is the change between two
            // steps, so n frames give n - 1 steps and n - 2 bends. Samples are interleaved: frame
            // i of channel ch sits at chs * i + ch.
            var bends = new float[n - 2];
            for (int i = 1; i < n; i++) steps[i - 1] = MathF.Abs(s[chs * i + ch] - s[chs * (i - 1) + ch]);
            for (int i = 2; i < n; i++) bends[i - 2] = MathF.Abs(s[chs * i + ch] - 2 * s[chs * (i - 1) + ch] + s[chs * (i - 2) + ch]);
            Array.Sort(steps);
            Array.Sort(bends);
            float last = s[chs * (n - 1) + ch], beforeLast = s[chs * (n - 2) + ch], first = s[ch];
            float seamStep = MathF.Abs(first - last);
            // The bend catches a sudden turn that a small step can hide. For an ending of 0.2, 0.3
            // and a first sample of 0.1, the step is 0.2 and the bend is |0.1 - 0.6 + 0.2| = 0.3.
            float seamBend = MathF.Abs(first - 2 * last + beforeLast);
            Assert.True(seamStep <= steps[(int)(steps.Length * 0.99)], $"channel {ch}: seam step {seamStep} above the 99th percentile {steps[(int)(steps.Length * 0.99)]}");
            Assert.True(seamBend <= bends[(int)(bends.Length * 0.99)], $"channel {ch}: seam bend {seamBend} above the 99th percentile {bends[(int)(bends.Length * 0.99)]}");
        }
    }

    [Fact]
    public void CreatureVoiceRendersItsDuration()
    {
        var v = new CreatureVoice { Duration = 0.75f, Pitch = Curve.Pitch((0f, 80f), (0.75f, 120f)), Seed = 4 };
        var x = v.Render();
        // 0.75 * 44100 = 33075 samples; a fractional count would round up.
        Assert.Equal((int)MathF.Ceiling(0.75f * 44100), x.Length);
        Assert.All(x, s => Assert.True(float.IsFinite(s)));
    }
}
