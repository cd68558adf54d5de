/*
 * Puts single dinosaurs into an AiRig and checks how they spawn, sound their steps and obey the
 * player. A case builds its dinosaur through rig.Dino, whose callback sets fields on the AI, then
 * moves game time on with rig.Run or single frames and reads the AI's state. The test framework
 * makes a new instance for each case, so no rig, clock or registry is shared between cases. The
 * constructor places the player first, near the origin, where the command cases put their
 * dinosaur.
 */
using System.Numerics;
using TalonRidge.Platform.Audio;
using TalonRidge.Tests.Audio;
using DinoAI = TalonRidge.Game.Dinosaurs.AI;

namespace TalonRidge.Tests.Dinosaurs;

// Spawning (registration, the random stay, off the mesh), footsteps, and the player's commands.
public sealed class SpawnAndCommandTests : IDisposable
{
    readonly AiRig rig = new();

    public SpawnAndCommandTests() => rig.PlacePlayer(new Vector3(1.5f, 0f, -6f));

    public void Dispose() => rig.Dispose();

    float Now => rig.Rt.Time.Now;

    [Fact]
    public void ADinosaurOffTheMeshSaysSoOnceAndNeverMovesLooksOrBites()
    {
        // The spot lies 40 units past HalfSize. A step clip is supplied so that the silence
        // checked below cannot come from having nothing to play.
        var ai = rig.Dino(new Vector3(AiRig.HalfSize + 40f, 0f, 0f), 270f, a => { a.factionNum = 2; a.footSteps = new AudioClip?[] { AudioFixture.Clip(0.1f) }; });
        // Counted after the spawn, so an equal count 5 s later shows that the stranded dinosaur
        // set no lasting routine going.
        int routines = rig.Rt.Routines.Count;
        var at = ai.Transform.Position;
        rig.Run(5f);
        Assert.Single(rig.Rt.Log.Lines, l => l == DinoAI.OffNavMeshText);
        Assert.Equal("<color=red>NPC can't find Navmesh:</color> Please bake Navmesh for this scene or reposition NPC closer to navmesh.", DinoAI.OffNavMeshText);
        Assert.Equal(at, ai.Transform.Position);
        Assert.Null(ai.target);
        Assert.False(ai.footstepsFx.IsPlaying);
        Assert.Equal(routines, rig.Rt.Routines.Count);
    }

    [Fact]
    public void EveryDinosaurRegistersOnItsFirstFrameAndAZeroChanceOneIsRemoved()
    {
        var stays = rig.Dino(new Vector3(5f, 0f, 5f), 0f);
        // The two differ in place and in this chance, and both need a frame to run before the
        // registry is worth asking.
        var goes = rig.Dino(new Vector3(-5f, 0f, 5f), 0f, a => a.randomSpawnChance = 0f);
        rig.Run(0.1f);
        Assert.Contains(stays, rig.Registry.Npcs);
        Assert.DoesNotContain(goes, rig.Registry.Npcs);
        Assert.False(goes.SceneObject.IsAlive);
    }

    [Fact]
    public void StepsFollowTheWalkingRhythmAndStopWhenStanding()
    {
        var step = AudioFixture.Clip(0.05f, "step");
        var ai = rig.Dino(new Vector3(0f, 0f, 10f), 0f, a => { a.footSteps = new AudioClip?[] { step }; a.walkStepTime = 0.5f; a.walkSpeed = 1.5f; });
        rig.Run(0.5f);
        // Standing still leaves the interval at -1, and the walk below changes it to walkStepTime.
        Assert.Equal(-1f, ai.stepInterval);
        Assert.False(ai.footstepsFx.IsPlaying, "a standing dinosaur makes no steps");
        ai.GoToPosition(new Vector3(0f, 0f, 25f), false);
        int steps = 0;
        bool was = false;
        for (int i = 0; i < 180; i++) // 3 s of walking: one step every 0.5 s
        {
            rig.Rt.Frame(AiRig.Dt);
            bool now = ai.footstepsFx.IsPlaying;
            // A step is counted when the source goes from silent to playing. This works because
            // the 0.05 s clip ends well before the next step, 0.5 s later.
            if (now && !was) steps++;
            was = now;
        }
        Assert.Equal(0.5f, ai.stepInterval);
        // 3 s at 0.5 s a step gives 6, with one either way for where the first step falls.
        Assert.InRange(steps, 5, 7);
        Assert.Equal(ai.footStepVol, ai.footstepsFx.Volume);
    }

