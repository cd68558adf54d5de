/*
 * Measures the sound that leaves the mixer: placement round the listener, the level of each class
 * of sound against the rifle, the limiter's ceiling, and the fades at start and stop. Apart from
 * the limiter theory, which calls MasterLimiter directly, the tests start sources in a MixRig, let
 * Run step the engine and render together, and analyse the recorded samples. WalkRound and
 * BusyMoment build the two larger scenes, each call with its own rig, so no voice or limiter state
 * passes from one measurement to the next. Levels are mostly compared as differences in dB.
 */
using System.Numerics;
using TalonRidge.Game.Sounds;
using TalonRidge.Platform.Audio;

namespace TalonRidge.Tests.Audio;

public sealed class MixerTests
{
    // A clip on a 3D source 5 m away (inside its min distance: no roll-off), walked round a
    // listener facing +z; each bearing's two ears measured after the gains have settled.
    static Dictionary<int, (double L, double R, double Total, double BrightL, double BrightR)> WalkRound(AudioClip clip)
    {
        using var rig = new MixRig();
        rig.Listener(Vector3.Zero);
        var s = rig.Source("walker");
        s.SpatialBlend = 1f;
        s.MinDistance = 10f;
        s.Loop = true;
        s.Clip = clip;
        s.Play();
        rig.Run(0.4f, record: false); // past the loop's fade-in
        var result = new Dictionary<int, (double, double, double, double, double)>();
        for (int bearing = 0; bearing < 360; bearing += 30)
        {
            float a = bearing * MathF.PI / 180f;
            // Bearing 0 is straight ahead on +z and 90 is to the right on +x, always at distance
            // 5.
            s.Transform.Position = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * 5f;
            // Three unrecorded frames let the gains glide to the new position, so the measurement
            // holds one bearing only.
            rig.Run(0.06f, record: false);
            // Recorded grows through the whole walk; the remembered length marks where this
            // bearing's samples begin.
            int from = rig.Recorded.Length;
            rig.Run(0.3f);
            var x = rig.Recorded.AsSpan(from);
            // Channel 0 is the left ear and 1 the right; the call without a channel measures both
            // together.
            result[bearing] = (MixRig.Db(x, 0), MixRig.Db(x, 1), MixRig.Db(x), MixRig.BrightnessDb(x, 0), MixRig.BrightnessDb(x, 1));
        }
        return result;
    }

    [Fact]
    public void ASourceWalkedRoundTheListenerIsPlacedGentlyAndFrontDiffersFromBack()
    {
        var w = WalkRound(Tone(300f)); // low enough that the back's low-pass leaves it alone: levels
        var n = WalkRound(MixRig.Noise(1f)); // broadband: brightness
        Assert.True(Math.Abs(w[0].L - w[0].R) < 0.2, $"straight ahead sits in the middle (L {w[0].L:0.0}, R {w[0].R:0.0})");
        // Bearings 0 and 180 are left out because each is its own mirror image.
        foreach (var b in new[] { 30, 60, 90, 120, 150 })
        {
            Assert.True(Math.Abs(w[b].R - w[360 - b].L) < 0.3 && Math.Abs(w[b].L - w[360 - b].R) < 0.3,
                $"{b} degrees right mirrors {b} degrees left");
        }
        // Gentle spread: clearly placed, never one-eared.
        (int bearing, double min, double max)[] spread = { (30, 2, 7), (60, 5, 12), (90, 8, 15) };
        double last = 0;
        foreach (var (b, min, max) in spread)
        {
            // The source is on the right, so the right ear leads. By the pan law the side gives
            // 0.972 against 0.233, about 12.4 dB, which falls inside 8 to 15.
            double d = w[b].R - w[b].L;
            Assert.True(d >= min && d <= max, $"at {b} degrees the near ear leads by {d:0.0} dB; expected {min}..{max}");
            Assert.True(d > last, $"the lead grows towards the side (at {b} degrees {d:0.0} dB)");
            last = d;
        }
        // Equal power across the front: the total stays put as the source moves over.
        foreach (var b in new[] { 30, 60, 90 })
            Assert.True(Math.Abs(w[b].Total - w[0].Total) < 0.5, $"total at {b} degrees {w[b].Total:0.0} dB against {w[0].Total:0.0} dB ahead");
        // The low-pass belongs to the back, so a source exactly at the side must still be as
        // bright as one ahead.
        Assert.True(Math.Abs(n[90].BrightR - n[0].BrightR) < 0.5, "the side is not dulled");
        // Behind: the same balance as the mirrored front bearing, a little quieter and duller.
        foreach (var (back, front) in new[] { (180, 0), (150, 30), (210, 330), (120, 60) })
        {
            // Each pair has the same sideways offset and opposite depth, such as 150 and 30, so
            // the balance between the ears must agree.
            Assert.True(Math.Abs((w[back].R - w[back].L) - (w[front].R - w[front].L)) < 0.4, $"{back} balances like {front}");
            // The drop is read from the tone, which the low-pass hardly touches, and the dullness
            // from the noise, so the two effects are judged apart.
            double drop = w[front].Total - w[back].Total;
            double dull = n[front].BrightR - n[back].BrightR;
            // Directly behind has the strictest minimum; nearer the side the effect may be much
            // weaker, but it must be there.
            double minDrop = back == 180 ? 1.5 : 0.3, minDull = back == 180 ? 3 : 1;
            Assert.True(drop >= minDrop && drop <= 4, $"{back} degrees is {drop:0.0} dB below {front}; expected {minDrop}..4");
            Assert.True(dull >= minDull, $"{back} degrees is {dull:0.0} dB duller than {front}; expected at least {minDull}");
        }
    }

