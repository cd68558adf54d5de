/*
 * Loads the Range scene with the autoplay bot and lets it run for 40 simulated seconds, then
 * inspects the outcome. Physics, hit scan and hooks are put into the services before the game
 * content is registered. The test checks results, not the bot's route: something died as a
 * ragdoll, the player moved and stands on the ground, and the log holds no warning.
 */
using TalonRidge.Game.Content;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Kit;
using TalonRidge.Platform.Physics;
using TalonRidge.Tests.Engine;

namespace TalonRidge.Tests.Content;

public sealed class RangeSceneTests : IDisposable
{
    readonly Runtime rt = TestRuntime.Create();
    readonly PhysicsWorld physics;

    public RangeSceneTests()
    {
        physics = new PhysicsWorld(rt);
        rt.Services.Set(physics);
        rt.Services.Set<IHitScan>(new PhysicsHitScan(physics));
        rt.Services.Set(new KitHooks());
        GameContent.Register(rt, new ContentOptions { ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"), Autoplay = true });
    }

    public void Dispose()
    {
        rt.Dispose();
        physics.Dispose();
    }

    [Fact]
    public void TheBotWalksTheRangeAndBringsACreatureDownAsARagdollWithoutAnError()
    {
        rt.Scenes.LoadImmediately("Range");
        var player = rt.Find("Player")!;
        // Vector3 is a value type, so this keeps the starting point while the player moves on.
        var start = player.Transform.Position;
        rt.Run(40f);

        var dead = rt.Objects.Select(o => o.GetComponent<CharacterDamage>()).Where(d => d != null && d.Dead).ToList();
        // Without this check, the ragdoll assertion would pass on an empty list.
        Assert.NotEmpty(dead);
        Assert.All(dead, d => Assert.True(d!.DiedAsRagdoll, $"{d.SceneObject.Name} should have died the ragdoll way"));
        Assert.True(System.Numerics.Vector3.Distance(start, player.Transform.Position) > 5f, "the bot should have walked");
        var walker = player.GetComponent<FpsWalker>()!;
        Assert.True(walker.Grounded, "the player stands on the terrain at the end");
        Assert.DoesNotContain(rt.Log.Engine.Recent, l => l.Contains("warning"));
    }
}