    [Fact]
    public void TheVoiceAndStepSourcesAreFully3dAndQuietBeyondTenUnits()
    {
        var ai = rig.Dino(Vector3.Zero, 0f, a => { a.vocalVol = 0.6f; a.footStepVol = 0.3f; });
        foreach (var (s, v) in new[] { (ai.vocalFx!, 0.6f), (ai.footstepsFx, 0.3f) })
        {
            Assert.Equal(1f, s.SpatialBlend);
            Assert.Equal(v, s.Volume);
            Assert.Equal(10f, s.MaxDistance);
            Assert.Equal(AudioRolloffMode.Linear, s.RolloffMode);
            Assert.Equal(0f, s.DopplerLevel);
            Assert.True(s.BypassEffects && s.BypassListenerEffects && s.BypassReverbZones);
            Assert.False(s.PlayOnAwake);
        }
        Assert.Equal(60f, ai.agent!.Acceleration);
        Assert.Equal(-16f, ai.attackedTime);
    }

    /// <summary>
    /// A dinosaur that obeys commands: faction 1 and followOnUse together. It faces -z, roughly
    /// towards the player, but the player's 1.5 units to the side leave it an angle to turn
    /// through.
    /// </summary>
    DinoAI Friend(AudioClip? joke = null) => rig.Dino(new Vector3(0f, 0f, 0f), 180f, a =>
    {
        a.factionNum = 1;
        a.followOnUse = true;
        a.jokeFx = joke;
        a.followFx1 = AudioFixture.Clip(0.2f, "follow");
        a.stayFx1 = AudioFixture.Clip(0.2f, "stay");
    });

    [Fact]
    public void TheThirtyFourthRapidCommandPlaysTheJoke()
    {
        var joke = AudioFixture.Clip(1f, "joke");
        var ai = Friend(joke);
        rig.Run(1f);
        // Before any joke the time stands two clip lengths below zero, here -2, so a negative
        // value means none has played.
        Assert.Equal(-2f * joke.Length, ai.jokePlaying);
        for (int i = 1; i <= 33; i++)
        {
            ai.CommandNPC();
            // 0.1 s between commands stays inside the half second that keeps the count running.
            rig.Run(0.1f);
        }
        Assert.Equal(33, ai.jokeCount);
        Assert.True(ai.jokePlaying < 0f, "no joke after 33");
        // No frame runs between this reading and the command, so the joke's time can be compared
        // exactly.
        float at = Now;
        ai.CommandNPC();
        Assert.Equal(at, ai.jokePlaying);
        Assert.Equal(0, ai.jokeCount);

        // A pause of more than half a second starts the count again.
        ai.CommandNPC();
        rig.Run(0.6f);
        ai.CommandNPC();
        Assert.Equal(0, ai.jokeCount);
    }

    [Fact]
    public void UseTogglesFollowingAtMostEveryHalfSecondAndAStayOrderMakesAHomeWhereItStands()
    {
        var ai = Friend();
        rig.Run(1f);
        ai.CommandNPC();
        Assert.True(ai.followPlayer);
        Assert.True(ai.turning, "it turns to face the player");
        rig.Run(0.3f);
        ai.CommandNPC();
        Assert.True(ai.followPlayer, "a second use within 0.5 s toggles nothing");
        rig.Run(3f);
        ai.CommandNPC();
        Assert.False(ai.followPlayer);
        Assert.Equal(ai.Transform.Position, ai.startPosition);
    }

    [Fact]
    public void CommandsReachOnlyFriendlyDinosaursThatFollowOnUse()
    {
        var ai = Friend(AudioFixture.Clip(1f, "joke"));
        // followOnUse stays true, so the faction alone makes the difference here.
        ai.factionNum = 2;
        rig.Run(1f);
        ai.CommandNPC();
        ai.CommandNPC();
        Assert.False(ai.followPlayer);
        Assert.Equal(0, ai.jokeCount);
    }
}