    static AudioClip Tone(float hz)
    {
        // One second of a whole-numbered frequency holds complete cycles, so the clip loops
        // without a jump at the seam.
        var x = new float[44100];
        for (int i = 0; i < x.Length; i++) x[i] = 0.3f * MathF.Sin(2f * MathF.PI * hz * i / 44100f);
        return new AudioClip("tone", x, 1, 44100);
    }

    // The busy moment of a lost fight: music; two raptors bite in turn, a pain grunt after each
    // and a rifle shot between; then the pile-up: all three bite at once as the rifle fires, the
    // grunt and a death cry on top. Levels are read before the pile-up (one sound of a class at a
    // time), the full scale over the whole.
    const float PileUpAt = 1.8f;

    /// <summary>
    /// The plays filter chooses which classes sound. Skipped events still take their time, so a
    /// single class is heard at the same moments as in the full scene.
    /// </summary>
    static float[] BusyMoment(Func<string, bool> plays, float seconds = 3.4f)
    {
        var bank = SoundBank.Shared;
        using var rig = new MixRig();
        rig.Listener(Vector3.Zero);
        var music = rig.Source("music", volume: MixTable.Music.PlaybackGain);
        music.Loop = true;
        var rifle = rig.Source("rifle");
        var player = rig.Source("player");
        var effects = rig.Source("effects");
        var raptors = new AudioSource[3];
        for (int i = 0; i < 3; i++)
        {
            // The three raptors stand in front of the listener at -50, 0 and 50 degrees.
            float a = (i - 1) * 50f * MathF.PI / 180f;
            raptors[i] = rig.DinosaurSource("raptor" + i, new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * 2.5f, 0.35f);
        }
        // Must stay in time order: the loop below runs the rig for the gap since the previous
        // event, and events with the same time start in the same frame.
        var events = new List<(float At, string Class, Action Play)>
        {
            (0f, "music", () => { music.Clip = bank.MenuMusic; music.Play(); }),
            (0.3f, "bites", () => raptors[0].PlayOneShot(bank.DinoBite)),
            (0.36f, "pain", () => player.PlayOneShot(bank.PlayerPain[0])),
            (1.0f, "rifle", () => rifle.PlayOneShot(bank.RifleShot)),
            (1.1f, "bites", () => raptors[1].PlayOneShot(bank.DinoBite)),
            (1.16f, "pain", () => player.PlayOneShot(bank.PlayerPain[1])),
            (PileUpAt, "bites", () => { foreach (var r in raptors) r.PlayOneShot(bank.DinoBite); }),
            (PileUpAt, "rifle", () => rifle.PlayOneShot(bank.RifleShot)),
            (PileUpAt, "calls", () => { effects.Clip = bank.DinoDeathCry; effects.Play(); }),
            (PileUpAt + 0.06f, "pain", () => player.PlayOneShot(bank.PlayerPain[2])),
        };
        float now = 0f;
        foreach (var e in events)
        {
            rig.Run(e.At - now);
            now = e.At;
            if (plays(e.Class)) e.Play();
        }
        // Plays out the rest, so that seconds is the length of the whole recording and not of the
        // tail.
        rig.Run(seconds - now);
        return rig.Recorded;
    }

