/*
 * Runs the Range scene with the autoplay bot and checks the held weapons' effects, the bot's walk
 * and the ragdolls it leaves behind. The constructor registers the content with autoplay on, so
 * once a test loads the scene, running time is enough to make things happen. One test reads the
 * scene straight after the load; the other plays 40 seconds at two frame rates and then inspects
 * the result.
 */
using TalonRidge.Platform.Hosting;
using TalonRidge.Game;
using TalonRidge.Game.Data;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Kit;
using TalonRidge.Platform.Physics;
using TalonRidge.Tests.Engine;

namespace TalonRidge.Tests.Scenes;

public sealed class RangeSceneTests : IDisposable
{
    /// <summary>
    /// Here the runtime is assembled with the Kit part as well as physics.
    /// </summary>
    readonly RuntimeAssembly assembly = TestRuntime.Assemble(RuntimeParts.Physics | RuntimeParts.Kit);
    readonly Runtime rt;
    readonly PhysicsWorld physics;

    public RangeSceneTests()
    {
        rt = assembly.Runtime;
        physics = assembly.Physics!;
        GameContent.Register(rt, new ContentOptions { ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"), Autoplay = true });
    }

    public void Dispose() => assembly.Dispose();

    [Fact]
    public void EveryGunsFlashAndCaseKnowTheCopyInTheHuntersHands()
    {
        rt.Scenes.LoadImmediately("Range");
        var bursts = rt.Objects.Select(o => o.GetComponent<TalonRidge.Game.Player.ShotBurst>()).Where(b => b != null).ToList();
        Assert.Equal(6, bursts.Count); // rifle, shotgun and sidearm: a flash and a case each
        foreach (var b in bursts)
        {
            Assert.NotNull(b!.Body);
            // The null-conditional makes a missing muzzle fail this comparison instead of
            // throwing.
            Assert.Equal("Muzzle", b.HeldMuzzle?.SceneObject.Name);
            Assert.StartsWith("Held ", b.HeldMuzzle!.Parent!.SceneObject.Name);
        }
    }

    // A frame rate above the physics rate leaves frames with no step; a corpse once shook itself
    // apart there.
    [Theory]
    [InlineData(60f)]
    [InlineData(120f)]
    public void TheBotWalksTheRangeAndBringsACreatureDownAsARagdollWithoutAnError(float framesPerSecond)
    {
        rt.Scenes.LoadImmediately("Range");
        var player = rt.Find("Player")!;
        var start = player.Transform.Position;
        // The same 40 s take 2400 frames at 60 per second and 4800 at 120, so only the frame
        // length differs between the cases.
        rt.Run(40f, 1f / framesPerSecond);

        var dead = rt.Objects.Select(o => o.GetComponent<CharacterDamage>()).Where(d => d != null && d.Dead).ToList();
        // Without this, a run in which nothing died would pass the ragdoll check on an empty list.
        Assert.NotEmpty(dead);
        Assert.All(dead, d => Assert.True(d!.DiedAsRagdoll, $"{d.SceneObject.Name} should have died the ragdoll way"));
        Assert.True(System.Numerics.Vector3.Distance(start, player.Transform.Position) > 5f, "the bot should have walked");
        var walker = player.GetComponent<FpsWalker>()!;
        Assert.True(walker.Grounded, "the player stands on the terrain at the end");
        Assert.Empty(rt.Log.Engine.Warnings);
        // Only ragdolls still being simulated are measured: their bones must be nearly at rest and
        // their joints must hold together.
        foreach (var ragdoll in rt.Objects.Select(o => o.GetComponent<Ragdoll>()).Where(r => r != null && r.IsActive))
        {
            for (int i = 0; i < ragdoll!.BoneCount; i++)
            {
                var body = ragdoll.GetBody(i);
                Assert.True(body.Velocity.Length() < 5f && body.AngularVelocity.Length() < 10f,
                    $"{ragdoll.SceneObject.Name}/{body.SceneObject.Name} still moves at {body.Velocity.Length():0.0} m/s, {body.AngularVelocity.Length():0.0} rad/s");
            }
            Assert.True(ragdoll.MaxJointSeparation() < 0.1f, $"{ragdoll.SceneObject.Name}'s joints came apart");
        }
    }
}
