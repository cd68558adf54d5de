/*
 * Plays the shipped gameplay scene in a physics runtime and checks how a hunt starts, counts
 * kills, completes and is let go on reload. The constructor puts fakes in place of the ad,
 * analytics and review services and registers the content, all before a test loads a scene. The
 * career tests load the scene, set the mode on GameManager, advance time with Run and then read
 * the scene's own objects. The free-hunt tests go through StartFreeHunt, which sets the mode
 * before the load instead of after it.
 */
using System.Runtime.CompilerServices;
using TalonRidge.Game.Dinosaurs;
using TalonRidge.Platform.Hosting;
using TalonRidge.Game.Player;
using TalonRidge.Game;
using TalonRidge.Game.Data;
using TalonRidge.Game.Flow;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Kit;
using TalonRidge.Platform.Physics;
using TalonRidge.Platform.Services;
using TalonRidge.Tests.Engine;
using TalonRidge.Tests.Services;

namespace TalonRidge.Tests.Scenes;

/// <summary>The real gameplay scene from the shipped content, with physics (the dinosaurs die as ragdolls).</summary>
public sealed class GamePlaySceneTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each one gets a runtime of
    /// its own, which Dispose takes down afterwards.
    /// </summary>
    readonly RuntimeAssembly assembly = TestRuntime.Assemble(RuntimeParts.Physics);
    readonly Runtime rt;
    readonly PhysicsWorld physics;
    /// <summary>
    /// Kept in a field so that a test can read back the events the game sent, in order.
    /// </summary>
    readonly RecordingAnalytics analytics = new();

    public GamePlaySceneTests()
    {
        rt = assembly.Runtime;
        physics = assembly.Physics!;
        rt.Services.Set<IAdNetwork>(new FakeAdNetwork());
        rt.Services.Set<IAnalytics>(analytics);
        rt.Services.Set<IReviewService>(new FakeReviewService());
        GameContent.Register(rt, new ContentOptions { ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") });
    }

    public void Dispose()
    {
        assembly.Dispose();
    }

    /// <summary>
    /// Deals one huge hit, marked as the player's, through the normal damage path, so the death and
    /// the kill count come about as they do in play.
    /// </summary>
    static void Kill(CharacterDamage d) =>
        d.ApplyDamage(new DamageInfo(100000f, d.Transform.Position, System.Numerics.Vector3.UnitZ, 1f, DamageSource.Player, null, false));

    [Fact]
    public void CareerLevelOneStartsAtItsPointAndCompletesOnceTheThreeBodiesAreGone()
    {
        rt.Scenes.LoadImmediately(SceneNames.GamePlay);
        var game = GameManager.Instance!;
        // The manager is reached only once the scene is loaded, so the mode is set here, before
        // the first frame runs.
        game.currentSelectedMode = GameUtils.CAREER_MODE;
        rt.Run(0.5f);
        var run = rt.FindObjectOfType<LevelManager>()!;
        var start = run.spawnPoint[0].Position;
        Assert.True(System.Numerics.Vector3.Distance(start, run.Transform.Position) < 0.5f, "the player stands at level 1's start");
        var rig = rt.FindObjectOfType<CameraControl>()!;
        Assert.True(System.Numerics.Vector3.Distance(rig.tempLerpPos, run.Transform.Position) < 0.5f, "the camera arrived with the player");
        Assert.True(run.levelsNumber[0].ActiveSelf);
        Assert.All(run.levelsNumber.Skip(1), l => Assert.False(l.ActiveSelf));

        var group = run.Enemy[0].Transform;
        Assert.Equal(3, group.ChildCount);
        // Only the level being played has its dinosaurs: a large roster elsewhere costs the load nothing.
        Assert.All(run.Enemy.Skip(1), g => Assert.Equal(0, g.Transform.ChildCount));
        // Indexing upwards works because a killed dinosaur stays a child of its group for a while;
        // if a kill detached it at once, the later indexes would skip some.
        for (int i = 0; i < 3; i++) Kill(group.GetChild(i).SceneObject.GetComponent<CharacterDamage>()!);
        // The kills count within a second, but completion waits for the bodies to go, which the 8
        // s below leave time for.
        rt.Run(1f);
        Assert.Equal(3, game.totalKilledDinos);
        Assert.False(game.isLevelCompleted);
        rt.Run(8f);
        Assert.True(game.isLevelCompleted, "the bodies are gone: the level is complete");
        Assert.Equal(2, rt.Prefs.GetInt(GameUtils.LEVELS_UNLOCKED_CAREER_MODE));
        Assert.True(rt.Find("LevelComplete")!.ActiveSelf);
        // Completing the level sets the time scale to 0; a free hunt, which completes nothing,
        // keeps it at 1.
        Assert.Equal(0f, rt.Time.TimeScale);
        Assert.Equal(new[] { "level_start", "level_complete" }, analytics.Events.Select(e => e.Name));
    }

    // Nothing that outlives a load (the runtime's delayed calls, its services) may keep the hunt
    // before it: the same level loaded again lets the first one's dinosaurs, level run and camera go,
    // and the sounds of the new hunt are heard from its own camera.
    [Fact]
    public void ReloadingTheHuntLetsTheLastOneGoAndHearsFromTheNewCamera()
    {
        rt.Scenes.LoadImmediately(SceneNames.GamePlay);
        GameManager.Instance!.currentSelectedMode = GameUtils.CAREER_MODE;
        // Only weak references come back from the helper, so this method holds nothing of the
        // first hunt itself.
        var first = HuntParts();
        rt.Scenes.LoadImmediately(SceneNames.GamePlay);
        rt.Run(0.5f);
        // A forced, blocking and compacting collection of generation 2 reaches old objects too;
        // without it a dead object could still look alive.
        GC.Collect(2, GCCollectionMode.Forced, true, true);
        GC.WaitForPendingFinalizers();
        Assert.All(first, w => Assert.False(w.Reference.IsAlive, $"the first hunt's {w.What} is still kept"));
        var ears = HeardSounds.For(rt).Listener;
        // A listener can be non-null while its scene object is already destroyed, so both are
        // checked.
        Assert.True(ears != null && SceneObject.Live(ears.SceneObject), "the new hunt's camera hears");
    }

    /// <summary>
    /// The strong references live only in this method's frame. Inlined into the test, they could
    /// stay reachable there during the collection and make the weak references look alive.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    List<(string What, WeakReference Reference)> HuntParts()
    {
        rt.Run(0.5f);
        var run = rt.FindObjectOfType<LevelManager>()!;
        var dinosaur = run.Enemy[0].Transform.GetChild(0).SceneObject;
        Assert.NotNull(dinosaur.GetComponent<AI>());
        return new()
        {
            ("dinosaur", new WeakReference(dinosaur)),
            ("level run", new WeakReference(run)),
            ("camera rig", new WeakReference(rt.FindObjectOfType<CameraControl>()!)),
            ("ears", new WeakReference(HeardSounds.For(rt).Listener!)),
        };
    }

    // The hunt as the mode selection leaves it: the game state kept from the menu says free mode.
    void StartFreeHunt()
    {
        // A scene with nothing but a GameManager supplies the manager early, so that free mode is
        // already chosen while the gameplay scene loads.
        rt.Scenes.Register("Holder", r => r.CreateObject("GameManager").AddComponent<GameManager>());
        rt.Scenes.LoadImmediately("Holder");
        GameManager.Instance!.currentSelectedMode = GameUtils.FREE_MODE;
        rt.Scenes.LoadImmediately(SceneNames.GamePlay);
    }

    [Fact]
    public void FreeModePlacesFourTemplatesAndEveryKillBringsAnother()
    {
        StartFreeHunt();
        rt.Run(0.5f);
        var game = GameManager.Instance!;
        var modes = GameModesManager.instance!;
        Assert.Equal(4, modes.Transform.ChildCount);
        // No level group ever empties in the free hunt: it runs on, unfrozen.
        Assert.False(game.isLevelCompleted, "the free hunt completed a level at its start");
        Assert.Equal(1f, rt.Time.TimeScale);
        Kill(modes.Transform.GetChild(0).SceneObject.GetComponent<CharacterDamage>()!);
        rt.Run(0.2f);
        // The corpse is still a child after 0.2 s, so the replacement makes 4 + 1 = 5.
        Assert.Equal(5, modes.Transform.ChildCount);
        Assert.Equal(1, game.totalKilledDinos);
        Assert.False(rt.Find("LevelNumberBar")!.ActiveSelf);
        Assert.True(rt.Find("KilledDinos")!.ActiveSelf);

        // Placed dinosaurs wake where they stand: one made elsewhere and moved once blew up as a corpse.
        for (int i = 1; i < 4; i++)
        {
            Kill(modes.Transform.GetChild(i).SceneObject.GetComponent<CharacterDamage>()!);
            rt.Run(0.5f);
        }
        // Gives the last ragdolls time to misbehave, since a corpse flying off would show up only
        // as a warning in the log.
        rt.Run(3f);
        Assert.DoesNotContain(rt.Log.Engine.Warnings, l => l.Contains("ran away"));
        Assert.Equal(4, game.totalKilledDinos);
    }

    [Fact]
    public void FreeHuntGrazersWalkARoundTheirSpawnPointInsteadOfStandingWherePut()
    {
        StartFreeHunt();
        rt.Run(0.2f);
        var modes = GameModesManager.instance!;
        var placed = new List<(Transform Body, System.Numerics.Vector3 At)>();
        for (int i = 0; i < modes.Transform.ChildCount; i++)
        {
            var t = modes.Transform.GetChild(i);
            // Keeps only animals that don't hunt the player and belong to faction 1, along with
            // where each stood after the first 0.2 s.
            if (t.SceneObject.GetComponent<NpcAI>() is { huntPlayer: false, factionNum: 1 }) placed.Add((t, t.Position));
        }
        // With an empty list the final loop would pass without checking anything.
        Assert.NotEmpty(placed);
        var strayed = new float[placed.Count];
        for (int s = 0; s < 40; s++)
        {
            // Sampling once a second and keeping the largest distance counts an animal that
            // wandered off and came back: readings of 0, 3.1 and 1.2 m leave 3.1, which passes the
            // 2.5 m limit.
            rt.Run(1f);
            for (int i = 0; i < placed.Count; i++)
                strayed[i] = MathF.Max(strayed[i], System.Numerics.Vector3.Distance(placed[i].Body.Position, placed[i].At));
        }
        for (int i = 0; i < placed.Count; i++)
            Assert.True(strayed[i] > 2.5f, $"{placed[i].Body.SceneObject.Name} strayed at most {strayed[i]:0.0} m from where it was put in 40 s");
    }

    [Fact]
    public void EveryShippedPostPatrolWaypointAndFreeSpawnLiesOnTheMeshOfTheSpeciesPlacedThere()
    {
        rt.Scenes.LoadImmediately(SceneNames.GamePlay);
        rt.Run(0.2f);
        Assert.DoesNotContain(rt.Log.Engine.Warnings, l => l.Contains("navigation mesh"));
        // Each animal walks the mesh of its own body size.
        var surface = TalonRidge.Platform.Navigation.NavMeshSurface.Of(rt);
        Assert.Equal(4, surface.Meshes.Count);
        int bound = 0;
        foreach (var agent in surface.Agents)
        {
            // Agents without a mesh are skipped, so the bound count makes sure that the loop
            // really checked some.
            if (agent.Mesh is not { } mesh) continue;
            bound++;
            // The small margin absorbs float rounding; apart from that, a mesh built for a thinner
            // body fails.
            Assert.True(mesh.Settings.AgentRadius >= agent.Radius - 1e-3f, $"{agent.SceneObject.Name} ({agent.Radius:0.00} m) walks the {mesh.Settings.AgentRadius} m mesh");
            // A mesh that is merely wide enough won't do: it must be the very one the surface
            // picks for this radius.
            Assert.Same(surface.MeshFor(agent.Radius), mesh);
        }
        Assert.True(bound >= 3, "the level's dinosaurs in play stand on their meshes");
    }
}