    [Fact]
    public void TheBusyMomentNeverReachesFullScaleAndEachClassSitsAtItsRow()
    {
        var all = BusyMoment(_ => true);
        float peak = 0f;
        foreach (var x in all) peak = MathF.Max(peak, MathF.Abs(x));
        Assert.True(peak < 0.9f, $"the loudest sample of the busy moment is {peak:0.000}; the master must stay under full scale (limiter ceiling 0.891)");
        Assert.True(peak > 0.5f, $"the busy moment is loud ({peak:0.000}): the limiter turns it down, it does not mute it");

        // The cut lies at 1.7 s, about 81600 frames. Doubling after the cast keeps the index even,
        // so the slice ends on a whole stereo frame.
        int beforePileUp = 2 * (int)((PileUpAt - 0.1f) * MixRig.Rate);
        float Stem(string cls, bool whole = false)
        {
            // The whole option records 41 s and measures all of it. The death cry needs it because
            // it first sounds in the pile-up, after the cut that the other classes use.
            var x = BusyMoment(c => c == cls, whole ? 41f : 3.4f);
            return Loudness.PeakWindowDb(whole ? x : x.AsSpan(0, beforePileUp), 2, MixRig.Rate);
        }
        // The rifle alone is the reference, the 0 dB that the rows are stated against.
        float rifle = Stem("rifle");
        var rows = new[] { (MixTable.Bites, Stem("bites")), (MixTable.Pain, Stem("pain")), (MixTable.Calls, Stem("calls", whole: true)), (MixTable.Music, Stem("music", whole: true)) };
        foreach (var (row, stem) in rows)
        {
            float level = stem - rifle;
            Assert.True(Math.Abs(level - row.LevelDb) <= 2f, $"{row.Name} sits at {level:+0.0;-0.0} dB against the rifle; its row says {row.LevelDb:+0;-0} dB (within 2 dB)");
        }
        // Checks the table itself, since measured levels could match their rows even if the rows
        // were in the wrong order.
        Assert.True(MixTable.Bites.LevelDb < MixTable.Pain.LevelDb && MixTable.Pain.LevelDb < MixTable.Rifle.LevelDb, "the bite sits under the grunt, the grunt under the rifle");
    }

    // The rows the busy moment does not reach, each heard alone on a 2D source at the gain the
    // table states for it, against one rifle shot heard the same way.
    public static TheoryData<string> AloneRows => new() { "shotgun", "sidearm", "machete", "steps", "interface", "ambience" };

    [Theory]
    [MemberData(nameof(AloneRows))]
    public void AClassHeardAloneSitsAtItsRow(string name)
    {
        // The last arm serves ambience, so a name added to AloneRows needs an arm of its own here.
        var bank = SoundBank.Shared;
        (AudioClip clip, MixRow row) = name switch
        {
            "shotgun" => (bank.ShotgunBlast, MixTable.Shotgun),
            "sidearm" => (bank.PistolShot, MixTable.Sidearm),
            "machete" => (bank.MacheteHit, MixTable.Machete),
            "steps" => (bank.FootstepsGrass[0], MixTable.Steps),
            "interface" => (bank.ButtonClick, MixTable.Interface),
            _ => (bank.AmbienceWind, MixTable.Ambience),
        };
        // Renders one clip on a fresh rig with no listener, and runs 0.1 s past its length so that
        // the end gets through the limiter's delay.
        float Heard(AudioClip c, float gain)
        {
            using var rig = new MixRig();
            var s = rig.Source("one", volume: gain);
            s.Clip = c;
            s.Play();
            rig.Run(c.Length + 0.1f);
            return Loudness.PeakWindowDb(rig.Recorded, 2, MixRig.Rate);
        }
        // The rifle is played at gain 1, so the difference holds both the clip's own loudness and
        // the gain from its row.
        float level = Heard(clip, row.PlaybackGain) - Heard(bank.RifleShot, 1f);
        Assert.True(Math.Abs(level - row.LevelDb) <= 2f, $"{name} sits at {level:+0.0;-0.0} dB against the rifle; its row says {row.LevelDb:+0;-0} dB (within 2 dB)");
    }

