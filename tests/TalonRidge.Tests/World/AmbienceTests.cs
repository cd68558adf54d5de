/*
 * Checks the ambient sound around a listener: wind and insects that play on, birds and far calls
 * that start now and then at some distance, and volumes that follow the music and the effects
 * setting. xUnit constructs the class anew for each test, so each has its own fixture, listener
 * and bed, and Dispose releases the fixture. The tests change something, advance the runtime with
 * f.Step and only then read the sources.
 */
using System.Numerics;
using TalonRidge.Game.World;
using TalonRidge.Platform.Audio;
using TalonRidge.Platform.Engine;
using TalonRidge.Tests.Audio;

namespace TalonRidge.Tests.World;

public sealed class AmbienceTests : IDisposable
{
    readonly AudioFixture f = new();
    readonly AudioListener ears;
    readonly Ambience bed;

    public AmbienceTests()
    {
        ears = f.Listener(new Vector3(10f, 2f, -30f), yawDegrees: 40f);
        // Starts without music, so the first volumes read are the undamped ones; the music test
        // assigns bed.Music later.
        bed = AmbienceObject.Build(f.Runtime, ears.Transform, music: null);
    }

    public void Dispose() => f.Dispose();

    [Fact]
    public void TheBedSoundsAtOnceAndBirdsAndFarCallsComeFromPlacesInTheWorld()
    {
        f.Step(1);
        Assert.True(bed.Wind!.IsPlaying && bed.Wind.Loop && bed.Wind.SpatialBlend == 0f, "the wind plays all round from the start");
        Assert.All(bed.Insects, s => Assert.True(s.IsPlaying && s.SpatialBlend == 1f, "every insect source sings, placed in 3D"));
        foreach (var s in new[] { bed.Insects[0], bed.Birds!, bed.Calls! })
            Assert.True(s.MaxDistance >= 150f && s.RolloffMode == AudioRolloffMode.Logarithmic, $"{s.SceneObject.Name} carries far, unlike a dinosaur's 10 m source");

        var birds = bed.Birds!;
        var calls = bed.Calls!;
        var birdsAt = new List<float>();
        var callsAt = new List<float>();
        // Last step's state, so that a sound is counted only on the step it starts. One lasting
        // many steps gives one distance, taken at its start.
        bool wasBird = false, wasCall = false;
        // 3000 steps, at 50 steps to the second.
        for (int i = 0; i < 60 * 50; i++) // a minute
        {
            f.Step(1);
            if (birds.IsPlaying && !wasBird) birdsAt.Add(Vector3.Distance(birds.Transform.Position, ears.Transform.Position));
            if (calls.IsPlaying && !wasCall) callsAt.Add(Vector3.Distance(calls.Transform.Position, ears.Transform.Position));
            wasBird = birds.IsPlaying;
            wasCall = calls.IsPlaying;
        }
        Assert.InRange(birdsAt.Count, 5, 20);
        Assert.InRange(callsAt.Count, 2, 5);
        Assert.All(birdsAt, d => Assert.InRange(d, 19f, 61f));
        Assert.All(callsAt, d => Assert.InRange(d, 119f, 221f));
    }

    [Fact]
    public void InsectsMoveOnWhenThePlayerWalksAway()
    {
        f.Step(1);
        // A jump of 120 m in one go: sources left behind would fail the 20 m limit, so they have
        // to be moved within a single step.
        ears.Transform.Position += new Vector3(0f, 0f, 120f);
        f.Step(1);
        Assert.All(bed.Insects, s => Assert.True(Vector3.Distance(s.Transform.Position, ears.Transform.Position) < 20f, "each insect source is near the player again"));
    }

    [Fact]
    public void TheBedStepsBackUnderMusicAndFollowsTheEffectsVolume()
    {
        f.Step(1);
        float wind = bed.Wind!.Volume, insects = bed.Insects[0].Volume;
        // Without music the wind plays at its own level, which makes these readings the baseline
        // for the damped ones.
        Assert.Equal(bed.WindVolume, wind, 4);

        var music = f.Source("music");
        // Looping keeps the music playing until Stop, so it cannot run out before the bed looks at
        // it.
        music.Loop = true;
        music.Clip = AudioFixture.Clip(1f);
        bed.Music = music;
        music.Play();
        f.Step(1);
        Assert.Equal(wind * bed.UnderMusic, bed.Wind.Volume, 4);
        Assert.Equal(insects * bed.UnderMusic, bed.Insects[0].Volume, 4);
        music.Stop();
        f.Step(1);
        Assert.Equal(wind, bed.Wind.Volume, 4);

        // The bed is not rebuilt, so it has to pick up the changed setting while running.
        f.Runtime.Prefs.SetFloat(PlatformPrefKeys.EffectVolume, 0f);
        f.Step(1);
        Assert.Equal(0f, bed.Wind.Volume);
        Assert.All(bed.Insects, s => Assert.Equal(0f, s.Volume));
        Assert.Equal(0f, bed.Birds!.Volume);
        Assert.Equal(0f, bed.Calls!.Volume);
    }
}