    [Theory]
    [InlineData(3.0f, true)]   // ten dB over full scale
    [InlineData(0.95f, true)]  // just over the ceiling
    [InlineData(0.5f, false)]  // well under: untouched
    public void TheLimiterHoldsTheCeilingAndLeavesQuietSoundAlone(float amplitude, bool limits)
    {
        var limiter = new MasterLimiter(48000);
        var x = new float[2 * 4800];
        // Both channels carry the same sine of about 90 frames per cycle, so 4800 frames reach its
        // peak many times.
        for (int f = 0; f < 4800; f++) x[2 * f] = x[2 * f + 1] = amplitude * MathF.Sin(f * 0.07f);
        // Process works in place, so the input is kept apart for the comparison below.
        var y = (float[])x.Clone();
        limiter.Process(y);
        float peak = 0f;
        foreach (var v in y) peak = MathF.Max(peak, MathF.Abs(v));
        Assert.True(peak <= limiter.Ceiling, $"peak {peak:0.000} over the ceiling {limiter.Ceiling:0.000}");
        // A limited sine must still reach 80% of the ceiling. The quiet one must come out
        // unchanged, only later by the latency, which is two samples per frame in the interleaved
        // buffer.
        if (limits) Assert.True(peak > 0.8f * limiter.Ceiling, $"a loud sine comes out near the ceiling, not crushed ({peak:0.000})");
        else
            for (int i = 2 * limiter.LatencyFrames; i < y.Length; i++)
                Assert.Equal(x[i - 2 * limiter.LatencyFrames], y[i], 5);
    }

    [Fact]
    public void MusicFadesInAtEveryStartAndAStoppedVoiceFadesOut()
    {
        using var rig = new MixRig();
        var music = rig.Source("music");
        music.Loop = true;
        // Noise has no quiet opening of its own, so any fade heard comes from the mixer.
        var loud = MixRig.Noise(2f, 0.5f);
        music.Clip = loud;
        // The second round shows that the fade-in belongs to each start and not only to a voice's
        // first.
        for (int start = 0; start < 2; start++)
        {
            int from = rig.Recorded.Length;
            music.Play();
            rig.Run(0.5f);
            var x = rig.Recorded.AsSpan(from);
            Assert.True(MathF.Abs(x[0]) < 0.005f && MathF.Abs(x[1]) < 0.005f, $"start {start}: the first sample is {x[0]:0.0000}, not out of silence with a click");
            // 480 interleaved samples are 240 frames, or 5 ms; the settled level is taken over the
            // last 50 ms.
            double first5ms = MixRig.Db(x[..480]), later = MixRig.Db(x[^4800..]);
            Assert.True(later - first5ms > 20, $"start {start}: the first 5 ms are {later - first5ms:0.0} dB under the settled level; expected a fade-in");
            music.Stop();
            // Taken after Stop but before the next Run, so the tail begins with the first frame
            // rendered after the stop.
            from = rig.Recorded.Length;
            rig.Run(0.04f);
            var tail = rig.Recorded.AsSpan(from);
            // The first 48 samples cover 0.5 ms, short enough to catch the fade while it is still
            // loud.
            double tailStart = MixRig.Db(tail[..48]), tailEnd = MixRig.Db(tail[960..]); // 10 ms on: the fade and the limiter's look-ahead are through
            Assert.True(tailStart > later - 6, "the stop does not cut the sound dead at once");
            // Db bottoms out at -200 for pure silence, so -100 leaves room only for a trace far
            // below hearing.
            Assert.True(tailEnd < -100, $"5 ms after the stop the voice is silent ({tailEnd:0} dB)");
        }
    }
}
